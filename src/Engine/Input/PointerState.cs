using System.Numerics;

namespace Garrow.Engine.Input;

/// <summary>This frame's pointer: the mouse on the desktop, the first touch on a phone.</summary>
public readonly record struct PointerState(
    Vector2 Position,
    Vector2 Delta,
    bool Present,
    PointerButtons Held,
    PointerButtons Pressed,
    PointerButtons Released)
{
    /// <summary>The primary button went down this frame (a touch began).</summary>
    public bool IsDown => (Pressed & PointerButtons.Primary) != 0;

    /// <summary>The primary button is held (a touch is on the screen).</summary>
    public bool IsHeld => (Held & PointerButtons.Primary) != 0;

    /// <summary>The primary button came up this frame (a touch ended).</summary>
    public bool IsUp => (Released & PointerButtons.Primary) != 0;
}
