/*
 * Measures the sound library's lookups, cached values, curve maths and clip decoding one by one.
 * Setup compiles the bank from its text sources, installs it as the loaded one and makes each
 * cached call once, so the timed calls find their caches filled. The bank and its caches are
 * reached through statics, so the order within Setup matters: install, clear, then warm. File
 * reading stays in Setup too, and the decode and parse benchmarks work from byte arrays in memory.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Garrow.Engine.Audio;
using Keelwork;
using VARNIX.Sound;

namespace Garrow.Bench.Sound;

/// <summary>
/// The sound bank's hot paths on the shipped bank (content/sound, compiled in memory; clips from content/build).
/// Targets: root and lists read and linked &lt; 5 ms; an event by name and a container by unique id (cached)
/// &lt; 0.2 µs; an RTPC value (cached) &lt; 50 ns; a state-box sum &lt; 0.3 µs; <c>EvaluateIn</c> &lt; 50 ns; all of
/// them and the driver frame with nothing playing 0 B; first decode of an effect &lt; 0.5 ms and of a bed &lt; 10 ms.
/// </summary>
[MemoryDiagnoser]
public class BankBenchmarks
{
    private byte[] rootBytes = [];
    private byte[] effectWav = [];
    private byte[] bedWav = [];
    private string clicksId = string.Empty;
    private RTPCItem rtpc = new();
    private ContainerTreeElement bed = new();
    private QZSoundSystem driver = new();
    /// <summary>
    /// The inputs of EvaluateIn are mutable fields rather than constants, which keeps the JIT from
    /// folding the call away.
    /// </summary>
    private CurveEase ease = CurveEase.Logarithmic2;
    private float fadeTime = 0.3f;
    private float fadeDuration = 1f;

    [GlobalSetup]
    public void Setup()
    {
        var repo = Repo();
        var folder = Path.Combine(repo, "content", "sound");
        string Read(string f) => File.ReadAllText(Path.Combine(folder, f));
        // Maps clip names to lengths for the compiler. Entries that are not objects are skipped,
        // while a duplicate name makes ToDictionary throw.
        var clips = (JsonNode.Parse(Read("clips.json"))!["clips"] as JsonArray)!.OfType<JsonObject>()
            .ToDictionary(c => c["name"]!.GetValue<string>(), c => c["length"]!.GetValue<float>());
        var bank = SoundBankCompiler.Compile(new SoundBankCompiler.Source(Read("mixer.json"), Read("containers.json"), Read("events.tsv"), Read("gamesyncs.json"), clips));
        // Serialised before the state group is added to Bed_Level_2 below, so the read benchmark
        // parses the bank without that addition.
        rootBytes = SoundBankJson.Write(bank.Root);
        SoundGlobalSetting.Use(new SoundGlobalSetting { rootPath = bank.RootPath });
        bank.UseAsLoaded();
        // Clearing must come after the bank is installed and before the lookups below, which fill
        // the caches again; clearing later would make the first timed call a miss.
        SoundManager.ClearCacheForTests();
        _ = SoundManager.FindSoundEvent("SFX_Common_UI_ButtonClick");
        clicksId = bank.Tree.GetContainerTreeElementByName("UI_Click")!.GetUniqueID();
        _ = RunTimeReferenceContainerManager.Instance.GetElementByUniqueID(clicksId);

        var axis = new RTPCXAxis { minValue = 0, maxValue = 100, defaultValue = 70 };
        rtpc = new RTPCItem { rtpcYAxisType = CurveYAxisType.Volume.index, curve = new KeyedCurve(), CurveXAxis = axis };
        rtpc.curve.AddKey(0, 0.5f);
        rtpc.curve.AddKey(1, 0.75f);
        // This untimed call leaves the value computed, so RtpcValueCached measures repeated reads.
        _ = rtpc.GetVolume();

        bed = bank.Tree.GetContainerTreeElementByName("Bed_Level_2")!;
        // Gives the bed one state to sum. The group and state GUIDs here must match those given to
        // OneState below, or the source's answer will not lead to this entry.
        bank.Containers["Bed_Level_2"].targetStates.groupData.Add(new ContainerStateGroup
        {
            stateGroupGuid = SoundBankCompiler.StateGroupGuid("Level"),
            statesData = [new ContainerStateData { stateElementGuid = SoundBankCompiler.StateGuid("Level", "2"), volume = -6 }],
        });
        bed.StateSource = new OneState(SoundBankCompiler.StateGroupGuid("Level"), SoundBankCompiler.StateGuid("Level", "2"), 0.5f);
        _ = bed.GetStateBoxVolume();

        var audio = Path.Combine(repo, "content", "build", "Assets", "Game", "IdleGarrow", "Audio");
        // Only the click is checked up front for a helpful message; a missing bed clip fails in
        // ReadAllBytes instead.
        if (!File.Exists(Path.Combine(audio, "ui_click.wav")))
            throw new InvalidOperationException("no built clips in " + audio + ": run the content build first (dotnet build)");
        effectWav = File.ReadAllBytes(Path.Combine(audio, "ui_click.wav"));
        bedWav = File.ReadAllBytes(Path.Combine(audio, "bgm_level_1.wav"));

        // Registered in a container of its own and never asked to play, so OnUpdate is timed on
        // its idle path.
        driver = new QZSoundSystem();
        new Architecture().RegisterSystem(driver);
    }

    /// <summary>
    /// Parses the bytes into a new object graph on each call. Returning the counts keeps the result
    /// in use, so the work cannot be optimised away.
    /// </summary>
    [Benchmark]
    public int RootAndListsReadAndLinked()
    {
        var root = SoundBankJson.Read<QZSoundResources>(rootBytes)!;
        return root.treeAsset!.treeElements.Count + root.eventListAsset!.soundEventList.Count;
    }

    [Benchmark]
    public SoundEvent? EventByName() => SoundManager.FindSoundEvent("SFX_Common_UI_ButtonClick");

    [Benchmark]
    public ContainerTreeElement? ContainerByUniqueId() => RunTimeReferenceContainerManager.Instance.GetElementByUniqueID(clicksId);

    [Benchmark]
    public float RtpcValueCached() => rtpc.GetVolume();

    [Benchmark]
    public float StateBoxSum() => bed.GetStateBoxVolume();

    [Benchmark]
    public float EvaluateIn() => RuntimeUtils.EvaluateIn(ease, fadeTime, fadeDuration);

    [Benchmark]
    public void DriverFrameNothingPlaying() => driver.OnUpdate();

    [Benchmark]
    public AudioClip FirstDecodeEffect() => AudioClip.FromWav(effectWav, "ui_click");

    [Benchmark]
    public AudioClip FirstDecodeBed() => AudioClip.FromWav(bedWav, "bgm_level_1");

    /// <summary>
    /// Walks up from the executable's folder, then from the working directory, and returns the
    /// nearest folder holding the solution file. The second walk helps when the benchmark
    /// executable runs from outside the checkout.
    /// </summary>
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                return dir.FullName;
        }
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("no checkout found");
    }

    private sealed class OneState(string group, string state, float percent) : IStateGroupSource
    {
        /// <summary>
        /// The out value is filled in even for another group, so callers must go by the returned
        /// flag.
        /// </summary>
        public bool TryGetState(string groupGuid, out StateGroupRuntime value)
        {
            value = new StateGroupRuntime(state, percent);
            return groupGuid == group;
        }
    }
}
