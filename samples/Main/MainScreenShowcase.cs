using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Main;

/// <summary>
/// Shows the main screen once the start-up is done, until the level scene opens it itself: the level's scene-start
/// hooks run, the four standing views and the task bar open over the loading screen, and the offline earnings are
/// paid. Options: "--game-main-demo-save" first puts the save on level 2, 30 minutes away; "--game-main-script"
/// then runs the visual script (the welcome-back panel, its close, a tap on the profit button), saving its
/// screenshots into the folder given by "--game-main-shots DIR" when there is one.
/// </summary>
public sealed class MainScreenShowcase : IGameStartHook
{
    public const string DemoSaveOption = "--game-main-demo-save";
    public const string ScriptOption = "--game-main-script";
    public const string ShotsOption = "--game-main-shots";
    public const long DemoSecondsAway = 1800;

    private readonly bool demoSave;
    private readonly bool script;
    private readonly string? shots;

    public MainScreenShowcase(bool demoSave, bool script, string? shots)
    {
        this.demoSave = demoSave;
        this.script = script;
        this.shots = shots;
    }

    public VisualTestScene? Script { get; private set; }

    /// <summary>Runs just before the offline earnings are paid (tests read the coins there).</summary>
    public Action<IArchitecture>? BeforeOffline { get; set; }

    /// <summary>Puts the save on level 2 and its last-seen time 30 minutes back.</summary>
    public static void WriteDemoSave(IArchitecture architecture)
    {
        if (architecture.GetModel<UserDataModel>() is { } user)
        {
            user.GetUserData().LevelId = 2;
            user.Save();
        }
        if (architecture.GetModel<OfflineTicksModel>() is { } ticks)
        {
            ticks.Data.OfflineTicks_ = CustomExtensions.NowSeconds() - DemoSecondsAway;
            ticks.OnFocus();
        }
    }

    /// <summary>Opens the standing views of a level as the scene flow does (bar, side buttons, task bar, resource bar).</summary>
    public static void OpenStandingViews(IArchitecture architecture)
    {
        TaskViewTemplate.EnsureRegistered();
        MainScreenPanels.OpenMainView(architecture);
        MainScreenPanels.OpenMainTopView(architecture);
        architecture.GetSystem<UISystem>().OpenPanel<TaskView>();
        MainScreenPanels.OpenResourcesView(architecture);
    }

    public IEnumerator StartGame(IArchitecture architecture)
    {
        if (demoSave)
            WriteDemoSave(architecture);
        PreloadResourceData.InitData();
        architecture.SendCommand(new AfterSceneInitLogicCmd());
        OpenStandingViews(architecture);
        BeforeOffline?.Invoke(architecture);
        architecture.SendCommand(new OfflineEarnCommand(true));
        var ui = architecture.GetSystem<UISystem>();
        Log.Info("[MainScreenShowcase] level " + architecture.GetSystem<UserDataSystem>().GetCurrentLevelId()
            + ", offline panel " + (ui.GetOpenedPanel<OfflineEarningsView>() is null ? "not shown" : "shown"));
        if (!script)
            yield break;
        Script = BuildScript(architecture, shots);
        Script.Reporter = line => Log.Info("[MainScreenShowcase] " + line);
        Script.Attach(EngineRuntime.Current);
    }

    /// <summary>The visual script over the opened screen.</summary>
    public static VisualTestScene BuildScript(IArchitecture architecture, string? shots)
    {
        var ui = architecture.GetSystem<UISystem>();
        var scene = new VisualTestScene();
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("screenshot " + name, Path.Combine(shots, name + ".png"));
        }
        scene.AddUntilStep("the welcome-back panel opens", () => ui.GetOpenedPanel<OfflineEarningsView>() is not null, TimeSpan.FromSeconds(2));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.35));
        scene.AddAssert("the welcome-back panel is shown", () => ui.GetOpenedPanel<OfflineEarningsView>() is not null);
        Shot("1-welcome-back");
        scene.AddStep("collect", () => ui.GetOpenedPanel<OfflineEarningsView>()?.closeButton?.OnClick.Invoke());
        scene.AddUntilStep("the panel closed", () => ui.GetOpenedPanel<OfflineEarningsView>() is null, TimeSpan.FromSeconds(2));
        scene.AddWaitStep("the coins fly", TimeSpan.FromSeconds(1));
        Shot("2-main-screen");
        scene.AddStep("tap the profit button", () => ui.GetOpenedPanel<MainView>()?.profitStatisticsButton?.OnClick.Invoke());
        scene.AddUntilStep("the profit view opened", () => ui.GetOpenedPanel<ProfitStatisticsView>() is not null, TimeSpan.FromSeconds(1));
        scene.AddWaitStep("the view settles", TimeSpan.FromSeconds(0.5));
        Shot("3-profit-statistics");
        return scene;
    }
}

/// <summary>The game's start-up ending on the main screen (desktop: --entry MainScreenShowcaseEntry).</summary>
public sealed class MainScreenShowcaseEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var args = context.Args.ToList();
        var at = args.IndexOf(MainScreenShowcase.ShotsOption);
        var shots = at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
        // the showcase is the game container's start hook (the shop's start then leaves it in place)
        GameArchitecture.Interface.RegisterUtility<IGameStartHook>(new MainScreenShowcase(
            args.Contains(MainScreenShowcase.DemoSaveOption), args.Contains(MainScreenShowcase.ScriptOption), shots));
        new ApplicationSceneEntry().Start(context);
    }
}
