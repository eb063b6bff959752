/*
 * Tests the main task chain: how task rows become a chain split into event groups, how game events
 * move the counters, and how a claim makes the next task current. ChainFixture joins a TaskSystem
 * to real record and info models over a test harness, with fakes for the reward host and the
 * tracking. A test first puts saved counters or claims into the models, then calls Init, which
 * builds the chain for the host's level, then sends events and claims with AddFinishedTask. The
 * models hold the state that lasts, so the level-change test reads them back through a second
 * container.
 */
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Progress;

/// <summary>A level, its task rows and the two real task models over a temporary folder.</summary>
internal sealed class ChainFixture : IDisposable
{
    /// <summary>
    /// Registers everything but does not build the chain: that waits for Init, so a test can still
    /// change the saved data or the level.
    /// </summary>
    public ChainFixture(params TaskTemplate[] rows)
    {
        Harness = new StateHarness();
        Harness.RegisterArchive();
        Harness.Container.RegisterModel(Records = new TaskRecordModel());
        Harness.Container.RegisterModel(Info = new TaskInfoModel());
        RowsList = [.. rows];
        Harness.Container.RegisterUtility<ITaskRewardHost>(Host);
        Tasks = new TaskSystem();
        // Both lookups read RowsList when they are called, not when they are set.
        Tasks.Rows = () => RowsList;
        // A level without rows gives null, not an empty list. Level 9 in the bad-input test takes
        // this path.
        Tasks.LevelTaskIds = level => RowsList.Where(r => r.level == level).Select(r => r.key).ToList() is { Count: > 0 } l ? l : null;
        Harness.Container.RegisterSystem(Tasks);
        Harness.Container.RegisterUtility<ITaskTrackSink>(Tracks);
    }

    public StateHarness Harness { get; }
    public TaskRecordModel Records { get; }
    public TaskInfoModel Info { get; }
    public List<TaskTemplate> RowsList { get; }
    public TaskSystem Tasks { get; }
    public FakeHost Host { get; } = new();
    public TrackLog Tracks { get; } = new();
    public IArchitecture C => Harness.Container;

    /// <summary>
    /// param0 is the id the counter is kept for (a blank one gives a key without a suffix), param1
    /// is the target and param2 the event id that closes a group. For example, UpgradeSlot with "1"
    /// and "5" is met when UpgradeSlot_1 reaches 5.
    /// </summary>
    public static TaskTemplate Row(string key, string type, string param0 = "", string param1 = "1", string param2 = "", int level = 2) =>
        new() { key = key, level = level, describe = "", taskType = type, param0 = param0, param1 = param1, param2 = param2, rewardType = "1000:1000:5" };

    /// <summary>
    /// May be called again after the level has changed; the chain is then built anew.
    /// </summary>
    public void Init() => Tasks.AfterSceneInit();

    public void Dispose()
    {
        Harness.Dispose();
    }

    internal sealed class FakeHost : ITaskRewardHost
    {
        /// <summary>
        /// Starts at the same level as Row's default, so rows made without a level are in the chain
        /// at once.
        /// </summary>
        public int Level { get; set; } = 2;
        public List<string> Grants { get; } = [];

        public int GetCurrentLevelId(IArchitecture architecture) => Level;

        public void Grant(IArchitecture architecture, RewardItem reward, int source, string taskId) => Grants.Add(taskId + ":" + reward.GetIntegerCount());
    }

    /// <summary>
    /// Keeps the calls as text in the order they came, so one list comparison checks kind, state,
    /// task and order.
    /// </summary>
    internal sealed class TrackLog : ITaskTrackSink
    {
        public List<string> Lines { get; } = [];

        public void TrackMainTask(int state, string taskId) => Lines.Add("main " + state + " " + taskId);

        public void TrackPassTask(int state, string taskId) => Lines.Add("pass " + state + " " + taskId);

        public void TrackArenaReputation(int state, string a, string taskKey) => Lines.Add("arena " + state + " " + taskKey);
    }
}

