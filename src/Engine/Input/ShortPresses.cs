namespace Garrow.Engine.Input;

/// <summary>
/// Keeps the presses that begin and end between two frames. A backend that reads only which keys are held when a
/// frame starts misses a tap shorter than a frame (a scripted key press takes some 12 ms); given, for each key and
/// frame, whether it is held now and whether the window reported a press of it since the last frame, this shows such
/// a press as held for one frame and released on the next, so <see cref="InputSystem.GetKeyDown"/> sees it once. A
/// second short tap that comes while the first is shown is shown after it.
/// </summary>
public sealed class ShortPresses
{
    private readonly HashSet<int> shown = [];
    private readonly HashSet<int> releaseNext = [];
    private readonly HashSet<int> pending = [];

    /// <summary>Whether <paramref name="key"/> counts as held this frame.</summary>
    public bool Held(int key, bool down, bool pressedSinceLastFrame)
    {
        bool held;
        if (releaseNext.Remove(key))
        {
            if (pressedSinceLastFrame && !down)
                pending.Add(key);
            held = false;
        }
        else if (!down && !shown.Contains(key) && (pending.Remove(key) | pressedSinceLastFrame))
        {
            held = true;
            releaseNext.Add(key);
        }
        else
        {
            held = down;
        }
        if (held)
            shown.Add(key);
        else
            shown.Remove(key);
        return held;
    }
}
