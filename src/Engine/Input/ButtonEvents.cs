namespace Garrow.Engine.Input;

/// <summary>
/// A button as the engine sees it from the ordered presses and releases a backend read since the last frame (not its
/// state once a frame): every change shows for at least one frame, in order, so a press and release that both came
/// between two frames (a quick tap, or any tap while the first frames are slow) is one frame held and one released,
/// and a release and a new press between two frames of a held button show the release first. A change that only
/// repeats the state it follows is dropped; changes beyond <see cref="MaxQueued"/> waiting are dropped too, so a
/// burst behind a stalled frame cannot delay the button for long.
/// </summary>
public sealed class ButtonEvents
{
    /// <summary>The most changes kept for the frames to come (two whole taps).</summary>
    public const int MaxQueued = 4;

    private readonly Queue<bool> pending = new(MaxQueued);
    private bool shown;
    private bool down;

    /// <summary>Whether the button is down after the last change read.</summary>
    public bool Down => down;

    /// <summary>Whether a change read is still waiting for a frame of its own.</summary>
    public bool HasWaiting => pending.Count > 0;

    /// <summary>The button went down.</summary>
    public void Press() => Add(true);

    /// <summary>The button went up.</summary>
    public void Release() => Add(false);

    /// <summary>Whether the button counts as held this frame: the next waiting change, else its state now.</summary>
    public bool NextFrame()
    {
        shown = pending.Count > 0 ? pending.Dequeue() : down;
        return shown;
    }

    private void Add(bool value)
    {
        down = value;
        var last = pending.Count > 0 ? LastQueued() : shown;
        if (last == value || pending.Count >= MaxQueued)
            return;
        pending.Enqueue(value);
    }

    private bool LastQueued()
    {
        var last = shown;
        foreach (var v in pending)
            last = v;
        return last;
    }
}
