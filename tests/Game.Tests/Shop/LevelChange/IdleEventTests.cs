/*
 * Runs the idle event system through start, progress, finish and end, and checks what it shows and
 * pays. The constructor plugs in delegates and recorders, so trees, views, sounds and events write
 * to one ordered log, while rewards go to a separate call list. A test usually adds a row, starts
 * the event by its id, pushes progress and compares the log. The later tests cover restored
 * events, the steps of a start tree, and the separation of containers.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Trees;
using Garrow.Game.Tests.State.Rewards;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>The idle events on a bare container: fixture rows, trees that only note that they played, recorded rewards.</summary>
public sealed class IdleEventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Architecture arch = new();
    private readonly RecordingOwners owners = new RecordingOwners();
    private readonly List<string> log = [];
    /// <summary>
    /// The system looks rows up through a delegate at call time, so tests can add them after the
    /// constructor has run.
    /// </summary>
    private readonly Dictionary<string, EventTemplate> rows = new(StringComparer.Ordinal);
    private readonly FakeEnemies enemies = new();
    private readonly IdleEventSystem events;

    public IdleEventTests()
    {
        owners.Install(arch);
        events = arch.GetSystem<IdleEventSystem>();
        // An id without a row gives null, which is how the unknown event is played.
        events.Rows = id => rows.GetValueOrDefault(id);
        events.FindTree = name =>
        {
            var runner = new GameObject(name).AddComponent<TreeRunner>();
            runner.SetTree(new TreeDocument { Name = name });
            // The entry is written when the runner finishes, not when it is found, so a tree in
            // the log has played to its end. The document carries only a name and no steps.
            runner.Finished += _ => log.Add("tree " + name);
            return runner;
        };
        IdleEventEnemies.Of(arch).Enemies = enemies;
        // Only the event id is logged, so a test can tell which event's detail view was asked for.
        ViewOpeners.Of(arch).Register(IdleEventSystem.DetailViewName, d =>
        {
            log.Add("detail " + ((IdleEventData)d!).GetEventId());
            return true;
        });
        arch.RegisterUtility<VARNIX.Sound.ISoundEventPlayer>(new SoundLog(log));
        arch.RegisterEvent<IdleEventFinishEvent>(e => log.Add("finish " + e.eventId));
        arch.RegisterEvent<ShowIdleEvent>(_ => log.Add("show"));
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Builds a row whose tree names carry the id, so id 1 logs EventStart1 and EventEnd1. The
    /// reward string comes out as one "diamond 20" call in the recorded owners, and endType picks
    /// one of the three endings listed in EndPaths.
    /// </summary>
    private void Row(string id, IdleEventType type, int target, int endType) => rows[id] = new EventTemplate
    {
        key = id, eventType = (int)type, eventNum = target, title = "t", description = "d",
        rewardStr = "1000:1000:20", startTreeName = "EventStart" + id, endTreeName = "EventEnd" + id, endTreeStartType = endType,
    };

    [Fact]
    public void ATargetOfThreePaysOnceEvenAfterAFourthStep()
    {
        Row("1", IdleEventType.CustomerEvent, 3, 1);
        events.HappenEvent("1");
        Assert.Equal(["tree EventStart1", "show"], log);
        Assert.True(events.CheckSpeedDouble());
        events.ChangeCurrentProgress(1);
        events.ChangeCurrentProgress(1);
        // Two steps make 2 of 3, so nothing may be paid yet. The third step reaches the target and
        // pays, and the fourth must change nothing.
        Assert.Empty(owners.Calls);
        events.ChangeCurrentProgress(1);
        events.ChangeCurrentProgress(1);
        Assert.Equal(["diamond 20"], owners.Calls);
        Assert.Equal(1, log.Count(l => l == "finish 1"));
        Assert.Equal(1, log.Count(l => l == "detail 1"));
        // End type 1 keeps the finished event as the current one until the task's reward, so it
        // can still be asked about here.
        Assert.True(events.CheckHaveFinishEvent());
        Assert.False(events.CheckSpeedDouble()); // a finished event no longer doubles the staff's speed
    }

    public static TheoryData<int, bool, string[]> EndPaths => new()
    {
        // 0: the end tree at the target, no event after it
        { 0, false, ["tree EventEnd1"] },
        // 1: finished until the task's reward, then the end tree
        { 1, true, ["tree EventEnd1"] },
        // 2: finished until the task's reward, then ended without a tree
        { 2, true, [] },
    };

    [Theory]
    [MemberData(nameof(EndPaths))]
    public void TheEndTreeStartTypeDecidesHowTheEventEnds(int endType, bool waitsForTask, string[] endTrees)
    {
        Row("1", IdleEventType.CustomerEvent, 1, endType);
        events.HappenEvent("1");
        // Drops the entries of the start, so only what the finish writes is compared below.
        log.Clear();
        events.ChangeCurrentProgress(1);
        Assert.Equal(waitsForTask, events.CheckHaveFinishEvent());
        // With end type 0 the event has already ended inside the progress call, so there is
        // nothing left to trigger.
        if (waitsForTask)
        {
            Assert.DoesNotContain(log, l => l.StartsWith("tree", StringComparison.Ordinal));
            events.StartEventEndTreeAfterFinishTask();
        }
        Assert.Equal(endTrees, log.Where(l => l.StartsWith("tree", StringComparison.Ordinal)));
        Assert.Null(events.CurrentEvent);
    }

    [Fact]
    public void TheProgressTextsReadCountsAndPercent()
    {
        // With no current event the texts are empty and the rate and type are zero, so a caller
        // gets values instead of an exception.
        Assert.Equal(("", "", 0f, 0), (events.GetEventProgressTxt(), events.GetEventProgressRateTxt(), events.GetEventProgressRate(), events.GetEventType()));
        Row("1", IdleEventType.CarEvent, 5, 1);
        events.HappenEvent("1");
        events.ChangeCurrentProgress(2);
        // Two steps of a target of five read as 2/5 and 40%; 3 is the number of the car event
        // type.
        Assert.Equal(("2/5", "40%", 3), (events.GetEventProgressTxt(), events.GetEventProgressRateTxt(), events.GetEventType()));
    }

    [Fact]
    public void AnEnemyEventFillsItsAreaAndClearsItWithACharge()
    {
        Row("2", IdleEventType.EnemyEvent, 2, 0);
        // A count left from earlier must not carry over: starting the event sets it back to zero.
        events.currentGenerateEnemyCount = 7;
        events.HappenEvent("2");
        Assert.Equal(0, events.currentGenerateEnemyCount);
        Assert.Equal(["generate"], enemies.Calls);
        Assert.True(events.CheckIsEvent(IdleEventType.EnemyEvent));
        // One step of 2 reaches the target at once. The area is cleared before the charge is
        // forced, and the list comparison holds that order.
        events.ChangeCurrentProgress(2);
        Assert.Equal(["generate", "clear", "charge"], enemies.Calls);
    }

    public static TheoryData<StageType[], string[]> StageRuns => new()
    {
        // the stage of this container at each finish, in turn -> what each finish showed
        { [StageType.None], ["detail 1"] },
        { [StageType.Main], ["detail 1"] },
        { [StageType.Battle], ["sound " + IdleEventSystem.FinishSound] },
        { [StageType.PvpBattle], ["sound " + IdleEventSystem.FinishSound] },
        // into the street fight and back: the detail view waits while the stage shows and comes back with the shop
        { [StageType.Main, StageType.Battle, StageType.Main, StageType.PvpBattle, StageType.Main],
            ["detail 1", "sound " + IdleEventSystem.FinishSound, "detail 1", "sound " + IdleEventSystem.FinishSound, "detail 1"] },
    };

    [Theory]
    [MemberData(nameof(StageRuns))]
    public void AFinishOpensTheDetailViewOnlyWhileTheShopFloorShows(StageType[] stages, string[] shown)
    {
        // Target 1 with end type 0 finishes and ends the event in a single step, so the same id
        // can be started again on each turn of the loop.
        Row("1", IdleEventType.CustomerEvent, 1, 0);
        // another container on a fight stage changes nothing here
        var other = new Architecture();
        // Stage state belongs to a container. If it were shared, this fight stage would leak into
        // the container under test and the main stage would play a sound instead of opening the
        // view.
        StageState.Of(other).Set(StageType.Battle);
        foreach (var stage in stages)
        {
            StageState.Of(arch).Set(stage);
            Assert.Equal(stage is StageType.Main or StageType.None, events.IsMainStage);
            events.HappenEvent("1");
            events.ChangeCurrentProgress(1);
        }
        Assert.Equal(shown, log.Where(l => l.StartsWith("detail", StringComparison.Ordinal) || l.StartsWith("sound", StringComparison.Ordinal)));
        // The stage only changes how a finish is shown; the reward is paid once per finish on each
        // of them.
        Assert.Equal(stages.Length, owners.Calls.Count);
        Assert.Equal(StageType.Battle, StageState.Of(other).Current);
    }

    [Fact]
    public void ARestoredFinishedEventStartsNothingAndEndsAtTheTaskReward()
    {
        Row("1", IdleEventType.CustomerEvent, 3, 1);
        // The second argument restores the event as already finished. The empty log shows that
        // neither the start tree nor the show, finish and detail notices are repeated for it.
        events.GenerateEventDataWithoutHappen("1", true);
        Assert.Empty(log);
        Assert.True(IdleEvents.Of(arch).CheckHaveFinishEvent());
        events.ChangeCurrentProgress(5); // progress after the finish is ignored
        Assert.Empty(owners.Calls);
        // The restored event goes the way of end type 1: the task's reward plays the end tree.
        events.StartEventEndTreeAfterFinishTask();
        Assert.Equal(["tree EventEnd1"], log);
    }

    [Fact]
    public void AnUnknownEventIsRefusedAndTheLevelChangeDropsTheCurrentOne()
    {
        using var sink = Log.AddSink((_, _) => { });
        events.HappenEvent("missing");
        Assert.Null(events.CurrentEvent);
        Assert.Empty(log);
        Row("1", IdleEventType.CustomerEvent, 3, 1);
        events.HappenEvent("1");
        // The event is dropped at 0 of 3 steps, so a level change does not wait for it to finish.
        events.ClearDataAfterChangeLevel();
        Assert.Null(events.CurrentEvent);
        Assert.Same(events, IdleEvents.Of(arch));
    }

    [Fact]
    public void TheStartTreeAddsAsManyEventCustomersAsTheTargetAndHoldsTheStaff()
    {
        var asked = new List<(int, bool)>();
        // Takes the place of the real spawning and keeps the count and the car flag of each
        // request.
        IdleEventCustomers.Of(arch).Add = (n, car) => asked.Add((n, car));
        try
        {
            Row("1", IdleEventType.CustomerEvent, 4, 1);
            // Replaces the constructor's tree lookup, because this test needs a runner with real
            // steps instead of an empty document.
            events.FindTree = name =>
            {
                var runner = new GameObject(name).AddComponent<TreeRunner>();
                runner.treeJson = """
                    {"steps": [{"action": "SetActorControlEnable", "args": {"enable": "false"}}, {"action": "AddEventCustomer"},
                               {"action": "AddCarEventCustomer", "args": {"count": 1}}]}
                    """;
                return runner;
            };
            events.HappenEvent("1");
            // The first customer step names no count, so it takes the row's target of 4. The car
            // step gives its own count of 1 and sets the car flag.
            Assert.Equal([(4, false), (1, true)], asked);
            Assert.True(StageState.Of(events.GetArchitecture()).banActorBehavior);
        }
        finally
        {
            // The flag is put back even when an assertion throws, so the staff ban does not
            // outlast this test.
            StageState.Of(events.GetArchitecture()).banActorBehavior = false;
        }
    }

    private sealed class SoundLog(List<string> log) : VARNIX.Sound.ISoundEventPlayer
    {
        public void ExecuteEvent(string eventName, Transform? parent) => log.Add("sound " + eventName);
    }

    /// <summary>
    /// Records the calls in order, so a test can check that clearing comes before charging. It has
    /// no area to focus on and answers null.
    /// </summary>
    private sealed class FakeEnemies : IIdleEventEnemies
    {
        public readonly List<string> Calls = [];
        public void ForceGenerateEnemy() => Calls.Add("generate");
        public void ClearEventArea() => Calls.Add("clear");
        public void ForceHappenCharge() => Calls.Add("charge");
        public System.Numerics.Vector3? AreaFocus(int index) => null;
    }

    /// <summary>
    /// Does nothing by design: the container test compares only the reference, so the calls need no
    /// record.
    /// </summary>
    private sealed class OtherEnemies : IIdleEventEnemies
    {
        public void ForceGenerateEnemy() { }
        public void ClearEventArea() { }
        public void ForceHappenCharge() { }
        public System.Numerics.Vector3? AreaFocus(int index) => null;
    }

    [Fact]
    public void The_idle_events_enemies_and_task_check_are_each_containers_own()
    {
        var a = new Architecture();
        var b = new Architecture();
        var events = new IdleEventSystem();
        // Registering the system is enough to make it the container's task event check, as the
        // lookup further down finds it without another registration.
        a.RegisterSystem(events);
        var other = new OtherEnemies();
        IdleEventEnemies.Of(a).Enemies = other;
        Assert.Same(other, events.Enemies);
        // Nothing was set on the second container, so it must answer null and not the first one's
        // enemies.
        Assert.Null(IdleEventEnemies.Of(b).Enemies);
        // the wallet's check after offline earnings reaches the idle events of its own container only
        Assert.Same(events, a.GetUtility<ITaskEventCheck>());
        Assert.Null(b.GetUtility<ITaskEventCheck>());
        // a container whose floor registered first keeps its own check
        var own = new Check();
        var c = new Architecture();
        c.RegisterUtility<ITaskEventCheck>(own);
        // The system comes second here and must leave the check that is already registered in
        // place.
        c.RegisterSystem(new IdleEventSystem());
        Assert.Same(own, c.GetUtility<ITaskEventCheck>());
    }

    private sealed class Check : ITaskEventCheck
    {
        public void CheckTaskEventHappen() { }
    }
}
