using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>Whether a container allows developer-only moves (a test or a developer host registers its answer).</summary>
public interface IDeveloperBuild
{
    bool IsOn { get; }
}

/// <summary>The loading view's level-change form: the chapter map of the change, then a start button the player presses.</summary>
public interface ILevelChangeLoadingView : ILoadingView
{
    /// <summary>Opens the change form for <paramref name="current"/> after <paramref name="left"/>; <paramref name="onStart"/> runs once, at the start button.</summary>
    void OpenForChange(LevelTemplate current, LevelTemplate? left, Action onStart);

    /// <summary>True once the player pressed start.</summary>
    bool CheckCanToNext();

    /// <summary>
    /// Shows a failed scene load with <paramref name="text"/> and a retry; <paramref name="retry"/> runs once, when the
    /// player asks to try again. A view without its own error form uses the confirm dialog.
    /// </summary>
    void ShowError(string text, Action retry) => SceneViews.Of(LoadingContainer).ShowLoadFailure(text, retry);

    /// <summary>The container whose failed-load place a view without an error form asks: the game's, where the scene flow runs.</summary>
    private static IArchitecture? LoadingContainer => Architecture.CurrentArchitecture;

    /// <summary>
    /// A scripted press of the start button (the autoplay): true when the view pressed its own button. A view without
    /// one answers false and the flow starts the level as the button would.
    /// </summary>
    bool PressStartButton() => false;
}

/// <summary>
/// Moving up a level: paying for the change, clearing the level left, loading the next level's scene behind the
/// loading view, and the reward, tip and guides that follow once the player pressed start. Works on the scene
/// controller's flags and loader so the app start and a change share one path.
/// </summary>
public static class LevelChangeFlow
{
    public const string StopSound = "Special_SFX_Stop";
    public const float LoadingOpenWait = 2.5f, AfterLoadWait = 0.3f, AfterStartWait = 0.2f;

    /// <summary>True while a change of <paramref name="architecture"/>'s loaded level waits for the loading view's start button.</summary>
    public static bool WaitingForStart(IArchitecture? architecture) => architecture is not null && LevelChangeState.Of(architecture).WaitingForStart;

    /// <summary>
    /// Presses the loading view's start button, as the player would (the autoplay): the view's own button when it has
    /// one, else the start it was given. False when no change waits for its start.
    /// </summary>
    public static bool PressStart(IArchitecture? architecture)
    {
        if (architecture is null || LevelChangeState.Of(architecture) is not { WaitingForStart: true, StartPress: { } press })
            return false;
        if (SceneViews.Of(architecture).LoadingView is ILevelChangeLoadingView view && view.PressStartButton())
            return true;
        press();
        return true;
    }

    /// <summary>The row of the level the last change of <paramref name="architecture"/> left (the reward view and the reward step read it).</summary>
    public static LevelTemplate? LevelLeft(IArchitecture? architecture) => architecture is null ? null : LevelChangeState.Of(architecture).LevelLeft;

    /// <summary>
    /// Whether developer-only moves (<see cref="ForceToNextLevel"/>) are allowed in <paramref name="architecture"/>:
    /// its <see cref="IDeveloperBuild"/>, else the stored debug switch (off in shipped builds).
    /// </summary>
    public static bool IsDeveloperBuild(IArchitecture architecture) =>
        architecture.GetUtility<IDeveloperBuild>()?.IsOn ?? DebugInputSystem.IsEnabled();

    /// <summary>Makes the save system skip its per-frame save while a change runs (once).</summary>
    public static void Install(IArchitecture architecture)
    {
        if (architecture.GetSystem<SaveDataSystem>(autoCreate: false) is { } save)
            save.IsChangeLevel ??= () => StageState.Of(architecture).isChangeLevel;
        ScenePlaces.Set(architecture, ScenePlaces.LevelChangeReward, static a => SceneViews.Of(a).ShowRewardView(LevelLeft(a), () => LevelChangeRewardStep(a)));
    }

    /// <summary>
    /// Pays for the next level and starts the change: the cost, the move to the next level, every panel closed, then
    /// <see cref="ChangeSceneAsync"/>. The change's reward is paid once the level left is cleared (the clear resets
    /// the coin, so a coin reward paid before it would be lost). False (nothing changed) without a row, a readable
    /// cost or the coin to pay it.
    /// </summary>
    public static bool ToNextLevel(GameSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var arch = controller.GetArchitecture();
        var user = arch.GetSystem<UserDataSystem>();
        var model = arch.GetModel<UserDataModel>();
        var row = ShopTables.Of(arch).Level(user.GetCurrentLevelId());
        if (row is null || model is null)
        {
            TaggedLog.Error(nameof(LevelChangeFlow), "level " + user.GetCurrentLevelId() + " has no row; no change");
            return false;
        }
        if (!double.TryParse(row.toNextLevelCost, NumberStyles.Float, CultureInfo.InvariantCulture, out var cost) || model.GetUserData().Coin < cost)
        {
            TaggedLog.Error(nameof(LevelChangeFlow), "level " + user.GetCurrentLevelId() + ": cost \"" + row.toNextLevelCost + "\" not payable; no change");
            return false;
        }
        model.ChangeCoin(-cost);
        var state = LevelChangeState.Of(arch);
        state.PendingReward = GameUtils.FullCommonItemDatas(row.toNextLevelReward);
        state.LevelLeft = row;
        return Move(controller, 1);
    }

