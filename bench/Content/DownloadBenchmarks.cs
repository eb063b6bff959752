using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Garrow.Engine.Hosting;
using IdleGarrow.Content;
using Keelwork;

namespace Garrow.Bench.Content;

/// <summary>
/// Downloads 200 MB in 100 bundles of 2 MB from a loopback content server through the whole request road (group
/// request, download queue, HTTP downloaders), while the main thread steps frames on the real clock. Targets: at
/// least 80 % of a configured limit (100 MiB/s here) and, unlimited, at least 300 MB/s; frames during the download
/// within 1 ms of an idle frame. Each run prints its throughput and frame times.
/// </summary>
public class DownloadBenchmarks
{
    private const int BundleCount = 100;
    private const int BundleSize = 2 * 1000 * 1000;

    private string root = string.Empty;
    private DownloadServer? server;
    private readonly List<GroupManifest> groups = new();
    private MainManifest? manifest;
    private AddressableSettings settings = new();

    /// <summary>The byte-rate limit; 0 runs unlimited.</summary>
    [Params(0L, 104_857_600L)]
    public long Limit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "garrow-download-bench-" + Environment.ProcessId);
        settings = new AddressableSettings
        {
            mode = EMode.PrivateServer,
            bundleId = "garrow",
            platform = "desktop",
            channel = "bench",
            prefixPath = "Assets",
            lastEditorBuildVersion = "1.0.0",
        };
        AddressableSettings.Instance = settings;
        var folder = Path.Combine(root, "server", Constants.FolderAddress, "1.0.0");
        Directory.CreateDirectory(folder);
        var tree = new BundleFileTree();
        for (var i = 0; i < BundleCount; i++)
        {
            var bytes = RandomNumberGenerator.GetBytes(BundleSize);
            var g = new GroupManifest { name = "b" + i.ToString(CultureInfo.InvariantCulture) + "_assets", crc = LoadedBundle.ComputeCrc(bytes), size = BundleSize };
            File.WriteAllBytes(Path.Combine(folder, g.FileName), bytes);
            groups.Add(g);
            tree.manifests.Add(g);
        }
        manifest = new MainManifest("1.0.0") { ManifestTree = tree };
        server = DownloadServer.StartAsync(Path.Combine(root, "server")).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder does no harm
        }
    }

    [Benchmark]
    public double Download200MegabytesIn100Bundles()
    {
        settings.maxDownloadBytePerSecond = Limit > 0 ? Limit : long.MaxValue;
        var persistent = Path.Combine(root, "persistent");
        if (Directory.Exists(persistent))
            Directory.Delete(persistent, recursive: true);
        Directory.CreateDirectory(persistent);
        ContentEnvironment.PersistentDataPath = persistent;
        Constants.RemoteDomains = [server!.BaseUrl + "/cdn/"];

        using var host = new HeadlessHost();
        var arch = new Architecture();
        var requests = arch.GetSystem<AddressableSystem>();
        try
        {
            var idle = StepFrames(host, 120, () => false, out _);
            var clock = Stopwatch.StartNew();
            var group = requests.CreateAssetBundlesRequest(true, manifest!, groups);
            var busy = StepFrames(host, int.MaxValue, () => group.isComplete, out var frames);
            var seconds = clock.Elapsed.TotalSeconds;
            if (!group.isCompleteSuccessfully)
                throw new InvalidOperationException("download failed: " + group.errorCode);
            var rate = (double)BundleCount * BundleSize / seconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "[download] limit {0}: {1:F1} MB/s ({2:F1} % of the limit), {3} frames, frame mean {4:F3} ms / max {5:F3} ms, idle mean {6:F3} ms / max {7:F3} ms",
                Limit == 0 ? "none" : Limit.ToString(CultureInfo.InvariantCulture), rate / 1e6, Limit > 0 ? 100.0 * rate / Limit : 0, frames,
                busy.Mean, busy.Max, idle.Mean, idle.Max));
            return rate;
        }
        finally
        {
            requests.Reset();
        }
    }

    /// <summary>Steps frames on the real clock (each frame advances by the real time since the last) until the condition holds.</summary>
    private static (double Mean, double Max) StepFrames(HeadlessHost host, int maxFrames, Func<bool> done, out int frames)
    {
        var last = Stopwatch.GetTimestamp();
        double sum = 0, max = 0;
        frames = 0;
        while (frames < maxFrames && !done())
        {
            var now = Stopwatch.GetTimestamp();
            host.FrameSeconds = Math.Max(1e-4, Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            sum += ms;
            max = Math.Max(max, ms);
            frames++;
            // a real frame loop waits for the next vsync; 1 ms keeps the loop from competing with the transfers
            Thread.Sleep(1);
        }
        return (frames == 0 ? 0 : sum / frames, max);
    }
}
