/*
 * Drives the pet, vehicle and supply panels on a headless engine and checks the plain rule
 * functions behind them. The constructor loads the small gear tables, puts a UISystem into the
 * battle fixture's container, makes that container current and then loads the scene. Panel tests
 * set up owned gear and currency on the fixture, open a view through Open, call the handler a tap
 * would reach and read the result back from the gear system or the view. Selections live in static
 * fields of the views, so they outlast a view and a test, and Dispose has to clear them. Rule
 * tests call PetRules, VehicleRules, SupplyRules or BattleGearSlots directly and open no panel.
 */
using Garrow.Game.Tests.UI;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>The pet, vehicle and supply panels on a headless engine over the battle fixture, and the rules they share.</summary>
public sealed class GearPanelTests : IDisposable
{
    private readonly BattleFixture fx = new();
    private readonly UISystem ui = new();
    private readonly CurrentContainer current;

    /// <summary>
    /// The test runner builds a new instance for each case, so this set-up runs before every row of
    /// a theory. The tables go in first and the scene comes last, so rows, UI system, current
    /// container and view templates are all in place when SceneLoaded runs.
    /// </summary>
    public GearPanelTests()
    {
        GearTables.Load();
        fx.Container.GetSystem<HostLoopSystem>();
        fx.Container.RegisterSystem(ui);
        current = new CurrentContainer(fx.Container);
        GearViewTemplates.EnsureRegistered();
        fx.SceneLoaded();
    }

    /// <summary>
    /// Undoes the constructor roughly in reverse: the current container is released first and the
    /// fixture goes last, because the container belongs to it.
    /// </summary>
    public void Dispose()
    {
        current.Dispose();
        // The selections are static and would carry a uid or id of this test into the next one.
        // ThePetListShowsEveryPetInAtLeastEightCells, for one, expects a uid of 0 when no pet is
        // owned.
        PetView.currentSelectUid = 0;
        PetFuseView.currentSelectUid1 = PetFuseView.currentSelectUid2 = 0;
        SupplyView.currentSelectId = string.Empty;
        VehiclesView.currentSelectId = string.Empty;
        GearTables.Forget();
        fx.Dispose();
    }

    /// <summary>
    /// Opens a panel and fails at once when none comes back. The exclamation mark only quiets the
    /// compiler; the assertion below is the real check, so callers can use the view without a null
    /// test.
    /// </summary>
    private T Open<T>(BasePanelData? data = null) where T : AbstractBasePanel
    {
        var view = ui.OpenPanel<T>(data)!;
        Assert.NotNull(view);
        return view;
    }

    /// <summary>
    /// Returns the new pet's unique id. Two pets may share a template id, so selection, feeding and
    /// fusion go by this uid.
    /// </summary>
    private long Pet(string id, int rarity) => fx.Gear.AddBattlePet(id, rarity);

    // ---- the lists' pictures ----

