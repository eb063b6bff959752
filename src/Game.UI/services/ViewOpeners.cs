using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// Opens views by name for code that does not know the view's class (the game utilities, dialogs, the gear shows):
/// one per container, made on first ask. A feature whose view takes arguments other than panel data registers an
/// opener under the view's name when it starts; any other name opens the panel of that class through the container's
/// UI system, with the arguments as its panel data.
/// </summary>
public sealed class ViewOpeners
{
    private readonly IArchitecture architecture;
    private readonly Dictionary<string, Func<object?, bool>> openers = new(StringComparer.Ordinal);
    private readonly HashSet<string> told = new(StringComparer.Ordinal);

    private ViewOpeners(IArchitecture architecture) => this.architecture = architecture;

    /// <summary>The openers of <paramref name="architecture"/>.</summary>
    public static ViewOpeners Of(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        return architecture.GetOrRegisterUtility(static a => new ViewOpeners(a));
    }

    /// <summary>
    /// Makes <paramref name="open"/> the way view <paramref name="viewName"/> opens (it answers whether it opened); a
    /// later registration of the same name replaces the earlier one, so a feature that starts again keeps one opener.
    /// </summary>
    public void Register(string viewName, Func<object?, bool> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(viewName);
        ArgumentNullException.ThrowIfNull(open);
        openers[viewName] = open;
    }

    /// <summary>Whether a feature registered an opener for <paramref name="viewName"/>.</summary>
    public bool HasOpener(string viewName) => openers.ContainsKey(viewName);

    /// <summary>
    /// Opens view <paramref name="viewName"/> with <paramref name="args"/>: through its registered opener, else as
    /// the panel class of that name with the arguments as panel data. False (and one logged line per name) when
    /// nothing opened: no such view, arguments the panel cannot take, no UI system, or an opener that failed.
    /// </summary>
    public bool Open(string viewName, object? args = null)
    {
        if (string.IsNullOrEmpty(viewName))
            return false;
        if (openers.TryGetValue(viewName, out var open))
        {
            try
            {
                return open(args);
            }
            catch (Exception e)
            {
                TaggedLog.Error(nameof(ViewOpeners), viewName + " failed to open: " + e.GetType().Name + ": " + e.Message);
                return false;
            }
        }
        if (args is not null and not BasePanelData)
            return Refuse(viewName, "no opener takes arguments of type " + args.GetType().Name);
        if (architecture.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return Refuse(viewName, "no UI system");
        return ui.OpenPanelByName(viewName, args as BasePanelData) is not null || Refuse(viewName, "no such view in this build");
    }

    private bool Refuse(string viewName, string why)
    {
        if (told.Add(viewName))
            TaggedLog.Warning(nameof(ViewOpeners), viewName + " not opened: " + why);
        return false;
    }
}
