namespace Garrow.Engine.UI;

/// <summary>
/// Sends pointer and selection events to UI and scene objects. Each frame its input module reads the pointer, asks
/// every raycaster for the objects under it (front-most first) and calls the handlers. It also keeps the selected
/// object. The most recently enabled event system is <see cref="Current"/>.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private static readonly Comparison<RaycastResult> frontFirst = CompareResults;
    private GameObject? selected;
    private bool selecting;
    private BaseEventData? dummyData;

    /// <summary>The enabled event systems of one runtime, oldest first.</summary>
    private sealed class EnabledSet : List<EventSystem>;

    /// <summary>The event system in use, or null when none is enabled.</summary>
    public static EventSystem? Current
    {
        get
        {
            if (EngineRuntime.CurrentOrNull is not { } runtime)
                return null;
            var systems = runtime.Local<EnabledSet>();
            for (var i = systems.Count - 1; i >= 0; i--)
            {
                if (systems[i].IsDestroyed)
                    systems.RemoveAt(i);
            }
            return systems.Count > 0 ? systems[^1] : null;
        }
    }

    /// <summary>Pixels a held pointer must move before a drag starts (and the press stops being a click).</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether navigation keys (submit, cancel, arrows) go to the selected object.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>True while a selection change is sending its events.</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>The input module on this object (added when missing).</summary>
    public PointerInputModule InputModule => GetComponent<PointerInputModule>() ?? GameObject.AddComponent<PointerInputModule>();

    private BaseEventData BaseEventDataCache => dummyData ??= new BaseEventData(this);

    /// <summary>Selects <paramref name="go"/> (null clears), sending deselect to the old and select to the new object.</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (selecting)
        {
            Log.Warning($"selection of '{go?.Name}' ignored while another selection is being sent");
            return;
        }
        if (ReferenceEquals(go, CurrentSelectedGameObject))
            return;
        data ??= BaseEventDataCache;
        selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.DeselectHandler);
            selected = go;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Every object under the pointer, front-most first.</summary>
    public static void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = BaseRaycaster.All;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (r.IsActiveAndEnabled)
                r.Raycast(eventData, results);
        }
        results.Sort(frontFirst);
    }

    /// <summary>Whether the pointer (the mouse or the first touch for -1, or a touch id) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => InputModule.IsPointerOverUI(pointerId);

    protected internal override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
        _ = InputModule;
    }

    protected internal override void OnDisable() => Systems.Remove(this);

    protected internal override void OnDestroy() => Systems.Remove(this);

    private EnabledSet Systems => GameObject.Runtime.Local<EnabledSet>();

    protected internal override void Update()
    {
        if (!ReferenceEquals(Current, this))
            return;
        var module = InputModule;
        if (module.IsActiveAndEnabled)
            module.Process();
    }

    private static int CompareResults(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module))
        {
            var pa = a.Module is GraphicRaycaster ? 1 : 0;
            var pb = b.Module is GraphicRaycaster ? 1 : 0;
            if (pa != pb)
                return pb.CompareTo(pa); // UI before the scene
        }
        if (a.SortingOrder != b.SortingOrder)
            return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth && ReferenceEquals(a.Module, b.Module))
            return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }
}
