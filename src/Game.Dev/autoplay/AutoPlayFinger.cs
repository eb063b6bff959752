using System.Numerics;
using Garrow.Engine.Input;

namespace IdleGarrow.Shop;

/// <summary>
/// The autoplay's finger: the window's (or the headless host's) input with one tap laid over it, a press at a
/// screen point in one frame and its release in the next, so the tap goes through the event system and the shop
/// camera as a player's would.
/// </summary>
public sealed class AutoPlayFinger(IInputSource? inner) : IInputSource
{
    private Vector2? point;
    private int phase; // 0 idle, 1 press in the next poll, 2 release in the next poll

    public IInputSource? Inner => inner;

    /// <summary>True while a tap is under way.</summary>
    public bool Busy => phase != 0;

    /// <summary>Taps <paramref name="screen"/> (pixels, y down) over the next two frames; false while a tap is under way.</summary>
    public bool Tap(Vector2 screen)
    {
        if (phase != 0)
            return false;
        point = screen;
        phase = 1;
        return true;
    }

    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        if (phase == 0 || point is not { } p)
            return;
        snapshot.PointerPosition = p;
        snapshot.PointerPresent = true;
        if (phase == 1)
        {
            snapshot.Buttons |= PointerButtons.Primary;
            phase = 2;
        }
        else
        {
            snapshot.Buttons &= ~PointerButtons.Primary;
            phase = 0;
            point = null;
        }
    }
}