public class TaskChainTests
{
    /// <summary>
    /// T1 has no event id and joins the group that T2 closes with E1; T3 forms E2 alone; T4 is left
    /// over and forms a last group with an empty id. That makes three groups out of four tasks.
    /// </summary>
    private static ChainFixture FourTasks() => new(
        ChainFixture.Row("T1", TaskTypes.UpgradeSlot, "1", "5"),
        ChainFixture.Row("T2", TaskTypes.CompleteEvent, "7", "1", "E1"),
        ChainFixture.Row("T3", TaskTypes.CaptureArea, "1", "1", "E2"),
        ChainFixture.Row("T4", TaskTypes.CollectCoin, "", "5"));

    [Fact]
    public void TheChainSplitsIntoEventGroupsAndTheCurrentTaskWalksThemAsTasksAreClaimed()
    {
        using var f = FourTasks();
        f.Init();
        Assert.Equal(3, f.Tasks.GetEventCount());
        Assert.Equal(["T1", "T2"], f.Tasks.GetEventDataByIndex(0)!.taskIdList);
        Assert.Equal(("E1", "E2", ""), (f.Tasks.GetEventDataByIndex(0)!.eventId, f.Tasks.GetEventDataByIndex(1)!.eventId, f.Tasks.GetEventDataByIndex(2)!.eventId));
        Assert.Equal(("T1", 0), (f.Tasks.GetCurrentTaskId(), f.Tasks.GetCurrentTaskEventIndex()));

        // the level change waits while a task is left, through the container's gate
        Assert.True(LevelTaskGate.HasOpenMainTask(f.C));
        // Brings slot 1 to level 5, T1's target. Meeting the target does not move the chain on;
        // the claim on the next line does.
        f.C.SendEvent(new UpgradeFurnitureEvent("1", 5));
        Assert.True(f.Tasks.AddFinishedTask());
        f.C.SendEvent(new IdleEventFinishEvent("7"));
        Assert.True(f.Tasks.AddFinishedTask());
        // Two claims leave index 2, which is T3, the only task of group 1.
        Assert.Equal((2, "T3", 1), (f.Tasks.GetCurrentTaskIndex(), f.Tasks.GetCurrentTaskId(), f.Tasks.GetCurrentTaskEventIndex()));

        f.C.SendEvent(new CaptureAreaFinishEvent(1));
        Assert.True(f.Tasks.AddFinishedTask());
        for (var i = 0; i < 5; i++)
            f.C.SendEvent(new CollectCoinEvent { count = 1 });
        Assert.True(f.Tasks.AddFinishedTask());
        // Past the end the id is an empty string while the task itself is null, so callers have to
        // handle both forms.
        Assert.Equal("", f.Tasks.GetCurrentTaskId());
        Assert.Null(f.Tasks.GetCurrentTask());
        // The group index ends one past the last group (3 with groups 0 to 2), so it can't be used
        // to fetch a group here.
        Assert.Equal(3, f.Tasks.GetCurrentTaskEventIndex());
        Assert.False(LevelTaskGate.HasOpenMainTask(f.C));

        // a coin drop after the chain ends still counts and still asks for a refresh
        var refreshes = 0;
        f.C.RegisterEvent<RefreshTaskEvent>(_ => refreshes++);
        f.C.SendEvent(new CollectCoinEvent { count = 1 });
        // T4's claim set the coin counter back from 5 to 0, so this single coin makes it 1, not 6.
        Assert.Equal((1, 1), (f.Tasks.GetProgressByKey(TaskTypes.CollectCoin), refreshes));
        // One line for each task that was met, in chain order; the extra coin adds none.
        Assert.Equal(["main 1 T1", "main 1 T2", "main 1 T3", "main 1 T4"], f.Tracks.Lines);
    }

    [Fact]
    public void ARowInsertedBeforeClaimedTasksBecomesCurrentWithoutMakingAClaimedTaskCurrentAgain()
    {
        using var f = FourTasks();
        // T3 was claimed while T2 before it was not, as when a row is put into a chain already in
        // progress. The current task is the first unclaimed one, so T2 comes up, and its claim
        // then steps over T3 to T4.
        f.Info.Data.TaskFinishIdList = ["T1", "T3"];
        f.Init();
        Assert.Equal("T2", f.Tasks.GetCurrentTaskId());
        f.C.SendEvent(new IdleEventFinishEvent("7"));
        Assert.True(f.Tasks.AddFinishedTask());
        Assert.Equal("T4", f.Tasks.GetCurrentTaskId());
    }

