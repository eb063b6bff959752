using System.Text;
using Garrow.Engine.Input;
using Raylib_cs;

namespace Garrow.Engine.RaylibBackend;

/// <summary>Reads the raylib window's mouse, keyboard, wheel, typed text and size into the engine's input snapshot.</summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Rl)[] keyMap = BuildKeyMap();
    private readonly StringBuilder typed = new();
    private readonly X11ButtonEvents? buttonEvents;
    private readonly X11ClickWatcher? clicks;
    private readonly ButtonEvents primary = new();
    private readonly ShortPresses shortKeys = new();
    private readonly HashSet<KeyboardKey> pressedSinceLastFrame = [];
    private readonly ShortClicks shortClicks = new();

    public RaylibInput()
    {
        // the server's own button events where the display gives them; else a watcher that polls the button's state
        buttonEvents = X11ButtonEvents.TryOpen();
        clicks = buttonEvents is null ? X11ClickWatcher.TryStart() : null;
    }

    /// <summary>
    /// The primary button as the engine sees it. With the server's button events: each press over the game's window
    /// and its release read since the last frame, in order, so a tap registers however short it is and however slow
    /// the frame, and once (a click on another window over the game's is none). Without
    /// them: raylib's state, plus a whole click a watcher saw between two frames (pressed and released before raylib
    /// looked).
    /// </summary>
    private bool Primary(bool down)
    {
        if (buttonEvents is null)
            return shortClicks.Held(down, clicks?.TakeReleases() ?? 0);
        // read (in Poll, before this) after raylib's own, the events have seen every press raylib saw; a press raylib holds that they never
        // reported came by a path the server sends no raw button event for (a touch screen's emulated pointer)
        var unreported = down && !primary.Down && !primary.HasWaiting;
        return primary.NextFrame() || unreported;
    }

    public void Dispose()
    {
        buttonEvents?.Dispose();
        clicks?.Dispose();
    }

    public void Poll(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        snapshot.WindowWidth = w;
        snapshot.WindowHeight = h;
        snapshot.SafeArea = null; // the whole window on the desktop
        var pos = Raylib.GetMousePosition();
        // a press or release read from the server's events is shown where the pointer is now (see TryPointer)
        if (buttonEvents is not null && buttonEvents.Drain(primary) > 0 && buttonEvents.TryPointer(out var sx, out var sy))
        {
            var window = Raylib.GetWindowPosition();
            pos = new System.Numerics.Vector2(sx - window.X, sy - window.Y);
        }
        snapshot.PointerPosition = pos;
        snapshot.PointerPresent = Raylib.IsCursorOnScreen();
        var buttons = PointerButtons.None;
        if (Primary(Raylib.IsMouseButtonDown(MouseButton.Left)))
            buttons |= PointerButtons.Primary;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
            buttons |= PointerButtons.Secondary;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle))
            buttons |= PointerButtons.Middle;
        snapshot.Buttons = buttons;
        snapshot.WheelDelta = Raylib.GetMouseWheelMove();
        // raylib queues every key press; a key pressed and released between two frames is in the queue but not down
        pressedSinceLastFrame.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            pressedSinceLastFrame.Add((KeyboardKey)k);
        foreach (var (key, rl) in keyMap)
            snapshot.SetKey(key, shortKeys.Held((int)rl, Raylib.IsKeyDown(rl), pressedSinceLastFrame.Contains(rl)));
        typed.Clear();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(ch))
                typed.Append(new Rune(ch).ToString());
        }
        snapshot.TypedText = typed.Length == 0 ? string.Empty : typed.ToString();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Back, KeyboardKey.Back),
        };
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
