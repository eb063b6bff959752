using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The views a street fight opens; the game's container holds <see cref="BattleScreens"/>.</summary>
public interface IBattleScreens
{
    void OpenBattleView();

    void CloseBattleView();

    /// <summary>The first victory's box (box id, the battle level count won).</summary>
    void OpenFirstVictoryBox(string boxId, int victoryLevel);

    void OpenVictoryView(string leftBoxId, string rightBoxId, int type);

    void OpenDefeatPack(string packId);

    void OpenConfirm(string titleId, string textId);

    void ShowGearCompare(BattleNormalUnitItem newGear);

    /// <summary>The fight level-up (type 1) or the hammer level-up (type 2) announcement.</summary>
    void OpenStreetFightLevelUp(int type);
}

/// <summary>No views (a container without the battle's screens).</summary>
public sealed class NullBattleScreens : IBattleScreens
{
    public static readonly NullBattleScreens Instance = new();

    public void OpenBattleView() { }

    public void CloseBattleView() { }

    public void OpenFirstVictoryBox(string boxId, int victoryLevel) { }

    public void OpenVictoryView(string leftBoxId, string rightBoxId, int type) { }

    public void OpenDefeatPack(string packId) { }

    public void OpenConfirm(string titleId, string textId) { }

    public void ShowGearCompare(BattleNormalUnitItem newGear) { }

    public void OpenStreetFightLevelUp(int type) { }
}

/// <summary>The street fight's stage and view over a container.</summary>
public sealed class BattleStageSwitch(IArchitecture arch) : IBattleStageSwitch
{
    public void ShowBattle() => arch.GetSystem<BattleSystem>(autoCreate: false)?.ShowBattle();

    public void HideBattle() => arch.GetSystem<BattleSystem>(autoCreate: false)?.HideBattle();

    public void OpenBattleView() => (arch.GetUtility<IBattleScreens>() ?? NullBattleScreens.Instance).OpenBattleView();

    public void CloseBattleView() => (arch.GetUtility<IBattleScreens>() ?? NullBattleScreens.Instance).CloseBattleView();

    public void TabShown()
    {
        var battle = arch.GetSystem<BattleSystem>(autoCreate: false);
        if (battle is null)
            return;
        var run = battle.RunState;
        var gear = arch.GetSystem<BattleGearSystem>(autoCreate: false);
        if (!run.haveLoot && arch.GetModel<GearModel>()?.GetCurrentTempGearUnit() is { } waiting && gear is not null)
            gear.ShowGetGear(waiting);
        if (run.haveVictory)
        {
            run.haveVictory = false;
            var config = BattleConfig.Current;
            battle.Screens.OpenVictoryView(config.victoryNormalBoxId, config.victoryRvBoxId, 1);
        }
        if (arch.GetSystem<PopupSystem>(autoCreate: false) is { } popups && popups.GetLootUpgradePopup())
        {
            popups.SetLootUpgradePopup(false);
            battle.Screens.OpenStreetFightLevelUp(2);
        }
    }

    public void TabHidden()
    {
        if (arch.GetSystem<BattleSystem>(autoCreate: false) is { } battle)
            battle.RunState.autoOpenViewType = 0;
    }
}

/// <summary>
/// The battle's views in the game: the HUD, the gear comparison, the victory and level-up views, the defeat dialog.
/// Views another feature builds open by their class name when this build has them; without them the fight still ends
/// soundly: the first victory's box is kept as a saved box (never lost). Without a UI a looted piece is decided by
/// its power.
/// </summary>
public sealed class BattleScreens(IArchitecture arch) : IBattleScreens
{
    private UISystem? Ui => arch.GetSystem<UISystem>(autoCreate: false);

    public void OpenBattleView()
    {
        BattleViewTemplates.EnsureRegistered();
        Ui?.OpenPanel<BattleView>();
    }

    public void CloseBattleView() => Ui?.ClosePanel<BattleView>();

    public void OpenFirstVictoryBox(string boxId, int victoryLevel)
    {
        // the box feature opens and reveals the box; without it the box waits in the saved boxes
        if (arch.GetSystem<Equipment.OpenBoxSystem>(autoCreate: false)?.OpenAndShowBox(boxId, State.EResourceFromType.BattleVictory, boxId,
                victoryLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)) == true)
            return;
        arch.GetSystem<UserDataSystem>(autoCreate: false)?.AddSaveBox(boxId);
        TaggedLog.Info(nameof(BattleScreens), "first victory (level " + victoryLevel + "): box " + boxId + " kept with the saved boxes");
        MessageBox.Create(GameUtils.GetText(BattleTexts.BoxSaved, "A reward box was kept for you"));
    }

    public void OpenVictoryView(string leftBoxId, string rightBoxId, int type)
    {
        BattleViewTemplates.EnsureRegistered();
        Ui?.OpenPanel<BattleVictoryView>(new BattleVictoryViewData { type = type, leftBoxId = leftBoxId, rightBoxId = rightBoxId });
    }

    // the store's gear pack with its id, opened after a lost fight (the store refuses a pack it has no row for)
    public void OpenDefeatPack(string packId) => FightsStore.Of(arch)?.OpenDefeatPack(packId);

    public void OpenConfirm(string titleId, string textId) => Ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
    {
        title = GameUtils.GetLanguage(titleId),
        content = GameUtils.GetLanguage(textId),
    });

    public void ShowGearCompare(BattleNormalUnitItem newGear)
    {
        BattleViewTemplates.EnsureRegistered();
        if (Ui?.OpenPanel<GearCompareView>(new GearCompareViewData { newGear = newGear }) is not null)
            return;
        // no UI to show it on (a bare container): a stronger piece goes on, a weaker one is let go, and the loot goes on
        var gear = arch.GetSystem<BattleGearSystem>();
        var delta = gear.GetDeltaGearPower(newGear.data, false);
        if (delta > 0)
            gear.ChangeGear(newGear);
        gear.RemoveCurrentTempGear();
        TaggedLog.Info(nameof(BattleScreens), "looted " + newGear.data.Id + " (power " + (delta > 0 ? "+" : "") + delta + "): " + (delta > 0 ? "equipped" : "let go"));
        arch.GetSystem<BattleSystem>().GetCommand<SearchTreasureCmd>(BattleCommandType.SearchTreasure)?.CheckContinueLoot();
    }

    public void OpenStreetFightLevelUp(int type)
    {
        BattleViewTemplates.EnsureRegistered();
        Ui?.OpenPanel<StreetFightLevelUpView>(new StreetFightLevelUpViewData { type = type });
    }
}
