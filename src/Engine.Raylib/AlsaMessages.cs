using System.Runtime.InteropServices;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// ALSA's library writes its own errors to the process's error stream, about 40 lines when the audio device is opened
/// on a machine without a sound card, all before the game's own "no audio device" line. On Linux its error handler is
/// pointed at the game's log before the device opens, so the console shows the game's line alone.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static bool set;

    /// <summary>Sends ALSA's messages to the log from now on; nothing where there is no ALSA library.</summary>
    public static void ToLog()
    {
        if (set || !OperatingSystem.IsLinux())
            return;
        try
        {
            // the library the audio back end loads by the same name: one error handler for both
            _ = snd_lib_error_set_handler(&Handle);
            set = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA here: it writes nothing either
        }
    }

    // the handler's C type is variadic (file, line, function, err, fmt, ...); the arguments after the format are left
    // unread, which the calling conventions of Linux on x64 and arm64 allow: the format and the place name the fault
    [UnmanagedCallersOnly]
    private static void Handle(byte* file, int line, byte* function, int err, byte* format)
    {
        var text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        Log.Detail($"[ALSA] {Marshal.PtrToStringUTF8((IntPtr)function)} ({Marshal.PtrToStringUTF8((IntPtr)file)}:{line}): {text}{(err != 0 ? $" (error {err})" : "")}");
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);
}
