using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>Where the toasts and the reward flights of a container's UI are put.</summary>
public interface IUiOverlay
{
    /// <summary>The parent of the toasts (none: a toast is not shown, and that is logged).</summary>
    Transform? ToastRoot();

    /// <summary>The parent of a burst of reward icons (none: the burst is not shown, and that is logged).</summary>
    Transform? FlyParent();
}

/// <summary>
/// The UI overlay of a container: the one registered there, else the container's UI system (toasts under its root,
/// bursts under the fly node of the first open panel that has one, else under the root). Static callers (the toasts,
/// the flights) pass the current container.
/// </summary>
public sealed class UiOverlay : IUiOverlay
{
    private readonly IArchitecture architecture;

    private UiOverlay(IArchitecture architecture) => this.architecture = architecture;

    /// <summary>The overlay of <paramref name="architecture"/>; without a container, none.</summary>
    public static IUiOverlay Of(IArchitecture? architecture) =>
        architecture is null ? NoUiOverlay.Instance : architecture.GetOrRegisterUtility<IUiOverlay>(static a => new UiOverlay(a));

    public Transform? ToastRoot() => architecture.GetSystem<UISystem>(autoCreate: false)?.UIRoot;

    public Transform? FlyParent()
    {
        if (architecture.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return null;
        foreach (var p in ui.OpenedPanels)
        {
            if (p is IFlyNodeOwner owner)
                return owner.FlyNode ?? p.Transform;
        }
        return ui.UIRoot;
    }
}

/// <summary>No overlay: nowhere to put a toast or a burst.</summary>
public sealed class NoUiOverlay : IUiOverlay
{
    public static readonly NoUiOverlay Instance = new();

    public Transform? ToastRoot() => null;

    public Transform? FlyParent() => null;
}
