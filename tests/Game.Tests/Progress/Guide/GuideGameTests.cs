using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The tutorial in the running game: a fresh player walked through the first stand, the hold on saving, a restart.</summary>
public class GuideGameTests
{
    private static GuideManager Guides(ShopRun shop) => shop.Container.GetSystem<GuideManager>(autoCreate: false)!;

    [Fact]
    public void TheUiObjectsTheValidGuidesNameAreInTheGameItsNamesAreChecksAgainst()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        ui.GetOpenedPanel<FloatView>()!.ShowPanel("1");
        LevelChangeShow(ui);
        ui.OpenPanelByName("LevelBounsView");
        shop.Host.RunFrames(2);
        var missing = GuideContentRules.UiTargetNames.Where(n => GuideTargets.Find(n) is null && !InactiveIn(ui, n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    // the level change, the arena's lobby and opponent detail, the pass, the bonus bank, the store's resources and
    // the reward panel carry targets of valid guides too
    private static void LevelChangeShow(UISystem ui)
    {
        ui.OpenPanelByName("LevelChangeView");
        IdleGarrow.Arena.ArenaTemplates.EnsureRegistered();
        ui.OpenPanelByName("PvpMainView");
        ui.OpenPanelByName("PvpPlayerDetailInfoView");
        IdleGarrow.Store.OfferTemplates.EnsureRegistered();
        ui.OpenPanelByName("PassView");
        IdleGarrow.Store.StorePageTemplates.EnsureRegistered();
        ui.OpenPanelByName("LevelBounsWithBankView");
        ui.OpenPanel<IdleGarrow.Store.ShopView>(new IdleGarrow.Store.ShopViewData { page = IdleGarrow.App.EShopPage.Resources });
        ui.OpenPanelByName("RewardShowView");
        IdleGarrow.Equipment.EquipmentViewTemplates.EnsureRegistered();
        ui.OpenPanelByName("RewardShowEquipmentView");
        // the first fight's HUD, comparison and enemy panel; the talent tree and the abilities held; the online
        // gifts; the supply and pet panels with their chests; the vehicle panel
        IdleGarrow.Battle.BattleViewTemplates.EnsureRegistered();
        IdleGarrow.Battle.LootViewTemplates.EnsureRegistered();
        IdleGarrow.Battle.GearViewTemplates.EnsureRegistered();
        IdleGarrow.Talents.TalentViewTemplates.EnsureRegistered();
        IdleGarrow.Daily.DailyTemplates.EnsureRegistered();
        foreach (var name in new[] { "BattleView", "GearCompareView", "EnemyInfoView", "IdleTalentView", "DurationRewardView",
            "SupplyView", "SupplyChestOpenView", "PetView", "PetChestView", "VehiclesView" })
            ui.OpenPanelByName(name);
        // by its class: a test of the panel stack has a panel class of the same name
        IdleGarrow.Talents.TalentViewTemplates.Open<IdleGarrow.Talents.IdleAbilityView>(ui, null);
    }

    // a name that exists under the UI root, shown or not
    private static bool InactiveIn(UISystem ui, string name)
    {
        static bool Walk(Garrow.Engine.Transform t, string n)
        {
            if (t.GameObject.Name == n)
                return true;
            foreach (var c in t.Children)
            {
                if (Walk(c, n))
                    return true;
            }
            return false;
        }
        return ui.UIRoot is { } root && Walk(root, name);
    }
}

/// <summary>A new player's first guide in the running game, by taps as a finger makes them.</summary>
[StartsFirst]
public class FirstGuideRunTests
{
    private static GuideManager Guides(ShopRun shop) => shop.Container.GetSystem<GuideManager>(autoCreate: false)!;

    private static void TapAt(ShopRun shop, System.Numerics.Vector2 screen)
    {
        shop.Host.Input.MoveTo(screen);
        shop.Host.Input.Press(screen);
        shop.Host.Step();
        shop.Host.Input.Release();
        shop.Host.Step();
    }

    private static int UserDataWrites(ShopRun shop) => shop.Run.Files.Changes.Count(c => c.Contains("s_user_data", StringComparison.Ordinal));

    // taps the dialog on until the step moves past it
    private static void TapThroughDialog(ShopRun shop)
    {
        var ui = shop.Container.GetSystem<UISystem>();
        for (var i = 0; i < 40 && Guides(shop).CurStep?.type == EGuideType.Dialog; i++)
        {
            shop.Host.RunFrames(40);
            if (ui.GetOpenedPanel<SystemDialogView>() is { ClickArea: { } area })
                TapAt(shop, Garrow.Engine.UI.RectTransformUtility.GetScreenRect(area).Center);
        }
    }

    // the packed boxes still shown on the first stand
    private static int PackedParts(ShopRun shop) =>
        SceneFurnituresController.Of(shop.Container)!.GetFurnitureController("1")!.furnitureParts.Count(p => p is not null && p.CheckCanUnPack());

    private static GuideClickView Hole(ShopRun shop)
    {
        shop.Host.RunFrames(30);
        var view = shop.Container.GetSystem<UISystem>().GetOpenedPanel<GuideClickView>();
        Assert.NotNull(view);
        Assert.NotEqual(GuideHoleShape.None, view!.Shape);
        return view;
    }

    [Fact]
    public void AFreshPlayerIsWalkedThroughTheFirstStandWithSavingHeldAndTheFinishedGuideNeverReturns()
    {
        using var data = new TempFolder();
        using (var first = new ShopRun(data.Path, withGuides: true))
        {
            first.StartShop();
            Assert.Equal(EGuideModel.BuyFirstFuniture, Guides(first).CurModel);
            Assert.NotNull(first.Container.GetSystem<UISystem>().GetOpenedPanel<SystemDialogView>());
            // nothing of the player's state is written while the guide runs (the start's own writes, still on the
            // writer thread on a busy machine, land first)
            first.Container.GetSystem<SaveDataSystem>().FlushWrites();
            var writes = UserDataWrites(first);
            first.User.ChangeCoin(50);
            // as long as the end of a guide takes to write (below): nothing goes to disk meanwhile
            first.Host.RunFrames(240);
            Assert.Equal(writes, UserDataWrites(first));
        }
        using (var second = new ShopRun(data.Path, withGuides: true))
        {
            second.StartShop();
            // cut short by the end of the app, the guide starts again from its beginning
            Assert.Equal((EGuideModel.BuyFirstFuniture, 0), (Guides(second).CurModel, Guides(second).CurIndex));
            Assert.Equal(0, GameUtils.GetInt(nameof(EGuideModel.BuyFirstFuniture)));
            TapThroughDialog(second);
            // the stand makes nothing while its parts are packed: the guide opens its two boxes first
            Assert.Equal("Furniture1/Part1", Guides(second).CurStep?.param);
            Assert.Equal(2, PackedParts(second));
            var hole = Hole(second);
            // a tap outside the hole does nothing
            TapAt(second, new System.Numerics.Vector2(20, 20));
            second.Host.RunFrames(5);
            Assert.Equal(("Furniture1/Part1", 2), (Guides(second).CurStep?.param, PackedParts(second)));
            TapAt(second, hole.HoleCentre);
            second.Host.RunFrames(5);
            Assert.Equal(("Furniture1/Part2", 1), (Guides(second).CurStep?.param, PackedParts(second)));
            TapAt(second, Hole(second).HoleCentre);
            second.Host.RunFrames(5);
            Assert.Equal(("Furniture1/Pedestal", 0), (Guides(second).CurStep?.param, PackedParts(second)));
            TapAt(second, Hole(second).HoleCentre);
            second.Host.RunFrames(5);
            Assert.True(second.Panel is { IsCardShown: true, CurrentFurnitureId: "1" }, "the tap in the hole opened the stand's card");
            Assert.Equal("FloatView/UpgradeButton", Guides(second).CurStep?.param);
            var level = second.Record("1").Level;
            var writes = UserDataWrites(second);
            TapAt(second, Hole(second).HoleCentre);
            second.Host.RunFrames(5);
            Assert.Equal(EGuideModel.None, Guides(second).CurModel);
            Assert.Equal(level + 1, second.Record("1").Level);
            Assert.Equal(1, GameUtils.GetInt(nameof(EGuideModel.BuyFirstFuniture)));
            Assert.Null(second.Container.GetSystem<UISystem>().GetOpenedPanel<GuideMaskView>());
            // the guide's end gives saving back: the state is written on the next frames
            for (var i = 0; i < 240 && UserDataWrites(second) == writes; i++)
                second.Host.Step();
            Assert.True(UserDataWrites(second) > writes, "the guide's end wrote the user data");
        }
        using var third = new ShopRun(data.Path, withGuides: true);
        third.StartShop();
        Assert.Equal(EGuideModel.None, Guides(third).CurModel);
        Assert.Equal(2, third.Record("1").Level);
    }
}

/// <summary>
/// The level bonuses' guide on a fresh level 1, by taps: it opens once the first guide is over and walks the player
/// to the hire: the bonus button, the hire's bonus, the panel's close and the packed helper's box.
/// </summary>
[CasesSideBySide]
public class LevelBonusGuideRunTests
{
    // the level bonuses' model as this build plays it: the card away, the hire's price, the button, the hire's bonus
    // (the second of the list), back to the shop, the packed helper
    internal static GuideData HireModel() => new()
    {
        id = "2",
        model = EGuideModel.BuyFirstLevelBouns,
        canSkip = true,
        isValid = true,
        stepDatas =
        [
            new() { type = EGuideType.HideFloatView },
            new() { type = EGuideType.GivePlayerItem, param = "1001:1:3600" },
            new() { type = EGuideType.MaskClick, param = "MainView/Left/LevelBonus", tipId = "47015" },
            new() { type = EGuideType.MaskClick, param = "LevelBounsView/List/1/Buy", tipId = "47016" },
            new() { type = EGuideType.MaskClick, param = "LevelBounsView/Panel/Close", tipId = "47017" },
            new() { type = EGuideType.MaskClick, param = "Employee/PreBody", tipId = "47012" },
        ],
    };

    [Fact]
    public void AGuideThatPointsAtAColumnClosesAnOpenCardSoTheColumnComesBack()
    {
        using var data = new TempFolder();
        var config = ShippedWith(HireModel());
        var change = config.guides.Single(g => g.model == EGuideModel.ChangeFirstLevel);
        change.stepDatas = [new() { type = EGuideType.MaskClick, param = "MainView/Right", tipId = "47015" }];
        using var shop = new ShopRun(data.Path, guides: config);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        GuideWalk.TapThroughFirstGuide(shop);
        Assert.Equal(EGuideModel.None, guides.CurModel);
        // the player has a card open (the columns step aside for it) as a guide on a column starts
        var ui = shop.Container.GetSystem<UISystem>();
        var card = ui.GetOpenedPanel<FloatView>()!;
        card.ShowPanel("1");
        shop.Host.RunFrames(2);
        var main = ui.GetOpenedPanel<IdleGarrow.Main.MainView>()!;
        Assert.True(main.ColumnsAside);
        guides.StartModel(EGuideModel.ChangeFirstLevel);
        var hole = GuideWalk.Hole(shop);
        Assert.False(card.IsCardShown);
        Assert.False(main.ColumnsAside);
        var column = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)GuideTargets.Find("MainView/Right")!.Transform);
        Assert.True(column.Contains(hole.HoleCentre), "the hole at " + hole.HoleCentre + " is not on the column " + column);
    }