    /// <summary>A developer move by <paramref name="deltaLevel"/> levels: no cost, no reward.</summary>
    public static bool ForceToNextLevel(GameSceneController controller, int deltaLevel)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var arch = controller.GetArchitecture();
        if (!IsDeveloperBuild(arch))
        {
            TaggedLog.Warning(nameof(LevelChangeFlow), "a forced level change is for developer builds only");
            return false;
        }
        var state = LevelChangeState.Of(arch);
        state.LevelLeft = ShopTables.Of(arch).Level(arch.GetSystem<UserDataSystem>().GetCurrentLevelId());
        state.PendingReward = null;
        return Move(controller, deltaLevel);
    }

    private static bool Move(GameSceneController controller, int deltaLevel)
    {
        var arch = controller.GetArchitecture();
        arch.GetModel<UserDataModel>()!.ToNextLevel(deltaLevel);
        arch.GetSystem<UISystem>(autoCreate: false)?.CloseAllPanelsImmediately(false);
        var next = ShopTables.Of(arch).Level(arch.GetSystem<UserDataSystem>().GetCurrentLevelId());
        if (next is null)
        {
            TaggedLog.Error(nameof(LevelChangeFlow), "the next level has no row; the change stops here");
            return false;
        }
        controller.StartCoroutine(ChangeSceneAsync(controller, next));
        return true;
    }

    /// <summary>The change itself, from clearing the level left to the new level's start.</summary>
    public static IEnumerator ChangeSceneAsync(GameSceneController controller, LevelTemplate config)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(config);
        var arch = controller.GetArchitecture();
        var state = LevelChangeState.Of(arch);
        Install(arch);
        arch.SendCommand(new ClearSaveDataAfterChangeLevelCmd());
        if (LevelLifecycle.Of(arch) is { } lifecycle)
            arch.SendCommand(lifecycle.ClearSystems());
        else
            TaggedLog.Warning(nameof(LevelChangeFlow), "no level lifecycle in the container (the roots register it): the systems keep the old level's data");
        arch.GetSystem<DayLightSystem>(autoCreate: false)?.ClearDataAfterChangeLevel();
        // paid after the clear, which sets the coin to the new level's start
        if (state.PendingReward is { } reward)
        {
            state.PendingReward = null;
            GameUtils.GetItemsByCommonData(arch, reward, EResourceFromType.ChangeLevelReward);
        }
        // all or nothing: a start finds the level left or this one, never files of both
        arch.GetSystem<SaveDataSystem>(autoCreate: false)?.SaveLevelChange();
        StageState.Of(arch).isChangeLevel = true;
        controller.ShowLoadingView();

        if (!string.IsNullOrEmpty(config.sceneAnimation))
        {
            var done = false;
            var views = SceneViews.Of(arch);
            if (views.PlayOpening(config.sceneAnimation, () =>
                {
                    views.CloseOpening();
                    done = true;
                }))
            {
                while (!done)
                    yield return null;
            }
        }

        var view = SceneViews.Of(arch).LoadingView;
        var changeView = view as ILevelChangeLoadingView;
        var started = false;
        void Start()
        {
            if (started)
                return;
            started = true;
            controller.FinishLoading();
        }
        state.StartPress = Start;
        changeView?.OpenForChange(config, state.LevelLeft, Start);
        yield return new WaitForSeconds(LoadingOpenWait);

        while (true)
        {
            view?.SetProgress(0.3f);
            var failure = EErrorCode.None;
            yield return SceneViews.Of(arch).SceneLoader(config.sceneName, code => failure = code, static (_, _, _) => { });
            if (failure == EErrorCode.None && SceneManager.GetSceneByName(config.sceneName) is { IsLoaded: true })
                break;
            // a failed load shows its error and waits for a retry rather than starting a level without its scene
            TaggedLog.Error(nameof(LevelChangeFlow), "scene " + config.sceneName + " failed to load: " + failure);
            var retry = false;
            GameSceneController.ShowLoadError(arch, config.sceneName, failure, () => retry = true);
            while (!retry)
                yield return null;
            // a short pause before the next try, so a load that fails at once never spins
            yield return new WaitForSeconds(GameSceneController.CloseLoadingWait);
        }

        controller.GetArchitecture().GetUtility<VARNIX.Sound.ISoundEventPlayer>()?.ExecuteEvent(StopSound, null);
        view?.SetProgress(0.8f);
        yield return new WaitForSeconds(AfterLoadWait);
        FreeLevelLeft(config);

        var stage = StageState.Of(arch);
        stage.isChangeLevel = false;
        view?.Complete(changeView is null ? controller.FinishLoading : null);
        ScenePlaces.Run(ScenePlaces.ResetSkeletonInUI, arch);
        stage.banActorBehavior = stage.isDialogueAnimation = config.disableNpc == 1;
        // without the change form there is no start button: the level starts at once
        state.WaitingForStart = changeView is not null;
        while (changeView is not null && !started && !changeView.CheckCanToNext())
            yield return null;
        state.WaitingForStart = false;
        state.StartPress = null;
        // the view may report the press without calling back: the loading ends either way
        Start();

        controller.DoAfterLevelLoad(false);
        // the stop above silenced the level left; the new level's bed starts under its state, as after a start
        ScenePlaces.Run(ScenePlaces.PlayMainMusic, arch);
        yield return new WaitForSeconds(AfterStartWait);
        view?.Close();
        if (stage.banActorBehavior)
            SceneStaticObjectController.Of(controller.GetArchitecture())?.PlayStartDialogue(CharacterHold.LeaderOf(controller.GetArchitecture()));
    }

    /// <summary>
    /// Behind the loading view, once the next level's scene is in: the art, pictures and sounds only the level left
    /// used are collected and their GPU copies freed, so memory does not step up with every change.
    /// </summary>
    private static void FreeLevelLeft(LevelTemplate config)
    {
        var held = UnusedAssets.Free(EngineRuntime.CurrentOrNull?.Rendering);
        TaggedLog.Info(nameof(LevelChangeFlow), string.Create(CultureInfo.InvariantCulture,
            $"level {config.level} loaded: managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, gpu textures {held.Textures} ({held.TextureBytes / 1048576.0:0.0} MB), targets {held.Targets} ({held.TargetBytes / 1048576.0:0.0} MB)"));
    }

    /// <summary>
    /// On closing the reward view: when the level left rewards a box, the last saved box opens first; then the tip
    /// view of the new level, and on its close the guides of a change.
    /// </summary>
    public static void LevelChangeRewardStep(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        var rewards = GameUtils.FullCommonItemDatas(LevelLeft(arch)?.toNextLevelReward);
        void Tip() => SceneViews.Of(arch).ShowTipView(() => AfterChangeLevelLoadDoGuide(arch));
        if (rewards.Exists(r => r.type == (int)EItemType.Box) && Equipment.EquipmentFormulas.Of(arch)?.OpenSaveLastBox(Tip) == true)
            return;
        Tip();
    }

    /// <summary>The first of the change's guides that may start now.</summary>
    public static void AfterChangeLevelLoadDoGuide(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        var manager = arch.GetSystem<GuideManager>(autoCreate: false);
        if (manager is null)
            return;
        void CloseAll() => arch.GetSystem<UISystem>(autoCreate: false)?.CloseAllPanelsExcept();
        foreach (var model in new[] { EGuideModel.LevelBounsWithBank, EGuideModel.ClickPvp, EGuideModel.ClickPet, EGuideModel.Vehicle, EGuideModel.TopTask })
        {
            if (!model.CheckValid(arch))
                continue;
            manager.StartModel(model, model == EGuideModel.Vehicle ? null : CloseAll);
            return;
        }
    }
}

/// <summary>
/// One container's level change in flight: the level left (its reward view and reward step read it), the reward not
/// yet paid, and the loaded level's wait for the start button.
/// </summary>
public sealed class LevelChangeState
{
    /// <summary>The row of the level the last change left; null before the first change.</summary>
    public LevelTemplate? LevelLeft { get; internal set; }

    /// <summary>The change's reward, paid once the level left is cleared.</summary>
    internal List<RewardItem>? PendingReward { get; set; }

    /// <summary>The start of the loaded level, as the loading view's button runs it.</summary>
    internal Action? StartPress { get; set; }

    /// <summary>True while the loaded level waits for the loading view's start button.</summary>
    public bool WaitingForStart { get; internal set; }

    /// <summary>The state of <paramref name="architecture"/>, made on first ask.</summary>
    public static LevelChangeState Of(IArchitecture architecture) =>
        architecture.GetOrRegisterUtility(static () => new LevelChangeState());
}
