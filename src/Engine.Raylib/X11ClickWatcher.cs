using System.Runtime.InteropServices;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Catches mouse presses that begin and end between two frames. raylib reads the buttons once a frame, so a click
/// shorter than a frame (a quick tap while frames are slow) shows neither its press nor its release; this watcher
/// asks the X server for the primary button's state every couple of milliseconds on its own connection and counts
/// the releases it saw (a whole click; a press alone may be one that raylib sees itself at its next look, and counted
/// it was shown as a click of its own before the real one). Linux with an X display only; elsewhere
/// <see cref="TryStart"/> gives null.
/// </summary>
internal sealed partial class X11ClickWatcher : IDisposable
{
    private const uint Button1Mask = 1 << 8;
    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly Thread thread;
    private volatile bool stopping;
    private int releases;

    private X11ClickWatcher(IntPtr display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
        thread = new Thread(Watch) { IsBackground = true, Name = "click watcher" };
        thread.Start();
    }

    /// <summary>A running watcher, or null when there is no X display to ask.</summary>
    public static X11ClickWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(null);
            return display == IntPtr.Zero ? null : new X11ClickWatcher(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The releases of the primary button seen since the last call.</summary>
    public int TakeReleases() => Interlocked.Exchange(ref releases, 0);

    private void Watch()
    {
        var wasDown = false;
        while (!stopping)
        {
            if (XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out var mask) != 0)
            {
                var down = (mask & Button1Mask) != 0;
                if (!down && wasDown)
                    Interlocked.Increment(ref releases);
                wasDown = down;
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        stopping = true;
        // the connection is closed only once the watcher is off it: closed under a query in flight (a loaded machine
        // can hold the thread past any short wait), Xlib would read a freed display. A watcher that does not stop
        // in time (a server that stopped answering) keeps its connection until the process ends.
        if (thread.Join(StopWaitMs))
            _ = XCloseDisplay(display);
        else
            Log.Warning($"[Input] the click watcher did not stop within {StopWaitMs} ms; its display connection is left open");
    }

    private const int StopWaitMs = 5000;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
