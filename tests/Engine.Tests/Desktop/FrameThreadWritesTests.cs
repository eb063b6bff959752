using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>
/// The thread that runs the frames writes no file of the data folder: a headless play of the developer host (the
/// autoplay buying and upgrading, the saves, the preferences, the analytics batches sent and deleted, the mail, the
/// exit) is traced by strace, and every open for writing, rename, delete and folder creation (mkdir) of the process's
/// first thread in the data folder is a fault. The process's start, before any frame, makes the data folder and its
/// "logs" folder (once each), takes the data folder's lock and opens the log; those are the only ones it may make.
/// A folder the play needs later ("game", "AddressableAssetBundles") is made by its first writer on that writer's
/// thread, and the data folder's path getter makes the folder once, not on each call.
/// </summary>
public sealed partial class FrameThreadWritesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("framewrites").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // pid, time, the call and its first path argument, its flags when it is an open
    [GeneratedRegex("""^(\d+) +(?:\S+ +)?(openat|open|creat|rename|renameat|renameat2|unlink|unlinkat|rmdir|mkdir|mkdirat|link|linkat)\((?:AT_FDCWD, )?"([^"]*)"(.*)$""")]
    private static partial Regex CallLine();

    /// <summary>
    /// The data folder's writes a trace shows, as (thread, call, path): opens only when they write, and the folder's
    /// own creation (a mkdir of the folder itself) with what is under it.
    /// </summary>
    internal static List<(int Thread, string Call, string Path)> WritesUnder(IEnumerable<string> trace, string folder)
    {
        var found = new List<(int, string, string)>();
        foreach (var line in trace)
        {
            if (CallLine().Match(line) is not { Success: true } m)
                continue;
            var (call, path, rest) = (m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value);
            if (!path.StartsWith(folder + "/", StringComparison.Ordinal) && !(call is "mkdir" or "mkdirat" && path == folder))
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
            "100 20:00:54.100000 mkdir(\"/d\", 0777) = -1 EEXIST (File exists)",
            "103 20:00:55.100000 mkdirat(AT_FDCWD, \"/d/game\", 0777) = 0",
            "100 mkdir(\"/dd\", 0777) = 0",
            "100 openat(AT_FDCWD, \"/d\", O_RDONLY|O_DIRECTORY) = 7",
        ];
        Assert.Equal(
            [(100, "openat", "/d/instance.lock"), (100, "unlink", "/d/QWSaveData/HighPriority/1"), (101, "unlink", "/d/QWSaveData/NormalPriority/2"),
                (100, "rename", "/d/prefs.json.tmp"), (102, "openat", "/d/prefs.json.tmp"), (100, "mkdir", "/d"), (103, "mkdirat", "/d/game")],
            WritesUnder(trace, "/d"));
    }

    [StraceFact]
    public async Task AHeadlessPlayWritesNoFileOnTheThreadThatRunsTheFrames()
    {
        var strace = FindOnPath("strace")!;
        var data = Path.Combine(dir, "data");
        var traceFile = Path.Combine(dir, "trace");
        var info = new ProcessStartInfo(strace) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-f", "-qq", "-e", "trace=openat,open,creat,rename,renameat,renameat2,unlink,unlinkat,rmdir,mkdir,mkdirat,link,linkat", "-o", traceFile,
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
        // the start's own, before the first frame: the lock and the log, and one creation each of the data folder
        // (which the lock needs) and of the log's folder; a second creation of either is a getter that makes it again
        string[] before = [Path.Combine(data, "instance.lock"), Path.Combine(data, "logs", "game.log")];
        string[] madeOnce = [Path.GetFullPath(data), Path.Combine(Path.GetFullPath(data), "logs")];
        var onMainAll = writes.Where(w => w.Thread == main && !before.Contains(w.Path)).ToList();
        var onMain = onMainAll.Where(w => !(w.Call is "mkdir" or "mkdirat" && madeOnce.Contains(w.Path)))
            .Select(w => w.Call + " " + w.Path).Distinct().ToList();
        onMain.AddRange(onMainAll.Where(w => w.Call is "mkdir" or "mkdirat" && madeOnce.Contains(w.Path)).GroupBy(w => w.Path)
            .Where(g => g.Count() > 1).Select(g => g.Count() + " times mkdir " + g.Key));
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
