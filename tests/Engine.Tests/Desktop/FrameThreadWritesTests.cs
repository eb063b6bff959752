using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>
/// The thread that runs the frames writes no file of the data folder: a headless play of the developer host (the
/// autoplay buying and upgrading, the saves, the preferences, the analytics batches sent and deleted, the mail, the
/// exit) is traced by strace, and every open for writing, rename and delete of the process's first thread under the
/// data folder is a fault. The process's start takes the data folder's lock and opens the log before any frame;
/// those two are the only ones it may make.
/// </summary>
public sealed partial class FrameThreadWritesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("framewrites").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // pid, time, the call and its first path argument, its flags when it is an open
    [GeneratedRegex("""^(\d+) +(?:\S+ +)?(openat|open|creat|rename|renameat|renameat2|unlink|unlinkat|rmdir|link|linkat)\((?:AT_FDCWD, )?"([^"]*)"(.*)$""")]
    private static partial Regex CallLine();

    /// <summary>The data folder's writes a trace shows, as (thread, call, path); opens only when they write.</summary>
    internal static List<(int Thread, string Call, string Path)> WritesUnder(IEnumerable<string> trace, string folder)
    {
        var found = new List<(int, string, string)>();
        foreach (var line in trace)
        {
            if (CallLine().Match(line) is not { Success: true } m)
                continue;
            var (call, path, rest) = (m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value);
            if (!path.StartsWith(folder + "/", StringComparison.Ordinal))
                continue;
            if (call is "openat" or "open" && !Regex.IsMatch(rest, "O_WRONLY|O_RDWR|O_CREAT|O_TRUNC"))
                continue;
            found.Add((int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), call, path));
        }
        return found;
    }

    [Fact]
    public void TheTraceReaderFindsEachKindOfWriteAndSkipsReadsAndOtherFolders()
    {
        string[] trace =
        [
            "100 20:00:54.177528 openat(AT_FDCWD, \"/d/instance.lock\", O_RDWR|O_CREAT|O_CLOEXEC, 0666) = 52",
            "100 openat(AT_FDCWD, \"/d/game/s_user_data.dat\", O_RDONLY|O_CLOEXEC) = 53",
            "100 20:01:01.864967 unlink(\"/d/QWSaveData/HighPriority/1\") = 0",
            "101 20:01:05.602811 unlink(\"/d/QWSaveData/NormalPriority/2\" <unfinished ...>",
            "100 20:06:09.057453 rename(\"/d/prefs.json.tmp\", \"/d/prefs.json\") = 0",
            "100 openat(AT_FDCWD, \"/other/prefs.json.tmp\", O_WRONLY|O_CREAT, 0666) = 49",
            "102 20:06:09.048014 openat(AT_FDCWD, \"/d/prefs.json.tmp\", O_WRONLY|O_CREAT|O_SYNC|O_CLOEXEC, 0666) = 49",
            "100 <... unlink resumed>) = 0",
        ];
        Assert.Equal(
            [(100, "openat", "/d/instance.lock"), (100, "unlink", "/d/QWSaveData/HighPriority/1"), (101, "unlink", "/d/QWSaveData/NormalPriority/2"),
                (100, "rename", "/d/prefs.json.tmp"), (102, "openat", "/d/prefs.json.tmp")],
            WritesUnder(trace, "/d"));
    }

    [StraceFact]
    public async Task AHeadlessPlayWritesNoFileOnTheThreadThatRunsTheFrames()
    {
        var strace = FindOnPath("strace")!;
        var data = Path.Combine(dir, "data");
        var traceFile = Path.Combine(dir, "trace");
        var info = new ProcessStartInfo(strace) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-f", "-qq", "-e", "trace=openat,open,creat,rename,renameat,renameat2,unlink,unlinkat,rmdir,link,linkat", "-o", traceFile,
            "dotnet", Path.Combine(AppContext.BaseDirectory, "IdleGarrow.Dev.dll"),
            "--headless", "--game-autoplay", "--game-time-scale", "20", "--frames", "4000", "--data-dir", data])
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using (var p = Process.Start(info)!)
        {
            var stderr = Task.Run(() => p.StandardError.ReadToEnd());
            var stdout = Task.Run(() => p.StandardOutput.ReadToEnd());
            Assert.True(p.WaitForExit(240_000), "the play did not end");
            p.WaitForExit();
            var (err, output) = (await stderr, await stdout);
            Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + err + output[^Math.Min(2000, output.Length)..]);
        }
        var lines = File.ReadAllLines(traceFile);
        // the traced command's own process: its first thread runs Main and the frames (its id is the process's)
        var main = int.Parse(lines[0][..lines[0].IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        var writes = WritesUnder(lines, Path.GetFullPath(data));

        // the trace saw the play's writes: the saves landed, on other threads
        Assert.Contains(writes, w => w.Thread != main && w.Call == "rename" && w.Path.EndsWith("/game/s_user_data.dat.temp", StringComparison.Ordinal));
        string[] before = [Path.Combine(data, "instance.lock"), Path.Combine(data, "logs", "game.log")];
        var onMain = writes.Where(w => w.Thread == main && !before.Contains(w.Path)).Select(w => w.Call + " " + w.Path).Distinct().ToList();
        Assert.True(onMain.Count == 0, "written on the frames' thread:\n" + string.Join("\n", onMain));
    }

    /// <summary>A fact that needs strace on Linux; skipped, saying how to get it, where it cannot run.</summary>
    private sealed class StraceFactAttribute : FactAttribute
    {
        public StraceFactAttribute()
        {
            if (!OperatingSystem.IsLinux())
                Skip = "strace traces Linux processes only";
            else if (FindOnPath("strace") is null)
                Skip = "strace is not installed; install it with: apt-get install strace (.ci/run does)";
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
