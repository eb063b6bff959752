using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tasks;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Progress;

/// <summary>
/// Shows the task bar over the loading screen once the start-up is done, until the level scene exists: the chain
/// is built for the saved level and the bar opens. Options: "--game-task-demo-save" first writes a level-2 save
/// with two tasks claimed; "--game-task-script" then unlocks the furniture the current task asks for (after a
/// second of game time) and claims it (a second later), twice tapping the claim.
/// </summary>
public sealed class TaskViewShowcase : IGameStartHook
{
    public const string DemoSaveOption = "--game-task-demo-save";
    public const string ScriptOption = "--game-task-script";

    private readonly bool demoSave;
    private readonly bool script;

    public TaskViewShowcase(bool demoSave, bool script)
    {
        this.demoSave = demoSave;
        this.script = script;
    }

    public TaskView? View { get; private set; }

    /// <summary>Puts the models on level 2 with its first two tasks claimed and their counters met (the diamonds stay).</summary>
    public static void WriteDemoSave(IArchitecture architecture)
    {
        if (architecture.GetModel<UserDataModel>() is { } user)
        {
            user.GetUserData().LevelId = 2;
            user.Save();
        }
        var level2 = TaskTemplateByte.Instance?.Data.Where(r => r.level == 2).ToList() ?? [];
        if (architecture.GetModel<TaskInfoModel>() is { } info)
        {
            info.Data.TaskFinishIdList = [.. level2.Take(2).Select(r => r.key)];
            info.Save();
        }
        if (architecture.GetModel<TaskRecordModel>() is { } records && level2.Count >= 2)
        {
            records.Data.TaskItemList = [];
            foreach (var row in level2.Take(2))
            {
                var key = string.IsNullOrEmpty(row.param0) ? row.taskType : row.taskType + "_" + row.param0;
                var target = TaskText.TryParseTarget(row.param1, out var t) ? t : 1;
                var existing = records.Data.TaskItemList.FirstOrDefault(r => r.RecordKey == key);
                if (existing is null)
                    records.Data.TaskItemList.Add(new TaskItemDataT { RecordKey = key, CurrentProgress = target });
                else
                    existing.CurrentProgress = Math.Max(existing.CurrentProgress, target);
            }
            records.Save();
        }
    }

    public IEnumerator StartGame(IArchitecture architecture)
    {
        if (demoSave)
            WriteDemoSave(architecture);
        PreloadResourceData.InitData();
        var tasks = architecture.GetSystem<TaskSystem>();
        tasks.AfterSceneInit();
        TaskViewTemplate.EnsureRegistered();
        View = architecture.GetSystem<UISystem>().OpenPanel<TaskView>();
        Log.Info("[TaskViewShowcase] level " + TaskSystem.RewardHost.GetCurrentLevelId(architecture) + ", current task '" + tasks.GetCurrentTaskId() + "'");
        if (!script || View is null)
            yield break;
        yield return new WaitForSeconds(1f);
        if (tasks.GetCurrentTask() is { } current && current.GetTaskType() == TaskTypes.UnlockSlot)
        {
            architecture.SendEvent(new UnlockFurnitureEvent(current.GetConfig().param0));
            architecture.SendEvent(new UpgradeFurnitureEvent(current.GetConfig().param0, 1));
        }
        yield return new WaitForSeconds(1f);
        var before = architecture.GetModel<UserDataModel>()?.GetUserData().Diamond ?? 0;
        View.GetReward();
        View.GetReward();
        Log.Info("[TaskViewShowcase] claimed: diamonds " + before + " -> " + (architecture.GetModel<UserDataModel>()?.GetUserData().Diamond ?? 0)
            + ", current task '" + tasks.GetCurrentTaskId() + "'");
    }
}

/// <summary>The game's start-up ending on the task bar (desktop: --entry TaskViewShowcaseEntry).</summary>
public sealed class TaskViewShowcaseEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        LaunchController.GameStartHook = new TaskViewShowcase(
            context.Args.Contains(TaskViewShowcase.DemoSaveOption), context.Args.Contains(TaskViewShowcase.ScriptOption));
        new ApplicationSceneEntry().Start(context);
    }
}
