/*
 * Measures how a task system reacts to one repeated event and what its scene initialisation costs.
 * Setup builds a container with the models, generated rows, a reward host and a listener, and has
 * to finish before either benchmark, since both work on the system it stored. The listener passes
 * its result to ServedItem through a field.
 */
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Bench.Progress;

/// <summary>One served item through the task chain (counter, check, refresh with a listener) and the scene init over 36 rows.</summary>
[MemoryDiagnoser]
public class TaskBenchmarks
{
    private string folder = "";
    private TaskSystem tasks = null!;
    private Architecture container = null!;
    private readonly InquireEvent served = new() { furnitureId = "3", count = 1 };
    private int seen;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        container.RegisterModel(new TaskRecordModel());
        container.RegisterModel(new TaskInfoModel());
        var rows = new List<TaskTemplate>();
        for (var i = 0; i < 36; i++)
        {
            // i % 3 cycles through the three types and i / 12 + 1 puts twelve rows in each of
            // levels 1 to 3, so every level has four rows of each type: i = 12 gives key 13, a
            // DeliverItem of level 2.
            var type = i % 3 == 0 ? TaskTypes.DeliverItem : i % 3 == 1 ? TaskTypes.UpgradeSlot : TaskTypes.CompleteEvent;
            rows.Add(new TaskTemplate { key = (i + 1).ToString(), level = i / 12 + 1, describe = "", taskType = type, param0 = "3", param1 = "1000000000", param2 = "1", rewardType = "1000:1000:5" });
        }
        container.RegisterUtility<ITaskRewardHost>(new Level(1));
        // LevelTaskIds filters the rows into a new list on each call, so that allocation counts in
        // whatever calls it.
        tasks = new TaskSystem { Rows = () => rows, LevelTaskIds = l => rows.Where(r => r.level == l).Select(r => r.key).ToList() };
        container.RegisterSystem(tasks);
        tasks.AfterSceneInit();
        // the bar's listener: it compares the shown progress and returns
        container.RegisterEvent<RefreshTaskEvent>(e =>
        {
            if (tasks.GetCurrentTask() is { } t && e.Contains(t.GetTaskType()))
                seen = t.GetCurrentProgress();
        });
        container.SendEvent(served); // the record exists from here on
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark]
    public int ServedItem()
    {
        container.SendEvent(served);
        return seen;
    }

    [Benchmark]
    public int SceneInit()
    {
        tasks.AfterSceneInit();
        return tasks.GetEventCount();
    }

    private sealed class Level(int level) : ITaskRewardHost
    {
        public int GetCurrentLevelId(IArchitecture architecture) => level;

        public void Grant(IArchitecture architecture, RewardItem reward, int source, string taskId) { }
    }
}