    [Fact]
    public void BadInputGivesAnEmptyChainOrKeepsTheFirstRowAndTheUnknownRecords()
    {
        // Both rows have the key "A". The first one wins, which the MaxSlot type below confirms.
        using var f = new ChainFixture(ChainFixture.Row("A", TaskTypes.MaxSlot, param1: "2"), ChainFixture.Row("A", TaskTypes.CollectCoin, param1: "1"));
        // Belongs to no row in the chain; loading must keep it and its count of 4.
        f.Records.Data.TaskItemList = [new TaskItemDataT { RecordKey = "SomethingNew_1", CurrentProgress = 4 }];
        f.Host.Level = 9;
        f.Init();
        // Without rows the questions about the chain give zero or an empty string instead of
        // throwing.
        Assert.Equal((0, "", 0), (f.Tasks.GetEventCount(), f.Tasks.GetCurrentTaskId(), f.Tasks.GetCurrentEventProgressUnitLength(5)));
        Assert.False(f.Tasks.AddFinishedTask());
        f.Host.Level = 2;
        f.Init();
        Assert.Equal(TaskTypes.MaxSlot, f.Tasks.GetCurrentTask()!.GetTaskType());
        Assert.Equal(4, f.Tasks.GetProgressByKey("SomethingNew_1"));
    }