    // the screen box of a holder's image, and whether the last frame painted anything of it: the same frame drawn
    // without that image must differ inside the box
    private bool Painted(DynamicTextureHolder icon)
    {
        var img = icon.GetComponent<Garrow.Engine.UI.Image>()!;
        var box = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)icon.Transform);
        // A frame is drawn before each capture, so the picture shows the image's present state and
        // not the one before the switch.
        fx.Engine.Step();
        var with = fx.Engine.Renderer.CaptureScreen()!;
        img.Enabled = false;
        fx.Engine.Step();
        var without = fx.Engine.Renderer.CaptureScreen()!;
        // The image is switched back on and drawn once more, so the next holder is compared
        // against a complete frame.
        img.Enabled = true;
        fx.Engine.Step();
        // Samples every second pixel and leaves a margin of 2, so neighbours touching the edge do
        // not count. A box from 10 to 50 is read at 12, 14 ... 46; a box 4 pixels high or less has
        // no samples and gives false.
        for (var y = (int)box.Y + 2; y < (int)box.YMax - 2; y += 2)
        {
            for (var x = (int)box.X + 2; x < (int)box.XMax - 2; x += 2)
            {
                // Points off the captured screen are skipped, so an icon that lies wholly outside
                // it counts as not painted.
                if (x >= 0 && y >= 0 && x < with.Width && y < with.Height && with.GetPixel(x, y) != without.GetPixel(x, y))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The names choose the branch in the test's two switches; "supplies" is the one that takes the
    /// default branch.
    /// </summary>
    public static TheoryData<string> GearLists() => new(["pets", "vehicles", "supplies"]);

    /// <summary>
    /// The first cell of each gear list shows its picture, on the panel's first opening (its template built hidden)
    /// and after it was closed and opened again, as do the cells after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(GearLists))]
    public void EveryGearListDrawsItsFirstCellsPictureOnEachOpening(string list)
    {
        // the small tables name no pet or vehicle pictures: these are the shipped ones
        foreach (var (key, icon) in new[] { ("1", "pet_1"), ("2", "pet_2"), ("3", "pet_3") })
            PetTemplateByte.Instance!.Tem(key)!.petIcon = icon;
        foreach (var (key, icon) in new[] { ("1", "vehicle_1"), ("2", "vehicle_2"), ("3", "vehicle_3") })
            VehicleTemplateByte.Instance!.Tem(key)!.vehicleIcon = icon;
        Pet("1", 1);
        Pet("2", 1);
        Pet("3", 1);
        // One owned vehicle is enough for three cells, because the vehicle list also offers the
        // vehicles not owned yet.
        fx.Gear.AddVehicles("2");
        foreach (var id in new[] { "2001", "2002", "2003" })
            fx.Gear.AddSupply(id, 0);
        for (var opening = 0; opening < 2; opening++)
        {
            // Filled by the branch for the list under test, so the picture checks below are the
            // same for pets, vehicles and supplies.
            List<DynamicTextureHolder> icons;
            switch (list)
            {
                case "pets":
                    var pets = Open<PetView>();
                    fx.Engine.RunFrames(2);
                    icons = [.. Enumerable.Range(0, 3).Select(i => pets.bag!.Cells![i].obj!.fullItem!.icon!)];
                    break;
                case "vehicles":
                    var vehicles = Open<VehiclesView>();
                    fx.Engine.RunFrames(2);
                    icons = [.. Enumerable.Range(0, 3).Select(i => vehicles.list!.Cells![i].obj!.icon!)];
                    break;
                default:
                    var supplies = Open<SupplyView>();
                    fx.Engine.RunFrames(2);
                    icons = [.. Enumerable.Range(0, 3).Select(i => supplies.list!.Cells![i].obj!.icon!)];
                    break;
            }
            // each cell's image shows its own holder's sprite (a holder copied with a bound adapter drew into the
            // cell template's image: the first cell showed none, the next ones the picture copied from the template)
            Assert.All(icons, icon => Assert.NotEqual("", icon.SpriteName));
            // Compares holder and image pairwise in cell order. An image without a sprite gives a
            // null name and fails here too, since the holders' names were just shown not to be
            // empty.
            Assert.Equal(icons.Select(i => i.SpriteName), icons.Select(i => i.GetComponent<Garrow.Engine.UI.Image>()!.Sprite?.Name));
            // Painted runs while the assertion walks the sequence, one holder after the other, so
            // only one image is switched off at a time.
            Assert.Equal([true, true, true], icons.Select(Painted));
            switch (list)
            {
                case "pets":
                    ui.ClosePanel<PetView>();
                    break;
                case "vehicles":
                    ui.ClosePanel<VehiclesView>();
                    break;
                default:
                    ui.ClosePanel<SupplyView>();
                    break;
            }
            // Lets frames pass after the close, so the second round opens the panel in a later
            // frame than the one that closed it.
            fx.Engine.RunFrames(2);
        }
    }

    // ---- pets ----

    [Theory]
    [InlineData(0, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 9)]
    public void ThePetListShowsEveryPetInAtLeastEightCells(int pets, int cells)
    {
        // The same template is added each time; the pets differ only by uid, and the list must
        // still show each as its own entry.
        for (var i = 0; i < pets; i++)
            Pet("1", 1);
        var view = Open<PetView>();
        Assert.Equal(cells, view.BagCellCount);
        Assert.Equal(pets, view.Pets.Count);
        // with no pet nothing is selected and the buttons that need one are off
        Assert.Equal(pets == 0, PetView.currentSelectUid == 0);
        Assert.Equal(pets > 0, view.feed10Btn!.Interactable);
        Assert.Equal(pets > 0, view.petFuseBtn!.Interactable);
        // Only the row with no pets can fail here: the info node must be hidden then. With pets
        // the line holds whatever the node does.
        Assert.False(view.infoNode!.ActiveSelf && pets == 0);
    }

    [Fact]
    public void APriceThePlayerCannotPayStillReadsOnItsButton()
    {
        Pet("1", 2);
        // 9 food is short of both prices, 10 and 300, so both texts must turn red.
        fx.Gear.ChangeFoodCount(9);
        var view = Open<PetView>();
        fx.Engine.RunFrames(10);
        var prices = new[] { view.petFeed10Txt!, view.petFeed300Txt! };
        Assert.All(prices, t => Assert.Equal(new Garrow.Engine.Rendering.Color(1, 0, 0, 1), t.Color));
        // Keeps only the contrast findings whose text occurs in one of the two prices, so a faint
        // text elsewhere on the screen does not fail this test. The findings are listed in the
        // failure message.
        var faint = Garrow.Engine.Testing.ScreenTextCheck.Run().Where(p => p.Kind == "contrast" && prices.Any(t => t.Value.Contains(p.Text, StringComparison.Ordinal))).ToList();
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    // food held, the button's amount -> whether it fed (else the quick shop) and the food taken (a rarity-2 pet
    // tops out at 100), and the text colour
    [Theory]
    [InlineData(9, 10, false, 0)]
    [InlineData(10, 10, true, 10)]
    [InlineData(299, 300, false, 0)]
    [InlineData(300, 300, true, 100)]
    public void AFeedButtonFeedsOnlyWithEnoughFoodAndItsTextIsRedOtherwise(int food, int amount, bool fed, int taken)
    {
        // Rarity 2 stops at level 5, and PetCosts puts level 5 at 100 food in total. With 300 held
        // and the 300 button, only 100 is taken and 200 stays.
        var uid = Pet("1", 2);
        fx.Gear.ChangeFoodCount(food);
        var view = Open<PetView>();
        var text = amount == 10 ? view.petFeed10Txt! : view.petFeed300Txt!;
        // The colour is read before feeding, since feeding changes the stock that decides it.
        Assert.Equal(fed ? Garrow.Engine.Rendering.Color.White : new Garrow.Engine.Rendering.Color(1, 0, 0, 1), text.Color);

        view.OnFeed(amount);

        // TotalCost is the food the pet has taken in so far. It is checked together with the
        // stock, so food can neither vanish nor be paid twice.
        var cost = fx.Gear.GetPetItemByUniqueId(uid)!.unitData.TotalCost;
        Assert.Equal((taken, food - taken), (cost, fx.Gear.GetPetFoodCount()));
    }

    [Fact]
    public void FeedingAPetAtItsTopLevelOnlyShowsTheToast()
    {
        // Rarity 1 stops at level 3, which takes 30 food, so the 500 fed directly below surely
        // reaches the cap.
        var uid = Pet("1", 1);
        fx.Gear.ChangeFoodCount(500);
        fx.Gear.FeedPet(uid, 500);
        var view = Open<PetView>();
        // Read after the direct feeding, so the comparison sees only what OnFeed does.
        var before = fx.Gear.GetPetFoodCount();
        view.OnFeed(10);
        Assert.Equal(before, fx.Gear.GetPetFoodCount());
        Assert.True(fx.Gear.GetPetItemByUniqueId(uid)!.CheckIsMaxInCurrentRarity());
    }

    [Fact]
    public void TakingTheSelectedPetIntoBattlePutsItFirstAndMovesThePower()
    {
        var a = Pet("1", 1);
        var b = Pet("3", 3);
        fx.Gear.ChangeCurrentBattlePet(a);
        var view = Open<PetView>();
        Assert.Equal(a, view.Pets[0].unitData.UniqueId);
        var power = fx.Battle.GetActorPropertyInfo()!.GetPower();
        // The selection is set from outside the view, so Refresh is needed before the equip button
        // follows the new pet.
        PetView.currentSelectUid = b;
        view.Refresh();
        Assert.True(view.equipBtn!.Interactable);

        view.OnEquip();

        Assert.Equal(b, fx.Gear.GetCurrentPetUniqueId());
        Assert.Equal(b, view.Pets[0].unitData.UniqueId);
        // Only a change of power is asserted, not its size: the two pets differ in rarity and buff
        // type, so the totals cannot stay equal.
        Assert.NotEqual(power, fx.Battle.GetActorPropertyInfo()!.GetPower());
        // The selected pet is now the one in battle, so there is nothing left to equip.
        Assert.False(view.equipBtn.Interactable);
    }

    /// <summary>
    /// Builds a pet by hand, outside the gear system, for the rules that only look at the item. The
    /// entry list is empty and not null, and the level is 1.
    /// </summary>
    private static BattlePetUnitItem Item(long uid, string id, int rarity, bool locked = false) =>
        new() { unitData = new PetUnitDataT { UniqueId = uid, Id = id, Rarity = rarity, IsLock = locked, EntryDataList = [] }, level = 1 };

    // target rarity 5: any unlocked rarity-5 pet but the battle pet; from rarity 6 only the same pet
    [Theory]
    [InlineData(5, new long[] { 3, 4 })]
    [InlineData(6, new long[] { 3 })]
    public void FusionCandidatesAreTheTargetsRarityAndFromSixAlsoItsPet(int rarity, long[] expected)
    {
        // Uid 1 is the target itself, 2 the battle pet, 5 is locked and 6 is one rarity too high,
        // so these four drop out in both rows. Uid 4 is another pet: it passes at rarity 5 and
        // drops out at 6, which leaves only 3.
        var target = Item(1, "1", rarity);
        var pets = new[]
        {
            target, Item(2, "1", rarity), Item(3, "1", rarity), Item(4, "2", rarity), Item(5, "1", rarity, locked: true), Item(6, "1", rarity + 1),
        };
        var candidates = PetRules.Candidates(pets, target, battlePetUid: 2);
        // Compared as sets, so the order of the candidates is left open.
        Assert.Equal(expected.ToHashSet(), candidates.Select(c => c.unitData.UniqueId).ToHashSet());
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(3, false, false)] // the fixture's rarity table ends at 3
    [InlineData(10, false, false)]
    public void APetFusesWhenUnlockedBelowTenAndItsNextRarityExists(int rarity, bool locked, bool canFuse) =>
        Assert.Equal(canFuse, PetRules.CanFuse(Item(1, "1", rarity, locked)));

    [Fact]
    public void MaterialTapsFillSlotOneThenTwoFreeTheirSlotAndAThirdChangesNothing()
    {
        // Pick works on the static slots alone and returns whether they changed. 0 marks a free
        // slot, and both slots start free because Dispose clears them.
        Assert.True(PetFuseView.Pick(7));
        Assert.True(PetFuseView.Pick(8));
        Assert.Equal((7L, 8L), (PetFuseView.currentSelectUid1, PetFuseView.currentSelectUid2));
        Assert.False(PetFuseView.Pick(9));
        Assert.Equal((7L, 8L), (PetFuseView.currentSelectUid1, PetFuseView.currentSelectUid2));
        // A second tap on 7 empties slot one, and 8 stays in slot two instead of moving up.
        Assert.True(PetFuseView.Pick(7));
        Assert.Equal((0L, 8L), (PetFuseView.currentSelectUid1, PetFuseView.currentSelectUid2));
    }

    [Fact]
    public void TheFusionPanelUsesUpTwoMaterialsAndRaisesTheTarget()
    {
        var target = Pet("1", 1);
        var m1 = Pet("1", 1);
        var m2 = Pet("2", 1);
        // Gives the first material 10 food of its own, to see below that this food passes to the
        // target.
        fx.Gear.PetAddCost(fx.Gear.GetPetItemByUniqueId(m1)!, 10, null, null);
        // The fusion panel takes its target from the pet list's selection, so this must be set
        // before the panel opens.
        PetView.currentSelectUid = target;
        var view = Open<PetFuseView>();
        // The second material is a different pet and still counts, because the same-pet rule only
        // starts at rarity 6.
        Assert.Equal(2, view.Candidates.Count);
        Assert.False(view.fuseBtn!.Interactable);
        PetFuseView.Pick(m1);
        PetFuseView.Pick(m2);

        view.OnFuse();

        Assert.Single(fx.Gear.GetPetDic());
        var t = fx.Gear.GetPetItemByUniqueId(target)!;
        // Rarity goes from 1 to 2, and the total of 10 is the first material's food added to the
        // target's 0.
        Assert.Equal((2, 10), (t.unitData.Rarity, t.unitData.TotalCost));
        // Both materials are gone, so their uids must not stay in the slots for the next fusion.
        Assert.Equal((0L, 0L), (PetFuseView.currentSelectUid1, PetFuseView.currentSelectUid2));
    }

    // the preview's entries 1..3 read the unlock list; an entry past the list is hidden rather than misread
    [Theory]
    [InlineData(new[] { 6, 7, 9 }, 1, 6)]
    [InlineData(new[] { 6, 7, 9 }, 3, 9)]
    [InlineData(new[] { 2, 4 }, 2, 4)]
    [InlineData(new[] { 2, 4 }, 3, 0)]
    public void APreviewEntryUnlocksAtItsListedRarityOrIsHidden(int[] unlocks, int entry, int rarity) =>
        Assert.Equal(rarity, PetRules.UnlockRarity(unlocks, entry));

    [Theory]
    [InlineData(1, 1, 0, true)]
    [InlineData(1, 0, 0, false)]
    [InlineData(2, 0, 100, true)]
    [InlineData(2, 0, 99, false)]
    [InlineData(3, 99, 9999, false)]
    public void AChestIsAffordableAtItsPriceAndTheNotForSaleKindNever(int type, int tickets, long diamonds, bool canBuy)
    {
        // Type 1 is paid in tickets and type 2 in diamonds, each with "at least the price": 100
        // diamonds buy, 99 do not. Type 3 is refused even with 99 tickets and 9999 diamonds.
        var row = new IdleGarrow.Tables.PetChestTemplate { key = "x", type = type, price = type == 1 ? 1 : 100 };
        Assert.Equal(canBuy, PetRules.CanBuy(row, tickets, diamonds));
    }

    [Theory]
    [InlineData("10001", 9)]
    [InlineData("10003", 11)]
    [InlineData("10004", 0)]
    public void AChestReportsItsBoxId(string chest, int box) => Assert.Equal(box, PetRules.BoxIdOfChest(chest));

    /// <summary>
    /// The rows sit at the steps: rarity 5 still has one entry and 6 has two, then 8 has three and
    /// 9 has four.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    public void ARaritysTipCountsItsEntries(int rarity, int entries) => Assert.Equal(entries, PetRules.EntryCount(rarity));

    // ---- the HUD's slots ----

    [Theory]
    [InlineData(BattleGearSlots.Kind.Pet, 5, false, false, false)]
    [InlineData(BattleGearSlots.Kind.Pet, 6, false, false, true)]
    [InlineData(BattleGearSlots.Kind.Pet, 1, false, true, true)]
    [InlineData(BattleGearSlots.Kind.Vehicles, 3, false, false, true)]
    [InlineData(BattleGearSlots.Kind.Vehicles, 1, false, true, true)]
    [InlineData(BattleGearSlots.Kind.Supply, 5, false, false, false)]
    [InlineData(BattleGearSlots.Kind.Supply, 5, true, false, true)]
    [InlineData(BattleGearSlots.Kind.Supply, 1, false, true, true)]
    public void ASlotOpensByItsFeaturesRuleOrOnceOneIsOwned(BattleGearSlots.Kind kind, int level, bool supplyUnlock, bool owns, bool open) =>
        Assert.Equal(open, BattleGearSlots.IsUnlocked(kind, level, supplyUnlock, owns));

    // ---- vehicles ----

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void DiamondsEqualToThePriceBuyTheVehicleAndPutItInUse(int diamonds, bool bought)
    {
        // Vehicle "1" costs 200 in the gear tables, so 199 and 200 lie on either side of the
        // price.
        fx.Container.GetSystem<UserDataSystem>().ChangeDiamond(diamonds, true);
        var view = Open<VehiclesInfoView>(new VehiclesInfoViewData { vehiclesId = "1", type = 0 });
        Assert.Equal(bought, view.CanBuy);
        // Called even when CanBuy is false: the handler itself has to refuse, leaving the 199
        // diamonds and no vehicle in use.
        view.OnBuy();
        Assert.Equal(bought ? "1" : "", fx.Gear.GetCurrentVehiclesId());
        Assert.Equal(bought ? 0 : diamonds, fx.Container.GetSystem<UserDataSystem>().GetDiamond());
        // an owned vehicle shows no price
        if (bought)
        {
            // Opened anew with the same data, so the price and the buy state are worked out again
            // for a vehicle that is now owned.
            var again = Open<VehiclesInfoView>(new VehiclesInfoViewData { vehiclesId = "1", type = 0 });
            Assert.Equal((VehiclesInfoView.OwnedPrice, false), (again.Price, again.CanBuy));
        }
    }

    [Fact]
    public void WithNoVehicleThePanelShowsItsEmptyStateWithoutAnErrorAndABuyFillsIt()
    {
        // The capture starts before the panel opens, because the lines of interest would be logged
        // during the opening.
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        var view = Open<VehiclesView>();
        Assert.True(VehiclesView.IsEmpty);
        // an empty selection is a normal state, not a missing row
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("has no row", StringComparison.Ordinal));
        Assert.Equal(GameUtils.GetText(GearViewTexts.NoVehicle, "No vehicle yet"), view.nameTxt!.Value);
        // nothing reads a vehicle's values as the player's, and the controls that need a vehicle are gone
        Assert.DoesNotContain(new[] { view.targetPropertyItem, view.hpPropertyItem, view.atkPropertyItem, view.otherPropertyItem }, r => r!.GameObject.ActiveSelf);
        // One assertion for four controls: it fails as soon as any of the three buttons is visible
        // or the equip button takes taps.
        Assert.False(view.propertyBtn!.GameObject.ActiveSelf || view.tierBuffBtn!.GameObject.ActiveSelf || view.upgradeBtn!.GameObject.ActiveSelf || view.equipBtn!.Interactable);
        Assert.Equal(string.Empty, view.currentLevelCountTxt!.Value);
        // the list still offers every vehicle to buy
        Assert.Equal(IdleGarrow.Tables.PreloadResourceData.vehiclesIdList.Count, view.Ids.Count);
        Assert.NotEmpty(view.Ids);

        fx.Container.GetSystem<UserDataSystem>().ChangeDiamond(200, true);
        // Bought in the detail panel while the vehicle panel stays open. The checks below read the
        // same view, so it has to refresh itself on the purchase without being reopened.
        Open<VehiclesInfoView>(new VehiclesInfoViewData { vehiclesId = "1", type = 0 }).OnBuy();
        Assert.False(VehiclesView.IsEmpty);
        Assert.True(view.hpPropertyItem!.GameObject.ActiveSelf && view.propertyBtn.GameObject.ActiveSelf);
        Assert.NotEqual(GameUtils.GetText(GearViewTexts.NoVehicle, "No vehicle yet"), view.nameTxt.Value);
    }

    [Fact]
    public void TheVehiclePanelKeepsTheVehicleInUseFirstAndUpgradesWithTheShownPrice()
    {
        // The first vehicle added becomes the one in use. "3" is last in the table's order, so
        // finding it first in the list shows that being in use decides the place.
        fx.Gear.AddVehicles("3");
        fx.Gear.AddVehicles("2");
        fx.Gear.ChangeVehiclesUpgradeLevelCount(1);
        var view = Open<VehiclesView>();
        Assert.Equal("3", view.Ids[0]);
        // Closed and opened again to see that the order also holds on a later opening.
        ui.ClosePanel<VehiclesView>();
        view = Open<VehiclesView>();
        Assert.Equal("3", view.Ids[0]);
        // One ticket is held and level 1 at rarity 1 costs 1, so the upgrade is payable.
        Assert.Equal((1, 1, true), view.PriceInfo);
        view.OnUpgrade();
        // The ticket is spent and the level is 2. The next step would cost 2 with 0 held, so the
        // second OnUpgrade must change nothing.
        Assert.Equal((2, 0), (fx.Gear.GetCurrentBattleVehiclesItem()!.level, fx.Gear.GetVehiclesUpgradeLevelCount()));
        // short of tickets nothing is paid
        view.OnUpgrade();
        Assert.Equal(2, fx.Gear.GetCurrentBattleVehiclesItem()!.level);
    }

    // (rarity, level at the cap) -> (HP and attack show a next value, the buff rows show a next value)
    [Theory]
    [InlineData(4, true, false, true)]
    [InlineData(4, false, true, false)]
    [InlineData(5, true, false, false)]
    [InlineData(5, false, false, false)]
    public void TheVehicleRowsShowANextValueByRarityAndLevel(int rarity, bool atCap, bool hpAtkNext, bool buffNext) =>
        Assert.Equal((hpAtkNext, buffNext), VehicleRules.NextShown(rarity, atCap));

    // ---- supplies ----

    // tickets, the draw -> whether it drew, and the tickets left
    [Theory]
    [InlineData(49, 10, false, 49)]
    [InlineData(50, 10, true, 0)]
    [InlineData(79, 20, false, 79)]
    [InlineData(80, 20, true, 0)]
    public void ATicketDrawNeedsItsPriceInTickets(int tickets, int draws, bool drew, int left)
    {
        fx.Gear.ChangeSupplyChestTicketCount(tickets);
        var view = Open<SupplyChestOpenView>();
        var ids = draws == 10
            ? view.TicketDraw(SupplyRules.Draw10Count, SupplyRules.Draw10Price, 1, view.Is10Enough)
            : view.TicketDraw(SupplyRules.Draw20Count, SupplyRules.Draw20Price, 2, view.Is20Enough);
        // A refused draw gives null, which counts as 0 ids here.
        Assert.Equal(drew ? draws : 0, ids?.Count ?? 0);
        Assert.Equal(left, fx.Gear.GetSupplyChestTicketCount());
        var text = draws == 10 ? view.draw_10_priceTxt! : view.draw_20_priceTxt!;
        // The price is not white at the end of any of the four rows: 49 and 79 were short from the
        // start, while 50 and 80 were spent down to 0.
        Assert.Equal(tickets >= (draws == 10 ? 50 : 80) && !drew, text.Color == Garrow.Engine.Rendering.Color.White);
    }

    [Fact]
    public void TheSupplyPanelSelectsTheFirstSupplyAndWithEverySlotFullEquipsThroughThePicker()
    {
        var view = Open<SupplyView>();
        // Nothing is owned yet, so the selection does not depend on owning a supply.
        Assert.Equal("2001", SupplyView.currentSelectId);
        // the values' names are the property names of the player's language, never a fixed English word
        Assert.Equal((GameUtils.GetPropertyText((int)CharacterProperty.Hp), GameUtils.GetPropertyText((int)CharacterProperty.Atk)), (view.hpNameTxt!.Value, view.atkNameTxt!.Value));
        Assert.NotEqual("HP", view.hpNameTxt.Value);
        foreach (var id in new[] { "2001", "2002", "2003", "2004", "2005" })
            fx.Gear.AddSupply(id, 0);
        // Each OnEquip puts the selected supply into the next empty slot, so "2001" to "2004" end
        // up in slots 0 to 3.
        for (var i = 0; i < 4; i++)
        {
            SupplyView.currentSelectId = "200" + (i + 1);
            view.OnEquip();
        }
        Assert.Equal(-1, fx.Gear.GetEmptySupplyIndex());
        SupplyView.currentSelectId = "2005";
        // With no empty slot left, equipping replaces nothing by itself; it opens the picker and
        // waits for a slot to be chosen.
        view.OnEquip();
        Assert.True(view.PickerOpen);

        // Index 2 is the slot holding "2003", so "2005" takes that place and the other three stay
        // where they are.
        view.supplyEquipPreviewItemList[2].OnClick();

        Assert.False(view.PickerOpen);
        Assert.Equal(new[] { "2001", "2002", "2005", "2004" }, fx.Gear.GetEquipSupplyList());
        PetTests.SumsMatchAFreshSetUp(fx);
        // an emptied slot selects nothing when tapped
        view.OnDisEquip();
        // OnDisEquip has just taken "2005" out of slot 2. Tapping that empty slot must keep the
        // old selection and not clear it.
        view.supplyEquipItemList[2].OnClick();
        Assert.Equal("2005", SupplyView.currentSelectId);
    }

    [Theory]
    [InlineData(1, 5, "5/20", 0.25f)]
    [InlineData(3, 5, "", 1f)]
    public void TheChestLevelShowsItsProgressOrTheTopLevelsFullBar(int level, int draws, string text, float fill)
    {
        // The last argument is the top level. At level 1 the table needs 20, so 5 draws read
        // "5/20" and fill 0.25; at level 3 there is no next level and the bar is full.
        var (t, f) = SupplyRules.LevelProgress(level, draws, 3);
        Assert.Equal(text.Length == 0 ? GameUtils.GetLanguage(GearTexts.MaxLevel) : text, t);
        Assert.Equal(fill, f, 5);
    }

    [Fact]
    public void TheOddsPanelPagesFromTheFirstToTheLastLevel()
    {
        var view = Open<SupplyChestInfoView>();
        Assert.Equal(1, view.CurrentLevel);
        // Paging back from level 1 stays there, and of the three steps forward below the last has
        // no effect, as the chest table ends at level 3.
        view.Page(-1);
        Assert.Equal(1, view.CurrentLevel);
        view.Page(1);
        view.Page(1);
        view.Page(1);
        Assert.Equal(3, view.CurrentLevel);
        // The arrow is hidden through the button's parent object, so the parent's flag is read and
        // not the button's own.
        Assert.False(view.rightPageBtn!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(view.leftPageBtn!.Transform.Parent!.GameObject.ActiveSelf);
    }
}
