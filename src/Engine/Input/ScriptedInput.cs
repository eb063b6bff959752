using System.Numerics;

namespace Garrow.Engine.Input;

/// <summary>
/// An input source tests drive by hand: move the pointer, press and release, turn the wheel, hold keys.
/// Changes take effect at the start of the next frame, as real input would.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot state = new();
    private float pendingWheel;
    private string pendingText = string.Empty;

    public ScriptedInput(int windowWidth = 540, int windowHeight = 960)
    {
        state.WindowWidth = windowWidth;
        state.WindowHeight = windowHeight;
    }

    public Vector2 PointerPosition => state.PointerPosition;

    public void MoveTo(Vector2 position) => state.PointerPosition = position;

    public void MoveTo(float x, float y) => state.PointerPosition = new Vector2(x, y);

    /// <summary>Presses a button (the primary one by default) where the pointer is, or at <paramref name="at"/>.</summary>
    public void Press(Vector2? at = null, PointerButtons button = PointerButtons.Primary)
    {
        if (at is { } p)
            state.PointerPosition = p;
        state.Buttons |= button;
    }

    public void Release(PointerButtons button = PointerButtons.Primary) => state.Buttons &= ~button;

    public void Scroll(float delta) => pendingWheel += delta;

    public void SetKey(Key key, bool held) => state.SetKey(key, held);

    public void Type(string text) => pendingText += text;

    public void SetPointerPresent(bool present) => state.PointerPresent = present;

    public void Resize(int width, int height, Rect? safeArea = null)
    {
        state.WindowWidth = width;
        state.WindowHeight = height;
        state.SafeArea = safeArea;
    }

    void IInputSource.Poll(InputSnapshot snapshot)
    {
        state.WheelDelta = pendingWheel;
        state.TypedText = pendingText;
        pendingWheel = 0;
        pendingText = string.Empty;
        state.CopyTo(snapshot);
    }
}
