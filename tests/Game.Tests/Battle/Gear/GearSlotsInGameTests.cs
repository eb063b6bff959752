using Garrow.Game.Tests.Shop.LevelChange;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>The fight HUD's gear slots in the started game, for a player who owns no pet, vehicle or supply yet.</summary>
public sealed class GearSlotsInGameTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    // a fresh save taken to the map's last level (6) through the level change
    private static ShopRun OnTheLastLevel(TempFolder data)
    {
        var shop = new ShopRun(data.Path);
        shop.StartShop();
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IDeveloperBuild>(new LevelChangeFlowTests.DeveloperBuild(true));
        Assert.True(LevelChangeFlow.ForceToNextLevel(shop.Flow, 5));
        Assert.True(shop.Host.RunUntil(() =>
        {
            LevelChangeFlow.PressStart(shop.Container);
            return !shop.Stage.isChangeLevel && !shop.Flow.isLoading;
        }, 3000));
        shop.Host.RunFrames(60);
        Assert.Equal(6, shop.User.GetCurrentLevelId());
        return shop;
    }

    [Theory]
    // hammers left after the loot -> the loot button takes taps again
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void When_a_loot_ends_the_fight_button_and_the_loot_button_take_taps_again(int hammers, bool lootAgain)
    {
        using var shop = OnTheLastLevel(data);
        Assert.True(shop.Flow.StageSwitch(MainTarget.Battle, open: true));
        shop.Host.RunFrames(10);
        var hud = shop.Container.GetSystem<UISystem>().GetOpenedPanel<BattleView>()!;
        var battle = shop.Container.GetSystem<BattleSystem>();
        battle.currentBattleState = BattleState.Loot;
        hud.RefreshBtnState();
        Assert.False(hud.fightBtn!.Interactable);
        battle.ChangeHammerCount(hammers - battle.GetCurrentHammerCount());

        // the loot's end is announced while the stage still reads Loot; the stage walks again right after
        battle.ExecuteCommand(BattleCommandType.SearchTreasureEndCmd, null);
        Assert.Equal(BattleState.None, battle.currentBattleState);
        Assert.True(hud.fightBtn.Interactable);
        Assert.Equal(lootAgain, hud.lootBtn!.Interactable);
    }

    [Theory]
    // a tap on the dimmed Fight or Loot says what still runs: the last fight, or the loot (one hammer's or the run)
    [InlineData(BattleState.Fight, BattleTexts.StillEnding)]
    [InlineData(BattleState.Loot, BattleTexts.LootStillRunning)]
    [InlineData(BattleState.AutoLoot, BattleTexts.LootStillRunning)]
    public void A_tap_on_the_dimmed_fight_or_loot_names_what_still_runs(BattleState state, string text)
    {
        using var shop = OnTheLastLevel(data);
        Assert.True(shop.Flow.StageSwitch(MainTarget.Battle, open: true));
        shop.Host.RunFrames(10);
        var hud = shop.Container.GetSystem<UISystem>().GetOpenedPanel<BattleView>()!;
        var battle = shop.Container.GetSystem<BattleSystem>();
        battle.currentBattleState = state;
        hud.RefreshBtnState();
        foreach (var button in new[] { hud.fightBtn!, hud.lootBtn! })
        {
            Assert.False(button.Interactable);
            button.OnPointerClick(new Garrow.Engine.UI.PointerEventData(Garrow.Engine.UI.EventSystem.Current!) { Button = Garrow.Engine.UI.InputButton.Left });
            Assert.Equal(text, hud.LastRefusal);
        }
        Assert.NotEqual("", IdleGarrow.State.GameUtils.GetLanguage(text));
    }

    [Fact]
    public void On_the_last_level_every_slot_opens_its_panel_and_the_first_vehicle_is_bought_there()
    {
        using var shop = OnTheLastLevel(data);
        var gear = shop.Container.GetSystem<BattleGearSystem>();
        Assert.False(gear.CheckOwnVehicles());

        Assert.True(shop.Flow.StageSwitch(MainTarget.Battle, open: true));
        shop.Host.RunFrames(10);
        var ui = shop.Container.GetSystem<UISystem>();
        var hud = ui.GetOpenedPanel<BattleView>()!;
        hud.RefreshGearSlots();
        foreach (var (slot, panel) in new (BattleGearSlotItem?, Type)[] { (hud.petSlot, typeof(PetView)), (hud.vehiclesSlot, typeof(VehiclesView)), (hud.supplySlots[0], typeof(SupplyView)) })
        {
            Assert.False(slot!.IsLocked, panel.Name + "'s slot is locked");
            slot.clickBtn!.OnClick.Invoke();
            shop.Host.RunFrames(3);
            Assert.Contains(ui.OpenedPanels, p => p.GetType() == panel);
            if (panel != typeof(VehiclesView))
                ui.ClosePanel(panel);
        }

        // the vehicle panel lists the locked vehicles; the first opens its detail and is bought for its table price
        var vehicles = ui.GetOpenedPanel<VehiclesView>()!;
        shop.Host.RunFrames(3);
        var first = vehicles.list!.Cells!.Select(c => c.obj).First(c => c?.Id == "1")!;
        Assert.False(first.IsUnlock);
        first.OnClick();
        shop.Host.RunFrames(3);
        var detail = ui.GetOpenedPanel<VehiclesInfoView>()!;
        var price = GearRows.Vehicle("1")!.unlockPrice;
        shop.User.ChangeDiamond((int)(price - shop.User.GetDiamond()), true);
        detail.buyBtn!.OnClick.Invoke();
        shop.Host.RunFrames(3);
        Assert.Equal(0, shop.User.GetDiamond());
        Assert.True(gear.CheckHaveVehicles("1"));
        Assert.Equal("1", gear.GetCurrentVehiclesId());
        Assert.DoesNotContain(ui.OpenedPanels, p => p is VehiclesInfoView);
    }
}
