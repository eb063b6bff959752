using System.Diagnostics;
using System.Runtime.InteropServices;
using Garrow.Engine.Input;
using Garrow.Engine.RaylibBackend;

namespace Garrow.Engine.Tests.Input;

/// <summary>
/// The raw button events read from a real X server (Xvfb), with real windows: a stand-in for the game's window (marked
/// with this process's id, as GLFW marks the game's), another application's window lying over part of it, and the
/// pointer moved and clicked through the server's test extension as a user's would be. Skipped where Xvfb or the
/// test extension's library is missing.
/// </summary>
public sealed partial class X11ButtonEventsWindowTests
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
        using var server = await XServer.TryStartAsync();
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
        using var server = await XServer.TryStartAsync();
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

    /// <summary>An Xvfb server of the test's own, and a connection to it that makes windows and moves the pointer.</summary>
    private sealed partial class XServer : IDisposable
    {
        private readonly Process process;
        private readonly IntPtr display;

        private XServer(Process process, string name, IntPtr display)
        {
            this.process = process;
            Name = name;
            this.display = display;
            Root = XDefaultRootWindow(display);
        }

        public string Name { get; }

        public IntPtr Root { get; }

        /// <summary>A running server and a connection to it, or null where Xvfb or the test extension's library is missing.</summary>
        public static async Task<XServer?> TryStartAsync()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _)
                || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists) is not { } xvfb)
                return null;
            var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
                info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            _ = process.StandardError.ReadToEndAsync();
            // the server writes its display number once it takes connections
            var number = await Task.Run(() => process.StandardOutput.ReadLine()).WaitAsync(TimeSpan.FromSeconds(60));
            var name = ":" + number;
            var display = int.TryParse(number, out _) ? XOpenDisplay(name) : IntPtr.Zero;
            if (display == IntPtr.Zero)
            {
                process.Kill();
                process.WaitForExit();
                Assert.Fail("Xvfb did not start");
            }
            return new XServer(process, name, display);
        }

        /// <summary>A mapped window on top of its siblings, marked with <paramref name="pid"/> as its process's id.</summary>
        public IntPtr Window(IntPtr parent, int x, int y, int width, int height, long? pid)
        {
            var window = XCreateSimpleWindow(display, parent, x, y, (uint)width, (uint)height, 0, 0, 0);
            if (pid is { } id)
                _ = XChangeProperty(display, window, XInternAtom(display, "_NET_WM_PID", 0), 6, 32, 0, ref id, 1);
            _ = XMapRaised(display, window);
            _ = XSync(display, 0);
            return window;
        }

        public void Reparent(IntPtr window, IntPtr parent, int x, int y)
        {
            _ = XReparentWindow(display, window, parent, x, y);
            _ = XMapRaised(display, window);
            _ = XSync(display, 0);
        }

        public void MovePointer(int x, int y)
        {
            _ = XTestFakeMotionEvent(display, 0, x, y, 0);
            _ = XSync(display, 0);
        }

        public void Button(bool press)
        {
            _ = XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
            _ = XSync(display, 0);
        }

        public void Dispose()
        {
            _ = XCloseDisplay(display);
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string? name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height,
            uint borderWidth, ulong border, ulong background);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

        [LibraryImport("libX11.so.6")]
        private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode,
            ref long data, int count);

        [LibraryImport("libX11.so.6")]
        private static partial int XMapRaised(IntPtr display, IntPtr window);

        [LibraryImport("libX11.so.6")]
        private static partial int XReparentWindow(IntPtr display, IntPtr window, IntPtr parent, int x, int y);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(IntPtr display, int discard);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    }
}
