using System.Collections;

namespace Garrow.Game.Tests.Platform;

internal static class Routines
{
    /// <summary>Steps a routine that yields null until it ends, pausing a millisecond between steps; fails after the limit.</summary>
    public static void Drive(IEnumerator routine, double limitSeconds = 5)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            if (watch.Elapsed.TotalSeconds > limitSeconds)
                throw new TimeoutException("routine did not end");
            Thread.Sleep(1);
        }
    }
}
