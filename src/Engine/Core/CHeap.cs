namespace Garrow.Engine;

/// <summary>
/// The C library's heap: what native code frees stays in its malloc arenas, resident, for reuse; glibc gives the free
/// pages back to the system when asked. Elsewhere (not Linux, or another C library) there is nothing to ask.
/// </summary>
public static class CHeap
{
    /// <summary>Gives the free pages of every arena back now; false where there is no glibc trim.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl has no trim): nothing to give back this way
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
