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
/// at every frame of its own the records scale 1 had at the same game time; and a play through both level changes
/// into level 3 starts each change and each level at the same frame with the same records. Each check compares its
/// own play with one reference play, made once for the class on a host of its own (the class fixtures) while the
/// cases run theirs side by side.
/// </summary>
[CasesSideBySide]
public sealed class SeededReplayTests(SeededReplayTests.ReferencePlay referencePlay, SeededReplayTests.ChangesPlay changesPlay)
    : IDisposable, IClassFixture<SeededReplayTests.ReferencePlay>, IClassFixture<SeededReplayTests.ChangesPlay>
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

    [Fact]
    public async Task OneSeedThroughBothLevelChangesGivesTheSameRecordsAtTheSameFrames()
    {
        var reference = changesPlay.Snapshots;
        using var folder = new TempFolder();
        var again = PlayThroughChanges(folder);
        var first = await reference;
        // the play is not empty: both changes and every level start were seen
        Assert.Equal(["level 1 started", "change to level 2 began", "level 2 started", "change to level 3 began", "level 3 started", "level 3 played"],
            first.Select(s => s.When).Where(w => !w.StartsWith("host frame ", StringComparison.Ordinal)));
        for (var i = 0; i < Math.Max(first.Count, again.Count); i++)
        {
            var (a, b) = (first.ElementAtOrDefault(i), again.ElementAtOrDefault(i));
            Assert.True(a is not null && b is not null && a.When == b.When && a.Frame == b.Frame,
                "the plays part at their " + i + "th moment: " + Describe(a) + " against " + Describe(b));
            AssertSameRecords(a.Records, b.Records, a.When + " (frame " + a.Frame + ")");
        }
    }

    /// <summary>
    /// One moment of a play: what happened, the engine's frame count (each logic step of a scaled frame counts) and the
    /// game time it happened at, and every model's record then.
    /// </summary>
    public sealed record Snapshot(string When, int Frame, double GameTime, Dictionary<string, byte[]> Records);

    /// <summary>
    /// Seed 5 at scale 20 from a fresh folder through both level changes into level 3, started on a thread and host of
    /// its own when the class starts, and awaited by its case.
    /// </summary>
    public sealed class ChangesPlay
    {
        public Task<List<Snapshot>> Snapshots { get; } = OnItsOwnHost(() =>
        {
            using var folder = new TempFolder();
            return PlayThroughChanges(folder);
        });
    }

    // the host frames after the shop's start the play through the changes may take (level 3 starts near 5,600 at scale 20),
    // how often it takes the records between its moments, and how long it plays on level 3
    private const int ChangesFrameLimit = 12_000, ChangesSampleFrames = 600, FramesOnLastLevel = 300;

    private static string Describe(Snapshot? s) => s is null ? "nothing" : s.When + " at frame " + s.Frame + " (" + s.GameTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s)";

    /// <summary>
    /// A fresh folder played by seed 5 at scale 20 until <see cref="FramesOnLastLevel"/> frames into level 3 (100 s of
    /// game time, the change's reward collected); the records at each level's start, at the first frame of each change
    /// (its clear and its save done, its scene still to load), every <see cref="ChangesSampleFrames"/> frames between
    /// and at the end.
    /// </summary>
    private static List<Snapshot> PlayThroughChanges(TempFolder folder)
    {
        using var shop = new ShopRun(folder.Path);
        var auto = StartSeeded(shop, seed: 5);
        var snapshots = new List<Snapshot>();
        var level = 0;
        var changing = false;
        var endAt = -1;
        EngineTime.TimeScale = 20;
        try
        {
            for (var frame = 0; frame < ChangesFrameLimit; frame++)
            {
                // a level that started during the shop's start is seen on the first pass, before a frame runs
                if (frame > 0)
                    shop.Host.Step();
                string? when = null;
                if (shop.Stage.isChangeLevel && !changing)
                    when = "change to level " + (level + 1) + " began";
                changing = shop.Stage.isChangeLevel;
                if (auto.LevelReached != level)
                {
                    level = auto.LevelReached;
                    when = "level " + level + " started";
                    if (level == 3)
                        endAt = frame + FramesOnLastLevel;
                }
                else if (frame == endAt)
                {
                    // the change's reward collected on the level reached (a box's items drawn, its tip closed)
                    when = "level 3 played";
                }
                else if (when is null && frame % ChangesSampleFrames == 0 && frame > 0)
                {
                    when = "host frame " + frame;
                }
                if (when is not null)
                    snapshots.Add(new Snapshot(when, EngineTime.FrameCount, EngineTime.Time, Records(shop)));
                if (frame == endAt)
                    break;
            }
        }
        finally
        {
            EngineTime.TimeScale = 1;
        }
        Assert.True(endAt > 0 && snapshots[^1].When == "level 3 played", "level 3 was not reached and played in " + ChangesFrameLimit + " frames: " + Describe(snapshots.LastOrDefault())
            + ", " + auto.Upgrades + " upgrades, " + auto.Changes + " changes");
        return snapshots;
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
        StartSeeded(shop, seed);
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

    /// <summary>The shop started with the autoplay of <paramref name="seed"/> on it, as the executable's headless runs start it.</summary>
    private static ShopAutoPlay StartSeeded(ShopRun shop, int seed)
    {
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
        return auto;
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
