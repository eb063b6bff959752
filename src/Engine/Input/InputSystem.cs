using System.Numerics;

namespace Garrow.Engine.Input;

/// <summary>
/// The input of the current frame, read from the <see cref="Source"/> once at the start of each frame: the
/// pointer (mouse as the first touch) with this frame's presses and releases and its movement, keys held,
/// pressed and released, the wheel, typed text, and the window size and safe area. Belongs to one runtime
/// (<c>EngineRuntime.Current.Input</c>); main thread only.
/// </summary>
public sealed class InputSystem
{
    private readonly InputSnapshot current = new();
    private readonly InputSnapshot previous = new();
    private bool hasPrevious;

    internal InputSystem()
    {
    }

    /// <summary>The input of the running engine.</summary>
    public static InputSystem Current => EngineRuntime.Current.Input;

    /// <summary>Where input comes from; null means no input at all (a window-less run).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The pointer this frame.</summary>
    public PointerState Pointer { get; private set; }

    /// <summary>Wheel turn this frame (positive scrolls up).</summary>
    public float WheelDelta => current.WheelDelta;

    /// <summary>Text typed this frame.</summary>
    public string TypedText => current.TypedText;

    public int ScreenWidth => current.WindowWidth;

    public int ScreenHeight => current.WindowHeight;

    /// <summary>The window area free of notches and bars, in window pixels (y down); the whole window on the desktop.</summary>
    public Rect SafeArea => current.SafeArea ?? new Rect(0, 0, current.WindowWidth, current.WindowHeight);

    /// <summary>0 or 1: the primary button held, or released this frame, counts as a touch.</summary>
    public int TouchCount => Pointer.IsHeld || Pointer.IsUp ? 1 : 0;

    /// <summary>The touch at <paramref name="index"/> (only 0 exists on the desktop).</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");
        var p = Pointer;
        var phase = p.IsDown ? TouchPhase.Began : p.IsUp ? TouchPhase.Ended : p.Delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, p.Position, p.Delta, phase);
    }

    public bool GetKey(Key key) => current.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => current.IsKeyHeld(key) && !previous.IsKeyHeld(key);

    public bool GetKeyUp(Key key) => !current.IsKeyHeld(key) && previous.IsKeyHeld(key);

    /// <summary>Mouse button held (0 primary, 1 secondary, 2 middle).</summary>
    public bool GetMouseButton(int button) => (Pointer.Held & ButtonOf(button)) != 0;

    public bool GetMouseButtonDown(int button) => (Pointer.Pressed & ButtonOf(button)) != 0;

    public bool GetMouseButtonUp(int button) => (Pointer.Released & ButtonOf(button)) != 0;

    /// <summary>Reads the source for a new frame. The runtime calls it first thing in each frame.</summary>
    internal void BeginFrame()
    {
        current.CopyTo(previous);
        current.WheelDelta = 0;
        current.TypedText = string.Empty;
        Source?.Poll(current);
        var delta = hasPrevious && current.PointerPresent && previous.PointerPresent
            ? current.PointerPosition - previous.PointerPosition
            : Vector2.Zero;
        var held = current.Buttons;
        var was = hasPrevious ? previous.Buttons : PointerButtons.None;
        Pointer = new PointerState(current.PointerPosition, delta, current.PointerPresent, held, held & ~was, was & ~held);
        hasPrevious = true;
    }

    private static PointerButtons ButtonOf(int button) => button switch
    {
        0 => PointerButtons.Primary,
        1 => PointerButtons.Secondary,
        2 => PointerButtons.Middle,
        _ => PointerButtons.None,
    };
}
