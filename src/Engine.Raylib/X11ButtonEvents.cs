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
/// milliseconds could not promise on a loaded machine. The raw events come for every press on the whole screen, so
/// a press counts only when the pointer is over the game's own window as it is read (<see cref="OwnWindowPresses"/>):
/// a click on another application's window lying over the game's, or beside it, is not a tap. Linux with an X
/// display that has the extension only; elsewhere <see cref="TryOpen()"/> gives null.
/// </summary>
internal sealed partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;
    private const int XaCardinal = 6;
    // the deepest a window under the pointer is looked for below the root (a window manager's frame holds the game's
    // window one or two levels down)
    private const int MaxDepth = 8;

    // the offsets of XGenericEventCookie's extension, evtype and data, and of XIRawEvent's detail (64-bit Xlib)
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr root;
    private readonly IntPtr pidAtom;
    private readonly long ownProcess;
    // one XEvent (a union of 24 longs), reused for every read
    private readonly IntPtr xevent = Marshal.AllocHGlobal(24 * 8);
    // the primary button's changes read in one drain, in order (true a press)
    private readonly List<bool> changes = [];
    private readonly OwnWindowPresses own = new();
    // the game's window once found (the window under the pointer that carries this process's id); kept by its own id,
    // which a window manager's reparenting does not change
    private IntPtr ownWindow;
    private bool disposed;
    [ThreadStatic]
    private static int xErrors;

    private X11ButtonEvents(IntPtr display, int opcode, long ownProcess)
    {
        this.display = display;
        this.opcode = opcode;
        this.ownProcess = ownProcess;
        root = XDefaultRootWindow(display);
        pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    /// <summary>A reader on its own display connection, or null when there is no X display or no input extension 2.2.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        return TryOpen(null, Environment.ProcessId);
    }

    /// <summary>
    /// A reader on the display <paramref name="displayName"/> (null: the one DISPLAY names) whose own window is the
    /// one whose _NET_WM_PID is <paramref name="ownProcess"/> (GLFW marks its windows with their process's id).
    /// </summary>
    internal static X11ButtonEvents? TryOpen(string? displayName, long ownProcess)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
            return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(displayName);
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
            return new X11ButtonEvents(display, opcode, ownProcess);
        }
        catch (Exception e) when (e is NotSupportedException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("[Input] the pointer's raw button events cannot be read (" + e.Message + "); quick taps are watched by polling");
            _ = XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>
    /// Feeds the primary-button presses and releases the server sent since the last call that are the game's to
    /// <paramref name="button"/>, in order; the number fed. A press is the game's when the pointer is over its window
    /// now (the raw events carry no position; the frame reads them within a frame of the press), a release when it
    /// ends a press that was.
    /// </summary>
    public int Drain(ButtonEvents button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (disposed)
            return 0;
        changes.Clear();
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
                    changes.Add(true);
                else if (type == XIRawButtonRelease)
                    changes.Add(false);
            }
            finally
            {
                XFreeEventData(display, xevent);
            }
        }
        // asked once, after the reads: the round trips it makes queue the events that come meanwhile for the next drain
        var overOwn = changes.Contains(true) && PointerOverOwnWindow();
        var fed = 0;
        foreach (var press in changes)
        {
            if (press ? !own.Press(overOwn) : !own.Release())
                continue;
            if (press)
                button.Press();
            else
                button.Release();
            fed++;
        }
        return fed;
    }

    /// <summary>
    /// Whether the window under the pointer is the game's: the windows under it are walked down from the root (the
    /// top-level window, a window manager's frame, the window in it) and one of them must be the game's own. Another
    /// window lying over the game's is the one under the pointer there; outside every window there is none; on a
    /// window manager's frame around the game's window (its title bar) the walk ends at the frame.
    /// </summary>
    private unsafe bool PointerOverOwnWindow()
    {
        // another client's window can go away between two of these requests; Xlib's own handler would end the
        // process on the error, so one that counts them stands in while they run (on this thread, as GLFW's calls
        // that set a handler of their own are)
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountError);
        xErrors = 0;
        try
        {
            var window = root;
            for (var depth = 0; depth < MaxDepth; depth++)
            {
                if (XQueryPointer(display, window, out _, out var child, out _, out _, out _, out _, out _) == 0 || xErrors > 0)
                    return false; // the pointer is on another screen, or the window went away
                if (child == IntPtr.Zero)
                    return false;
                if (ownWindow != IntPtr.Zero ? child == ownWindow : IsOwn(child))
                {
                    ownWindow = child;
                    return true;
                }
                window = child;
            }
            return false;
        }
        finally
        {
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
        }
    }

    // whether the window carries this process's id
    private bool IsOwn(IntPtr window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out var type, out var format, out var count, out _, out var data) != 0)
            return false;
        try
        {
            // a 32-bit property comes back as C longs
            return xErrors == 0 && type == XaCardinal && format == 32 && count == 1 && data != IntPtr.Zero && Marshal.ReadInt64(data) == ownProcess;
        }
        finally
        {
            if (data != IntPtr.Zero)
                _ = XFree(data);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int CountError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }

    /// <summary>
    /// The pointer on the screen now, asked of the server: on a frame that read a press, raylib may not yet have read
    /// the motion that came just before it (it reads its events at the end of the previous frame), and a press shown
    /// where the pointer was before would land on another control or start a drag.
    /// </summary>
    public bool TryPointer(out int screenX, out int screenY)
    {
        screenX = screenY = 0;
        return !disposed && XQueryPointer(display, root, out _, out _, out screenX, out screenY, out _, out _, out _) != 0;
    }

    /// <summary>Waits for the server to answer a round trip: every event it sent before is queued for the next drain.</summary>
    internal void WaitForServer()
    {
        if (!disposed)
            _ = XSync(display, 0);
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
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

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
