using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// The game's panel stack: builds the UI root that survives scene loads, knows the template path of every panel
/// class and loads templates through the game's asset cache.
/// </summary>
public sealed partial class UISystem : AbstractUISystem
{
    /// <summary>The template of the UI root, with its canvas and its "Camera" child.</summary>
    public const string UiRootPath = "UI/Prefab/UiRoot";

    private static readonly HashSet<string> tarotPanels = ["TarotInView", "TarotMainView", "TarotFailedView", "TarotSuccView"];
    private static readonly HostValue<HashSet<string>?> knownPanelsValue = new();
    private static HashSet<string>? knownPanels { get => knownPanelsValue.Value; set => knownPanelsValue.Value = value; }

    /// <summary>The panels that stay open while a level runs.</summary>
    public static readonly IReadOnlyList<string> excepts = ["FloatTipView", "MainView", "MainTopView", "TaskView", "ResourcesView", "FloatView"];

    /// <summary>The root object's rect transform.</summary>
    public RectTransform? UIRootRect { get; private set; }

    /// <summary>The root's canvas (sorting and point conversions).</summary>
    public Canvas? RootCanvas { get; private set; }

    /// <summary>The template path of a panel class name: "UI/Prefab/" + name, the tarot panels under "UI/Prefab/Tarot/".</summary>
    public static string PanelPath(string className) =>
        (tarotPanels.Contains(className) ? "UI/Prefab/Tarot/" : "UI/Prefab/") + className;

    protected override void SetupEnvironment()
    {
        UiTemplates.EnsureRegistered();
        if (EngineRuntime.CurrentOrNull is null)
        {
            LogWarning("no engine runtime: the UI has no root and opens no panel");
            return;
        }
        var go = Templates.Get(UiRootPath) is { } rootTemplate ? UiTemplates.Spawn(rootTemplate, null) : null;
        if (go is null)
        {
            // the game cannot show anything without a root: keep going with a bare one and say so
            LogError("UI root template missing: " + UiRootPath);
            go = UiTemplates.BuildBareRoot();
        }
        go.Name = "UiRoot";
        EngineObject.DontDestroyOnLoad(go);
        UIRootRect = go.Transform as RectTransform;
        UIRoot = go.Transform;
        RootCanvas = go.GetComponent<Canvas>();
        UICamera = go.Transform.Find("Camera")?.GameObject.GetComponent<Camera>();
        if (UICamera is null)
            LogError("the UI root has no \"Camera\" child with a camera");
    }

    protected override void RegisterPanelsLoadPath()
    {
        // the panels whose classes live with the UI itself; the feature views register theirs by name below
        AddPanelLoadPath<TapView>(PanelPath(nameof(TapView)));
        AddPanelLoadPath<CommonDescView>(PanelPath(nameof(CommonDescView)));
        AddPanelLoadPath<IapWaitingView>(PanelPath(nameof(IapWaitingView)));
        AddPanelLoadPath<DefaultConfirmView>(PanelPath(nameof(DefaultConfirmView)));
        AddPanelLoadPath<CommonPropertyDescView>(PanelPath(nameof(CommonPropertyDescView)));
        AddPanelLoadPath<CommonItemDescView>(PanelPath(nameof(CommonItemDescView)));
        AddPanelLoadPath<ToggleConfirmView>(PanelPath(nameof(ToggleConfirmView)));
        AddPanelLoadPath<IapWaitingFixView>(PanelPath(nameof(IapWaitingFixView)));
    }

    /// <summary>A registered path first; else the game's panel table by class name.</summary>
    protected override string? GetPanelLoadPath(Type type) =>
        base.GetPanelLoadPath(type) ?? ((knownPanels ??= new(PanelNames, StringComparer.Ordinal)).Contains(type.Name) ? PanelPath(type.Name) : null);

    protected override ObjectTemplate? LoadAsset(string path) =>
        Templates.Get(path) ?? ContentAssets.Load<ObjectTemplate>(path, logError: false);

    /// <summary>Closes every open panel but the persistent ones, with their close effects.</summary>
    public void CloseAllPanelsExcept() => CloseAllPanelsExcept(excepts, forceDestroy: false);
}
