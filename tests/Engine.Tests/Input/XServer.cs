/*
 * Runs a private Xvfb process and drives it over one Xlib connection, so that tests can place
 * windows and inject pointer input without a desktop. TryStartAsync is the way in: it finds the
 * program, learns the display number the server chose, connects, and hands process and connection
 * to the private constructor. The window and pointer methods end in XSync, so the server has
 * handled their requests before they return and a reader on another connection can rely on the
 * effect. FindWindow swaps Xlib's process-wide error handler while it runs, so it must not overlap
 * other code that does the same.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Garrow.Engine.Tests.Input;

/// <summary>
/// An Xvfb server of the test's own, and a connection to it that makes windows, finds a process's window and moves
/// and clicks the pointer through the server's test extension.
/// </summary>
internal sealed partial class XServer : IDisposable
{
    /// <summary>
    /// Owned by this object together with the connection; Dispose ends both.
    /// </summary>
    private readonly Process process;
    private readonly IntPtr display;

    /// <summary>
    /// Needs an open connection, since the root window is read from it at once; TryStartAsync has
    /// ruled out a zero one.
    /// </summary>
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
    public static async Task<XServer?> TryStartAsync(int width, int height)
    {
        // Loading the library here turns a missing libXtst into a null result instead of an
        // exception at the first pointer call. The first Xvfb found along PATH is used.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _)
            || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists) is not { } xvfb)
            return null;
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so servers running side by side do not collide.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp"])
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Standard error is drained so that a full pipe cannot block the server.
        _ = process.StandardError.ReadToEndAsync();
        // the server writes its display number once it takes connections
        var number = await Task.Run(() => process.StandardOutput.ReadLine()).WaitAsync(TimeSpan.FromSeconds(60));
        var name = ":" + number;
        // A server that ends early gives a null line; the parse then fails and no connection is
        // tried. A line of "99" opens ":99".
        var display = int.TryParse(number, out _) ? XOpenDisplay(name) : IntPtr.Zero;
        if (display == IntPtr.Zero)
        {
            // A server that is installed but does not come up fails the test, unlike a missing
            // one, and is killed first because no XServer will exist to dispose of it.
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
        // Type 6 and format 32 must match what FindWindow asks for. Xlib takes format 32 items as
        // C longs, hence the 64-bit id. Without a pid the window stays unmarked.
        if (pid is { } id)
            _ = XChangeProperty(display, window, XInternAtom(display, "_NET_WM_PID", 0), 6, 32, 0, ref id, 1);
        _ = XMapRaised(display, window);
        _ = XSync(display, 0);
        return window;
    }

    public void Reparent(IntPtr window, IntPtr parent, int x, int y)
    {
        // x and y count from the new parent's corner: (0, 30) in a frame at y 70 leaves the window
        // at y 100 on the screen.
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
        // The event lands wherever the pointer is, so a caller moves it first.
        _ = XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
        _ = XSync(display, 0);
    }

    /// <summary>Presses and releases the primary button at x, y with no time between.</summary>
    public void Tap(int x, int y)
    {
        MovePointer(x, y);
        Button(true);
        Button(false);
    }

    /// <summary>
    /// The top-level window marked with <paramref name="pid"/> as its process's id, and where it is; null while there
    /// is none. Another process's windows can go away mid-query: an error handler that only counts errors stands in
    /// for Xlib's (which would end the test run) while it runs.
    /// </summary>
    public unsafe (IntPtr Window, int X, int Y, int Width, int Height)? FindWindow(long pid)
    {
        // A pointer to a static unmanaged method needs no delegate kept alive while Xlib holds it.
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
        try
        {
            // Lists direct children of the root alone, so a window already moved into a frame is
            // not found.
            if (XQueryTree(display, Root, out _, out _, out var children, out var count) == 0)
                return null;
            try
            {
                var atom = XInternAtom(display, "_NET_WM_PID", 0);
                for (var i = 0; i < count; i++)
                {
                    var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    // Here 0 means success, while XQueryTree and XGetGeometry return 0 on failure.
                    // A window that has just gone is skipped.
                    if (XGetWindowProperty(display, window, atom, 0, 1, 0, 6, out _, out var format, out var items, out _, out var data) != 0)
                        continue;
                    // Format 32 items come back as C longs, so eight bytes are read. A window
                    // without the property gives id 0.
                    var id = format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : 0;
                    if (data != IntPtr.Zero)
                        _ = XFree(data);
                    // The window can still vanish between the two queries, and the search then
                    // goes on. Its parent is the root, so x and y are screen coordinates.
                    if (id == pid && XGetGeometry(display, window, out _, out var x, out var y, out var width, out var height, out _, out _) != 0)
                        return (window, x, y, (int)width, (int)height);
                }
                return null;
            }
            finally
            {
                if (children != IntPtr.Zero)
                    _ = XFree(children);
            }
        }
        finally
        {
            // Collects errors still on their way while the ignoring handler is in place; after the
            // swap they would reach the previous one.
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        // Closed while the server still lives: Xlib by default ends the whole process when its
        // connection breaks.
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

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
