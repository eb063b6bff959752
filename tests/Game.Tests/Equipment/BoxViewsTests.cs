/*
 * Checks the views around equipment boxes: the opening that reveals items one by one, the detail
 * with price and chances, the list of a rarity's contents, and the ways into them from a saved box
 * and from the battle victory panel. Harness adds three boxes, 5, 6 and 7, that differ in chances
 * and extras. The opening view hands its items back through an event when it ends, so tests
 * register a listener for it and count what arrives. Taps take effect after a reveal has finished,
 * which is why Reveal runs between them.
 */
using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Equipment;
using IdleGarrow.LevelChange;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The box opening, the box detail and its content list over the fixture tables.</summary>
public sealed class BoxViewsTests
{
    private static ViewHarness Harness() => new(tables: t =>
    {
        // The weight entries read rarity,count,chance. Entry 0 stands for the random blueprints:
        // its count of 2 is given for sure although its chance is 0. Rarity 1 is certain here and
        // rarity 2 comes at 0.25. The item text adds one extra, three of item 1002:1000.
        t.Chests["5"] = new IdleEquipmentOpenChestTemplate { key = "5", chestWeight = "0,2,0;1,1,1;2,1,0.25", itemNum = "1002:1000:3" };
        t.Chests["6"] = new IdleEquipmentOpenChestTemplate { key = "6", chestWeight = "0,2,0", itemNum = "" };
        // a rarity at chance 0 is never given, and no random blueprints at all (count 0) neither
        t.Chests["7"] = new IdleEquipmentOpenChestTemplate { key = "7", chestWeight = "0,0,0;1,1,0;2,1,0.5;3,1,1", itemNum = "" };
        t.Skins["5"] = new IdleEquipentChestSkinTemplate { key = "5", chestName = "178", icon = "box_1", price = 60, skeletonPrefab = "BoxSkeleton", skeletonName = "box1" };
        t.Skins["6"] = new IdleEquipentChestSkinTemplate { key = "6", chestName = "181", icon = "box_6", price = 0, skeletonPrefab = "BoxSkeleton", skeletonName = "box6" };
    });

    private static List<RewardItem> ThreeItems() =>
        [GameUtils.FullCommonItemData("3003:c1:2"), GameUtils.FullCommonItemData("3003:r1:2"), GameUtils.FullCommonItemData("1002:1000:3")];

    /// <summary>
    /// The listener is added before the view opens, so no hand-back can be missed. The list passed
    /// in receives the events in the order they are sent.
    /// </summary>
    private static OpenBoxView OpenBox(ViewHarness h, List<RewardItem> items, List<AfterCloseOpenBoxViewCallBackEvent> sent)
    {
        h.C.RegisterEvent<AfterCloseOpenBoxViewCallBackEvent>(sent.Add);
        return h.Open<OpenBoxView>(new OpenBoxViewData { boxId = "5", rewardItemList = items });
    }

    // a reveal runs 0.45 s behind the click mask
    private static void Reveal(ViewHarness h) => h.Host.RunFrames(40);

    [Fact]
    public void Three_items_take_three_taps_on_next_and_the_third_sends_the_hand_back_once()
    {
        using var h = Harness();
        var sent = new List<AfterCloseOpenBoxViewCallBackEvent>();
        var view = OpenBox(h, ThreeItems(), sent);
        // while the first item is revealed the count still includes it
        Assert.True(view.Revealing);
        Assert.Equal("3", view.remainingText!.Value);
        // a tap through the click mask is held back
        view.OnNext();
        // The call goes straight to the handler, past the button, so the view itself must hold the
        // tap back while it reveals.
        Assert.Equal(0, view.Index);
        Reveal(h);
        Assert.Equal("2", view.remainingText.Value);
        Assert.True(view.itemIcon!.GameObject.ActiveSelf);
        // Taps 1 and 2 move on to the second and third item; tap 3 finds no further item, ends the
        // view and sends the event.
        for (var tap = 1; tap <= 3; tap++)
        {
            view.nextButton!.OnClick.Invoke();
            Reveal(h);
            Assert.Equal(tap == 3 ? 1 : 0, sent.Count);
        }
        // the skip after the end sends nothing more
        view.skipButton!.OnClick.Invoke();
        // Both buttons are pressed after the end, so a second hand-back from either would break
        // the single event checked below.
        view.nextButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        var e = Assert.Single(sent);
        Assert.Equal("5", e.boxId);
        Assert.Equal(3, e.rewardItemList.Count);
        Assert.False(h.IsOpen<OpenBoxView>());
    }