    internal static GuideConfig ShippedWith(GuideData replacement)
    {
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;
        var config = GuideConfig.FromJson(File.ReadAllText(Path.Combine(repo, "content", "config", "GuideConfig.json")));
        var i = config.guides.FindIndex(g => g.model == replacement.model);
        config.guides[i] = replacement;
        return config;
    }

    [Theory]
    // the window's size: a phone's portrait, the window a 1280 x 720 screen makes
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    public void AfterTheFirstGuideTheBonusGuideWalksThePlayerToTheHireAndItsPackedBox(int width, int height)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path, guides: ShippedWith(HireModel()));
        shop.StartShop();
        shop.Host.Resize(width, height);
        shop.Host.RunFrames(3);
        var guides = GuideWalk.Guides(shop);
        var unlock = shop.Container.GetSystem<IdleGarrow.Progress.CheckUnlockSystem>();
        // the level bonuses are closed until the first guide and 12 coins
        Assert.False(unlock.LevelBounsUnlock);
        Assert.Equal(EGuideModel.BuyFirstFuniture, guides.CurModel);
        // coins that open the bonuses while the first guide runs: its start is refused, not lost
        shop.User.ChangeCoin(20);
        Assert.True(unlock.LevelBounsUnlock);
        Assert.Equal(EGuideModel.BuyFirstFuniture, guides.CurModel);
        GuideWalk.TapThroughFirstGuide(shop);
        // the next coin change offers the bonuses' guide
        Assert.Equal(EGuideModel.None, guides.CurModel);
        shop.User.ChangeCoin(1);
        Assert.Equal(EGuideModel.BuyFirstLevelBouns, guides.CurModel);
        Assert.Equal("MainView/Left/LevelBonus", guides.CurStep?.param);
        var ui = shop.Container.GetSystem<UISystem>();
        GuideWalk.TapAt(shop, GuideWalk.AssertInTheClear(shop).HoleCentre);
        shop.Host.RunFrames(5);
        Assert.NotNull(ui.GetOpenedPanel<IdleGarrow.Store.LevelBounsView>());
        Assert.Equal("LevelBounsView/List/1/Buy", guides.CurStep?.param);
        var bonus = shop.Container.GetSystem<IdleGarrow.Shop.SceneSystem>();
        GuideWalk.TapAt(shop, GuideWalk.AssertInTheClear(shop).HoleCentre);
        shop.Host.RunFrames(5);
        Assert.DoesNotContain(bonus.GetAllUnboughtBouns(), b => b.Id == "2");
        Assert.Contains(bonus.GetAllUnboughtBouns(), b => b.Id == "1");
        Assert.Equal("LevelBounsView/Panel/Close", guides.CurStep?.param);
        GuideWalk.TapAt(shop, GuideWalk.AssertInTheClear(shop).HoleCentre);
        shop.Host.RunFrames(5);
        Assert.Null(ui.GetOpenedPanel<IdleGarrow.Store.LevelBounsView>());
        Assert.Equal("Employee/PreBody", guides.CurStep?.param);
        Assert.NotNull(GuideTargets.Find("Employee/PreBody"));
        GuideWalk.TapAt(shop, GuideWalk.AssertInTheClear(shop).HoleCentre);
        shop.Host.RunFrames(5);
        Assert.Equal(EGuideModel.None, guides.CurModel);
        Assert.Equal(1, GameUtils.GetInt(nameof(EGuideModel.BuyFirstLevelBouns)));
        // the hire is out of its box
        Assert.Null(GuideTargets.Find("Employee/PreBody"));
    }
}

