using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Garrow.Bench.Content;

/// <summary>
/// From process start to the launch's start-phase success event on the shipped content: runs the built game
/// headless with a fresh data folder each time (so the shipped bundles are copied as on a first start) and stops it
/// once the launch has finished. Needs the game and its content built in Release first:
/// <c>dotnet build -c Release src/Desktop</c>. Target: under 300 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class LaunchStartupBenchmarks
{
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

    [Benchmark]
    public int ProcessStartToLaunchFinished()
    {
        var data = Path.Combine(dataRoot, (run++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("600");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.Environment["GARROW_QUIT_AFTER_LAUNCH"] = "1";
        using var process = Process.Start(start)!;
        process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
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
