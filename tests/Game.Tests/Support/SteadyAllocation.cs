namespace Garrow.Game.Tests;

/// <summary>Measures what a steady loop allocates on the calling thread.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Runs <paramref name="step"/> in <paramref name="windows"/> windows and returns the fewest bytes one window
    /// allocated. A real per-frame allocation shows in every window; a one-off (a lazily filled cache, a wait that
    /// found the writer thread still busy on a loaded machine) lands in one window only and does not fail the check.
    /// </summary>
    public static long LeastOf(int windows, Action step)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
