using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>Whether the pointer is over the UI, which keeps priority over the scene's colliders.</summary>
public static class InputTool
{
    private static readonly HostValue<bool> isOnUIValue = new();
    public static bool isOnUI { get => isOnUIValue.Value; set => isOnUIValue.Value = value; }

    public static bool CheckMouseOnUI() => isOnUI || CheckMouseOnGui();

    private static readonly HostValue<List<RaycastResult>> resultsValue = HostValue.Made<List<RaycastResult>>(static () => []);
    private static List<RaycastResult> results => resultsValue.Value;
    private static PointerEventData? probe;

    /// <summary>
    /// Whether a UI graphic is under the pointer now. The UI's own pointer state is a frame old when the pointer
    /// jumps (a new touch lands elsewhere), so the UI is asked again at the pointer's current position.
    /// </summary>
    public static bool CheckMouseOnGui()
    {
        if (EventSystem.Current is not { } es)
            return false;
        if (probe is null || !ReferenceEquals(probe.EventSystem, es))
            probe = new PointerEventData(es);
        probe.Position = InputSystem.Current.Pointer.Position;
        EventSystem.RaycastAll(probe, results);
        foreach (var r in results)
        {
            if (r.Module is GraphicRaycaster)
                return true;
        }
        return false;
    }
}

/// <summary>Click, down and up callbacks of an object whose depth box a press hits first.</summary>
public sealed class ColliderEventTriggerListener : Component
{
    private static readonly HostValue<ColliderEventChecker?> mCheckerValue = new();
    private static ColliderEventChecker? mChecker { get => mCheckerValue.Value; set => mCheckerValue.Value = value; }

    public event Action<GameObject>? OnClick;
    public event Action<GameObject>? OnDown;
#pragma warning disable CS0067 // enter, exit and dragging are never raised; templates may still bind them
    public event Action<GameObject>? OnEnter;
    public event Action<GameObject>? OnExit;
    public event Action<GameObject>? OnDragging;
#pragma warning restore CS0067
    public event Action<GameObject>? OnUp;

    public static ColliderEventTriggerListener Get(GameObject go)
    {
        InitChecker();
        return go.GetOrAddComponent<ColliderEventTriggerListener>();
    }

    public static void InitChecker()
    {
        if (mChecker is { IsDestroyed: false })
            return;
        mChecker = ColliderEventChecker.Live.FirstOrDefault(c => !c.IsDestroyed)
            ?? new GameObject("Checker").AddComponent<ColliderEventChecker>();
    }

    public void FixedOnMouseUpAsButton() => OnClick?.Invoke(GameObject);

    public void FixedOnMouseDown() => OnDown?.Invoke(GameObject);

    public void FixedOnMouseUp() => OnUp?.Invoke(GameObject);
}

/// <summary>Each frame: a press not over the UI goes to the nearest hit listener (click, then down); its release to the same one (up).</summary>
public sealed class ColliderEventChecker : Component
{
    private static readonly HostValue<List<ColliderEventChecker>> liveValue = HostValue.Made<List<ColliderEventChecker>>(static () => []);
    private static List<ColliderEventChecker> live => liveValue.Value;
    private readonly List<RaycastHit> hits = [];
    private ColliderEventTriggerListener? mListener;

    internal static IReadOnlyList<ColliderEventChecker> Live => live;

    protected override void Awake() => live.Add(this);

    protected override void OnDestroy() => live.Remove(this);

    public ColliderEventTriggerListener? Pressed => mListener;

    protected override void Update()
    {
        var pointer = InputSystem.Current.Pointer;
        if (pointer.IsDown && !InputTool.CheckMouseOnUI())
        {
            if (Camera.Main is not { } cam)
                return;
            Physics.RaycastAll(cam.ScreenPointToRay(pointer.Position), hits, float.MaxValue);
            foreach (var hit in hits)
            {
                mListener = hit.Collider.GetComponent<ColliderEventTriggerListener>();
                if (mListener is null)
                    continue;
                mListener.FixedOnMouseUpAsButton();
                mListener.FixedOnMouseDown();
                break;
            }
            return;
        }
        if (pointer.IsUp && mListener is not null)
        {
            mListener.FixedOnMouseUp();
            mListener = null;
        }
    }
}

