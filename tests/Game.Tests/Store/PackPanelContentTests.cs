/*
 * Checks what the pack panels and the shop's pack page display for the shipped packs: gear
 * comparison rows, offer cells, icon positions, counts, stars and hammer odds. Some tests call the
 * comparison directly or open one panel by name with a pack id. Those for the page first register
 * the unlock and pack systems, set the level, run AfterSceneInit and only then open the shop,
 * because the cells are filled from the pack states of that moment. The tests share the fixture's
 * container and one UI system, through which an opened panel is fetched again for inspection.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>What the gear and hammer-level pack panels show of the shipped packs: the gear card's comparison, the rarity rows.</summary>
public sealed class PackPanelContentTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly UISystem ui = new();

    public PackPanelContentTests()
    {
        f.AddStorePanels(ui);
    }

    public void Dispose() => f.H.Dispose();

    /// <summary>
    /// Only hp, attack and the entries vary, so a difference between two pieces can come from
    /// nothing else. Entry 4 ends up as the Stun row and entry 5 as Combo, and a repeated entry
    /// adds up.
    /// </summary>
    private static BattleNormalUnitItem Gear(float hp, float atk, params int[] entries) =>
        new(new NormalGearUnitDataT { Id = "1001", Level = 3, Rarity = 2, Hp = hp, Atk = atk, EntryList = [.. entries] }, [1f, 1f], new BattleEquipmentTemplate { key = "1001", slot = 2 });

    /// <summary>
    /// The offered piece has 306 hp, 82 attack and one entry each of Stun and Combo. Against 400 hp
    /// and 82 attack that gives 2 and 0. Against three Stun entries and one Combo the last two
    /// results are 2 and 0.
    /// </summary>
    public static TheoryData<string, BattleNormalUnitItem?, int[]> Comparisons => new()
    {
        // case, the worn piece, the results of Hp, Atk, Stun, Combo (1 better or missing, 2 worse, 0 equal)
        { "nothing worn: every row is a gain", null, [1, 1, 1, 1] },
        { "worse hp, equal atk, no entries worn", Gear(400, 82), [2, 0, 1, 1] },
        { "a worn piece with more stun and less combo", Gear(100, 90, 4, 4, 4, 5), [1, 2, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void The_gear_card_compares_each_row_with_the_worn_piece(string name, BattleNormalUnitItem? worn, int[] results)
    {
        var offered = Gear(306, 82, 4, 5);
        var rows = new List<(CharacterProperty Type, float Value, bool Per, int Result)>();
        // Compare writes into the list it is given: hp and attack first as plain numbers, then one
        // percentage row for each entry id passed, in that order.
        PackGearDetailView.Compare(offered, worn, [4, 5], rows);
        Assert.Equal([CharacterProperty.Hp, CharacterProperty.Atk, CharacterProperty.Stun, CharacterProperty.Combo], rows.Select(r => r.Type));
        Assert.Equal([false, false, true, true], rows.Select(r => r.Per));
        // SequenceEqual is used with a message so that a failure names the case and prints the
        // results it got.
        Assert.True(results.SequenceEqual(rows.Select(r => r.Result)), name + ": " + string.Join(",", rows.Select(r => r.Result)));
    }

    [Fact]
    public void The_first_weapon_pack_shows_its_gear_card_with_hp_atk_and_its_two_entries()
    {
        // pack "22" (weaponpack1) holds gear 1001, given at set level 2: level 3, rarity 2, entries Stun and Combo
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(PackGearDetailView), new PackDetailViewData { id = "22", OpenFunction = EOpenPackDetailFunc.PveFailed }));
        var view = ui.GetOpenedPanel<PackGearDetailView>()!;
        Assert.Equal([(CharacterProperty.Hp, 306f), (CharacterProperty.Atk, 82f)], view.Rows.Take(2).Select(r => (r.Type, r.Value)));
        Assert.Equal([CharacterProperty.Stun, CharacterProperty.Combo], view.Rows.Skip(2).Select(r => r.Type));
        // The result is 1 throughout, the same as in the comparison case with nothing worn.
        Assert.All(view.Rows, r => Assert.Equal(1, r.Result));
        // The panel has to activate as many rows as there is data, two base values plus two
        // entries, and leave any spare ones inactive.
        Assert.Equal(4, view.propertyRows.Count(r => r.GameObject.ActiveSelf));
        Assert.True(view.propertyRows[0].upArrow!.ActiveSelf);
    }

    // the level id -> the kinds' cells shown on the Packs page, in page order, with the pack each shows
    [Theory]
    [InlineData(2, new[] { "ShopPackGearItem 22" })]
    [InlineData(3, new[] { "ShopPackGearItem 22" })]
    [InlineData(5, new[] { "ShopPackGearItem 22", "ShopPackPetItem 26", "ShopPackVehicleItem 28", "ShopPackArenaItem 32" })]
    [InlineData(6, new[] { "ShopPackGearItem 22", "ShopPackPetItem 27", "ShopPackVehicleItem 28", "ShopPackArenaItem 32" })]
    [InlineData(13, new[] { "ShopPackGearItem 22", "ShopPackPetItem 27", "ShopPackVehicleItem 28", "ShopPackArenaItem 32" })]
    public void The_packs_page_holds_one_cell_per_kind_its_rule_has_on_offer(int level, string[] cells)
    {
        var packs = new TimedGiftPackageSystem();
        f.C.RegisterSystem(new IdleGarrow.Progress.CheckUnlockSystem());
        f.C.RegisterSystem(packs);
        var model = f.C.GetModel<TimedGiftPackageModel>()!;
        // A purchase event names only the product id, so the model needs this lookup to find which
        // pack was bought. It is set before the purchase at the end of the test.
        model.StoreRowOf = sku => StoreTemplateByte.Instance!.Data.FirstOrDefault(s => s.IapId == sku);
        model.SetNewData();
        // The level goes in before AfterSceneInit, so the pack states the page reads belong to
        // this level.
        f.User.Data.LevelId = level;
        packs.AfterSceneInit();
        var view = ui.OpenPanel<ShopView>(new ShopViewData { page = GiftPackPage.Page })!;
        var page = (GiftPackPage)view.toggles[(int)GiftPackPage.Page]!.page!;
        page.Init();
        // Cells of kinds with nothing on offer exist but are inactive, hence the filter. Levels 2
        // and 3 are below the pet, vehicle and arena rules. At 5 these three appear, and at 6 the
        // pet cell moves from pack 26 to 27.
        Assert.Equal(cells, page.kindItems.Where(k => k.GameObject.ActiveSelf).Select(k => k.GetType().Name + " " + k.packId));
        // the pet offer shows its pet among the icons; its detail opens the pet pack panel
        if (page.kindItems.OfType<ShopPackPetItem>().FirstOrDefault(k => k.GameObject.ActiveSelf) is { } pet)
        {
            Assert.Equal((int)EItemType.Pet, pet.itemIcons[0].CurrentItem!.type);
            pet.detailBtn!.OnClick.Invoke();
            Assert.Equal(pet.packId, ui.GetOpenedPanel<PackPetDetailView>()!.Info!.Row.key);
        }
        // a bought pack leaves the page at once, and the next of its kind is offered
        var gear = page.kindItems.OfType<ShopPackGearItem>().Single();
        gear.buyBtn!.OnClick.Invoke();
        // The click only starts the purchase. This event, with result 0 for success, reports it as
        // finished, and the cell must go inactive without another Init.
        f.C.SendEvent(new PurchaseFinishEvent("com.idlegarrow.weapon1", 0, EIAPFrom.ShopGiftPack, "", f.Now));
        Assert.False(gear.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_arena_offer_centres_its_resources_and_counts_them_at_the_pack_panels_size()
    {
        var packs = new TimedGiftPackageSystem();
        f.C.RegisterSystem(new IdleGarrow.Progress.CheckUnlockSystem());
        f.C.RegisterSystem(packs);
        var model = f.C.GetModel<TimedGiftPackageModel>()!;
        model.StoreRowOf = sku => StoreTemplateByte.Instance!.Data.FirstOrDefault(s => s.IapId == sku);
        model.SetNewData();
        // Level 5 is the lowest at which the arena counts as open, so the arena cell is active.
        f.User.Data.LevelId = 5;
        packs.AfterSceneInit();
        var view = ui.OpenPanel<ShopView>(new ShopViewData { page = GiftPackPage.Page })!;
        var page = (GiftPackPage)view.toggles[(int)GiftPackPage.Page]!.page!;
        page.Init();
        var arena = page.kindItems.OfType<ShopPackArenaItem>().Single(k => k.GameObject.ActiveSelf);
        var shown = arena.itemIcons.Where(i => i.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        // centred under the name (nothing of the arena's own stands beside them), one step apart
        var xs = shown.Select(i => ((Garrow.Engine.UI.RectTransform)i.Transform).AnchoredPosition.X).ToList();
        // With two icons, the average fixes the middle and the difference below fixes the spacing,
        // so together they pin both positions. Values are compared to one decimal place.
        Assert.Equal(ShopPackArenaItem.CentreX, xs.Average(), 1);
        Assert.Equal(ShopPackItemBase.IconStep, xs[1] - xs[0], 1);
        // the counts read at the size of the panel the offer's Details opens
        arena.detailBtn!.OnClick.Invoke();
        var panel = ui.GetOpenedPanel<PackArenaDetailView>()!;
        // The panel's own font size is the reference, so the test holds if both sizes change
        // together.
        var panelCount = panel.itemIcons[0].countText!.FontSize;
        Assert.All(shown, i => Assert.Equal(panelCount, i.countText!.FontSize));
        Assert.All(shown, i => Assert.NotEqual("", i.countText!.Value));
        // the panel centres the same two rewards on its row, not in the left half of it
        var inPanel = panel.itemIcons.Where(i => i.GameObject.ActiveSelf).Select(i => ((Garrow.Engine.UI.RectTransform)i.Transform).AnchoredPosition.X).ToList();
        Assert.Equal(2, inPanel.Count);
        // In the panel the row's middle is 0, whereas the shop cell centres its icons on CentreX.
        Assert.Equal(0, inPanel.Average(), 1);
    }

    /// <summary>
    /// For a pet the third number of the contents is its rarity and not an amount: pack 26 holds
    /// 3005:1:2, a single pet of rarity 2. That is why the count below must read x1.
    /// </summary>
    [Theory]
    [InlineData("26", "3005:1", 2)]
    [InlineData("27", "3005:3", 4)]
    public void A_pet_offer_shows_its_pet_first_as_one_pet_with_its_rarity_stars(string pack, string pet, int rarity)
    {
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(PackPetDetailView), new PackDetailViewData { id = pack }));
        var icon = ui.GetOpenedPanel<PackPetDetailView>()!.itemIcons[0];
        Assert.Equal((pet, rarity), (icon.CurrentItem!.Key, GameUtils.PetRewardRarity(icon.CurrentItem)));
        Assert.Equal("x1", icon.countText!.Value);
        // Even rarities show two stars and odd ones one, so rarities 2 and 4 both expect two here.
        Assert.Equal(2 - rarity % 2, icon.starList.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void The_hammer_pack_shows_ten_rarity_rows_now_and_at_the_level_offered()
    {
        Assert.True(ViewOpeners.Of(f.C).Open(nameof(PackHammerLevelDetailView), new PackDetailViewData { id = "29" }));
        var view = ui.GetOpenedPanel<PackHammerLevelDetailView>()!;
        Assert.Equal(10, view.rarityRows.Count);
        // hammer level 1 of twenty chest rows: the next row is five levels on, level 6
        var now = BattleOpenChestTemplateByte.Instance!.Tem("1")!;
        var next = BattleOpenChestTemplateByte.Instance!.Tem("6")!;
        for (var i = 0; i < 10; i++)
        {
            // The expected text comes from the same helpers that give the odds and format them, so
            // the loop checks that each row shows the right rarity of the right level.
            Assert.Equal(HammerUpgradeInfoItem.Percent(HammerUpgradeView.RarityOdds(now, i)), view.rarityRows[i].currentTxt!.Value);
            Assert.Equal(HammerUpgradeInfoItem.Percent(HammerUpgradeView.RarityOdds(next, i)), view.rarityRows[i].nextTxt!.Value);
        }
        // Literal percentages for the first rarity guard against a mistake in the shared helpers,
        // which the loop alone would not notice.
        Assert.Equal(("70%", "6%"), (view.rarityRows[0].currentTxt!.Value, view.rarityRows[0].nextTxt!.Value));
    }
}