    [Fact]
    public void Skip_after_the_first_item_hands_back_all_three_once()
    {
        using var h = Harness();
        var sent = new List<AfterCloseOpenBoxViewCallBackEvent>();
        var view = OpenBox(h, ThreeItems(), sent);
        Reveal(h);
        Assert.True(view.skipHolder!.ActiveSelf);
        // Three presses in a row stand for an impatient player: the first ends the view, and the
        // other two must add nothing. The hand-back holds all three items, also those not
        // revealed.
        view.skipButton!.OnClick.Invoke();
        view.skipButton.OnClick.Invoke();
        view.nextButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.Equal(3, Assert.Single(sent).rewardItemList.Count);
        Assert.False(h.IsOpen<OpenBoxView>());
    }

    public static TheoryData<string, bool, string> Faces => new()
    {
        // item -> rarity frame shown, the name under it
        { "3003:e1:2", true, "Shop profit" },
        { "1002:1000:3", false, "Hammer" },
        { "3002:1001:2", false, "Blueprint" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void An_item_other_than_equipment_shows_no_rarity_frame_but_its_name(string item, bool frame, string name)
    {
        // The name of e1 is a text id, and the view must show the words found under it, not the
        // number.
        using var h = new ViewHarness(tables: t => t.TemplateRows.Find(r => r.key == "e1")!.equipmentName = "134");
        var view = OpenBox(h, [GameUtils.FullCommonItemData(item)], []);
        Reveal(h);
        Assert.Equal(frame, view.rarityFrame!.GameObject.ActiveSelf);
        Assert.Equal(name, view.nameText!.Value);
    }

    [Fact]
    public void A_resource_after_an_equipment_shows_no_level()
    {
        using var h = Harness();
        // Both items go through the same icon object, so the level shown for the equipment has to
        // be switched off for the material.
        var view = OpenBox(h, [GameUtils.FullCommonItemData("3003:c1:2"), GameUtils.FullCommonItemData("1002:1000:3")], []);
        Reveal(h);
        Assert.True(view.itemIcon!.levelNode!.ActiveSelf);
        view.nextButton!.OnClick.Invoke();
        Reveal(h);
        Assert.Equal("x3", view.itemIcon.countText!.Value);
        Assert.False(view.itemIcon.levelNode.ActiveSelf, "the material's icon still shows the equipment's level");
    }

    [Fact]
    public void A_pet_chest_hides_skip_and_its_first_next_closes_without_the_hand_back()
    {
        using var h = Harness();
        var sent = new List<AfterCloseOpenBoxViewCallBackEvent>();
        h.C.RegisterEvent<AfterCloseOpenBoxViewCallBackEvent>(sent.Add);
        // This data type carries a pet and no item list, so the view counts it as a single thing
        // to reveal: 1 at the start and 0 once it is shown.
        var view = h.Open<OpenBoxView>(new OpenBoxPetData { currentChestId = "10001", petId = "1" });
        Assert.True(view.IsPetChest);
        Assert.False(view.skipHolder!.ActiveSelf);
        Assert.Equal("1", view.remainingText!.Value);
        Reveal(h);
        Assert.Equal("0", view.remainingText.Value);
        // Skip is invoked although its holder is hidden, and it must leave the pet chest open;
        // next is the way out.
        view.skipButton!.OnClick.Invoke();
        Assert.True(h.IsOpen<OpenBoxView>());
        view.nextButton!.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.False(h.IsOpen<OpenBoxView>());
        Assert.Empty(sent);
    }

    [Fact]
    public void A_saved_box_opens_in_the_box_view_and_its_hand_back_shows_the_reward_panel_once()
    {
        using var h = Harness();
        LevelChangeTemplates.EnsureRegistered();
        h.F.W.System.AddSaveBox("6");
        var closed = 0;
        // The callback is kept until the reward panel closes, so the counter must end at exactly
        // one.
        Assert.True(h.F.Boxes.OpenSaveLastBox(() => closed++));
        h.Host.RunFrames(2);
        var view = h.Ui.GetOpenedPanel<OpenBoxView>();
        Assert.NotNull(view);
        // The box has left the saved list while its view is still open, so it cannot be opened a
        // second time.
        Assert.Empty(h.F.W.System.GetSavedBox()!);
        // the box was granted before the view opened: two random blueprints
        Assert.Equal(2, h.F.Data.RandomMapCount);
        var rewards = 0;
        h.C.RegisterEvent<AfterCloseOpenBoxViewCallBackEvent>(_ => rewards++);
        Reveal(h);
        view.skipButton!.OnClick.Invoke();
        // The second skip would send the event again, and with it a second reward panel, if the
        // view did not guard its end.
        view.skipButton.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.Equal(1, rewards);
        Assert.True(h.IsOpen<RewardShowView>());
        // The close action is invoked directly and leads back to the callback given to
        // OpenSaveLastBox.
        h.Ui.GetOpenedPanel<RewardShowView>()!.OnCloseAction?.Invoke();
        Assert.Equal(1, closed);
    }

    // ---- the box detail

    [Fact]
    public void The_price_is_red_at_zero_diamonds_and_white_once_they_reach_it_and_the_detail_flag_hides_open()
    {
        using var h = Harness();
        var view = h.Open<BoxDetailView>(new BoxDetailViewData { boxType = 1, boxId = "5", source = 1 });
        Assert.True(view.openButton!.GameObject.ActiveSelf);
        Assert.Equal("60", view.priceText!.Value);
        Assert.Equal(BoxDetailView.ShortPrice, view.priceText.Color);
        // The price is 60, so this amount just reaches it and the equal case must count as enough.
        // The change event that follows makes the open view redraw the price.
        h.F.W.System.ChangeDiamond(60, true);
        h.C.SendEvent(new ResourcesChangeEvent(ResourcesType.Diamond));
        Assert.Equal(Garrow.Engine.Rendering.Color.White, view.priceText.Color);

        h.Ui.ClosePanel<BoxDetailView>();
        h.Host.RunFrames(30);
        // The detail flag is what hides the button here; the first opening, without it, showed the
        // button.
        view = h.Open<BoxDetailView>(new BoxDetailViewData { boxType = 1, boxId = "1", isDetail = true });
        Assert.False(view.openButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rarity_rows_read_91_when_guaranteed_and_92_with_the_chance_otherwise_and_extras_hide_when_none()
    {
        using var h = Harness();
        var view = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "5" });
        // Box 5 has three weight entries, so the first three of the five rows are used.
        Assert.Equal([true, true, true, false, false], view.probabilities.Select(p => p.GameObject.ActiveSelf));
        var guaranteed = view.probabilities[1];
        Assert.Equal("100%", guaranteed.probabilityText!.Value);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, GameUtils.GetText("91"), 1, GameUtils.GetQualityNameByRarityInBox(1)), guaranteed.descText!.Value);
        var chance = view.probabilities[2];
        // The chance 0.25 is shown as a percentage, and because it is below 1 the text without a
        // count is used.
        Assert.Equal("25%", chance.probabilityText!.Value);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, GameUtils.GetText("92"), GameUtils.GetQualityNameByRarityInBox(2)), chance.descText!.Value);
        // entry 0 is the box's random blueprints, all of them given: a sure count, never "0%", and no rarity list
        var random = view.probabilities[0];
        Assert.Equal("100%", random.probabilityText!.Value);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(BoxViewTexts.RandomBlueprints), 2), random.descText!.Value);
        Assert.False(random.detailButton!.GameObject.ActiveSelf);
        Assert.True(guaranteed.detailButton!.GameObject.ActiveSelf);
        Assert.True(view.extraGroup!.ActiveSelf);
        // The item text of box 5 holds one entry, so one icon is active. Box 6 has an empty text,
        // and there the whole group goes.
        Assert.Equal(1, view.extraIcons.Count(i => i.GameObject.ActiveSelf));

        h.Ui.ClosePanel<BoxDetailView>();
        h.Host.RunFrames(30);
        view = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "6" });
        Assert.False(view.extraGroup!.ActiveSelf);
    }

    [Fact]
    public void A_row_the_box_never_gives_is_left_out_and_the_rows_it_gives_stand_without_gaps()
    {
        using var h = Harness();
        var full = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "5" });
        // The places are read from a box that shows its first three rows, as the reference for the
        // moved rows later.
        var places = full.probabilities.Take(3).Select(Place).ToList();
        h.Ui.ClosePanel<BoxDetailView>();
        h.Host.RunFrames(30);

        var view = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "7" });
        // no random blueprints (count 0) and Rare at chance 0: both left out; Epic and Legendary take the first places
        Assert.Equal([false, false, true, true, false], view.probabilities.Select(p => p.GameObject.ActiveSelf));
        Assert.DoesNotContain(view.probabilities.Where(p => p.GameObject.ActiveSelf), p => p.probabilityText!.Value == "0%");
        // Rows keep their index by entry and are moved on screen instead: entry 2 takes the first
        // place and entry 3 the second.
        Assert.Equal(places[0], Place(view.probabilities[2]));
        Assert.Equal(places[1], Place(view.probabilities[3]));

        // opened again on the first box, every row is back in its own place
        h.Ui.ClosePanel<BoxDetailView>();
        h.Host.RunFrames(30);
        view = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "5" });
        // Opening box 7 moved rows 2 and 3, so the view must set the places anew on each opening
        // and not keep the last ones.
        Assert.Equal(places, view.probabilities.Take(3).Select(Place).ToList());
    }

    /// <summary>
    /// The transform is cast to reach the anchored position, the place inside the parent that the
    /// layout sets.
    /// </summary>
    private static System.Numerics.Vector2 Place(EquipmentProbability row) => ((Garrow.Engine.UI.RectTransform)row.GameObject.Transform).AnchoredPosition;

    [Fact]
    public void A_rarity_row_lists_its_templates_and_a_cell_opens_the_blueprint_at_the_craft_level_without_buttons()
    {
        using var h = Harness();
        h.F.Data.CraftLevel = 4;
        var detail = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "5" });
        // the Rare row (the box's guaranteed one): entry 0 is the random blueprints and has no list of its own
        detail.probabilities[1].detailButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        var list = h.Ui.GetOpenedPanel<BoxContentListView>();
        Assert.NotNull(list);
        Assert.Equal(["r1", "x4"], list.ShowList.Select(r => r.key));
        // Cells without an object are passed over, and the first one that has an object is tapped.
        var cell = list.list!.Cells!.Select(c => c.obj).First(c => c is not null)!;
        cell.OnTap();
        h.Host.RunFrames(2);
        var shown = h.Ui.GetOpenedPanel<IdleEquipmentDetailView>();
        Assert.NotNull(shown);
        // The blueprint is shown for reading, since the player does not own it, so none of the six
        // action buttons may be active.
        Assert.DoesNotContain(new[] { shown.forgeButton, shown.transformButton, shown.equipButton, shown.unequipButton, shown.breakDownButton, shown.bagButton },
            b => b!.GameObject.ActiveSelf);
        // The level shown must come from the craft level set at the start of the test, 4.
        Assert.Contains("4", shown.fixedPanel!.levelText!.Value);
    }

    [Fact]
    public void The_open_button_with_too_few_diamonds_shows_227_and_buys_nothing()
    {
        using var h = Harness();
        var view = h.Open<BoxDetailView>(new BoxDetailViewData { boxId = "5" });
        // The shop looks its boxes up in the fixture's skins, so box 5 costs the 60 set in Harness
        // while the player has no diamonds.
        var shop = new IdleGarrow.Store.ShopSystem { BoxRow = id => h.F.Tables.Skins.GetValueOrDefault(id) };
        h.C.RegisterSystem(shop);
        IdleGarrow.Store.StoreShopFloor.Install(h.C);
        view.openButton!.OnClick.Invoke();
        Assert.Contains(GameUtils.GetText("227"), h.Toasts());
        Assert.Equal(0, h.F.W.System.GetDiamond());
    }

    // ---- the street-fight victory panel's two boxes

    [Theory]
    [InlineData(false, "6")]
    [InlineData(true, "5")]
    public void The_victory_panel_closes_and_opens_the_free_box_on_get_or_the_video_box_after_its_video(bool video, string opened)
    {
        using var h = Harness();
        BattleViewTemplates.EnsureRegistered();
        var panel = h.Open<BattleVictoryView>(new BattleVictoryViewData { type = 1, leftBoxId = "6", rightBoxId = "5" });
        if (video)
            Assert.True(new BattleRvRewardOwners(h.C).VictoryBox());
        else
            panel.getBtn!.OnClick.Invoke();
        h.Host.RunFrames(30);
        Assert.False(h.IsOpen<BattleVictoryView>());
        Assert.Equal(opened, h.Ui.GetOpenedPanel<OpenBoxView>()?.BoxId);
        // The opened box must not stay behind as a saved one. A missing list is accepted as well
        // as an empty one.
        Assert.Empty(h.F.W.System.GetSavedBox() ?? []);
    }
}
