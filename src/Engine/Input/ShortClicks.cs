namespace Garrow.Engine.Input;

/// <summary>
/// The primary button as the engine sees it, from the window's state once a frame and a watcher's count of the
/// releases it saw since the last frame. A click that begins and ends between two frames shows in neither state:
/// such a click is shown as held for one frame and released on the next. A release the window's state showed itself
/// is not shown again when the watcher reports it too, before or after the window does (the watcher asks the display
/// every couple of milliseconds, the window reads its events once a frame, so either may see a release first): one
/// press of the button is one click, never two.
/// </summary>
public sealed class ShortClicks
{
    private bool shown;
    private bool releaseNext;
    // releases the watcher reported that the window's state did not show; below 0 while the watcher is behind
    private int owed;
    private bool behind;

    /// <summary>Whether the button counts as held this frame.</summary>
    public bool Held(bool down, int releasesSinceLastFrame)
    {
        owed += Math.Max(0, releasesSinceLastFrame);
        bool held;
        if (releaseNext)
        {
            releaseNext = false;
            held = false;
        }
        else if (shown && !down)
        {
            // the window showed this release: the watcher's report of it (now or next frame) is not another click
            owed--;
            held = false;
        }
        else if (!down && !shown && owed > 0)
        {
            owed--;
            held = true;
            releaseNext = true;
        }
        else
        {
            held = down;
        }
        // the watcher reports a release at most a frame after the window shows it: a release it is still behind on
        // after that was one it missed, and must not swallow a later short click
        if (owed < 0)
        {
            if (behind)
                owed = 0;
            behind = owed < 0;
        }
        else
        {
            behind = false;
        }
        shown = held;
        return held;
    }
}
