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
/// the global clean-up. Target: the work under 1.0 s. Build first: <c>dotnet build src/Desktop</c>.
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
            Console.WriteLine($"// first shop frame, {mode}: start-up work median {list[list.Count / 2]} ms over {list.Count} runs (min {list[0]}, max {list[^1]})");
        }
        if (Directory.Exists(dataRoot))
            Directory.Delete(dataRoot, recursive: true);
    }

    [Benchmark(Description = "process start to the first shop frame, headless")]
    public int Headless() => Run("headless", "--headless", "--frames", "600");

    /// <summary>Needs a display (xvfb-run); without one the game refuses to open the window and this case fails.</summary>
    [Benchmark(Description = "process start to the first shop frame, in the window (2.4 s of it the flow's waits)")]
    public int Window() => Run("window", "--frames", "600");

    private int Run(string mode, params string[] args)
    {
        var data = Path.Combine(dataRoot, (run++).ToString(CultureInfo.InvariantCulture));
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
            if (WorkPart().Match(line) is { Success: true } m)
            {
                if (!work.TryGetValue(mode, out var list))
                    work[mode] = list = new List<int>();
                list.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            break;
        }
        process.WaitForExit();
        if (line is null)
            throw new InvalidOperationException($"the game ended without its start-up line (exit code {process.ExitCode})");
        return 0;
    }

    [GeneratedRegex(@"work (\d+) ms")]
    private static partial Regex WorkPart();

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
