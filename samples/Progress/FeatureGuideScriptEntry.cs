using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Progress;

/// <summary>
/// A feature's guide by real taps on the hole of each step, from a fresh data folder: the first guide tapped through,
/// a developer move to the level of "--game-feature-guide-level N" (its start pressed on the loading view), the
/// level's own arrival guides marked done, then the feature's starter as the game meets it (coin for the pieces,
/// task 47, the furniture levels) and its guide walked: level 2 the abilities, 3 the first fight, 4 the online gifts,
/// 5 the supplies, 6 the pets (with the supplies before them and the supply panel's close). With
/// "--game-feature-guide-shots DIR" each highlighted step is saved as a picture. A failed step ends the run with
/// exit code 1.
/// </summary>
public sealed class FeatureGuideScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed.</summary>
    public const string PassedLine = "all feature guide steps passed";

    public const string LevelOption = "--game-feature-guide-level";
    public const string ShotsOption = "--game-feature-guide-shots";

    /// <summary>The folder of the golden pictures (each level's own "levelN-" pictures), and the option that rewrites them.</summary>
    public const string GoldenOption = "--game-feature-guide-golden", UpdateGoldenOption = "--game-feature-guide-update-golden";

    private const string Tag = "FeatureGuideScript";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // the developer switch: the move to the feature's level is a developer's
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var input = ScriptRun.TakeInput(context);
        var level = int.TryParse(ScriptRun.Option(context.Args, LevelOption), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 2;
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        var script = Build(input, Math.Clamp(level, 2, 6), ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true,
            ScriptRun.Option(context.Args, "--screenshot"), golden, golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested));
        ScriptRun.Attach(context, script, Tag);
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static GuideManager? Guides => Arch.GetSystem<GuideManager>(autoCreate: false);

    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    private static readonly string[] supplySteps = ["BattleView/Supply1", "SupplyView/More", "SupplyChestOpenView/Draw10", "SupplyChestOpenView/Close"];
    private static readonly string[] petSteps = ["BattleView/Pet", "PetView/Summon", "PetChestView/Chest10001", "PetChestView/Close", "PetView/Close"];

    public static VisualTestScene Build(ScriptOverlayInput input, int level, string? shots, Action? done = null, string? lastFrame = null,
        string? golden = null, bool updateGolden = false)
    {
        var scene = new VisualTestScene();
        var steps = new ScriptSteps(scene, input, Tag, shots) { Golden = golden, UpdateGolden = updateGolden };
        var shot = 0;
        // with goldens, every step's picture is held still, checked and compared with its golden (the guide's bobbing
        // hand left out); without, a plain picture
        void Shot(string name)
        {
            var full = "level" + level.ToString(CultureInfo.InvariantCulture) + "-" + (shot++).ToString("00", CultureInfo.InvariantCulture) + "-" + name;
            if (golden is null)
                steps.Shot(full);
            else
                steps.StillShot(full, () => GuideScriptEntry.GuideHand().Concat(GiftCountdowns()).Append(ToastColumn()).Concat(level == 3 ? HeroRolls() : []));
        }

        // one highlighted step of a running model: wait for its hole on the target, picture, tap its centre; the
        // guide's last step may wait on the game (the first victory) before the model ends
        void TapHighlight(EGuideModel model, string target, string name, bool last)
        {
            scene.AddUntilStep("the guide " + model + " highlights " + target, () => Guides is { } g && g.CurModel == model && g.CurStep is { } s
                && s.param == target && Open<GuideClickView>() is { Shape: not GuideHoleShape.None } v && v.GameObject.ActiveInHierarchy, TimeSpan.FromSeconds(30));
            scene.AddWaitStep("the hole closes onto " + target, TimeSpan.FromSeconds(0.8));
            Shot(name);
            // a tip step ends by itself after its time: on a slow run it may have gone while the picture was taken, and
            // a tap then would land on the next step's hole
            scene.AddStep("tap the hole on " + target, () =>
            {
                if (Guides is { } g && g.CurModel == model && g.CurStep?.param == target && Open<GuideClickView>()?.HoleCentre is { } p)
                    input.PressAt(p);
                else
                    Log.Info("[" + Tag + "] the guide left " + target + " by itself before its tap");
            });
            scene.AddStep("release the hole on " + target, input.Release);
            scene.AddUntilStep("the guide moves past " + target, () => Guides is not { } g || g.CurModel != model || (!last && g.CurStep?.param != target),
                TimeSpan.FromSeconds(last ? 120 : 6));
            scene.AddStep("name the open panels", static () => Log.Info("[" + Tag + "] open: " + string.Join(", ", Ui?.OpenedPanels.Select(p => p.GetType().Name) ?? [])));
        }

        void Walk(EGuideModel model, string[] targets)
        {
            for (var i = 0; i < targets.Length; i++)
                TapHighlight(model, targets[i], model + "-" + i, i == targets.Length - 1);
            scene.AddAssert(model + " is marked done", () => GameUtils.GetInt(model.ToString()) == 1);
        }

        void Starts(EGuideModel model, TimeSpan limit) =>
            scene.AddUntilStep(model + " starts", () => Guides?.CurModel == model, limit);

        scene.AddUntilStep("the shop floor is up", static () => GameSceneController.Of(Arch) is { LevelStarted: true }
            && SceneFurnituresController.Of(Arch) is not null, TimeSpan.FromSeconds(90));
        TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(60));

        // the developer move; the loading view's start by a tap
        scene.AddAssert("a developer move to level " + level + " starts", () => LevelChangeFlow.ForceToNextLevel(GameSceneController.Of(Arch)!, level - 1));
        scene.AddUntilStep("the start is tapped on the loading view", TutorialSteps.TapEveryBeat(input,
            () => !LevelChangeFlow.WaitingForStart(Arch) && !StageState.Of(Arch).isChangeLevel && Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == level
                && GameSceneController.Of(Arch) is { LevelStarted: true, isLoading: false },
            static () => SceneViews.Of(Arch).LoadingView is LoadingViewSeat { Panel.startBtn: { GameObject.ActiveInHierarchy: true } start }
                && start.Transform is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null), TimeSpan.FromSeconds(120));
        // the arrival's views put away and its guides marked done (the pets' own arrival guide is kept on level 6)
        var quiet = 0;
        scene.AddUntilStep("the arrival settles", () =>
        {
            // a beat between two acts, as the views close with their effects
            if (++quiet % 30 != 0)
                return false;
            if (ShopAutoPlay.CloseChangeViews(Arch))
            {
                quiet = 0;
                return false;
            }
            if (Guides is { CurModel: not EGuideModel.None } g)
            {
                if (level == 6 && g.CurModel == EGuideModel.ClickPet)
                    return true;
                g.ForceCompleted();
                quiet = 0;
                return false;
            }
            return quiet > 180;
        }, TimeSpan.FromSeconds(60));

        switch (level)
        {
            case 2:
                scene.AddStep("the level's pieces bought and its tasks done until task 47 is", static () =>
                {
                    var tasks = Arch.GetSystem<TaskSystem>();
                    var furniture = Arch.GetSystem<FurnitureSystem>();
                    for (var i = 0; i < 600 && !tasks.CheckHaveFinish("47"); i++)
                    {
                        Coins();
                        Buy(furniture, i);
                        if (Guides is { CurModel: not (EGuideModel.None or EGuideModel.FirstIdleAbility) } g)
                            g.ForceCompleted();
                        tasks.AddFinishedTask();
                    }
                    Arch.SendEvent(default(FinishTaskEvent));
                });
                Starts(EGuideModel.FirstIdleAbility, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.FirstIdleAbility, ["MainView/Left/IdleAbility", "IdleTalentView/MyAbilities"]);
                Starts(EGuideModel.IdleAbility, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.IdleAbility, ["IdleAbilityView/LockedTitle", "IdleAbilityView/Unlock"]);
                // the unlock gave way to the tree; the abilities once more by their button, without the guide's dark
                scene.AddUntilStep("the tree shows", static () => Open<IdleGarrow.Talents.IdleTalentView>() is not null
                    && Open<IdleGarrow.Talents.IdleAbilityView>() is null, TimeSpan.FromSeconds(5));
                scene.AddWaitStep("the tree settles", TimeSpan.FromSeconds(0.8));
                steps.Tap("My abilities", static () => Open<IdleGarrow.Talents.IdleTalentView>()?.myAbilitiesButton?.Transform is RectTransform r
                    ? RectTransformUtility.GetScreenRect(r).Center : null);
                scene.AddUntilStep("the abilities show", static () => Open<IdleGarrow.Talents.IdleAbilityView>() is not null, TimeSpan.FromSeconds(5));
                scene.AddWaitStep("the abilities settle", TimeSpan.FromSeconds(0.8));
                Shot("abilities-view");
                break;
            case 3:
                scene.AddStep("coin for the level's third piece, bought", static () =>
                {
                    Coins();
                    Arch.GetSystem<FurnitureSystem>().DoFurnitureUnlock("3");
                });
                Starts(EGuideModel.EquipmentAndBattle, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.EquipmentAndBattle, ["MainTopView/Battle", "BattleView/Loot", "GearCompareView/Equip", "BattleView/Fight", "EnemyInfoView/Fight"]);
                break;
            case 4:
                scene.AddStep("the furniture levels raised to 80", static () => RaiseFurniture(80));
                Starts(EGuideModel.DurationReward, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.DurationReward, ["MainView/Right/DurationReward", "DurationRewardView/Gift1", "DurationRewardView/Panel/Close"]);
                break;
            case 5:
                scene.AddStep("the furniture levels raised to 10", static () => RaiseFurniture(10));
                Starts(EGuideModel.ClickSupply, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.ClickSupply, ["MainTopView/Battle"]);
                Starts(EGuideModel.Supply, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.Supply, supplySteps);
                break;
            default:
                Starts(EGuideModel.ClickPet, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.ClickPet, ["MainTopView/Battle"]);
                Starts(EGuideModel.Supply, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.Supply, supplySteps);
                // the guide leaves the player on the supply panel: its close starts the older player's pet guide
                scene.AddWaitStep("the supply panel shows", TimeSpan.FromSeconds(0.8));
                Shot("supply-panel-left");
                steps.Tap("the supply panel's close", static () => Open<IdleGarrow.Battle.SupplyView>()?.closeBtn?.Transform is RectTransform r
                    ? RectTransformUtility.GetScreenRect(r).Center : null);
                Starts(EGuideModel.PetOlderPlayer, TimeSpan.FromSeconds(5));
                Walk(EGuideModel.PetOlderPlayer, petSteps);
                break;
        }
        scene.AddWaitStep("the guide's end shows", TimeSpan.FromSeconds(1));
        Shot("done");
        ScriptRun.AddLastFrameAndReport(scene, lastFrame, Tag, PassedLine, done);
        return scene;
    }

    // the developer move's purchases raise toasts ("Profit up!", "New part unlocked!") stacked in the order their
    // moments came: their column under the task card is left out
    private static Rect ToastColumn()
    {
        var screen = EngineRuntime.Current.Rendering;
        return new Rect(screen.ScreenWidth * 0.2f, screen.ScreenHeight * 0.26f, screen.ScreenWidth * 0.6f, screen.ScreenHeight * 0.16f);
    }

    // the first fight's level: the gear the loot gave rolls its properties, so its values on the comparison and the
    // hero's power and property values differ from run to run, and the street's enemy walks in at the run's own pace;
    // those are left out
    private static IEnumerable<Rect> HeroRolls()
    {
        var screen = EngineRuntime.Current.Rendering;
        yield return new Rect(screen.ScreenWidth * 0.1f, screen.ScreenHeight * 0.15f, screen.ScreenWidth * 0.9f, screen.ScreenHeight * 0.17f);
        var parts = new List<Transform?>();
        if (Open<IdleGarrow.Battle.BattleView>() is { } hud)
            parts.AddRange(new[] { hud.powerTxt?.Transform }.Concat(hud.propertyList.Select(p => p.valueTxt?.Transform)));
        // the comparison of the looted piece: its power and property values
        foreach (var card in new[] { Open<IdleGarrow.Battle.GearCompareView>()?.oldGearDetailItem, Open<IdleGarrow.Battle.GearCompareView>()?.newGearDetailItem })
        {
            if (card is not null)
                parts.AddRange(new[] { card.powerTxt?.Transform }.Concat(card._battleComparePropertyItemList.Select(p => p.valueTxt?.Transform)));
        }
        foreach (var part in parts)
        {
            if (part is RectTransform r && part.GameObject.ActiveInHierarchy)
                yield return RectTransformUtility.GetScreenRect(r);
        }
    }

    // the online gifts count down in game time: each cell's state line and bar are left out
    private static IEnumerable<Rect> GiftCountdowns()
    {
        foreach (var cell in Open<IdleGarrow.Daily.DurationRewardView>()?.items ?? [])
        {
            foreach (var part in new Component?[] { cell.stateText, cell.bar })
            {
                if (part?.Transform is RectTransform r && part.GameObject.ActiveInHierarchy)
                    yield return RectTransformUtility.GetScreenRect(r);
            }
        }
    }

    private static void Coins() => Arch.GetSystem<UserDataSystem>().ChangeCoin(1e15);

    private static void Buy(FurnitureSystem furniture, int i)
    {
        var id = (1 + i % 3).ToString(CultureInfo.InvariantCulture);
        if (furniture.GetFurnitureLevel(id) == 0)
            furniture.DoFurnitureUnlock(id);
        else
            furniture.DoFurnitureUpgrade(id);
    }

    // buys levels of the level's pieces until the furniture levels reach the sum (or a guide starts)
    private static void RaiseFurniture(int sum)
    {
        var furniture = Arch.GetSystem<FurnitureSystem>();
        Coins();
        for (var i = 0; i < 2000 && furniture.GetAllFurnitureLevel() < sum && Guides is not { CurModel: not EGuideModel.None }; i++)
            Buy(furniture, i);
    }
}