/// <summary>Taps a finger makes through a guide in a started game.</summary>
internal static class GuideWalk
{
    public static GuideManager Guides(ShopRun shop) => shop.Container.GetSystem<GuideManager>(autoCreate: false)!;

    public static void TapAt(ShopRun shop, System.Numerics.Vector2 screen)
    {
        shop.Host.Input.MoveTo(screen);
        shop.Host.Input.Press(screen);
        shop.Host.Step();
        shop.Host.Input.Release();
        shop.Host.Step();
    }

    // taps the dialog on until the step moves past it
    public static void TapThroughDialog(ShopRun shop)
    {
        var ui = shop.Container.GetSystem<UISystem>();
        for (var i = 0; i < 40 && Guides(shop).CurStep?.type == EGuideType.Dialog; i++)
        {
            shop.Host.RunFrames(40);
            if (ui.GetOpenedPanel<SystemDialogView>() is { ClickArea: { } area })
                TapAt(shop, Garrow.Engine.UI.RectTransformUtility.GetScreenRect(area).Center);
        }
    }

    // the first guide by taps: its dialog, then the hole of each highlighted step (the boxes, the stand, the upgrade)
    public static void TapThroughFirstGuide(ShopRun shop)
    {
        TapThroughDialog(shop);
        for (var i = 0; i < 8 && Guides(shop).CurModel == EGuideModel.BuyFirstFuniture; i++)
        {
            TapAt(shop, Hole(shop).HoleCentre);
            shop.Host.RunFrames(5);
        }
    }

