using System.Runtime.InteropServices;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Checks that an X11 display can be opened before raylib tries: raylib's window set-up does not survive a
/// missing display (the process dies), so the host asks first and reports a clear error instead.
/// The first connection that opens is held until the window is open (<see cref="ReleaseHeld"/>). An X server with
/// no other client (Xvfb under xvfb-run, a kiosk session) resets itself when its last client leaves, and a window
/// opened during that reset fails inside raylib, which takes the process down as a missing display does: a probe
/// that let go of its connection would start that reset just before the window opens.
/// The display must also offer OpenGL (the X server's GLX extension): without it the window's context cannot be made,
/// and raylib goes on past that failure into a crash as well, so a display without GLX is refused here too.
/// </summary>
internal static partial class DisplayProbe
{
    // a server in the middle of a reset refuses connections for a moment: a few tries before saying there is none
    private const int Tries = 5;
    private const int TryPauseMs = 40;

    private static readonly object gate = new();
    private static IntPtr held;

    /// <summary>Null when a window can be opened, else why not. Only Linux is probed; other systems answer null.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "there is no display (DISPLAY is not set)" : null;
        try
        {
            lock (gate)
            {
                // a connection already held was checked when it opened
                if (held != IntPtr.Zero)
                    return null;
                for (var attempt = 1; held == IntPtr.Zero; attempt++)
                {
                    held = XOpenDisplay(x11);
                    if (held != IntPtr.Zero)
                        break;
                    if (attempt == Tries)
                        return $"the display {x11} cannot be opened";
                    Thread.Sleep(TryPauseMs);
                }
                if (XQueryExtension(held, "GLX", out _, out _, out _) == 0)
                {
                    _ = XCloseDisplay(held);
                    held = IntPtr.Zero;
                    return $"the display {x11} has no OpenGL (its X server offers no GLX extension)";
                }
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library is missing ({e.Message})";
        }
    }

    /// <summary>Closes the held connection, once the window holds one of its own (or will not open).</summary>
    public static void ReleaseHeld()
    {
        lock (gate)
        {
            if (held == IntPtr.Zero)
                return;
            _ = XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
