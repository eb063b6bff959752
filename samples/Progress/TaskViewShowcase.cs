using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tasks;
using Garrow.Engine.Testing;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Progress;

/// <summary>
/// Shows the task bar on the real shop floor, as the player sees it: the shop's own start loads the saved level's
/// scene and opens its standing views. Options: "--game-task-demo-save" first writes a level-2 save with two tasks
/// claimed; "--game-task-script" then runs the visual script once the loading view has closed: the card's Go glides
/// the camera to the task's piece, the furniture the task asks for is unlocked, and the claim (tapped twice) flies
/// its reward to the counter; "--game-task-shots DIR" saves the script's screenshots there.
/// </summary>
public sealed class TaskViewShowcase : IGameStartHook
{
    public const string DemoSaveOption = "--game-task-demo-save";
    public const string ScriptOption = "--game-task-script";
    public const string ShotsOption = "--game-task-shots";

    private readonly bool demoSave;
    private readonly bool script;
    private readonly string? shots;

    public TaskViewShowcase(bool demoSave, bool script, string? shots = null)
    {
        this.demoSave = demoSave;
        this.script = script;
        this.shots = shots;
    }

    /// <summary>The visual script, once it is attached (with the script option).</summary>
    public VisualTestScene? Script { get; private set; }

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
        // the shop's own start: the level scene behind the loading view, then its standing views with the task bar
        ShopStartHook.InstallAssetResolver();
        yield return new ShopStartHook().StartGame(architecture);
        // the flow's load may go on after the hook's part (the executable's start): wait for the level to start
        for (var frames = 0; frames < 3600 && !(GameSceneController.Of(architecture) is { LevelStarted: true }); frames++)
            yield return null;
        var tasks = architecture.GetSystem<TaskSystem>();
        View = architecture.GetSystem<UISystem>().GetOpenedPanel<TaskView>();
        Log.Info("[TaskViewShowcase] level " + GrantRewardHost.Of(architecture).GetCurrentLevelId(architecture) + ", current task '" + tasks.GetCurrentTaskId() + "'"
            + (View is null ? ", no task bar" : ""));
        if (!script || View is null)
            yield break;
        Script = BuildScript(architecture, View, shots);
        Script.Reporter = line => Log.Info("[TaskViewShowcase] " + line);
        // the script outlives nothing: it runs on the level scene it was made for
        Script.Attach(EngineRuntime.Current);
    }

    /// <summary>The visual script over the shop floor: Go, the unlock the task asks for, the claim tapped twice.</summary>
    public static VisualTestScene BuildScript(IArchitecture architecture, TaskView view, string? shots)
    {
        var tasks = architecture.GetSystem<TaskSystem>();
        var scene = new VisualTestScene();
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("screenshot " + name, Path.Combine(shots, name + ".png"));
        }
        var cameraBefore = System.Numerics.Vector3.Zero;
        long diamondsBefore = 0;
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.25));
        Shot("1-task-bar");
        scene.AddStep("Go", () =>
        {
            cameraBefore = CameraController.Of(architecture)?.TouchCamera?.Transform.Position ?? default;
            view.Goto();
        });
        scene.AddWaitStep("the camera glides", TimeSpan.FromSeconds(0.2));
        Shot("2-go-gliding");
        scene.AddWaitStep("the glide arrives", TimeSpan.FromSeconds(1));
        Shot("3-go-arrived");
        scene.AddAssert("the camera moved to the task's target", () =>
            CameraController.Of(architecture)?.TouchCamera?.Transform.Position is { } now && System.Numerics.Vector3.Distance(now, cameraBefore) > 0.01f);
        scene.AddStep("the furniture the task asks for is unlocked", () =>
        {
            if (tasks.GetCurrentTask() is { } current && current.GetTaskType() == TaskTypes.UnlockSlot)
            {
                architecture.SendEvent(new UnlockFurnitureEvent(current.GetConfig().param0));
                architecture.SendEvent(new UpgradeFurnitureEvent(current.GetConfig().param0, 1));
            }
        });
        scene.AddWaitStep("the card pops", TimeSpan.FromSeconds(1));
        scene.AddStep("claim, tapped twice", () =>
        {
            diamondsBefore = architecture.GetModel<UserDataModel>()?.GetUserData().Diamond ?? 0;
            view.GetReward();
            view.GetReward();
            Log.Info("[TaskViewShowcase] claimed: diamonds " + diamondsBefore + " -> " + (architecture.GetModel<UserDataModel>()?.GetUserData().Diamond ?? 0)
                + ", current task '" + tasks.GetCurrentTaskId() + "'");
        });
        scene.AddWaitStep("the reward flies", TimeSpan.FromSeconds(0.3));
        Shot("4-claim-fly");
        scene.AddWaitStep("the icons land", TimeSpan.FromSeconds(1.5));
        // a tip pile as a zombie drops it, in view, then picked up as a tap would: its coin flies to the coin counter
        DropObjController? pile = null;
        var dropAt = System.Numerics.Vector3.Zero;
        scene.AddStep("the camera looks at the nearest drop point", () =>
        {
            var at = CameraController.Of(architecture)?.TouchCamera?.Transform.Position ?? default;
            dropAt = FeatureUtils.GetClosestDropPoint(at)?.Transform.Position ?? at with { Z = 0 };
            CameraController.Of(architecture)?.MoveToLookAt(dropAt, 0.3f);
        });
        scene.AddWaitStep("the camera arrives", TimeSpan.FromSeconds(0.5));
        scene.AddStep("a coin pile drops", () => pile = architecture.GetSystem<ZombieDropSystem>().CreateDropObj(dropAt + new System.Numerics.Vector3(0, 1, 0), 25));
        scene.AddUntilStep("the pile is picked up", () => pile?.OnClick() == true, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the coin flies", TimeSpan.FromSeconds(0.25));
        Shot("5-coin-fly");
        scene.AddWaitStep("the coin lands", TimeSpan.FromSeconds(1.5));
        return scene;
    }
}

/// <summary>The game's start-up ending on the task bar (desktop: --entry TaskViewShowcaseEntry).</summary>
public sealed class TaskViewShowcaseEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var shots = context.Args.SkipWhile(a => a != TaskViewShowcase.ShotsOption).Skip(1).FirstOrDefault();
        // the showcase is the game container's start hook (the shop's start then leaves it in place)
        GameArchitecture.Interface.RegisterUtility<IGameStartHook>(new TaskViewShowcase(
            context.Args.Contains(TaskViewShowcase.DemoSaveOption), context.Args.Contains(TaskViewShowcase.ScriptOption), shots));
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
    }
}
