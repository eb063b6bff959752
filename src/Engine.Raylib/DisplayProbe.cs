using System.Runtime.InteropServices;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Checks that an X11 display can be opened before raylib tries: raylib's window set-up does not survive a
/// missing display (the process dies), so the host asks first and reports a clear error instead.
/// </summary>
internal static partial class DisplayProbe
{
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
            var display = XOpenDisplay(x11);
            if (display == IntPtr.Zero)
                return $"the display {x11} cannot be opened";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library is missing ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
