using System.Runtime.InteropServices;
using Garrow.Engine.Input;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// The primary button's presses and releases as the X server sends them, in order, read once a frame. raylib reads
/// the buttons once a frame, so a tap whose press and release both come between two frames shows in neither state
/// (a quick tap, or any tap while a frame is slow: the first frames after the window opens take up to seconds). This
/// asks the server, on a connection of its own, for the pointer's raw button events (the X input extension, version
/// 2.2, on the root window: no other client's selection is touched); the server queues them on the connection
/// however late the frame reads them, so none is missed, which a thread asking for the button's state every few
/// milliseconds could not promise on a loaded machine. Linux with an X display that has the extension only;
/// elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
internal sealed partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    // the offsets of XGenericEventCookie's extension, evtype and data, and of XIRawEvent's detail (64-bit Xlib)
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    // one XEvent (a union of 24 longs), reused for every read
    private readonly IntPtr xevent = Marshal.AllocHGlobal(24 * 8);
    private bool disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader on its own display connection, or null when there is no X display or no input extension 2.2.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
            return null;
        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
                throw new NotSupportedException("no input extension");
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
                throw new NotSupportedException("input extension " + major + "." + minor);
            Span<byte> bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            unsafe
            {
                fixed (byte* b = bits)
                {
                    var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = bits.Length, Mask = (IntPtr)b };
                    if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0)
                        throw new NotSupportedException("raw events refused");
                }
            }
            _ = XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is NotSupportedException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("[Input] the pointer's raw button events cannot be read (" + e.Message + "); quick taps are watched by polling");
            _ = XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>
    /// Feeds every primary-button press and release the server sent since the last call to <paramref name="button"/>,
    /// in order; the number fed.
    /// </summary>
    public int Drain(ButtonEvents button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (disposed)
            return 0;
        var fed = 0;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, xevent);
            if (Marshal.ReadInt32(xevent) != GenericEvent || Marshal.ReadInt32(xevent, CookieExtension) != opcode)
                continue;
            if (XGetEventData(display, xevent) == 0)
                continue;
            try
            {
                var type = Marshal.ReadInt32(xevent, CookieEvType);
                var data = Marshal.ReadIntPtr(xevent, CookieData);
                if (data == IntPtr.Zero || Marshal.ReadInt32(data, RawDetail) != PrimaryButton)
                    continue;
                if (type == XIRawButtonPress)
                    button.Press();
                else if (type == XIRawButtonRelease)
                    button.Release();
                else
                    continue;
                fed++;
            }
            finally
            {
                XFreeEventData(display, xevent);
            }
        }
        return fed;
    }

    /// <summary>
    /// The pointer on the screen now, asked of the server: on a frame that read a press, raylib may not yet have read
    /// the motion that came just before it (it reads its events at the end of the previous frame), and a press shown
    /// where the pointer was before would land on another control or start a drag.
    /// </summary>
    public bool TryPointer(out int screenX, out int screenY)
    {
        screenX = screenY = 0;
        return !disposed && XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out screenX, out screenY, out _, out _, out _) != 0;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        _ = XCloseDisplay(display);
        Marshal.FreeHGlobal(xevent);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
