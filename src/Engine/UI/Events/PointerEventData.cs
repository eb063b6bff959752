using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>The mouse buttons (a touch is the left button).</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The state of one pointer for one event: where it is, what it pressed, what it drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>-1 the mouse's left button (a touch 0, 1 ...).</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    /// <summary>True while a drag is in progress.</summary>
    public bool Dragging { get; set; }

    /// <summary>False once the press became a drag or left its object, so the release is no click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Clicks in a row on the same object (double clicks count 2).</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public double ClickTime { get; set; }

    /// <summary>A drag handler may clear this in its potential-drag call to start dragging at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the handler of enter/exit events).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (the click target).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object being dragged.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object that received the last click.</summary>
    public GameObject? PointerClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects currently under the pointer that received enter events.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0;

    /// <summary>The camera of the raycaster that found the current object (null for overlay canvases).</summary>
    public Rendering.Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public Rendering.Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} dragging {Dragging}";
}
