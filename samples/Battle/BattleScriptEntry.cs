using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Battle;

/// <summary>
/// A new player's first street fight played by real taps on a save made ready for it (level 3, piece "3" bought,
/// 10 hammers, the hero at the hammer's cap): the Fight tab, the enemy panel, the fight won with its hits and HP
/// bars, the first box, one loot with its comparison, a slot's detail, the hammer upgrade to its level-up, an
/// automatic loot, and the tab again back to the shop. With "--game-battle-shots DIR" each stage of it is saved as a picture.
/// A failed step ends the run with exit code 1.
/// </summary>
public sealed class BattleScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all battle steps passed";

    public const string ShotsOption = "--game-battle-shots";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        new ApplicationSceneEntry().Start(context);
        // the save is made ready for the fight whether or not the option was given
        if (!BattleReadySave.Requested)
            BattleReadySave.Install(Keelwork.GameArchitecture.Interface);
        // the hero at the hammer's cap (the upgrade can start) and the automatic-loot button shown
        BattleReadyAuto.Install(Keelwork.GameArchitecture.Interface);
        var input = new ScriptOverlayInput(context.Runtime.Input.Source);
        context.Runtime.Input.Source = input;
        var script = Build(input, ShotsFolder(context.Args), () => context.QuitRequested = true, OptionValue(context.Args, "--screenshot"));
        script.Reporter = line =>
        {
            Log.Info("[BattleScript] " + line);
            if (script.Failure is not null)
            {
                context.ExitCode = 1;
                context.QuitRequested = true;
            }
        };
        EngineObject.DontDestroyOnLoad(script.Attach(context.Runtime));
    }

    /// <summary>The folder named after "--game-battle-shots", or null.</summary>
    public static string? ShotsFolder(IReadOnlyList<string> args) => OptionValue(args, ShotsOption);

    private static string? OptionValue(IReadOnlyList<string> args, string option)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == option)
                return args[i + 1];
        }
        return null;
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static BattleSystem Fight => Arch.GetSystem<BattleSystem>();

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null)
    {
        var scene = new VisualTestScene();
        var hammers = 0;
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("picture " + name, Path.Combine(shots, name + ".png"));
        }
        void Tap(string what, Func<Vector2?> where)
        {
            scene.AddStep("tap " + what, () =>
            {
                if (where() is { } p)
                    input.PressAt(p);
                else
                    Log.Error("[BattleScript] nothing to tap for " + what);
            });
            scene.AddStep("release " + what, input.Release);
        }
        scene.AddUntilStep("the shop of level 3 is up with the Fight tab", static () => GameSceneController.HasInstance && GameSceneController.Instance!.LevelStarted
            && Arch.GetSystem<UserDataSystem>().GetCurrentLevelId() == BattleReadySave.Level && FightTab() is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        Tap("the Fight tab", static () => Center(FightTab()?.Transform));
        scene.AddUntilStep("the street replaces the shop", static () => GameSceneController.currentStage == StageType.Battle
            && Ui?.GetOpenedPanel<BattleView>() is not null && Fight.GetBattleSceneStaticObjectController()?.currentCamera?.Enabled == true, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the hero walks, the street scrolls", TimeSpan.FromSeconds(1.5));
        Shot("01-street");
        Tap("the fight button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the enemy panel opens", static () => Ui?.GetOpenedPanel<EnemyInfoView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.6));
        Shot("02-enemy");
        Tap("Fight on the enemy panel", static () => Center(Ui?.GetOpenedPanel<EnemyInfoView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the fight starts", static () => Fight.currentBattleState == BattleState.Fight, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the enemy walks in and the hits begin", TimeSpan.FromSeconds(2.6));
        Shot("03-fight");
        scene.AddUntilStep("the fight ends", static () => Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(90));
        scene.AddAssert("stage 1 was won", static () => Fight.GetCommand<ResultCmd>(BattleCommandType.Result)?.IsVictory == true && Fight.GetCurrentBattleLevelCount() == 2);
        scene.AddAssert("the first box is there (opened, or kept with the saved boxes)", static () =>
            Arch.GetSystem<UserDataSystem>().GetUserData().Boxs?.Any(b => b.BoxTempId.ToString(System.Globalization.CultureInfo.InvariantCulture) == ResultCmd.FirstVictoryBoxId) == true || Ui?.OpenedPanels.Any(p => p.GetType().Name == "OpenBoxView") == true);
        scene.AddWaitStep("the grave drifts off", TimeSpan.FromSeconds(0.8));
        Shot("04-won");
        scene.AddStep("count the hammers", () => hammers = Fight.GetCurrentHammerCount());
        Tap("the loot button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.lootBtn?.Transform));
        scene.AddUntilStep("the loot starts", static () => Fight.currentBattleState is BattleState.Loot, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the guard is scrolled in", TimeSpan.FromSeconds(1.4));
        Shot("05-loot");
        AddCompareSteps(scene, Tap, Shot, "05b-compare");
        scene.AddUntilStep("the loot ends", static () => Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(20));
        scene.AddAssert("one hammer was spent", () => Fight.GetCurrentHammerCount() == hammers - 1);
        scene.AddWaitStep("the broken guard lies", TimeSpan.FromSeconds(0.5));
        Shot("06-looted");
        AddGearViewSteps(scene, Tap, Shot);
        Tap("the Fight tab again", static () => Center(FightTab()?.Transform));
        scene.AddUntilStep("the shop is back", static () => GameSceneController.currentStage == StageType.Main && Ui?.GetOpenedPanel<BattleView>() is null
            && Fight.GetBattleSceneStaticObjectController()?.currentCamera?.Enabled == false, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the shop draws", TimeSpan.FromSeconds(0.6));
        Shot("07-shop");
        // the window closes early, so the run's screenshot is taken here
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        scene.AddStep("report", () =>
        {
            Log.Info("[BattleScript] " + PassedLine);
            // done: the window closes with the last frame saved
            done?.Invoke();
        });
        return scene;
    }

    /// <summary>The comparison of a looted piece: it opens and fades in, then Equip (and OK when it asks first).</summary>
    private static void AddCompareSteps(VisualTestScene scene, Action<string, Func<Vector2?>> tap, Action<string> shot, string shotName)
    {
        scene.AddUntilStep("the comparison shows the new piece", static () => Ui?.GetOpenedPanel<GearCompareView>() is { Revealed: true }, TimeSpan.FromSeconds(20));
        shot(shotName);
        tap("Equip", static () => Center(Ui?.GetOpenedPanel<GearCompareView>()?.equipBtn?.Transform));
        scene.AddWaitStep("a weaker piece asks first", TimeSpan.FromSeconds(0.4));
        scene.AddStep("OK if asked", static () => Ui?.GetOpenedPanel<ToggleConfirmView>()?.okBtn?.Press());
    }

    /// <summary>
    /// The gear views after the first loot: a slot's detail, the hammer upgrade run to its level-up (the hero starts
    /// at the hammer's cap), and an automatic loot of single hammers that stops at the first piece of rarity 2 or
    /// more or with Stun.
    /// </summary>
    private static void AddGearViewSteps(VisualTestScene scene, Action<string, Func<Vector2?>> tap, Action<string> shot)
    {
        tap("an equipped slot", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.normalGearItemList.FirstOrDefault(s => s.Item is not null)?.clickBtn?.Transform));
        scene.AddUntilStep("the gear detail opens", static () => Ui?.GetOpenedPanel<GearDetailView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the detail settles", TimeSpan.FromSeconds(0.5));
        shot("08-detail");
        tap("close the detail", static () => Center(Ui?.GetOpenedPanel<GearDetailView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the detail closes", static () => Ui?.GetOpenedPanel<GearDetailView>() is null, TimeSpan.FromSeconds(3));

        tap("the hammer button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.hammerUpgradeBtn?.Transform));
        scene.AddUntilStep("the hammer upgrade opens ready", static () => Ui?.GetOpenedPanel<HammerUpgradeView>() is { UpgradeState: 2 }, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the odds show", TimeSpan.FromSeconds(0.5));
        shot("09-hammer");
        tap("Upgrade", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.upgradeBtn?.Transform));
        scene.AddUntilStep("the upgrade runs", static () => Ui?.GetOpenedPanel<HammerUpgradeView>() is { UpgradeState: 1 }, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the countdown ticks", TimeSpan.FromSeconds(1.2));
        shot("10-countdown");
        tap("finish with diamonds", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.diamondBtn?.Transform));
        scene.AddUntilStep("the hammer levels up", static () => Fight.GetCurrentHammerLevel() == 2 && Ui?.GetOpenedPanel<StreetFightLevelUpView>() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the level-up shows", TimeSpan.FromSeconds(0.8));
        shot("11-levelup");
        tap("OK on the level-up", static () => Center(Ui?.GetOpenedPanel<StreetFightLevelUpView>()?.okBtn?.Transform));
        scene.AddUntilStep("the level-up closes", static () => Ui?.GetOpenedPanel<StreetFightLevelUpView>() is null, TimeSpan.FromSeconds(3));
        tap("close the hammer upgrade", static () => Center(Ui?.GetOpenedPanel<HammerUpgradeView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the hammer upgrade closes", static () => Ui?.GetOpenedPanel<HammerUpgradeView>() is null, TimeSpan.FromSeconds(3));

        tap("the auto-loot button", static () => Center(Ui?.GetOpenedPanel<BattleView>()?.autoLootBtn?.Transform));
        scene.AddUntilStep("the auto-loot settings open", static () => Ui?.GetOpenedPanel<AutoLootView>() is not null, TimeSpan.FromSeconds(3));
        tap("the count list", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.autoLootCountDropdown?.dropdownButton?.Transform));
        scene.AddWaitStep("the counts open", TimeSpan.FromSeconds(0.4));
        shot("12-counts");
        tap("a locked count", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.autoLootCountDropdown?.scrollView?.GetComponentsInChildren<AutoLootCountDropdownItem>().FirstOrDefault(c => c.Banned)?.Transform));
        tap("the quality list", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.lootQualityDropdown?.dropdownButton?.Transform));
        scene.AddWaitStep("the qualities open", TimeSpan.FromSeconds(0.4));
        tap("rarity 2", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.lootQualityDropdown?.scrollView?.GetComponentsInChildren<LootQualityDropdownItem>().FirstOrDefault(c => !c.banClick && c.GetQuality() == 2)?.Transform));
        tap("Stun", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.propertySelectItemList[(int)CharacterProperty.Stun - AutoLootView.FirstProperty].Transform));
        scene.AddWaitStep("the choices show", TimeSpan.FromSeconds(0.3));
        shot("13-autoloot");
        scene.AddAssert("rarity 2 and Stun are chosen", static () => Fight.GetCurrentLootQuality() == 2 && Fight.CheckHavePropertyCompare(CharacterProperty.Stun));
        tap("Start", static () => Center(Ui?.GetOpenedPanel<AutoLootView>()?.startAutoLootBtn?.Transform));
        scene.AddUntilStep("the automatic loot runs", static () => Fight.currentBattleState == BattleState.AutoLoot, TimeSpan.FromSeconds(5));
        scene.AddUntilStep("guards fall until a piece passes (or the hammers run out)", static () =>
            Ui?.GetOpenedPanel<GearCompareView>() is { Revealed: true } || Fight.currentBattleState == BattleState.None, TimeSpan.FromSeconds(60));
        shot("14-autoloot-stop");
        scene.AddStep("take the kept piece and end the run", static () =>
        {
            if (Ui?.GetOpenedPanel<GearCompareView>() is not { } view)
                return;
            // as the HUD's stop button: the run ends after this decision
            Fight.currentBattleState = BattleState.Loot;
            ToggleConfirmView.noShowGearToggleView = true;
            view.OnEquip();
        });
        scene.AddUntilStep("more kept pieces of the batch are taken", static () =>
        {
            if (Ui?.GetOpenedPanel<GearCompareView>() is { Revealed: true } view)
                view.OnEquip();
            return Ui?.GetOpenedPanel<GearCompareView>() is null;
        }, TimeSpan.FromSeconds(10));
        scene.AddUntilStep("the stage is idle", static () => Fight.currentBattleState == BattleState.None && Ui?.GetOpenedPanel<GearCompareView>() is null, TimeSpan.FromSeconds(30));
    }

    private static Toggle? FightTab() => Ui?.GetOpenedPanel<MainTopView>()?.battleButton;

    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
