using BenchmarkDotNet.Attributes;
using Garrow.Engine.Storage;
using IdleGarrow.Analytics;
using Keelwork;

namespace Garrow.Bench.Analytics;

/// <summary>
/// The analytics runtime on the game thread, in a container of its own over a temporary folder: <c>Track</c> of a
/// built event (&lt; 2 µs, 0 B), building and tracking a furniture action with eight providers (&lt; 10 µs,
/// &lt; 2 KB), a sequence number (&lt; 0.1 µs, 0 B), the pump and the frame-rate sampler's frame with nothing due
/// (&lt; 1 µs, 0 B), and the game thread's share of writing a 50-event batch (the encoding and the write run on a
/// worker; &lt; 20 µs here, the worker's part &lt; 2 ms is <see cref="EncodeAndWriteBatch"/>).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private readonly Architecture container = new();
    private string folder = "";
    private PreferenceStore prefs = null!;
    private QuorvaneSystem runtime = null!;
    private QuorvaneModel model = null!;
    private FpsCounterSystem fps = null!;
    private QuorvaneEvent built = null!;
    private QuorvaneSequence sequence = null!;
    private QuorvaneMessage batch = null!;
    private int tracked;

    private sealed class BenchEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("bench", values);

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "garrow-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"));
        sequence = new QuorvaneSequence(() => prefs);
        container.RegisterUtility(new AnalyticsEnvironment { Sequence = sequence, IsLanReachable = static () => true, AppVersion = "1.0.0" });
        Architecture.CurrentArchitecture = container;
        var settings = QuorvaneSettings.Instance;
        settings.appID = "bench";
        settings.appKey = "key";
        settings.checkMainlandIp = true; // no upload: the region check never passes here
        settings.logEnable = false;
        var registry = QuorvaneEventParamCustomDelegate.Instance;
        registry.ClearDelegates();
        string[] names = ["$conf_version", "res_version", "scene", "$inapp_id", "level", "clvl", "equip_bonus", "total_bonus"];
        foreach (var name in names)
            registry.SetDelegate(name, static () => "1");
        // writes held back: the benchmarks measure the game thread's part
        model = new QuorvaneModel(50, folder, () => prefs) { RunOffFrame = static _ => { }, PostBack = static a => a() };
        runtime = new QuorvaneSystem(() => prefs, model);
        container.RegisterSystem(runtime);
        fps = new FpsCounterSystem();
        container.RegisterSystem(fps);
        built = new BenchEvent(1, "1001", 5);
        batch = new QuorvaneMessage();
        for (var i = 0; i < 50; i++)
            batch.Events.Add(new BenchEvent(3, "1001", i, 120L, 0.5f));
        for (var i = 0; i < 1000; i++)
            TrackBuiltEvent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QuorvaneEventParamCustomDelegate.Instance.ClearDelegates();
        QuorvaneSettings.ResetInstance();
        Architecture.CurrentArchitecture = null;
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public void TrackBuiltEvent()
    {
        runtime.Track(built);
        if ((++tracked & 127) == 0)
            model.Reset(); // the queue never grows past its ring
    }

    [Benchmark]
    public void TrackFurniture()
    {
        runtime.Track(new QuorvaneFurnitureEvent(3, "1001", 5, 120L, 0.5f));
        if ((++tracked & 127) == 0)
            model.Reset();
    }

    [Benchmark]
    public int GetSeq() => sequence.Next();

    [Benchmark]
    public void PumpAndFpsFrameWithNothingDue()
    {
        runtime.OnUpdate(0f);
        fps.OnUpdate(1 / 60f);
    }

    [Benchmark]
    public void GameThreadShareOfA50EventBatch()
    {
        for (var i = 0; i < 50; i++)
            model.AddEventToMemory(built);
        model.SaveNormalPriorityMessageToDisk();
        model.Reset();
    }

    [Benchmark]
    public byte[] EncodeAndWriteBatch()
    {
        var bytes = batch.ToBytes();
        File.WriteAllBytes(Path.Combine(folder, "batch"), bytes);
        return bytes;
    }
}
