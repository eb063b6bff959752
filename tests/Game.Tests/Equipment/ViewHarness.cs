using IdleGarrow.Equipment;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The equipment fixture with a panel stack over the headless engine and the views' templates.</summary>
internal sealed class ViewHarness : IDisposable
{
    private readonly CurrentContainer current;
    public readonly EquipmentFixture F;
    public readonly UISystem Ui;

    public ViewHarness(int shopLevel = 3, Action<FixtureTables>? tables = null)
    {
        F = new EquipmentFixture(shopLevel, t =>
        {
            // the band of shop level 3: the worn pieces are expected to add 2 (200 %)
            t.ShopLevelRows[2].profitShow = [1.2f, 2f, 4f];
            t.ShopLevelRows[2].levelIndexName = "1-3";
            tables?.Invoke(t);
        });
        TableLoader.LoadLanguageTable();
        C.GetSystem<HostLoopSystem>();
        Ui = new UISystem();
        C.RegisterSystem(Ui);
        current = new CurrentContainer(C);
        EquipmentViewTemplates.EnsureRegistered();
    }

    public Architecture C => F.W.Container;

    public Garrow.Engine.Hosting.HeadlessHost Host => F.W.State.Host;

    public IdleEquipmentModel Model => F.Model;

    public T Open<T>(BasePanelData? data = null) where T : AbstractBasePanel
    {
        var view = Ui.OpenPanel<T>(data)!;
        Assert.NotNull(view);
        Host.RunFrames(2);
        return view;
    }

    public bool IsOpen<T>() where T : AbstractBasePanel => Ui.GetOpenedPanel<T>() is not null;

    /// <summary>A forged piece added to the bag.</summary>
    public IdleEquipmentDataT Piece(string key, int level = 1) => F.Add(key, level, forged: true);

    public IdleEquipmentDataT Blueprint(string key, int level = 1) => F.Add(key, level, forged: false);

    public static BagItem Entry(IdleEquipmentDataT piece) => new() { ItemId = "3003:" + piece.TempId, Count = 1, ItemData = piece };

    /// <summary>The texts of the toasts shown so far.</summary>
    public List<string> Toasts() => Ui.UIRoot!.GetComponentsInChildren<MessageBox>(includeInactive: true).Select(b => b.message).ToList();

    public void Dispose()
    {
        current.Dispose();
        F.Dispose();
    }
}
