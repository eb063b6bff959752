using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The autoplay's level change: once the level-change gate lets the player move on, it opens the level-change view
/// (the main view's level-change item), presses its change button half a second later, and presses start on the
/// loading view when the new level waits for it. While a change runs it does nothing else.
/// </summary>
public sealed partial class ShopAutoPlay
{
    /// <summary>"--game-autoplay-level N": the run succeeds only once level N started; a headless run then quits a few seconds later.</summary>
    public const string GoalOption = "--game-autoplay-level";

    /// <summary>The exit code of a run that ended before its goal level started.</summary>
    public const int GoalMissedExitCode = 6;

    /// <summary>Frames drawn on the goal level before the run quits (its first screen is seen).</summary>
    public const int GoalFramesAfter = 180;

    /// <summary>
    /// Watches the run's goal level when the option gives one: the exit code says the goal was missed until the goal
    /// level starts; then a headless run quits <see cref="GoalFramesAfter"/> frames later.
    /// </summary>
    public static void WatchGoal(ShopAutoPlay auto, GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(auto);
        ArgumentNullException.ThrowIfNull(context);
        var args = context.Args;
        var at = -1;
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == GoalOption)
                at = i + 1;
        }
        if (at < 0)
            return;
        if (!int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out var goal) || goal < 1)
        {
            TaggedLog.Error(nameof(ShopAutoPlay), GoalOption + " needs a level id; no goal is watched");
            return;
        }
        context.ExitCode = GoalMissedExitCode;
        auto.LevelStarted += level =>
        {
            if (level < goal)
                return;
            context.ExitCode = 0;
            TaggedLog.Info(nameof(ShopAutoPlay), "goal level " + goal + " reached");
            // a window run keeps going to its last frame, where its screenshot is taken
            if (!context.Headless)
                return;
            var quitAt = EngineTime.FrameCount + GoalFramesAfter;
            auto.quitCheck = () => EngineTime.FrameCount >= quitAt && (context.QuitRequested = true);
        };
    }

    private Func<bool>? quitCheck;

    /// <summary>
    /// The change button of the open level-change panel, pressed; true when the level moved on. When no panel is open
    /// (or it refuses) the autoplay pays for the change as that button does.
    /// </summary>
    public static bool PressChangeButton(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        if (arch.GetSystem<UI.UISystem>(autoCreate: false)?.GetOpenedPanel<LevelChangeView>() is not { } view
            || arch.GetSystem<UserDataSystem>(autoCreate: false) is not { } user)
            return false;
        var level = user.GetCurrentLevelId();
        view.OnClickChangeLevel();
        return user.GetCurrentLevelId() != level;
    }

    /// <summary>Skips the opening that plays: the opening view's skip button, else the opening tree; true when one was skipped.</summary>
    public static bool SkipOpening(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        if (arch.GetSystem<UI.UISystem>(autoCreate: false)?.GetOpenedPanel<OpeningAnimationView>() is { Stopped: false } view)
        {
            view.OnClickSkip();
            return true;
        }
        if (SceneTreePlayer.Find(GameSceneController.OpeningAnimationName) is { IsRunning: true } tree)
        {
            tree.Stop();
            return true;
        }
        return false;
    }

    /// <summary>
    /// After a change: collects the new level's reward view, then closes its tip view; and collects a finished idle
    /// event's panel; as the player taps them. True when one was.
    /// </summary>
    public static bool CloseChangeViews(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        if (arch.GetSystem<UI.UISystem>(autoCreate: false) is not { } ui)
            return false;
        // a box's chest: Next through its items once each is revealed (the last one hands them to the reward panel)
        if (ui.GetOpenedPanel<Equipment.OpenBoxView>() is { IsClosing: false } box)
        {
            if (!box.Revealing)
            {
                box.OnNext();
                TaggedLog.Info(nameof(ShopAutoPlay), "tapped Next on the box's chest (item " + box.Index + ")");
            }
            return true;
        }
        if (ui.GetOpenedPanel<RewardShowView>() is { } reward)
        {
            reward.OnClickGet();
            TaggedLog.Info(nameof(ShopAutoPlay), "collected the level's reward");
            return true;
        }
        if (ui.GetOpenedPanel<LevelChangeTipView>() is { } tip)
        {
            tip.OnClickClose();
            TaggedLog.Info(nameof(ShopAutoPlay), "closed the new level's tip");
            return true;
        }
        if (ui.GetOpenedPanel<IdleEventDetailView>() is { } finished)
        {
            finished.OnClickGet();
            TaggedLog.Info(nameof(ShopAutoPlay), "collected the idle event's panel");
            return true;
        }
        return false;
    }

    /// <summary>The start button of the loading view's change form, pressed when it shows; true when it was.</summary>
    public static bool PressStartButton(IArchitecture? architecture)
    {
        if (SceneViews.Of(architecture).LoadingView is not LoadingViewSeat { Panel: { } panel } || panel.startBtn is not { } button
            || !button.GameObject.ActiveInHierarchy || panel.CheckCanToNext())
            return false;
        panel.OnClickStart();
        return true;
    }

    private bool changeViewAsked;
    private float changeClock;
    private int lastLevel;

    /// <summary>Level changes paid so far.</summary>
    public int Changes { get; private set; }

    /// <summary>Start buttons pressed on the loading view.</summary>
    public int StartsPressed { get; private set; }

    /// <summary>The level the shop last started with (0 before the first start).</summary>
    public int LevelReached => lastLevel;

    /// <summary>Raised when a level starts (the first one and each one after a change), with its id.</summary>
    public event Action<int>? LevelStarted;

    // true when the level change took this action (or a change is running and the shop waits)
    private bool PlayLevelChange(IArchitecture arch)
    {
        quitCheck?.Invoke();
        // one press every half second, as the shop's own actions
        changeClock += EngineTime.DeltaTime;
        var act = changeClock >= ActionSeconds;
        if (act)
            changeClock = 0f;
        try
        {
            return StepLevelChange(arch, act);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(ShopAutoPlay), "the level change step failed: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    private bool StepLevelChange(IArchitecture arch, bool act)
    {
        if (LevelChangeFlow.WaitingForStart(arch))
        {
            if (act && (PressStartButton(arch) || LevelChangeFlow.PressStart(arch)))
            {
                StartsPressed++;
                TaggedLog.Info(nameof(ShopAutoPlay), "pressed start on the loading view");
            }
            return true;
        }
        // the first start's opening is skipped, as a player taps through it (its view's skip button, or its tree)
        var flow = GameSceneController.Of(arch);
        var stage = StageState.Of(arch);
        if (act && flow is { LevelStarted: false } && stage.isDialogueAnimation && SkipOpening(arch))
        {
            TaggedLog.Info(nameof(ShopAutoPlay), "skipped the opening");
            return true;
        }
        // before the level started (the loading, the first start's opening) and during a change, the shop waits
        if (flow is null || stage.isChangeLevel || flow.isLoading || !flow.LevelStarted)
            return stage.isChangeLevel || flow is { LevelStarted: false };
        if (arch.GetSystem<UserDataSystem>(autoCreate: false) is not { } user)
            return false;
        var level = user.GetCurrentLevelId();
        if (level != lastLevel)
        {
            lastLevel = level;
            changeViewAsked = false;
            TaggedLog.Info(nameof(ShopAutoPlay), "level " + level + " started at " + EngineTime.Time.ToString("0", CultureInfo.InvariantCulture)
                + " s of game time, frame " + EngineTime.FrameCount.ToString(CultureInfo.InvariantCulture) + " (" + Upgrades + " upgrades, " + Collected + " piles, " + Changes + " changes)");
            LevelStarted?.Invoke(level);
        }
        if (!act)
            return false;
        if (CloseChangeViews(arch))
            return true;
        if (stage.Current != StageType.Main || !LevelChangeGate.Evaluate(user, ShopTables.Of(arch).Level).Ready)
        {
            changeViewAsked = false;
            return false;
        }
        if (!changeViewAsked)
        {
            changeViewAsked = true;
            // the main view's level-change item; without the view the press below pays as its button would
            MainTargets.Open(arch, MainTarget.LevelChange);
            TaggedLog.Info(nameof(ShopAutoPlay), "level " + level + " is ready to change; opened the level-change view");
            return true;
        }
        changeViewAsked = false;
        var pressed = PressChangeButton(arch) || LevelChangeFlow.ToNextLevel(flow);
        if (pressed)
        {
            Changes++;
            TaggedLog.Info(nameof(ShopAutoPlay), "pressed change on level " + level);
        }
        return true;
    }
}
