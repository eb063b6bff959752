using System.Runtime.InteropServices;

namespace Garrow.Desktop;

/// <summary>
/// Loads the system's OpenGL libraries on a worker while the process starts, so that the window's opening on the
/// main thread finds them mapped, relocated and initialised: with Mesa's software renderer the driver pulls in LLVM,
/// whose loading took a large part of the window's opening. Each library is opened the way its later user opens it
/// (GLFW opens the GL libraries lazily, Mesa its driver with every symbol bound and global), so the later open only
/// counts a reference. The software driver is loaded only where no GPU device exists; a missing library is skipped.
/// GARROW_GL_PRELOAD=0 turns it off.
/// </summary>
internal static class GraphicsPreload
{
    private const int BindLazily = 0x1, BindNow = 0x2, Global = 0x100;

    private static readonly string[] libraries = ["libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0"];

    private static readonly string[] driverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("GARROW_GL_PRELOAD") == "0")
            return;
        new Thread(Load) { IsBackground = true, Name = "gl preload" }.Start();
    }

    private static void Load()
    {
        try
        {
            foreach (var name in libraries)
                Open(name, BindLazily);
            if (Directory.Exists("/dev/dri"))
                return;
            foreach (var folder in driverFolders)
            {
                var driver = Path.Combine(folder, "swrast_dri.so");
                if (File.Exists(driver) && Open(driver, BindNow | Global))
                    return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no dynamic loader to ask: the window opens them itself, as before
        }
    }

    // the handle is kept open for the process's life, as the window's own open would keep it
    private static bool Open(string path, int mode) => DlOpen(path, mode) != IntPtr.Zero;

    [DllImport("libc", EntryPoint = "dlopen", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr DlOpen(string path, int mode);
}