    public static GuideClickView Hole(ShopRun shop)
    {
        shop.Host.RunFrames(30);
        var view = shop.Container.GetSystem<UISystem>().GetOpenedPanel<GuideClickView>();
        Assert.NotNull(view);
        Assert.NotEqual(GuideHoleShape.None, view!.Shape);
        return view;
    }

    /// <summary>
    /// The highlighted step in the clear: its hole is its target's rectangle, the hand and the tip stay off it, the
    /// tip keeps 4.5:1 on its plate, the skip button covers neither the hole, the hand, the tip nor a close button,
    /// and no zombie area lies over a scene target.
    /// </summary>
    public static GuideClickView AssertInTheClear(ShopRun shop)
    {
        var view = Hole(shop);
        var step = Guides(shop).CurStep!;
        var target = GuideTargets.Find(step.param)!;
        var hole = view.HoleScreen;
        var expected = GuideTargets.IsUi(target)
            ? Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)target.Transform)
            : view.SceneRect(target);
        Assert.True(Near(expected, hole), step.param + ": the hole " + hole + " is not its target's rectangle " + expected);
        Assert.False(view.HandScreen.Overlaps(hole), step.param + ": the hand " + view.HandScreen + " on the hole");
        if (view.TipScreen.Width > 0)
        {
            Assert.False(view.TipScreen.Overlaps(hole), step.param + ": the tip " + view.TipScreen + " on the hole");
            var plate = view.tipPlate!.GameObject.GetComponent<Garrow.Engine.UI.Image>()!.Color;
            Assert.True(GuideLayout.WorstContrast(view.tipText!.Color, plate) >= 4.5, step.param + ": the tip's contrast on its plate");
        }
        var ui = shop.Container.GetSystem<UISystem>();
        if (ui.GetOpenedPanel<GuideSkipView>() is { } skip)
        {
            var s = skip.ScreenRect;
            Assert.False(s.Overlaps(hole) || s.Overlaps(view.HandScreen) || s.Overlaps(view.TipScreen),
                step.param + ": skip " + s + " on the hole " + hole + ", the hand " + view.HandScreen + " or the tip " + view.TipScreen);
            var texts = new List<Rect>();
            var controls = new List<Rect>();
            var screen = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)view.Transform);
            GuideClickView.CollectTextsAndControls(ui.UIRoot!, screen.Width * screen.Height * 0.4f, texts, controls);
            Assert.DoesNotContain(controls, c => c.Overlaps(s));
        }
        if (!GuideTargets.IsUi(target) && GuideTargets.Find("EnemyAreas") is { } areas)
        {
            foreach (var ground in areas.GetComponentsInChildren<Garrow.Engine.Rendering.SpriteRenderer>())
            {
                if (ground.GameObject.Name != "Ground" || !ground.GameObject.ActiveInHierarchy)
                    continue;
                var w = ground.WorldBounds;
                var a = shop.Camera.WorldToScreenPoint(new System.Numerics.Vector3(w.XMin, w.YMin, 0));
                var b = shop.Camera.WorldToScreenPoint(new System.Numerics.Vector3(w.XMax, w.YMax, 0));
                var r = Rect.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
                Assert.False(r.Overlaps(hole), step.param + ": the hole " + hole + " lies in the zombie area " + r);
            }
        }
        return view;
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.Width - b.Width) < 1 && MathF.Abs(a.Height - b.Height) < 1;
}
