using Garrow.Game.Tests.Shop.LevelChange;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Battle;
using IdleGarrow.LevelChange;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Talents;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>
/// The feature guides in the running game with the shipped guides, each from its starter to its end by taps on
/// the hole, as a player's finger makes them: the first fight, the abilities, the online gifts, supplies and pets.
/// </summary>
[CasesSideBySide]
public sealed class FeatureGuideRunTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    // a fresh save past its first guide, taken to a level through the level change; the guides the arrival starts
    // are marked done unless the case walks them
    private static ShopRun At(TempFolder data, int level, params EGuideModel[] keep)
    {
        var shop = new ShopRun(data.Path, withGuides: true);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        GuideWalk.TapThroughFirstGuide(shop);
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IDeveloperBuild>(new LevelChangeFlowTests.DeveloperBuild(true));
        if (level > 1)
        {
            Assert.True(LevelChangeFlow.ForceToNextLevel(shop.Flow, level - 1));
            Assert.True(shop.Host.RunUntil(() =>
            {
                LevelChangeFlow.PressStart(shop.Container);
                return !StageState.Of(shop.Container).isChangeLevel && !shop.Flow.isLoading;
            }, 3000));
        }
        for (var i = 0; i < 20; i++)
        {
            shop.Host.RunFrames(30);
            if (guides.CurModel != EGuideModel.None && !keep.Contains(guides.CurModel))
                guides.ForceCompleted();
        }
        Assert.Equal(level, shop.User.GetCurrentLevelId());
        return shop;
    }

    // taps the hole of each highlighted step (or waits while a step waits on its command) until the model ends;
    // answers the targets of the steps it met, in order
    private static List<string> Walk(ShopRun shop, EGuideModel model, int frames = 6000)
    {
        var guides = GuideWalk.Guides(shop);
        var ui = shop.Container.GetSystem<UISystem>();
        var met = new List<string>();
        for (var waited = 0; waited < frames && guides.CurModel == model; waited += 30)
        {
            shop.Host.RunFrames(30);
            if (guides.CurModel != model)
                break;
            if (guides.CurStep is { } step && (met.Count == 0 || met[^1] != step.param))
                met.Add(step.param);
            if (ui.GetOpenedPanel<GuideClickView>() is { Shape: not GuideHoleShape.None } hole && hole.GameObject.ActiveInHierarchy)
                GuideWalk.TapAt(shop, hole.HoleCentre);
        }
        Assert.True(guides.CurModel != model, model + " still runs after the steps " + string.Join(", ", met));
        Assert.Equal(1, GameUtils.GetInt(model.ToString()));
        return met;
    }

    private static void Coins(ShopRun shop) => shop.User.ChangeCoin(1e15);

    // buys levels of the level's pieces until the furniture levels reach the sum (or a guide starts)
    private static void RaiseFurniture(ShopRun shop, int sum)
    {
        var furniture = shop.Container.GetSystem<FurnitureSystem>();
        var guides = GuideWalk.Guides(shop);
        Coins(shop);
        for (var i = 0; i < 2000 && furniture.GetAllFurnitureLevel() < sum && guides.CurModel == EGuideModel.None; i++)
        {
            var id = (1 + i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (furniture.GetFurnitureLevel(id) == 0)
                furniture.DoFurnitureUnlock(id);
            else
                furniture.DoFurnitureUpgrade(id);
        }
        shop.Host.RunFrames(5);
    }

    [Fact]
    public void The_first_piece_of_level_3_starts_the_fight_guide_which_loots_equips_and_wins_the_first_fight()
    {
        using var shop = At(data, 3);
        var guides = GuideWalk.Guides(shop);
        Coins(shop);
        shop.Container.GetSystem<FurnitureSystem>().DoFurnitureUnlock("3");
        Assert.Equal(EGuideModel.EquipmentAndBattle, guides.CurModel);

        var met = Walk(shop, EGuideModel.EquipmentAndBattle);
        Assert.Equal(["MainTopView/Battle", "BattleView/Loot", "GearCompareView/Equip", "BattleView/Fight", "EnemyInfoView/Fight"], met);
        // the first victory's box follows (with its own guide once its rewards show); no other guide took over
        shop.Host.RunFrames(200);
        Assert.True(guides.CurModel is EGuideModel.None or EGuideModel.FirstIdleEquipments, guides.CurModel.ToString());
    }

    [Fact]
    public void Task_47_starts_the_ability_guide_whose_tree_opens_the_abilities_held_and_their_own_guide_leads_back_to_the_tree()
    {
        using var shop = At(data, 2);
        var guides = GuideWalk.Guides(shop);
        var tasks = shop.Container.GetSystem<TaskSystem>();
        var furniture = shop.Container.GetSystem<FurnitureSystem>();
        // the level's pieces bought up and its tasks claimed until task 47 is; the other guides on the way are done
        for (var i = 0; i < 600 && !tasks.CheckHaveFinish("47"); i++)
        {
            Coins(shop);
            var id = (1 + i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (furniture.GetFurnitureLevel(id) == 0)
                furniture.DoFurnitureUnlock(id);
            else
                furniture.DoFurnitureUpgrade(id);
            if (guides.CurModel is not (EGuideModel.None or EGuideModel.FirstIdleAbility))
                guides.ForceCompleted();
            tasks.AddFinishedTask();
        }
        Assert.True(tasks.CheckHaveFinish("47"));
        // as the task card's claim announces it
        shop.Container.SendEvent(default(IdleGarrow.App.FinishTaskEvent));
        Assert.Equal(EGuideModel.FirstIdleAbility, guides.CurModel);

        Assert.Equal(["MainView/Left/IdleAbility", "IdleTalentView/MyAbilities"], Walk(shop, EGuideModel.FirstIdleAbility));
        var ui = shop.Container.GetSystem<UISystem>();
        Assert.NotNull(ui.GetOpenedPanel<IdleAbilityView>());
        shop.Host.RunFrames(10);
        Assert.Equal(EGuideModel.IdleAbility, guides.CurModel);
        Assert.Equal(["IdleAbilityView/LockedTitle", "IdleAbilityView/Unlock"], Walk(shop, EGuideModel.IdleAbility));
        // the unlock gave way to the tree, where abilities are taken
        shop.Host.RunFrames(30);
        Assert.Null(ui.GetOpenedPanel<IdleAbilityView>());
        Assert.NotNull(ui.GetOpenedPanel<IdleTalentView>());
    }

    [Fact]
    public void Eighty_furniture_levels_on_level_4_start_the_online_gifts_guide()
    {
        using var shop = At(data, 4);
        RaiseFurniture(shop, 80);
        Assert.Equal(EGuideModel.DurationReward, GuideWalk.Guides(shop).CurModel);
        Assert.Equal(["MainView/Right/DurationReward", "DurationRewardView/Gift1", "DurationRewardView/Panel/Close"], Walk(shop, EGuideModel.DurationReward));
        Assert.Null(shop.Container.GetSystem<UISystem>().GetOpenedPanel<IdleGarrow.Daily.DurationRewardView>());
    }

    private static readonly string[] supplySteps = ["BattleView/Supply1", "SupplyView/More", "SupplyChestOpenView/Draw10", "SupplyChestOpenView/Close"];
    private static readonly string[] petSteps = ["BattleView/Pet", "PetView/Summon", "PetChestView/Chest10001", "PetChestView/Close", "PetView/Close"];

    [Fact]
    public void Ten_furniture_levels_on_level_5_lead_to_the_fight_where_the_supply_guide_follows()
    {
        using var shop = At(data, 5);
        RaiseFurniture(shop, 10);
        var guides = GuideWalk.Guides(shop);
        Assert.Equal(EGuideModel.ClickSupply, guides.CurModel);
        Assert.Equal(["MainTopView/Battle"], Walk(shop, EGuideModel.ClickSupply));
        shop.Host.RunFrames(5);
        Assert.Equal(EGuideModel.Supply, guides.CurModel);
        Assert.Equal(supplySteps, Walk(shop, EGuideModel.Supply));
        // level 5 has no pet guide; the supply panel's close starts none
        shop.Host.RunFrames(10);
        Assert.Equal(EGuideModel.None, guides.CurModel);
    }

    [Theory]
    // a new player on level 6: the fight tab, the supplies, then the pet guide of the supply panel's close
    [InlineData(false)]
    // the supplies already known: the fight tab, then the HUD's own pet guide
    [InlineData(true)]
    public void Level_6_leads_to_the_fight_where_the_supply_and_pet_guides_follow(bool suppliesDone)
    {
        using var shop = At(data, 6, EGuideModel.ClickPet);
        var guides = GuideWalk.Guides(shop);
        if (suppliesDone)
            guides.ForceCompletedGuide(EGuideModel.Supply);
        // the level change's guide chain, as the change's tip view runs it when it closes
        LevelChangeFlow.AfterChangeLevelLoadDoGuide(shop.Container);
        Assert.Equal(EGuideModel.ClickPet, guides.CurModel);
        Assert.Equal(["MainTopView/Battle"], Walk(shop, EGuideModel.ClickPet));
        shop.Host.RunFrames(5);
        if (!suppliesDone)
        {
            Assert.Equal(EGuideModel.Supply, guides.CurModel);
            Assert.Equal(supplySteps, Walk(shop, EGuideModel.Supply));
            // the guide leaves the player on the supply panel; its close starts the older player's pet guide
            var supplies = shop.Container.GetSystem<UISystem>().GetOpenedPanel<SupplyView>()!;
            GuideWalk.TapAt(shop, Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)supplies.closeBtn!.Transform).Center);
            shop.Host.RunFrames(30);
        }
        var pet = suppliesDone ? EGuideModel.Pet : EGuideModel.PetOlderPlayer;
        shop.Host.RunFrames(30);
        Assert.True(pet == guides.CurModel, guides.CurModel + " valid " + pet.CheckValid(shop.Container) + " panels "
            + string.Join(",", shop.Container.GetSystem<UISystem>().OpenedPanels.Select(p => p.GetType().Name)));
        Assert.Equal(petSteps, Walk(shop, pet));
        // one pet guide only: the other never starts after it
        shop.Host.RunFrames(30);
        Assert.Equal(EGuideModel.None, guides.CurModel);
        Assert.False((suppliesDone ? EGuideModel.PetOlderPlayer : EGuideModel.Pet).CheckValid(shop.Container));
    }

    [Fact]
    public void The_vehicle_guide_waits_for_shop_level_12_and_then_leads_from_the_shop_to_the_vehicle_panel()
    {
        using var shop = At(data, 6);
        var guides = GuideWalk.Guides(shop);
        // the map ends at level 6: its level change's chain starts the pets' guide there, never the vehicle's
        LevelChangeFlow.AfterChangeLevelLoadDoGuide(shop.Container);
        Assert.Equal(EGuideModel.ClickPet, guides.CurModel);
        guides.ForceCompleted();
        shop.Host.RunFrames(5);
        Assert.False(EGuideModel.Vehicle.CheckValid(shop.Container));
        // a save of shop level 12 (a longer map), over this floor: the chain starts it on the shop stage
        shop.User.GetUserData().LevelId = 12;
        LevelChangeFlow.AfterChangeLevelLoadDoGuide(shop.Container);
        Assert.Equal(EGuideModel.Vehicle, guides.CurModel);
        Assert.Equal(["MainTopView/Battle", "BattleView/Vehicle", "VehiclesView/Equip", "VehiclesView/Close"], Walk(shop, EGuideModel.Vehicle));
        Assert.Null(shop.Container.GetSystem<UISystem>().GetOpenedPanel<VehiclesView>());
        Assert.NotNull(shop.Container.GetSystem<UISystem>().GetOpenedPanel<BattleView>());
    }
}
