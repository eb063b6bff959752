/*
 * Checks what the equipment detail view shows and does for each kind of bag item and each place it
 * is opened from. The harness holds the fixture, the UI and a frame-driven host; a test puts
 * pieces in the bag, opens the view with an item and an entry, and reads panels, texts and buttons
 * or clicks them. Opening and closing spread over frames, so frames must run between an action and
 * a check of whether the panel is open. The later tests cover what the view remembers between
 * openings and how it follows changes made elsewhere.
 */
using IdleGarrow.Equipment;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The detail view's decision table, its panels and its mends, over the fixture bag.</summary>
[CasesSideBySide]
public sealed class DetailViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so these table changes and the bag
    /// are fresh every time. The three attributes on c1 and the level 7 and 8 rows exist for the
    /// attribute and profit tests below; changing them changes the expected texts there.
    /// </summary>
    private readonly ViewHarness h = new(tables: t =>
    {
        t.TemplateRows.Find(r => r.key == "c1")!.attrString = "1,5;2,6;3,7";
        t.TemplateRows.Find(r => r.key == "c1")!.equipmentName = "45009";
        // level 7 and 8 rows with a Common profit of 25 % and of 1250 %
        t.LevelRows[7] = new IdleEquipmentLevelTemplate { Cost0 = "1,0", Profit0 = 0.25f };
        t.LevelRows[8] = new IdleEquipmentLevelTemplate { Cost0 = "1,0", Profit0 = 12.5f };
        t.Items["3002:1006"] = new ItemTemplate { key = "3002:1006", itemName = "45003", itemDesc = "45002" };
        t.Items["3002:1001"] = new ItemTemplate { key = "3002:1001", itemName = "45024" };
    });

    public void Dispose() => h.Dispose();

    private IdleEquipmentDetailView Open(EIdleEquipmentDetailEntry entry, BagItem item) =>
        h.Open<IdleEquipmentDetailView>(new IdleEquipmentDetailData(entry, item));

    /// <summary>
    /// Returns the first active panel in the order fixed, random, material, so "none" means that
    /// all three are inactive.
    /// </summary>
    private static string Panel(IdleEquipmentDetailView v) =>
        v.fixedPanel!.GameObject.ActiveSelf ? "fixed" : v.randomPanel!.GameObject.ActiveSelf ? "random" : v.materialPanel!.GameObject.ActiveSelf ? "material" : "none";

    /// <summary>
    /// An active button row does not imply a button: a worn piece opened from Box has the row but
    /// an empty list. Only the material hides the row itself. The button names are compared as one
    /// joined text, so their order is part of the expectation.
    /// </summary>
    public static TheoryData<string, EIdleEquipmentDetailEntry, string, bool, string> Rows => new()
    {
        // shown item, entry -> panel, button row, buttons
        { "worn", EIdleEquipmentDetailEntry.Furniture, "fixed", true, "bag" },
        { "worn", EIdleEquipmentDetailEntry.Bag, "fixed", true, "unequip" },
        { "worn", EIdleEquipmentDetailEntry.Box, "fixed", true, "" },
        { "forged", EIdleEquipmentDetailEntry.Bag, "fixed", true, "break down,equip" },
        { "forged", EIdleEquipmentDetailEntry.Furniture, "fixed", true, "break down,equip" },
        { "blueprint", EIdleEquipmentDetailEntry.Bag, "fixed", true, "forge,transform" },
        { "blueprint", EIdleEquipmentDetailEntry.Furniture, "fixed", true, "" },
        { "blueprint", EIdleEquipmentDetailEntry.Box, "fixed", true, "" },
        { "random", EIdleEquipmentDetailEntry.Bag, "random", true, "forge" },
        { "material", EIdleEquipmentDetailEntry.Bag, "material", false, "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_kind_of_item_shows_its_panel_and_the_buttons_of_its_entry(string kind, EIdleEquipmentDetailEntry entry, string panel, bool row, string buttons)
    {
        BagItem item;
        switch (kind)
        {
            case "worn":
                // The piece has to be equipped before the view opens, since being worn is what
                // separates this case from "forged"; both start from the same forged level 2
                // piece.
                var worn = h.Piece("c1", 2);
                h.F.Craft.EquipEquipment(worn.UniqueId);
                item = ViewHarness.Entry(worn);
                break;
            case "forged":
                item = ViewHarness.Entry(h.Piece("c1", 2));
                break;
            case "blueprint":
                item = ViewHarness.Entry(h.Blueprint("c1", 2));
                break;
            case "random":
                // Random blueprints and materials are counted stacks, so an item id and a count
                // describe them and no piece is added to the bag.
                item = new BagItem { ItemId = IdleEquipmentModel.RandomMapItemId, Count = 1 };
                break;
            default:
                item = new BagItem { ItemId = IdleEquipmentModel.NormalMaterialItemId, Count = 5 };
                break;
        }
        var view = Open(entry, item);
        Assert.Equal(panel, Panel(view));
        Assert.Equal(row, view.buttonRow!.ActiveSelf);
        Assert.Equal(buttons, string.Join(",", view.ShownButtons()));
        // The title follows the kind of item, not the entry: worn, forged and blueprint share one
        // title because they share the fixed panel.
        var expectedTitle = kind switch
        {
            "random" => "Random blueprint",
            "material" => "Materials",
            _ => "Transform",
        };
        Assert.Equal(expectedTitle, view.titleText!.Value);
    }

    /// <summary>
    /// The stored profit is a fraction. 0.25 becomes 25 and is shown whole; 12.5 becomes 1250,
    /// which is shortened to 1.25k before the percent sign is added.
    /// </summary>
    [Theory]
    [InlineData(7, "+25%")]
    [InlineData(8, "+1.25k%")]
    public void The_profit_is_a_whole_percentage_up_to_one_then_a_short_number(int level, string text)
    {
        var view = Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(h.Piece("c1", level)));
        Assert.Equal(text, view.fixedPanel!.profitText!.Value);
    }

    [Fact]
    public void Three_attributes_on_two_rows_show_the_first_two()
    {
        var view = Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(h.Piece("c1", 2)));
        Assert.Equal(3, view.fixedPanel!.ShownAttributes);
        var third = view.fixedPanel.entries[2];
        // Once a row is out of the list the panel no longer handles it, so the test hides it by
        // hand. The refresh then has three attributes for two rows and must drop the third instead
        // of running past the end.
        view.fixedPanel.entries.RemoveAt(2);
        third.GameObject.SetActive(false);
        view.Refresh();
        Assert.Equal(2, view.fixedPanel.ShownAttributes);
        Assert.Equal(["+5%", "+6%"], view.fixedPanel.entries.Select(e => e.valueText!.Value));
    }

    /// <summary>
    /// Parsing ends at the gap instead of skipping it: in "1,5;;3,7" the pair 3,7 is never reached
    /// and the count is 1. An empty text gives an empty list, and a single pair needs no semicolon.
    /// </summary>
    [Theory]
    [InlineData("1,5;2,6;3,7", 3)]
    [InlineData("1,5;;3,7", 1)]
    [InlineData("", 0)]
    [InlineData("4,12", 1)]
    public void Attribute_texts_stop_at_the_first_empty_pair(string text, int count) =>
        Assert.Equal(count, IdleEquipmentDetailFixedPanel.ParseAttributes(text).Count);

    [Fact]
    public void The_random_blueprint_at_craft_level_2_ranges_from_level_1_to_2()
    {
        // The craft level must be set before opening, because the text is built from the range at
        // that level, here 1 to 2.
        h.F.Data.CraftLevel = 2;
        var view = Open(EIdleEquipmentDetailEntry.Bag, new BagItem { ItemId = IdleEquipmentModel.RandomMapItemId, Count = 1 });
        Assert.Equal("Lv.1 ~ Lv.2", view.randomPanel!.levelText!.Value);
    }

    /// <summary>
    /// The furniture id "2" stands for slot 2, the one c2 is worn in. The return value tells
    /// whether there was a piece to show. Frames run even after a false result, so that a panel
    /// opened by mistake would have appeared before the check.
    /// </summary>
    [Fact]
    public void The_cards_detail_shows_the_piece_worn_in_the_furnitures_slot_and_nothing_while_it_is_empty()
    {
        Assert.False(IdleEquipmentDetailView.OpenForFurniture(h.C, "2"));
        h.Host.RunFrames(2);
        Assert.False(h.IsOpen<IdleEquipmentDetailView>());
        var worn = h.Piece("c2", 3);
        h.F.Craft.EquipEquipment(worn.UniqueId);
        Assert.True(IdleEquipmentDetailView.OpenForFurniture(h.C, "2"));
        h.Host.RunFrames(2);
        var view = h.Ui.GetOpenedPanel<IdleEquipmentDetailView>()!;
        Assert.Equal(EIdleEquipmentDetailEntry.Furniture, view.Entry);
        Assert.Equal(worn.UniqueId, view.Item!.ItemData!.UniqueId);
        Assert.Equal(["bag"], view.ShownButtons());
    }

    /// <summary>
    /// x4 belongs to a closed slot, so the click must not change the model. The view closes only
    /// after a successful equip; here it stays and a toast gives the reason.
    /// </summary>
    [Fact]
    public void Equip_on_a_closed_slot_keeps_the_view_open_and_says_which_level_opens_it()
    {
        var piece = h.Piece("x4", 2);
        var view = Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(piece));
        view.equipButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        Assert.Empty(h.Model.GetAlreadyEquiped());
        Assert.True(h.IsOpen<IdleEquipmentDetailView>());
        Assert.Contains(h.Toasts(), t => t.StartsWith("Opens at", StringComparison.Ordinal));
    }

    [Fact]
    public void Equip_wears_the_piece_and_closes_and_the_bag_button_leads_to_the_bag()
    {
        var piece = h.Piece("c1", 2);
        var view = Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(piece));
        view.equipButton!.OnClick.Invoke();
        // Closing takes more frames than opening, hence 20 here against 2 after an opening.
        h.Host.RunFrames(20);
        Assert.Equal(piece.UniqueId, Assert.Single(h.Model.GetAlreadyEquiped()).UniqueId);
        Assert.False(h.IsOpen<IdleEquipmentDetailView>());

        var toBag = new List<IdleGarrow.App.ToIdleEquipmentBagByFromViewEvent>();
        // The listener has to be registered before the click, or the event would pass unseen. The
        // test checks the request to go to the bag, not that the bag opens.
        h.C.RegisterEvent<IdleGarrow.App.ToIdleEquipmentBagByFromViewEvent>(toBag.Add);
        view = Open(EIdleEquipmentDetailEntry.Furniture, ViewHarness.Entry(piece));
        view.bagButton!.OnClick.Invoke();
        Assert.Single(toBag);
    }

    /// <summary>
    /// The view keeps its last item after closing, and an opening without data falls back on it.
    /// The piece is removed while the view is closed, so the check has to happen at the reopening.
    /// </summary>
    [Fact]
    public void An_opening_without_data_after_the_piece_left_the_bag_closes_the_view()
    {
        var piece = h.Piece("c1", 2);
        Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(piece));
        h.Ui.ClosePanel<IdleEquipmentDetailView>();
        h.Host.RunFrames(20);
        h.Model.RemoveEquipmentFromBag(piece.UniqueId, false);
        h.Ui.OpenPanel<IdleEquipmentDetailView>();
        h.Host.RunFrames(2);
        // After two frames the panel may be closing or already gone, and a null panel counts as
        // closed. The 30 further frames let the closing finish.
        Assert.True(h.Ui.GetOpenedPanel<IdleEquipmentDetailView>()?.IsClosing ?? true);
        h.Host.RunFrames(30);
        Assert.False(h.IsOpen<IdleEquipmentDetailView>());
    }

    /// <summary>
    /// The counterpart of the test above: with the piece still in the bag, the remembered item is
    /// valid and is shown again.
    /// </summary>
    [Fact]
    public void An_opening_without_data_shows_the_last_piece_again_while_it_is_in_the_bag()
    {
        var piece = h.Piece("c1", 2);
        Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(piece));
        h.Ui.ClosePanel<IdleEquipmentDetailView>();
        h.Host.RunFrames(20);
        var view = h.Open<IdleEquipmentDetailView>();
        Assert.True(h.IsOpen<IdleEquipmentDetailView>());
        Assert.Equal(piece.UniqueId, view.Item!.ItemData!.UniqueId);
    }

    [Fact]
    public void An_unequip_elsewhere_redraws_the_open_detail()
    {
        var piece = h.Piece("c1", 2);
        h.F.Craft.EquipEquipment(piece.UniqueId);
        var view = Open(EIdleEquipmentDetailEntry.Bag, ViewHarness.Entry(piece));
        Assert.Equal(["unequip"], view.ShownButtons());
        // The test calls neither Refresh nor any frames after this, so the open view must react to
        // the unequip itself, within the same call. The piece is now forged but not worn, which
        // gives the two buttons of that row in the table.
        h.F.Craft.UnEquipEquipment(piece.UniqueId);
        Assert.Equal(["break down", "equip"], view.ShownButtons());
    }
}
