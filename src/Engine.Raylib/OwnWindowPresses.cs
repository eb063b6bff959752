namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Which of the server's primary-button presses and releases are the game's. The server reports every press on the
/// whole screen, whatever window is under the pointer (another application's window over the game's, the desktop
/// beside it); such a press is not a tap on the game. A press counts only when the pointer is over the game's own
/// window as it is read. A release counts only when it ends a press that counted: that press keeps its release
/// wherever the pointer went in between (else the button would stay held), and a press that did not count drops its
/// release (else it would let go of a button the game never saw held).
/// </summary>
internal sealed class OwnWindowPresses
{
    private bool pressCounted;

    /// <summary>Whether a press with the pointer over the game's window (<paramref name="overOwnWindow"/>) or not counts.</summary>
    public bool Press(bool overOwnWindow)
    {
        pressCounted = overOwnWindow;
        return overOwnWindow;
    }

    /// <summary>Whether a release counts: only one that ends a press that counted.</summary>
    public bool Release()
    {
        var counted = pressCounted;
        pressCounted = false;
        return counted;
    }
}
