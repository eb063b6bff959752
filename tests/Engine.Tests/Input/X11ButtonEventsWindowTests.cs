using System.Diagnostics;
using Garrow.Engine.Input;
using Garrow.Engine.RaylibBackend;

namespace Garrow.Engine.Tests.Input;

/// <summary>
/// The raw button events read from a real X server (Xvfb), with real windows: a stand-in for the game's window (marked
/// with this process's id, as GLFW marks the game's), another application's window lying over part of it, and the
/// pointer moved and clicked through the server's test extension as a user's would be; then the game itself in its
/// window with another window over it. Skipped where Xvfb or the test extension's library is missing. One class: the
/// walks set Xlib's process-wide error handler for their length, so they run one after another.
/// </summary>
public sealed class X11ButtonEventsWindowTests
{
    // the game's window at 100,100 200x200; the other window at 200,200 200x200 over its lower right quarter
    private const int GameX = 150, GameY = 150; // the game's window, nothing over it
    private const int CoveredX = 250, CoveredY = 250; // the other window, over the game's
    private const int BesideX = 350, BesideY = 350; // the other window, beside the game's
    private const int OutsideX = 550, OutsideY = 50; // no window but the root

    // each step, then a frame: "press X,Y" (the pointer moved there and the button pressed), "move X,Y", "release";
    // then the button held or not ('1'/'0') on each frame
    public static TheoryData<string, string[], string> Clicks => new()
    {
        { "a tap on the game's window", [$"press {GameX},{GameY}", "release", ""], "100" },
        { "a tap on the other window where it lies over the game's", [$"press {CoveredX},{CoveredY}", "release", ""], "000" },
        { "a tap on the other window beside the game's", [$"press {BesideX},{BesideY}", "release", ""], "000" },
        { "a tap outside every window", [$"press {OutsideX},{OutsideY}", "release", ""], "000" },
        { "a press on the game's window let go over the other", [$"press {GameX},{GameY}", $"move {CoveredX},{CoveredY}", "release", ""], "1100" },
        { "a press on the other window let go over the game's", [$"press {CoveredX},{CoveredY}", $"move {GameX},{GameY}", "release", ""], "0000" },
        { "a tap elsewhere, then one on the game's window", [$"press {OutsideX},{OutsideY}", "release", $"press {GameX},{GameY}", "release"], "0010" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public async Task OnlyAPressOverTheGamesOwnWindowIsATap(string name, string[] steps, string held)
    {
        using var server = await XServer.TryStartAsync(640, 480);
        if (server is null)
            return;
        var game = server.Window(server.Root, 100, 100, 200, 200, Environment.ProcessId);
        server.Window(server.Root, 200, 200, 200, 200, Environment.ProcessId + 1);
        using var reader = X11ButtonEvents.TryOpen(server.Name, Environment.ProcessId);
        Assert.NotNull(reader);
        Assert.NotEqual(IntPtr.Zero, game);
        var shown = Play(server, reader, steps);
        Assert.True(held == shown, name + ": held " + shown + ", expected " + held);
    }

    [Fact]
    public async Task TheGamesWindowStaysItsOwnOnceAWindowManagerPutsItInAFrame()
    {
        using var server = await XServer.TryStartAsync(640, 480);
        if (server is null)
            return;
        var game = server.Window(server.Root, 100, 100, 200, 200, Environment.ProcessId);
        using var reader = X11ButtonEvents.TryOpen(server.Name, Environment.ProcessId);
        Assert.NotNull(reader);
        Assert.Equal("100", Play(server, reader, [$"press {GameX},{GameY}", "release", ""]));
        // as a window manager does: a frame with a title bar 30 high, the game's window moved into it below the bar
        var frame = server.Window(server.Root, 100, 70, 200, 230, pid: null);
        server.Reparent(game, frame, 0, 30);
        Assert.Equal("100", Play(server, reader, [$"press {GameX},{GameY}", "release", ""]));
        Assert.Equal("000", Play(server, reader, ["press 150,85", "release", ""]));
    }

    // plays the steps, one frame after each, and gives the button held or not on each frame
    private static string Play(XServer server, X11ButtonEvents reader, string[] steps)
    {
        var button = new ButtonEvents();
        var shown = "";
        foreach (var step in steps)
        {
            var parts = step.Split(' ', 2);
            if (parts.Length == 2)
            {
                var xy = parts[1].Split(',');
                server.MovePointer(int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            if (parts[0] is "press" or "release")
                server.Button(parts[0] == "press");
            // the server has sent every event of the step once the reader's own round trip is answered
            reader.WaitForServer();
            _ = reader.Drain(button);
            shown += button.NextFrame() ? '1' : '0';
        }
        return shown;
    }

    [Fact]
    public async Task InTheGameAClickOnAnotherWindowOverItsDialogIsNoTapAndATapBesideItIs()
    {
        using var server = await XServer.TryStartAsync(1280, 1024);
        if (server is null)
            return;
        var data = Directory.CreateTempSubdirectory("otherwindow").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "IdleGarrow.dll"), "--data-dir", data])
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = server.Name;
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(info)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(data, "logs", "game.log");
            // the welcome dialog is the first guide's first step; a tap on it shows its next line, and the step ends
            // (the next begins) once its last line is tapped away
            Assert.True(await Until(() => LogHas(log, "guide BuyFirstFuniture step 0:"), game), "the welcome dialog did not open");
            var found = server.FindWindow(game.Id);
            Assert.True(found is not null, "the game's window was not found");
            var (_, x, y, w, h) = found.Value;
            // the dialog lies across the window's width from about 0.75 to 0.9 of its height; the other window covers
            // all of it but its left fifth
            server.Window(server.Root, x + (w / 5), y + (h * 7 / 10), w, h / 4, pid: null);
            for (var i = 0; i < 8; i++)
            {
                server.Tap(x + (w * 6 / 10), y + (h * 83 / 100));
                await Task.Delay(400);
            }
            await Task.Delay(1500);
            Assert.False(LogHas(log, "guide BuyFirstFuniture step 1:"), "a click on the other window reached the game's dialog");
            // the game still answers its own taps, with no time between press and release, where the dialog shows
            var answered = await Until(() =>
            {
                server.Tap(x + (w / 10), y + (h * 83 / 100));
                return LogHas(log, "guide BuyFirstFuniture step 1:");
            }, game, pause: 700, tries: 20);
            Assert.True(answered, "taps on the game's dialog beside the other window did not end it");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
            // the game's own threads can still be closing files for a moment after it is gone
            for (var i = 0; i < 10 && Directory.Exists(data); i++)
            {
                try
                {
                    Directory.Delete(data, recursive: true);
                }
                catch (IOException)
                {
                    await Task.Delay(200);
                }
            }
        }
    }

    private static bool LogHas(string log, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    // asks until the answer is yes (false once the game has ended or the tries are spent; two minutes by default)
    private static async Task<bool> Until(Func<bool> ask, Process game, int pause = 200, int tries = 600)
    {
        for (var i = 0; i < tries; i++)
        {
            if (ask())
                return true;
            if (game.HasExited)
                return false;
            await Task.Delay(pause);
        }
        return ask();
    }
}
