using System.Numerics;

namespace Garrow.Engine.Input;

/// <summary>
/// The raw input state an <see cref="IInputSource"/> reports at the start of a frame: where the pointer is, which
/// buttons and keys are held, how far the wheel turned since the last frame, and the window's size and safe area.
/// The engine derives this frame's presses and releases by comparing with the previous snapshot.
/// </summary>
public sealed class InputSnapshot
{
    private const int KeyCount = (int)Key.Back + 1;

    internal readonly bool[] Keys = new bool[KeyCount];

    /// <summary>Pointer position in window pixels (top-left origin, y down).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False while the pointer is outside the window (or there is no pointer).</summary>
    public bool PointerPresent { get; set; } = true;

    public PointerButtons Buttons { get; set; }

    /// <summary>Wheel turn since the last frame; positive is away from the user (scroll up).</summary>
    public float WheelDelta { get; set; }

    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>The part of the window free of notches and system bars, in window pixels; null means the whole window.</summary>
    public Rect? SafeArea { get; set; }

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; set; } = string.Empty;

    public bool IsKeyHeld(Key key) => (uint)key < (uint)Keys.Length && Keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if ((uint)key < (uint)Keys.Length)
            Keys[(int)key] = held;
    }

    internal void CopyTo(InputSnapshot other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerPresent = PointerPresent;
        other.Buttons = Buttons;
        other.WheelDelta = WheelDelta;
        other.WindowWidth = WindowWidth;
        other.WindowHeight = WindowHeight;
        other.SafeArea = SafeArea;
        other.TypedText = TypedText;
        Array.Copy(Keys, other.Keys, Keys.Length);
    }
}
