using System.Reflection;
using Garrow.Engine;

namespace IdleGarrow.UI;

public sealed partial class UISystem
{
    private static readonly HostValue<Dictionary<string, Type?>> panelTypesValue = HostValue.Made<Dictionary<string, Type?>>(static () => new Dictionary<string, Type?>(StringComparer.Ordinal));
    private static Dictionary<string, Type?> panelTypes => panelTypesValue.Value;
    private static readonly MethodInfo openGeneric = typeof(AbstractUISystem).GetMethods()
        .First(m => m.Name == nameof(OpenPanel) && m.IsGenericMethodDefinition && m.GetParameters().Length == 2);

    /// <summary>
    /// Opens a panel by its class name, for callers that come before the panel's feature (developer keys, widgets
    /// of later views): a class the game does not have yet is logged and gives null.
    /// </summary>
    public AbstractBasePanel? OpenPanelByName(string className, BasePanelData? data = null)
    {
        if (!panelTypes.TryGetValue(className, out var type))
        {
            type = typeof(UISystem).Assembly.GetTypes().FirstOrDefault(t => t.Name == className && typeof(AbstractBasePanel).IsAssignableFrom(t) && !t.IsAbstract);
            panelTypes[className] = type;
        }
        if (type is null)
        {
            LogError("没有 " + className + " 的界面类");
            return null;
        }
        return openGeneric.MakeGenericMethod(type).Invoke(this, [data, null]) as AbstractBasePanel;
    }
}
