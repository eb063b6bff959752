/*
 * Tests the commands sent around scene and level changes, and the one that pays offline earnings.
 * The hook test swaps every named step of a command for a recorder, sends the command and compares
 * what was recorded with the lists held here. The timer test leaves the real steps in place and
 * watches the timer system's task count instead. The earnings tests put a recording host into the
 * container before they send the command, then read back its calls. Each test case works on the
 * container of its own harness.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.App.Startup;

public sealed class LifecycleCommandTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose()
    {
        // A static reset: the command's static state would otherwise outlive this test's container
        // and reach the next test.
        OfflineEarnCommand.ResetForTests();
        h.Dispose();
    }

    /// <summary>
    /// Compared entry by entry with the command's step names and with the recorded calls, so a step
    /// added, renamed or moved in the command needs the same change at the same position here.
    /// </summary>
    private static readonly string[] afterSceneInitOrder =
    [
        "RenderSkeletonInUISystem", "IdleEquipmentModel", "IdleEquipmentCraftTaskSystem", "IdleEquipmentCraftSystem",
        "UserDataSystem", "FurnitureSystem", "SceneSystem", "SceneFurnituresController.InitAllFurnitures", "AdditionSystem",
        "TalentSystem", "SceneBounsUpgradeSystem", "SaveDataSystem", "AfterLoadGuideSystem", "CharacterSystem", "FloatTipSystem",
        "IdleEnemySystem", "BattleGearSystem", "BattleSystem", "CheckUnlockSystem", "RedPointSystem", "RewardVideoSystem",
        "RewardVideoCallBackSystem", "TaskSystem", "IdleEventSystem", "ShopSystem", "ZombieDropSystem", "OpenBoxSystem",
        "TimeRefreshSystem", "SignInDaySystem", "TimedGiftPackageSystem", "PopPackageSystem", "LevelBounsBankSystem", "DurationRewardSystem",
        "PassSystem", "VipSystem", "SubscribeSystem",
        "FurnitureSystem.DoFurnitureAutoUnlock", "SignInDaySystem.Refresh", "PathFinding.IterationsPerFrame",
        "MailHandleSystem", "PvpBattleSystem", "PvpHandleSystem", "PvpTaskSystem",
    ];

    private static readonly string[] clearSaveOrder = ["CharacterModel", "SceneModel", "TaskRecordModel", "UserDataSystem"];

    private static readonly string[] clearSystemOrder =
    [
        "SaveDataSystem", "FloatTipSystem", "CharacterSystem", "SceneSystem", "FurnitureSystem", "UserDataSystem", "AdditionSystem",
        "TalentSystem", "CheckUnlockSystem", "RedPointSystem", "IdleEnemySystem", "RewardVideoSystem", "AfterLoadGuideSystem",
        "TaskSystem", "IdleEventSystem", "BattleGearSystem", "BattleSystem", "ZombieDropSystem", "OpenBoxSystem", "SignInDaySystem",
        "TimedGiftPackageSystem", "LevelBounsBankSystem", "DurationRewardSystem", "PassSystem", "SubscribeSystem",
        "MailHandleSystem", "PvpBattleSystem", "PvpHandleSystem",
    ];

    public static TheoryData<string> Commands => new() { "after scene init", "clear save data", "clear system data" };

    /// <summary>
    /// The last arm takes any other string, so a new entry in Commands without an arm of its own
    /// would silently run the clear system data case again.
    /// </summary>
    private static (LifecycleSteps Steps, ICommand Command, string LogText, string[] Order) Case(string which) => which switch
    {
        "after scene init" => (AfterSceneInitLogicCmd.Steps, new AfterSceneInitLogicCmd(), AfterSceneInitLogicCmd.LogText, afterSceneInitOrder),
        "clear save data" => (ClearSaveDataAfterChangeLevelCmd.Steps, new ClearSaveDataAfterChangeLevelCmd(), ClearSaveDataAfterChangeLevelCmd.LogText, clearSaveOrder),
        _ => (ClearSystemDataAfterChangeLevelCmd.Steps, new ClearSystemDataAfterChangeLevelCmd(), ClearSystemDataAfterChangeLevelCmd.LogText, clearSystemOrder),
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void ACommandLogsThenCallsEveryHookInItsFixedOrderAndAFailingHookDoesNotStopTheRest(string which)
    {
        var (steps, command, logText, order) = Case(which);
        // Checked before any hook is replaced, because the steps below address hooks by these
        // names and pick the failing one by its position.
        Assert.Equal(order, steps.Names);
        var called = new List<string>();
        foreach (var name in steps.Names)
            Assert.True(steps.Set(h.Container, name, _ => called.Add(name)));
        // the second hook throws: it is logged and the rest still run
        steps.Set(h.Container, order[1], _ =>
        {
            // Recorded before the throw, so the failing hook still counts as called. Setting a
            // name again has to replace the recorder from the loop: if both ran, this name would
            // be listed twice and the order check would fail.
            called.Add(order[1]);
            throw new InvalidOperationException("hook broke");
        });
        // An unknown name is refused with false, and the order check below also proves its
        // callback did not run.
        Assert.False(steps.Set(h.Container, "NotAHook", _ => called.Add("never")));
        using var log = new LogCapture();

        h.Container.SendCommand(command);

        Assert.Equal(order, called);
        // The command's own line must come first in the log, ahead of any hook's error. The text
        // is cut after the first "] ", so "[x] hello" would be compared as "hello".
        Assert.Equal(logText, log.Lines[0].Text[(log.Lines[0].Text.IndexOf("] ", StringComparison.Ordinal) + 2)..]);
        Assert.True(log.Has(LogLevel.Error, order[1] + " failed"));
    }

    [Fact]
    public void TheSaveSystemsUploadTaskStartsAfterTheSceneAndStopsBeforeALevelChange()
    {
        h.RegisterSaveSystem();
        var timer = h.Container.GetSystem<TimerSystem>();
        // Other tasks may already be registered, so the test compares against this count and not
        // against zero.
        var before = timer.TaskCount;
        h.Container.SendCommand(new AfterSceneInitLogicCmd());
        Assert.Equal(before + 1, timer.TaskCount);
        // a second scene does not start a second task
        h.Container.SendCommand(new AfterSceneInitLogicCmd());
        Assert.Equal(before + 1, timer.TaskCount);
        h.Container.SendCommand(new ClearSystemDataAfterChangeLevelCmd());
        Assert.Equal(before, timer.TaskCount);
    }

    /// <summary>
    /// Answers with fixed values and records each call as text, so one joined string checks the
    /// calls, their amounts and their order.
    /// </summary>
    private sealed class OfflineHost(int level, double earn, long away) : IOfflineEarnHost
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Kept but not run when the view opens, so the test decides when the player closes it.
        /// </summary>
        public Action? Close { get; private set; }
        public int LevelId => level;
        public long OfflineTimeSec => away;
        public double GetOfflineEarn() => earn;
        public void ChangeCoin(long amount) => Calls.Add($"coin {amount}");
        public void TrackOfflineReward(long amount) => Calls.Add($"track {amount}");

        public void OpenOfflineEarningsView(long offlineTimeSec, long earnings, Action onClose)
        {
            Calls.Add($"view {offlineTimeSec} {earnings}");
            Close = onClose;
        }

        public void CheckTaskEventHappen() => Calls.Add("task event");
    }

    /// <summary>
    /// Halves round to the even neighbour: 10.5 pays 10 and 11.5 pays 12. Exactly 120 seconds is
    /// enough and 119 is not.
    /// </summary>
    [Theory]
    // level, earnings, seconds away (the default threshold is 2 minutes), what happens
    [InlineData(2, 10.5, 120, "coin 10|track 10|view 120 10")]
    [InlineData(3, 11.5, 600, "coin 12|track 12|view 600 12")]
    [InlineData(2, 10.0, 119, "task event")]
    [InlineData(1, 10.0, 600, "task event")]
    [InlineData(2, 0.0, 600, "task event")]
    public void OfflineEarningsArePaidOnlyPastTheFirstLevelWithEarningsAndEnoughTimeAway(int level, double earn, long away, string expected)
    {
        var host = new OfflineHost(level, earn, away);
        OfflineEarnHostPlace.Of(h.Container).Host = host;
        h.Container.SendCommand(new OfflineEarnCommand(true));
        Assert.Equal(expected, string.Join("|", host.Calls));
    }

    [Fact]
    public void TheTaskEventCheckRunsOncePerRunIncludingWhenTheEarningsViewCloses()
    {
        var paying = new OfflineHost(2, 50, 3600);
        OfflineEarnHostPlace.Of(h.Container).Host = paying;
        h.Container.SendCommand(new OfflineEarnCommand(true));
        Assert.DoesNotContain("task event", paying.Calls);
        paying.Close!();
        Assert.Equal("task event", paying.Calls[^1]);

        // Level 1 without earnings would lead to the task event check if the flag were true; with
        // false the host is not called for anything.
        var idle = new OfflineHost(1, 0, 0);
        OfflineEarnHostPlace.Of(h.Container).Host = idle;
        h.Container.SendCommand(new OfflineEarnCommand(false));
        Assert.Empty(idle.Calls);
    }
}
