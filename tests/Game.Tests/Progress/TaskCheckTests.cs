/*
 * Checks when main, craft, pass and arena tasks count as finished, what they display and what they
 * report. Each test builds a table row, hands it to a task along with one Counters fake, and fills
 * that fake's collections to act as saved progress. CheckFinish changes the task, so it is called
 * before isFinished and the progress text are read, then called again to see that a finish is not
 * reported twice.
 */
using IdleGarrow.Progress;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Progress;

public class TaskCheckTests
{
    /// <summary>
    /// Plays the owner for all the task kinds at once, so a test steers a task through these
    /// collections. A key without a counter reads as 0, which gives the "0/5" row below.
    /// </summary>
    private sealed class Counters : IMainTaskProgress, IDailyTaskOwner, IPvpTaskOwner
    {
        public Dictionary<string, int> Values { get; } = [];
        public HashSet<string> Taken { get; } = [];
        public HashSet<string> Reached { get; } = [];

        public Keelwork.IArchitecture? TrackingContainer { get; init; }

        public int GetProgressByKey(string key) => Values.GetValueOrDefault(key);

        public bool IsRewardTaken(string taskId) => Taken.Contains(taskId);

        public bool CheckTaskReachTarget(string key) => Reached.Contains(key);

        public void AddReachTargetTask(string key) => Reached.Add(key);
    }

    /// <summary>
    /// A saved 8 against target 5 shows "5/5". Target "0" is met with no record at all, while
    /// "lots" also reads as target 0 yet stays unfinished at rate 0.
    /// </summary>
    [Theory]
    // type, param0, target, saved counter (-1: no record) → save key, finished, first check, text, rate
    [InlineData("UpgradeSlot", "4", "5", 8, "UpgradeSlot_4", true, true, "5/5", 1f)]
    [InlineData("UpgradeSlot", "4", "5", 3, "UpgradeSlot_4", false, false, "3/5", 0.6f)]
    [InlineData("CollectCoin", "", "5", -1, "CollectCoin", false, false, "0/5", 0f)]
    [InlineData("CompleteFightLevel", "", "4", 4, "CompleteFightLevel", true, true, "4/4", 1f)]
    [InlineData("CollectCoin", "", "0", -1, "CollectCoin", true, true, "0/0", 1f)]
    [InlineData("CollectCoin", "", "lots", 9, "CollectCoin", false, false, "9/0", 0f)]
    [InlineData("Mystery", "", "2", 2, "Mystery", true, true, "2/2", 1f)]
    public void AMainTaskCapsItsCounterAtTheTargetAndReportsTheFinishOnce(string type, string param0, string target, int counter, string key, bool finished, bool first, string text, float rate)
    {
        var counters = new Counters();
        if (counter >= 0)
            counters.Values[key] = counter;
        var row = new TaskTemplate { key = "1", taskType = type, param0 = param0, param1 = target, describe = "" };
        // An empty param0 takes the one-parameter task, whose save key is the type alone;
        // otherwise type and param0 are joined, as in UpgradeSlot_4.
        TaskBase task = string.IsNullOrEmpty(param0) ? new TaskOneParam(row, counters) : new TaskTwoParam(row, counters);
        Assert.Equal(key, task.GetSaveKey());
        Assert.Equal(first, task.CheckFinish());
        Assert.Equal((finished, text), (task.isFinished, task.GetProgressInfo()));
        Assert.Equal(rate, task.GetProgressRate(), 3);
        Assert.False(task.CheckFinish()); // never twice
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void ACraftOrPassTaskTracksOnlyTheFinishThatFollowsAProgressEventWhileItsRewardIsUntaken(bool loaded, bool taken, bool tracked)
    {
        var sink = new ChainFixture.TrackLog();
        var container = new Keelwork.Architecture();
        container.RegisterUtility<ITaskTrackSink>(sink);
        var counters = new Counters { TrackingContainer = container };
        counters.Values["c1"] = 3;
        counters.Values["p1"] = 1;
        if (taken)
            counters.Taken.UnionWith(["c1", "p1"]);
        DailyTaskCore craft = new CraftTaskOneParam(new CraftTaskTemplate { key = "c1", param0 = "7", param1 = "3", taskType = "Craft", describe = "" }, counters);
        DailyTaskCore pass = new PassDailyTaskOneParam(new BattlePassDailyTaskTemplate { key = "p1", param0 = "1", taskType = "Login", describe = "" }, counters);
        // The second argument is true for a progress event and false for a load. Both counters
        // meet their targets, so the checks return true in all three rows; only an event with an
        // untaken reward reaches the sink.
        Assert.True(craft.CheckFinish("c1", !loaded));
        Assert.True(pass.CheckFinish("p1", !loaded));
        Assert.True(craft.CheckFinish("c1", true)); // later checks answer at once and send nothing
        Assert.Equal(tracked ? ["pass 2 c1", "pass 2 p1"] : [], sink.Lines);
        Assert.Equal("3/3", craft.GetProgressInfo());
    }

    [Fact]
    public void AnArenaTaskReachedEarlierShowsItsTargetButItsCheckSaysNothingNew()
    {
        var counters = new Counters();
        var task = new PvpTaskOneParam(new ArenaDailyTaskTemplate { key = "a1", taskType = "Win", targetCount = 3, describe = "" }, counters);
        // Set after the task is built, so the check has to read the live counter. It sits under
        // the task type, while the reached mark goes under the row key a1.
        counters.Values["Win"] = 5;
        Assert.True(task.CheckFinish());
        Assert.Contains("a1", counters.Reached);
        Assert.False(task.CheckFinish());
        Assert.Equal((true, "3/3", 1f), (task.isFinished, task.GetProgressInfo(), task.GetProgressRate()));
    }
}
