using System.Runtime.InteropServices;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// One of raylib's log lines, from the printf format and argument list its log callback gets. On Linux the C library
/// formats it; elsewhere the format itself stands for the line (its placeholders unfilled).
/// </summary>
internal static unsafe partial class RaylibLogLine
{
    private const int MaxBytes = 1024;

    public static string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
            return "";
        if (!OperatingSystem.IsLinux() || args == null)
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        try
        {
            var buffer = stackalloc byte[MaxBytes];
            var written = vsnprintf(buffer, MaxBytes, format, args);
            return written < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
    }

    // the argument list is passed on as raylib got it (a pointer to the C library's list on x64 and arm64)
    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
