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
/// at every frame of its own the records scale 1 had at the same game time. Each check compares its own play with
/// one reference play of seed 7 at scale 1, made once for the class on a host of its own (the class fixture) while
/// the cases run theirs side by side.
/// </summary>
[CasesSideBySide]
public sealed class SeededReplayTests(SeededReplayTests.ReferencePlay referencePlay) : IDisposable, IClassFixture<SeededReplayTests.ReferencePlay>
{
    // the wall clock of the runs: fixed at the start and moved by game time, as the records keep times
    private static readonly DateTime clockStart = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    // 20, 100 and 400 s of game time: the first customers, the first pieces bought, the zombie areas' fights
    private static readonly int[] sampleFrames = [1200, 6000, 24000];

    private readonly List<TempFolder> folders = [];

    public void Dispose()
    {
        foreach (var folder in folders)
            folder.Dispose();
    }

    [Fact]
    public async Task OneSeedOnFreshFoldersGivesTheSameRecordsAtEveryFrameCount()
    {
        var reference = referencePlay.Records;
        var again = Play(seed: 7, timeScale: 1, sampleFrames);
        var first = await reference;
        for (var i = 0; i < sampleFrames.Length; i++)
            AssertSameRecords(first[i], again[i], "frame " + sampleFrames[i]);
    }

    [Fact]
    public async Task AnotherSeedGivesOtherRecordsByTheFights()
    {
        var reference = referencePlay.Records;
        // early on both seeds' greedy play buys alike; by the fights the rolls have told. Seed 8 plays at scale 20,
        // which reaches the records of scale 1 at the same game time (the case below), in a twentieth of the frames
        var other = Play(seed: 8, timeScale: 20, [sampleFrames[^1] / 20]);
        var first = await reference;
        Assert.True(Differing(first[^1], other[0]).Count > 0, "seeds 7 and 8 saved the same records at game second " + sampleFrames[^1] / 60);
    }

    [Fact]
    public async Task TimeScale20ReachesAtEachOfItsFramesTheRecordsScale1HadAtTheSameGameTime()
    {
        var reference = referencePlay.Records;
        var fast = Play(seed: 7, timeScale: 20, sampleFrames.Select(f => f / 20).ToArray());
        var slow = await reference;
        for (var i = 0; i < sampleFrames.Length; i++)
            AssertSameRecords(slow[i], fast[i], "game second " + sampleFrames[i] / 60);
    }

    /// <summary>
    /// Seed 7 at scale 1, started on a thread and host of its own when the class starts (before its cases wait for
    /// their places), and awaited by every case.
    /// </summary>
    public sealed class ReferencePlay
    {
        public Task<List<Dictionary<string, byte[]>>> Records { get; } = OnItsOwnHost(() =>
        {
            using var folder = new TempFolder();
            try
            {
                return Play(folder, seed: 7, timeScale: 1, sampleFrames);
            }
            finally
            {
            }
        });
    }

    /// <summary>Runs <paramref name="play"/> on a thread of its own with a host scope of its own, as a test class of its own would.</summary>
    private static Task<T> OnItsOwnHost<T>(Func<T> play)
    {
        // nothing of the asking test's flow goes along: the play opens its own host scope
        using (ExecutionContext.SuppressFlow())
            return Task.Factory.StartNew(() =>
            {
                HostScope.Open();
                return play();
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private List<Dictionary<string, byte[]>> Play(int seed, float timeScale, int[] frames)
    {
        var folder = new TempFolder();
        folders.Add(folder);
        return Play(folder, seed, timeScale, frames);
    }

    /// <summary>A fresh folder played by the seeded autoplay; every model's record taken at each frame count.</summary>
    private static List<Dictionary<string, byte[]>> Play(TempFolder folder, int seed, float timeScale, int[] frames)
    {
        using var shop = new ShopRun(folder.Path);
        // as the executable's headless runs: a frame that waits for work on a worker (the save folder's steps, the
        // record's write) holds until it is done, so the play's frames follow its seed, not how busy the machine is
        shop.Host.Runtime.HoldsFramesForWork = true;
        // every frame counts as calm: a frame the loaded test machine makes slow would put a repeat task off to a
        // later frame, and the play would follow the machine's load instead of its seed
        shop.Container.GetSystem<Keelwork.TimerSystem>().FrameElapsedSource = static () => 0;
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