/// <summary>One touch of the game view, in world points, from press to release.</summary>
public sealed class TouchEvent
{
    public Vector3 pressPosition;
    public Vector3 position;
    public Vector3 delta;
    public GameObject? pressObject;
    public GameObject? pointerOnObject;
}

/// <summary>
/// Presses, moves and releases over the 2D colliders of the game view, sent as by-name messages ("OnDown",
/// "OnMove", "OnUp", "OnClick", "OnClickNone") with the current <see cref="TouchEvent"/>. The UI keeps priority,
/// but a release over the UI still ends a press that began in the game view.
/// </summary>
public sealed class GameViewInputManager : Component
{
    private TouchEvent? current;
    private bool isTouchDown;
    private double touchTimeDelta;
    private Collider2D? touchTarget;
    public bool isCheckOnGui = true;
    public int layerMask = -1;
    public Camera? raycastCamera;
    public GameObject? messageReceiver;
    public float clickDelta = 0.5f;

    public TouchEvent? Current => current;

    protected override void Start() => raycastCamera ??= Camera.Main;

    protected override void Update()
    {
        var input = InputSystem.Current;
        var pointer = input.Pointer;
        if (input.TouchCount > 1)
            return;
        if (isCheckOnGui && InputTool.CheckMouseOnUI())
        {
            if (isTouchDown && pointer.IsUp)
            {
                isTouchDown = false;
                TouchUp(pointer.Position);
            }
            return;
        }
        if (pointer.IsDown)
        {
            isTouchDown = true;
            TouchDown(pointer.Position);
        }
        else if (isTouchDown && pointer.IsUp)
        {
            isTouchDown = false;
            TouchUp(pointer.Position);
        }
        if (isTouchDown && pointer.IsHeld)
            TouchMove(pointer.Position);
    }

    private Vector3 World(Vector2 screen) => (raycastCamera ??= Camera.Main)?.ScreenToWorldPoint(screen) ?? new Vector3(screen, 0);

    private void TouchDown(Vector2 screen)
    {
        touchTimeDelta = EngineTime.RealtimeSinceStartup;
        var w = World(screen);
        current = new TouchEvent { pressPosition = w, position = w };
        touchTarget = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), layerMask);
        if (touchTarget is null)
            return;
        current.pressObject = touchTarget.GameObject;
        SendTouchMessage("OnDown");
    }

    private void TouchMove(Vector2 screen)
    {
        if (current is null)
            return;
        var w = World(screen);
        current.delta = w - current.position;
        current.position = w;
        current.pointerOnObject = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), layerMask)?.GameObject;
        SendTouchMessage("OnMove");
    }

    private void TouchUp(Vector2 screen)
    {
        if (current is null)
            return;
        var w = World(screen);
        current.position = w;
        var hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), layerMask);
        var quick = EngineTime.RealtimeSinceStartup - touchTimeDelta < clickDelta;
        if (hit is not null)
        {
            current.pointerOnObject = hit.GameObject;
            if (quick && ReferenceEquals(current.pressObject, current.pointerOnObject))
                SendTouchMessage("OnClick");
        }
        else
        {
            if (current.pressObject is null && quick)
                SendTouchMessage("OnClickNone");
            current.pointerOnObject = null;
        }
        SendTouchMessage("OnUp");
        current = null;
        touchTarget = null;
        touchTimeDelta = 0;
    }

    public void SendTouchMessage(string method)
    {
        if (current is null)
            return;
        if (messageReceiver is not null)
        {
            messageReceiver.SendMessage(method, current);
            return;
        }
        current.pointerOnObject?.SendMessage(method, current);
        if (current.pressObject is { } pressed && !ReferenceEquals(pressed, current.pointerOnObject))
            pressed.SendMessage(method, current);
    }
}

/// <summary>Sizes a world layer to a canvas: the canvas scaler object's scale times 100.</summary>
public sealed class GameViewLayerScalar : Component
{
    public CanvasScaler? referenceCanvas;

    protected override void Awake() => Apply();

    protected override void Start() => Apply();

    public void Apply()
    {
        if (referenceCanvas is not null)
            Transform.LocalScale = referenceCanvas.Transform.LocalScale * 100;
    }
}
