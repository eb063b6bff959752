using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using VARNIX;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>
/// A seeded play over a fresh folder replays: the autoplay over the shipped level 1 with one roll seed gives the same
/// saved records at the same frame every time, another seed gives others, and the same seed at time scale 20 gives
/// at every frame of its own the records scale 1 had at the same game time.
/// </summary>
[Collection(ProcessState.Name)]
public sealed class SeededReplayTests : IDisposable
{
    // the wall clock of the runs: fixed at the start and moved by game time, as the records keep times
    private static readonly DateTime clockStart = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    private readonly List<TempFolder> folders = [];

    public void Dispose()
    {
        CharacterSystem.ResetStatics();
        foreach (var folder in folders)
            folder.Dispose();
    }

    // 20, 100 and 400 s of game time: the first customers, the first pieces bought, the zombie areas' fights
    private static readonly int[] sampleFrames = [1200, 6000, 24000];

    [Fact]
    public void OneSeedOnFreshFoldersGivesTheSameRecordsAtEveryFrameCountAndAnotherSeedOthers()
    {
        var first = Play(seed: 7, timeScale: 1, sampleFrames);
        var again = Play(seed: 7, timeScale: 1, sampleFrames);
        for (var i = 0; i < sampleFrames.Length; i++)
            AssertSameRecords(first[i], again[i], "frame " + sampleFrames[i]);
        // early on both seeds' greedy play buys alike; by the fights the rolls have told
        var other = Play(seed: 8, timeScale: 1, [sampleFrames[^1]]);
        Assert.True(Differing(first[^1], other[0]).Count > 0, "seeds 7 and 8 saved the same records at frame " + sampleFrames[^1]);
    }

    [Fact]
    public void TimeScale20ReachesAtEachOfItsFramesTheRecordsScale1HadAtTheSameGameTime()
    {
        var slow = Play(seed: 7, timeScale: 1, sampleFrames);
        var fast = Play(seed: 7, timeScale: 20, sampleFrames.Select(f => f / 20).ToArray());
        for (var i = 0; i < sampleFrames.Length; i++)
            AssertSameRecords(slow[i], fast[i], "game second " + sampleFrames[i] / 60);
    }

    /// <summary>A fresh folder played by the seeded autoplay; every model's record taken at each frame count.</summary>
    private List<Dictionary<string, byte[]>> Play(int seed, float timeScale, int[] frames)
    {
        var folder = new TempFolder();
        folders.Add(folder);
        using var shop = new ShopRun(folder.Path);
        ServerTime.Instance.LocalClock = static () => clockStart.AddSeconds(EngineRuntime.CurrentOrNull is null ? 0 : EngineTime.Time);
        ShopRolls.Of(shop.Container).Reseed(seed);
        // as on the executable's start-up object, which outlives the level scenes
        var autoObject = new GameObject("AutoPlay");
        EngineObject.DontDestroyOnLoad(autoObject);
        var auto = autoObject.AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        auto.RollSeed = seed;
        shop.StartShop();
        EngineTime.TimeScale = timeScale;
        var taken = new List<Dictionary<string, byte[]>>();
        var ran = 0;
        try
        {
            foreach (var frame in frames)
            {
                shop.Host.RunFrames(frame - ran);
                ran = frame;
                taken.Add(Records(shop));
            }
        }
        finally
        {
            EngineTime.TimeScale = 1;
        }
        Assert.Equal(seed, ShopRolls.Of(shop.Container).Seed);
        return taken;
    }

    // every state model's record as its file would hold it
    private static Dictionary<string, byte[]> Records(ShopRun shop)
    {
        var records = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var model in shop.Container.GetAllModels())
        {
            if (model is not IMarkableModel saved || model.GetType().GetProperty("Data")?.GetValue(model) is not { } data
                || data.GetType().GetMethod("SerializeToBinary", Type.EmptyTypes) is not { } serialize)
                continue;
            // the new player's name is drawn once when the first save is made, by the process, not by the floor
            var name = (data as UserDataT)?.PlayerName;
            if (data is UserDataT blank)
                blank.PlayerName = "";
            records[saved.GetType().Name] = (byte[])serialize.Invoke(data, null)!;
            if (data is UserDataT user)
                user.PlayerName = name;
        }
        Assert.True(records.Count > 20, "only " + records.Count + " records were found");
        return records;
    }

    private static List<string> Differing(Dictionary<string, byte[]> a, Dictionary<string, byte[]> b) =>
        a.Keys.Union(b.Keys).Where(k => !a.TryGetValue(k, out var x) || !b.TryGetValue(k, out var y) || !x.AsSpan().SequenceEqual(y)).Order().ToList();

    private static void AssertSameRecords(Dictionary<string, byte[]> a, Dictionary<string, byte[]> b, string when)
    {
        var differing = Differing(a, b);
        Assert.True(differing.Count == 0, "at " + when + " these records differ: " + string.Join(", ", differing));
    }
}
