using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.UI;

/// <summary>
/// The profit toast as the idle equipment shows it: three shipped items are equipped on a new bag and the cached profit
/// rises from 0. The desktop shows it with --entry ProfitToastEntry.
/// </summary>
public sealed class ProfitToastEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        EngineRuntime.Current.Rendering.ScreenClearColor = new Color32(41, 61, 92, 255);
        var arch = new Architecture();
        arch.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        arch.RegisterSystem(ui);
        // the toasts go under the current container's UI root
        Architecture.CurrentArchitecture = arch;
        if (!TableLoader.LoadLanguageTable())
            Log.Error("[ProfitToastEntry] language table not loaded; the toast shows its fallback text");
        var model = new IdleEquipmentModel { Data = SaveRecordDefaults.NewUserIdleEquipmentData() };
        var templates = IdleEquipmentTemplateByte.Instance?.Data ?? [];
        for (var i = 0; i < templates.Count && model.GetAlreadyEquiped().Count < 3; i++)
        {
            if (model.AddEquipmentToBag2(templates[i].key, 5, false, false) is { } item)
                model.GetAlreadyEquiped().Add(item);
        }
        model.CurrentIncrease = model.GetTotalIncrease();
        Log.Info("[ProfitToastEntry] equipped " + model.GetAlreadyEquiped().Count + ", profit increase " + model.CurrentIncrease);
    }
}
