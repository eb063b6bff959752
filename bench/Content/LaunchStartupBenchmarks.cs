using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Garrow.Bench.Content;

/// <summary>
/// From process start to the launch's start-phase success event on the shipped content: runs the built game
/// headless with a fresh data folder each time (so the shipped bundles are copied as on a first start) and stops it
/// once the launch has finished. Needs the game and its content built in Release first:
/// <c>dotnet build -c Release src/Desktop</c>. Target: under 300 ms.
/// </summary>
[Config(typeof(OneProcessPerIteration))]
public class LaunchStartupBenchmarks
{
    /// <summary>Each iteration is one whole run of the game: measured once, not unrolled.</summary>
    private sealed class OneProcessPerIteration : ManualConfig
    {
        public OneProcessPerIteration() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(15)
            .WithToolchain(InProcessEmitToolchain.Instance));
    }

    private string game = string.Empty;
    private string dataRoot = string.Empty;
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        var repo = FindRepo();
        game = new[] { "Release", "Debug" }
            .Select(c => Path.Combine(repo, "src", "Desktop", "bin", c, "net10.0", "IdleGarrow.dll"))
            .FirstOrDefault(File.Exists) ?? throw new InvalidOperationException("build src/Desktop first");
        if (!File.Exists(Path.Combine(repo, "content", "build", "AddressableAssetBundles", "groups.manifest")))
            throw new InvalidOperationException("build the content first (dotnet run --project tools/ContentBuilder -- build)");
        dataRoot = Path.Combine(Path.GetTempPath(), "garrow-bench-" + Environment.ProcessId);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(dataRoot))
            Directory.Delete(dataRoot, recursive: true);
    }

    /// <summary>The same executable answering "--help": the runtime's own start, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public int RuntimeStartOnly() => Run("--help");

    [Benchmark]
    public int ProcessStartToLaunchFinished()
    {
        var data = Path.Combine(dataRoot, (run++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Run("--headless", "--frames", "600", "--data-dir", data);
    }

    /// <summary>
    /// Runs the game and returns as soon as it logs the end of the launch (the process is then ended), so the
    /// figure is process start to the success event, not to the process's exit.
    /// </summary>
    private int Run(params string[] args)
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
        start.Environment["GARROW_QUIT_AFTER_LAUNCH"] = "1";
        using var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        string? line;
        while ((line = process.StandardError.ReadLine()) is not null)
        {
            if (line.Contains("launch finished", StringComparison.Ordinal))
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }
        process.WaitForExit();
        return line is null ? process.ExitCode : 0;
    }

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
