using Garrow.Game.Tests.State;

/// <summary>
/// Lets the test assembly run as the child process of the real-process crash sweep: started with this assembly as its
/// startup hook and GARROW_CRASH_CHILD set ("folder|k"), it runs the sweep's save and kills itself right after the
/// k-th changing file operation (on the writer thread; "folder|k|queued" saves behind a held writer). Without the variable it does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var request = Environment.GetEnvironmentVariable("GARROW_CRASH_CHILD");
        if (string.IsNullOrEmpty(request))
            return;
        var parts = request.Split('|');
        var k = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        Garrow.Engine.Log.ConsoleLevel = Garrow.Engine.LogLevel.Error;
        var queued = parts.Length > 2 && parts[2] == "queued";
        var changes = CrashSweepScenario.Save(new ScriptedFileSystem(), parts[0], k, killProcess: true, queued: queued);
        Console.Out.WriteLine("completed " + changes);
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
