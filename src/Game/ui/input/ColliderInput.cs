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
    public static bool isOnUI;

    public static bool CheckMouseOnUI() => isOnUI || CheckMouseOnGui();

    private static readonly List<RaycastResult> results = [];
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
        es.RaycastAll(probe, results);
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
    private static ColliderEventChecker? mChecker;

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
    private static readonly List<ColliderEventChecker> live = [];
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
    private TouchEvent? m_event;
    private bool m_isTouchDown;
    private double m_touchTimeDelta;
    private Collider2D? m_touchTarget;
    public bool isCheckOnGui = true;
    public int layerMask = -1;
    public Camera? raycastCamera;
    public GameObject? messageReceiver;
    public float clickDelta = 0.5f;

    /// <summary>Seconds since start, for the click rule.</summary>
    public static Func<double> RealTime { get; set; } = static () => EngineTime.RealtimeSinceStartup;

    public TouchEvent? Current => m_event;

    protected override void Start() => raycastCamera ??= Camera.Main;

    protected override void Update()
    {
        var input = InputSystem.Current;
        var pointer = input.Pointer;
        if (input.TouchCount > 1)
            return;
        if (isCheckOnGui && InputTool.CheckMouseOnUI())
        {
            if (m_isTouchDown && pointer.IsUp)
            {
                m_isTouchDown = false;
                TouchUp(pointer.Position);
            }
            return;
        }
        if (pointer.IsDown)
        {
            m_isTouchDown = true;
            TouchDown(pointer.Position);
        }
        else if (m_isTouchDown && pointer.IsUp)
        {
            m_isTouchDown = false;
            TouchUp(pointer.Position);
        }
        if (m_isTouchDown && pointer.IsHeld)
            TouchMove(pointer.Position);
    }

    private Vector3 World(Vector2 screen) => (raycastCamera ??= Camera.Main)?.ScreenToWorldPoint(screen) ?? new Vector3(screen, 0);

    private void TouchDown(Vector2 screen)
    {
        m_touchTimeDelta = RealTime();
        var w = World(screen);
        m_event = new TouchEvent { pressPosition = w, position = w };
        m_touchTarget = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), layerMask);
        if (m_touchTarget is null)
            return;
        m_event.pressObject = m_touchTarget.GameObject;
        SendTouchMessage("OnDown");
    }

    private void TouchMove(Vector2 screen)
    {
        if (m_event is null)
            return;
        var w = World(screen);
        m_event.delta = w - m_event.position;
        m_event.position = w;
        m_event.pointerOnObject = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), layerMask)?.GameObject;
        SendTouchMessage("OnMove");
    }

    private void TouchUp(Vector2 screen)
    {
        if (m_event is null)
            return;
        var w = World(screen);
        m_event.position = w;
        var hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y), layerMask);
        var quick = RealTime() - m_touchTimeDelta < clickDelta;
        if (hit is not null)
        {
            m_event.pointerOnObject = hit.GameObject;
            if (quick && ReferenceEquals(m_event.pressObject, m_event.pointerOnObject))
                SendTouchMessage("OnClick");
        }
        else
        {
            if (m_event.pressObject is null && quick)
                SendTouchMessage("OnClickNone");
            m_event.pointerOnObject = null;
        }
        SendTouchMessage("OnUp");
        m_event = null;
        m_touchTarget = null;
        m_touchTimeDelta = 0;
    }

    public void SendTouchMessage(string method)
    {
        if (m_event is null)
            return;
        if (messageReceiver is not null)
        {
            messageReceiver.SendMessage(method, m_event);
            return;
        }
        m_event.pointerOnObject?.SendMessage(method, m_event);
        if (m_event.pressObject is { } pressed && !ReferenceEquals(pressed, m_event.pointerOnObject))
            pressed.SendMessage(method, m_event);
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
