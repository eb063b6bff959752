using System.Diagnostics;
using Garrow.Game.Tests.State;

/// <summary>
/// Lets the test assembly run as the child process of the real-process crash sweep: started with this assembly as its
/// startup hook and GARROW_CRASH_CHILD set, it runs the sweep's save and kills itself right after the k-th changing
/// file operation. Without the variable it does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var spec = Environment.GetEnvironmentVariable("GARROW_CRASH_CHILD");
        if (string.IsNullOrEmpty(spec))
            return;
        var parts = spec.Split('|');
        var folder = parts[0];
        var k = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        var fs = new ScriptedFileSystem
        {
            AfterChange = n =>
            {
                if (n == k)
                    Process.GetCurrentProcess().Kill();
            },
        };
        CrashSweepScenario.Save(fs, folder);
        Console.Out.WriteLine("completed " + fs.ChangeCount);
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
