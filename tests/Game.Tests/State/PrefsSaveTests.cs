using Google.FlatBuffers;
using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The preference records saved every second: packed to the same bytes as the generated packers, snapshotted into
/// reused pairs that still follow the utility exactly, and saved without allocating on the main thread.
/// </summary>
[StartsFirst]
public sealed class PrefsSaveTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    public static TheoryData<string[]?> PairLists => new()
    {
        null,
        Array.Empty<string>(),
        new[] { "KEY_TOTAL_GAMETIME=123456" },
        new[] { "a=1", "=", "KEY_TOTAL_GAMETIME=9876543210", "ü名=é", "a=2" },
    };

    private static byte[] Packed(Func<FlatBufferBuilder, int> pack)
    {
        var b = new FlatBufferBuilder(64);
        b.Finish(pack(b));
        return b.SizedByteArray();
    }

    [Theory]
    [MemberData(nameof(PairLists))]
    public void The_pooled_packers_write_the_bytes_of_the_generated_ones(string[]? pairs)
    {
        var strings = new GameStringPrefsDataT
        {
            StringPrefs = pairs?.Select(p => p.Split('=')).Select(kv => new StringStringPairT { Key = kv[0], Value = kv[1] }).ToList(),
        };
        if (strings.StringPrefs is { Count: > 1 } list)
            list.Add(new StringStringPairT()); // a pair with neither key nor value
        Assert.Equal(Packed(b => GameStringPrefsData.Pack(b, strings).Value), Packed(b => PrefsRecordPacking.PackStringPrefs(b, strings)));

        var ints = new GameIntPrefsDataT
        {
            IntPrefs = pairs?.Select((p, i) => new StringIntPairT { Key = p.Split('=')[0], Value = i * 1000 - 7 }).ToList(),
        };
        Assert.Equal(Packed(b => GameIntPrefsData.Pack(b, ints).Value), Packed(b => PrefsRecordPacking.PackIntPrefs(b, ints)));

        var tasks = new DailyRefreshTaskDataT
        {
            PassTaskList = pairs?.Select((p, i) => new DailyTaskDataT { TaskID = p.Split('=')[0], TaskType = i % 2 == 0 ? p.Split('=')[1] : null, TaskProgress = i * 3, TaskState = i % 3 == 0 }).ToList(),
        };
        Assert.Equal(Packed(b => DailyRefreshTaskData.Pack(b, tasks).Value), Packed(b => PrefsRecordPacking.PackDailyRefreshTasks(b, tasks)));
    }

    private (Architecture container, IPrefs prefs) Boot(Architecture? container = null)
    {
        container ??= h.Container;
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        return (container, container.GetUtility<IPrefs>()!);
    }

    [Fact]
    public void A_snapshot_over_reused_pairs_follows_the_utility_as_it_shrinks_and_changes()
    {
        var (container, prefs) = Boot();
        var model = container.GetModel<GameStringPrefsModel>()!;
        foreach (var key in new[] { "one", "two", "three" })
            prefs.SetString(key, key + "-value");
        model.Save();
        h.Frame();
        prefs.DeleteAll();
        prefs.SetString("KEY_TOTAL_GAMETIME", "301");
        prefs.SetString("two", "again");
        model.Save();
        h.Frame();

        var restarted = new Architecture();
        restarted.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        var (_, back) = Boot(restarted);
        Assert.Equal([new("KEY_TOTAL_GAMETIME", "301"), new("two", "again")], back.StringValues.ToArray());
    }

    [Fact]
    public void Steady_saves_of_the_preferences_allocate_nothing_on_the_main_thread()
    {
        var (container, prefs) = Boot();
        prefs.SetInt("OpeningFinished", 1);
        prefs.SetString("LastLanguage", "en");
        var strings = container.GetModel<GameStringPrefsModel>()!;
        var ints = container.GetModel<GameIntPrefsModel>()!;
        // the game-time texts are made up front: the value's own string is the one allocation a second left
        var texts = Enumerable.Range(100_000, 660).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        void SaveFrame(int i)
        {
            prefs.SetString("KEY_TOTAL_GAMETIME", texts[i]);
            strings.Save();
            ints.Save();
            h.Frame();
        }
        // the first frames size the pools, the lists and the builders
        for (var i = 0; i < 60; i++)
            SaveFrame(i);
        // three windows of 200 frames: a per-frame allocation shows in each, a one-off under load in one only
        var next = 60;
        Assert.Equal(0, SteadyAllocation.LeastOf(3, () =>
        {
            for (var end = next + 200; next < end; next++)
                SaveFrame(next);
        }));
        Assert.Equal("100659", prefs.GetString("KEY_TOTAL_GAMETIME"));
    }
}
