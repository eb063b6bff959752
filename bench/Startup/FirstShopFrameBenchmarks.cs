using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Garrow.Bench.Startup;

/// <summary>
/// From process start to the first shop frame (the frame the level has started on, with its standing views), as
/// the player starts the game: the executable that `dotnet run --project src/Desktop` builds (Debug, precompiled
/// after the build), a fresh data folder each run (a first start: the shipped bundles are copied and checked). Each
/// run ends when the game logs its "[Startup]" line. Headless, the scene flow's fixed waits (0.2 + 2 + 0.2 s of
/// game time) pass in frames of a fixed 1/60 s clock, so the figure is the start-up's own work; in the window
/// (run the benchmark under xvfb-run) they pass in real time, so 2.4 s of the figure are those waits. The start-up
/// log line's "work" part (time before the first frame plus every frame's tick) is printed per run and summed up in
/// the global clean-up, with the longest start-up frame. The second-start cases run on a data folder that a first
/// start (in the iteration's set-up, not timed) left: the login folder swap copies the saves then. Target: the work
/// under 1.0 s in the window and 0.5 s headless, no start-up frame over 50 ms. Build first:
/// <c>dotnet build src/Desktop</c>.
/// </summary>
[Config(typeof(OneProcessPerIteration))]
public partial class FirstShopFrameBenchmarks
{
    private sealed class OneProcessPerIteration : ManualConfig
    {
        public OneProcessPerIteration() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(9)
            .WithToolchain(InProcessEmitToolchain.Instance));
    }

    private readonly Dictionary<string, List<int>> work = new();
    private readonly Dictionary<string, List<int>> longestFrame = new();
    private readonly Dictionary<string, List<int>> mainThreadJit = new();
    private readonly Dictionary<string, List<int>> onCore = new();
    private readonly Dictionary<string, List<int>> waitingForCore = new();
    private string game = string.Empty;
    private string dataRoot = string.Empty;
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        var repo = FindRepo();
        game = new[] { "Debug", "Release" }
            .Select(c => Path.Combine(repo, "src", "Desktop", "bin", c, "net10.0", "IdleGarrow.dll"))
            .FirstOrDefault(File.Exists) ?? throw new InvalidOperationException("build src/Desktop first");
        dataRoot = Path.Combine(Path.GetTempPath(), "garrow-first-frame-" + Environment.ProcessId);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (mode, list) in work)
        {
            list.Sort();
            var frames = longestFrame.GetValueOrDefault(mode) ?? [0];
            frames.Sort();
            Console.WriteLine($"// first shop frame, {mode}: start-up work median {list[list.Count / 2]} ms over {list.Count} runs (min {list[0]}, max {list[^1]}); "
                + $"longest start-up frame median {frames[frames.Count / 2]} ms (max {frames[^1]}); main thread: JIT-compiled methods median {Median(mainThreadJit, mode)}, "
                + $"on a core {Median(onCore, mode)} ms, waiting for one {Median(waitingForCore, mode)} ms; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        }
        if (Directory.Exists(dataRoot))
            Directory.Delete(dataRoot, recursive: true);
    }

    [Benchmark(Description = "process start to the first shop frame, headless")]
    public int Headless() => Run("headless", NewFolder(), "--headless", "--frames", "600");

    /// <summary>Needs a display (xvfb-run); without one the game refuses to open the window and this case fails.</summary>
    [Benchmark(Description = "process start to the first shop frame, in the window (2.4 s of it the flow's waits)")]
    public int Window() => Run("window", NewFolder(), "--frames", "600");

    private string usedFolder = string.Empty;

    /// <summary>A first start, untimed, leaves the folder the second-start cases start on.</summary>
    [IterationSetup(Targets = [nameof(HeadlessSecondStart), nameof(WindowSecondStart)])]
    public void FirstStart()
    {
        usedFolder = NewFolder();
        Run(null, usedFolder, "--headless", "--frames", "600");
    }

    [Benchmark(Description = "second start to the first shop frame, headless")]
    public int HeadlessSecondStart() => Run("headless, second start", usedFolder, "--headless", "--frames", "600");

    [Benchmark(Description = "second start to the first shop frame, in the window")]
    public int WindowSecondStart() => Run("window, second start", usedFolder, "--frames", "600");

    private string NewFolder() => Path.Combine(dataRoot, (run++).ToString(CultureInfo.InvariantCulture));

    /// <param name="mode">Where the figures of the run are kept; null keeps none.</param>
    private int Run(string? mode, string data, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        string? line;
        while ((line = process.StandardError.ReadLine()) is not null)
        {
            if (!line.StartsWith("[Startup]", StringComparison.Ordinal))
                continue;
            process.Kill(entireProcessTree: true);
            if (mode is not null && WorkPart().Match(line) is { Success: true } m)
            {
                Keep(work, mode, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                if (LongestPart().Match(line) is { Success: true } longest)
                    Keep(longestFrame, mode, int.Parse(longest.Groups[1].Value, CultureInfo.InvariantCulture));
                if (JitPart().Match(line) is { Success: true } jit)
                    Keep(mainThreadJit, mode, int.Parse(jit.Groups[1].Value, CultureInfo.InvariantCulture));
                if (SchedulePart().Match(line) is { Success: true } schedule)
                {
                    Keep(onCore, mode, int.Parse(schedule.Groups[1].Value, CultureInfo.InvariantCulture));
                    Keep(waitingForCore, mode, int.Parse(schedule.Groups[2].Value, CultureInfo.InvariantCulture));
                }
            }
            break;
        }
        process.WaitForExit();
        if (line is null)
            throw new InvalidOperationException($"the game ended without its start-up line (exit code {process.ExitCode})");
        return 0;
    }

    private static void Keep(Dictionary<string, List<int>> figures, string mode, int ms)
    {
        if (!figures.TryGetValue(mode, out var list))
            figures[mode] = list = new List<int>();
        list.Add(ms);
    }

    private static string Median(Dictionary<string, List<int>> figures, string mode)
    {
        if (!figures.TryGetValue(mode, out var list) || list.Count == 0)
            return "-";
        list.Sort();
        return list[list.Count / 2].ToString(CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"work (\d+) ms")]
    private static partial Regex WorkPart();

    // the first of the longest frames the line lists ("longest: #157 189 ms ...")
    [GeneratedRegex(@"longest: #\d+ (\d+) ms")]
    private static partial Regex LongestPart();

    // the JIT's figures for the main thread ("jit 2780 methods 2568 ms (main thread 711 methods 372 ms)")
    [GeneratedRegex(@"\(main thread (\d+) methods")]
    private static partial Regex JitPart();

    // the scheduler's figures ("main thread on a core 880 ms, waiting for one 595 ms")
    [GeneratedRegex(@"on a core (\d+) ms, waiting for one (\d+) ms")]
    private static partial Regex SchedulePart();

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);
    }
}
