using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Garrow.Engine.Audio;
using Garrow.Engine.Hosting;
using VARNIX.Sound;

namespace Garrow.Bench.Sound;

/// <summary>
/// The sound library on the game thread over the shipped bank (compiled in memory, clips stood in by a tone):
/// <c>ExecuteEvent("SFX_Common_UI_ButtonClick")</c> (name lookup, the player's walk, a pooled play, the voice and its
/// command) &lt; 20 µs and 0 B after warm-up; the library's frame with 32 voices playing &lt; 60 µs and 0 B.
/// </summary>
[MemoryDiagnoser]
public class SoundEventBenchmarks
{
    private HeadlessHost? host;
    private SoundEngine engine = new();
    private AudioMixer mixer = null!;
    private int calls;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Repo(), "content", "sound");
        string Read(string f) => File.ReadAllText(Path.Combine(folder, f));
        var clips = (JsonNode.Parse(Read("clips.json"))!["clips"] as JsonArray)!.OfType<JsonObject>()
            .ToDictionary(c => c["name"]!.GetValue<string>(), c => c["length"]!.GetValue<float>());
        var bank = SoundBankCompiler.Compile(new SoundBankCompiler.Source(Read("mixer.json"), Read("containers.json"), Read("events.tsv"), Read("gamesyncs.json"), clips));
        SoundGlobalSetting.Use(new SoundGlobalSetting { rootPath = bank.RootPath });
        bank.UseAsLoaded();
        SoundManager.ClearCacheForTests();

        host = new HeadlessHost();
        mixer = host.Runtime.Audio.Mixer;
        var tone = new AudioClip("tone", Enumerable.Range(0, 44_100 * 60).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray(), 1, 44_100);
        foreach (var node in bank.Tree.treeElements)
        {
            if (node.referenceContainer is QZSoundConfig)
                engine.PrimeLeaf(mixer, node, tone);
        }
        for (var i = 0; i < 100; i++)
            ExecuteClick();
        engine.StopAllNow();
        mixer.MixBlock();
        for (var i = 0; i < 32; i++)
            engine.ExecuteEvent("SFX_Common_UI_ButtonClick", null);
        mixer.MixBlock();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void ExecuteClick()
    {
        engine.ExecuteEvent("SFX_Common_UI_ButtonClick", null);
        if ((++calls & 63) == 0)
        {
            // between rounds: the voices go and the audio thread drains the commands
            engine.StopAllNow();
            mixer.MixBlock();
        }
    }

    [Benchmark]
    public void LibraryFrameWith32Voices() => engine.OnUpdate();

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
}