    /// <summary>
    /// Upgrade and fight store the number the event carries (4 and 12), while the others add one.
    /// Coin, deliver, order and event appear twice: once with a current task of their own type, and
    /// once with another type, where the counter must stay at 0 and no refresh may be sent.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Handlers => new()
    {
        // event, current task type, counter key, counter, refresh types
        { "hire", TaskTypes.CollectCoin, "HireSurvivor_3", 1, "HireSurvivor" },
        { "upgrade", TaskTypes.CollectCoin, "UpgradeSlot_2", 4, "UpgradeSlot,MaxSlot" },
        { "unlock", TaskTypes.CollectCoin, "UnlockSlot_2", 1, "UnlockSlot,MaxSlot" },
        { "fight", TaskTypes.CollectCoin, "CompleteFightLevel", 12, "CompleteFightLevel" },
        { "coin", TaskTypes.CollectCoin, "CollectCoin", 1, "CollectCoin" },
        { "coin", TaskTypes.DeliverItem, "CollectCoin", 0, "" },
        { "deliver", TaskTypes.DeliverItem, "DeliverItem_9", 1, "DeliverItem" },
        { "deliver", TaskTypes.CompleteOrder, "DeliverItem_9", 0, "" },
        { "order", TaskTypes.CompleteOrder, "CompleteOrder", 1, "CompleteOrder" },
        { "order", TaskTypes.CollectCoin, "CompleteOrder", 0, "" },
        { "event", TaskTypes.CompleteEvent, "CompleteEvent_5", 1, "CompleteEvent" },
        { "event", TaskTypes.CollectCoin, "CompleteEvent_5", 0, "" },
        { "area", TaskTypes.CollectCoin, "CaptureArea_2", 1, "CaptureArea" },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void EachEventMovesItsCounterUnlessACurrentTaskOfAnotherTypeFiltersIt(string e, string currentType, string key, int counter, string refresh)
    {
        // the current task is a delivery at piece 1 when the type is DeliverItem: deliveries at piece 9 still count
        using var f = new ChainFixture(ChainFixture.Row("C", currentType, currentType == TaskTypes.DeliverItem ? "1" : "", "100"));
        f.Init();
        var seen = new List<string>();
        // Joins the types of one refresh with commas, so "UpgradeSlot,MaxSlot" means a single
        // refresh with two types, not two refreshes.
        f.C.RegisterEvent<RefreshTaskEvent>(r => seen.Add(string.Join(",", r.taskType)));
        switch (e)
        {
            case "hire": f.C.SendEvent(new AddEmployeeEvent("3")); break;
            case "upgrade": f.C.SendEvent(new UpgradeFurnitureEvent("2", 4)); break;
            case "unlock": f.C.SendEvent(new UnlockFurnitureEvent("2")); break;
            case "fight": f.C.SendEvent(new PassBattleEvent(12)); break;
            case "coin": f.C.SendEvent(new CollectCoinEvent { count = 1 }); break;
            case "deliver": f.C.SendEvent(new InquireEvent { furnitureId = "9", count = 1 }); break;
            case "order": f.C.SendEvent(new InquireTotalFinishEvent()); break;
            case "event": f.C.SendEvent(new IdleEventFinishEvent("5")); break;
            case "area": f.C.SendEvent(new CaptureAreaFinishEvent(2)); break;
        }
        Assert.Equal(counter, f.Tasks.GetProgressByKey(key));
        // An empty expectation means no refresh at all; otherwise exactly one must have been sent.
        Assert.Equal(refresh.Length == 0 ? [] : [refresh], seen);
        // An upgrade moves two counters and the case's key names only the slot's own, so the
        // shared MaxSlot one is checked here.
        if (e == "upgrade")
            Assert.Equal(1, f.Tasks.GetProgressByKey(TaskTypes.MaxSlot));
    }

    /// <summary>
    /// The last number is the counter after the claim. Coins, deliveries, orders and events start
    /// over at 0, while the slot kinds describe a state already reached and keep their 3.
    /// </summary>
    [Theory]
    [InlineData(TaskTypes.CollectCoin, "", "CollectCoin", 0)]
    [InlineData(TaskTypes.DeliverItem, "4", "DeliverItem_4", 0)]
    [InlineData(TaskTypes.CompleteOrder, "", "CompleteOrder", 0)]
    [InlineData(TaskTypes.CompleteEvent, "4", "CompleteEvent_4", 0)]
    [InlineData(TaskTypes.UpgradeSlot, "4", "UpgradeSlot_4", 3)]
    [InlineData(TaskTypes.MaxSlot, "", "MaxSlot", 3)]
    public void AClaimResetsOnlyTheCountingKindsAndTheNextMetTaskIsTrackedAtOnce(string type, string param0, string key, int after)
    {
        // Both rows read the same counter with a target of 3, so B shows what the claim left: it
        // is met at once if the 3 stayed and open if it went to 0.
        using var f = new ChainFixture(ChainFixture.Row("A", type, param0, "3"), ChainFixture.Row("B", type, param0, "3"));
        // Written before Init, so that A is already met when the chain is built.
        f.Records.Data.TaskItemList = [new TaskItemDataT { RecordKey = key, CurrentProgress = 3 }];
        f.Init();
        Assert.True(f.Tasks.GetCurrentTask()!.isFinished);
        Assert.True(f.Tasks.AddFinishedTask());
        Assert.Equal(after, f.Tasks.GetProgressByKey(key));
        Assert.Equal(after > 0, f.Tasks.GetCurrentTask()!.isFinished);
        // met tasks found on load are not tracked
        Assert.Empty(f.Tracks.Lines);
        Assert.True(f.Tasks.CheckHaveFinish("A"));
    }

    [Fact]
    public void AnUnfinishedClaimIsRefusedAndARepeatedClaimPaysNothingTwice()
    {
        using var f = new ChainFixture(ChainFixture.Row("A", TaskTypes.CollectCoin, "", "2"), ChainFixture.Row("B", TaskTypes.CollectCoin, "", "2"));
        f.Init();
        Assert.False(f.Tasks.AddFinishedTask());
        // The list may still be null before the first claim, which counts as empty here.
        Assert.Empty(f.Info.Data.TaskFinishIdList ?? []);
        // One event with a count of 2 fills the target of 2: the count is added, not the number of
        // events.
        f.C.SendEvent(new CollectCoinEvent { count = 2 });
        Assert.True(f.Tasks.AddFinishedTask());
        // A and B share the coin counter, which A's claim emptied, so a second call straight away
        // finds B at 0 of 2 and is refused.
        Assert.False(f.Tasks.AddFinishedTask()); // B is current and not met
        Assert.Equal(["A"], f.Info.Data.TaskFinishIdList);
    }

    [Fact]
    public void ALevelChangeKeepsTheFightStageAndTheClaimsAndZeroesTheRestAndTheModelsReload()
    {
        using var f = FourTasks();
        f.Init();
        f.C.SendEvent(new UpgradeFurnitureEvent("1", 5));
        f.C.SendEvent(new PassBattleEvent(7));
        Assert.True(f.Tasks.AddFinishedTask());
        f.C.SendCommand(new ClearSystemDataAfterChangeLevelCmd());
        f.C.SendCommand(new ClearSaveDataAfterChangeLevelCmd());
        // Writes both models out now, because the second pair below reads only what has been
        // stored.
        f.Records.ForceSave();
        f.Info.ForceSave();

        var records = new TaskRecordModel();
        var info = new TaskInfoModel();
        var c = new Architecture();
        // The prefs must be registered before the models: their saved data is read from it and is
        // expected right after they are registered.
        c.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        c.RegisterModel(records);
        c.RegisterModel(info);
        Assert.Equal(["T1"], info.Data.TaskFinishIdList);
        var saved = records.Data.TaskItemList.ToDictionary(r => r.RecordKey, r => r.CurrentProgress);
        Assert.Equal(7, saved[TaskTypes.CompleteFightLevel]);
        // UpgradeSlot_1, for example, stood at 5 before the level change and must come back as 0,
        // while the fight stage keeps its 7.
        Assert.All(saved.Where(p => p.Key != TaskTypes.CompleteFightLevel), p => Assert.Equal(0, p.Value));
    }

    [Fact]
    public void AnIdleEventTaskStartsItsEventAfterAClaimOrRestoresItWhenAlreadyMet()
    {
        // Replaces the container's event host before Init, so that starts and restores can be told
        // apart by their log lines.
        var host = new EventHost();
        using var f = new ChainFixture(
            ChainFixture.Row("A", TaskTypes.MaxSlot, "", "1"),
            ChainFixture.Row("B", TaskTypes.CompleteEvent, "5", "1", "5"),
            ChainFixture.Row("C", TaskTypes.CompleteEvent, "6", "1", "6"));
        ((Architecture)f.C).ReplaceUtility<IIdleEventHost>(host);
        // The first record lets A be claimed at once; the second makes C count as met before its
        // turn comes.
        f.Records.Data.TaskItemList = [new TaskItemDataT { RecordKey = "MaxSlot", CurrentProgress = 1 }, new TaskItemDataT { RecordKey = "CompleteEvent_6", CurrentProgress = 1 }];
        f.Init();
        // The claim makes B current. Its event 5 has not been finished, so it is started.
        Assert.True(f.Tasks.AddFinishedTask());
        Assert.Equal(["happen 5"], host.Lines);
        f.C.SendEvent(new IdleEventFinishEvent("5"));
        // The claim makes C current. Event 6 is already finished in the records, so it is only
        // restored and does not happen again.
        Assert.True(f.Tasks.AddFinishedTask());
        Assert.Equal(["happen 5", "restore 6"], host.Lines);
    }

    /// <summary>
    /// Only starting and restoring leave a trace; the other members answer that no event is running
    /// and nothing is in focus.
    /// </summary>
    private sealed class EventHost : IIdleEventHost
    {
        public List<string> Lines { get; } = [];
        public int CurrentEventType => 0;
        public System.Numerics.Vector3? CurrentEventFocus => null;
        public System.Numerics.Vector3? AreaFocus(int index) => null;
        public void HappenEvent(string eventId) => Lines.Add("happen " + eventId);
        public void GenerateEventDataWithoutHappen(string eventId, bool finished) => Lines.Add("restore " + eventId);
        public bool CheckHaveFinishEvent() => false;
        public void StartEventEndTreeAfterFinishTask() { }
        public void StartEndTree(string treeName) { }
    }
}
