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
            type = FindPanelType(className);
            panelTypes[className] = type;
        }
        if (type is null)
        {
            LogError("No view class " + className);
            return null;
        }
        return openGeneric.MakeGenericMethod(type).Invoke(this, [data, null]) as AbstractBasePanel;
    }

    /// <summary>
    /// The panel class of a name among the game's loaded assemblies (this one and those built on it, where the
    /// features' panels live); null when no loaded assembly has it.
    /// </summary>
    public static Type? FindPanelType(string className)
    {
        // a found class is kept (the loaded assemblies do not lose it); one not found is looked for again, as its
        // assembly may load later
        lock (foundPanelTypes)
        {
            if (foundPanelTypes.TryGetValue(className, out var known))
                return known;
        }
        var found = LookUpPanelType(className);
        if (found is not null)
        {
            lock (foundPanelTypes)
                foundPanelTypes[className] = found;
        }
        return found;
    }

    private static readonly Dictionary<string, Type> foundPanelTypes = new(StringComparer.Ordinal);

    private static Type? LookUpPanelType(string className)
    {
        var ui = typeof(AbstractBasePanel).Assembly;
        var uiName = ui.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != ui && !assembly.GetReferencedAssemblies().Any(r => r.Name == uiName))
                continue;
            var type = assembly.GetTypes().FirstOrDefault(t => t.Name == className && typeof(AbstractBasePanel).IsAssignableFrom(t) && !t.IsAbstract);
            if (type is not null)
                return type;
        }
        return null;
    }
}
