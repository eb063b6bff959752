/*
 * Checks three equipment views over the same small fixture: the bonus detail that sums worn
 * pieces, the break-down that turns free pieces into science experience, and the forge result that
 * compares a new piece with the worn one. Harness sets known attribute values and Wear puts pieces
 * on through the craft system, so the expected figures can be worked out by hand. Views are driven
 * by their buttons, with frames run in between so that openings and closings finish.
 */
using IdleGarrow.Equipment;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The bonus detail, the break-down and the forge result views over the fixture bag.</summary>
public sealed class BonusViewsTests
{
    // c1 (slot 1) carries attributes 3 and 1, c2 (slot 2) attribute 3: attribute 3 sums over both pieces
    private static ViewHarness Harness() => new(tables: t =>
    {
        // The text lists attribute,value pairs split by semicolons. Attribute 3 stands before 1 on
        // purpose for the row order: the view must sort by id and not follow the text.
        t.TemplateRows.Find(r => r.key == "c1")!.attrString = "3,5;1,2";
        t.TemplateRows.Find(r => r.key == "c2")!.attrString = "3,7";
    });

    /// <summary>
    /// Making a piece puts it in the bag; equipping it by its unique id is a second step.
    /// </summary>
    private static IdleEquipmentDataT Wear(ViewHarness h, string key, int level)
    {
        var piece = h.Piece(key, level);
        h.F.Craft.EquipEquipment(piece.UniqueId);
        return piece;
    }

    /// <summary>
    /// Entries that are not needed stay in the list but inactive, so they are filtered out before
    /// the values are read.
    /// </summary>
    private static List<string> ShownRows(IdleEquipmentIncreaseView v) =>
        v.entries.Where(e => e.GameObject.ActiveSelf).Select(e => e.valueText!.Value).ToList();

    // ---- the bonus detail

    public static TheoryData<string[], string, string> Worn => new()
    {
        // worn pieces (key:level) -> shown row values (profit row first), total text
        { [], "+0%", "+0%" },
        { ["c1:1"], "+2%,+2%,+5%", "+2%" },
        { ["c1:1", "c2:3"], "+11%,+2%,+12%", "+11%" },
    };

    /// <summary>
    /// With c1 at level 1 and c2 at level 3 the profit row reads 11%, attribute 1 keeps its 2%, and
    /// attribute 3 gives 5 + 7 = 12%. The total repeats the profit row and leaves the attributes
    /// out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Worn))]
    public void The_bonus_detail_sums_the_worn_pieces_and_lists_attributes_by_id(string[] worn, string rows, string total)
    {
        using var h = Harness();
        foreach (var w in worn)
            Wear(h, w.Split(':')[0], int.Parse(w.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        var bag = h.Open<IdleEquipmentBagView>();
        bag.bonusButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        var view = h.Ui.GetOpenedPanel<IdleEquipmentIncreaseView>();
        Assert.NotNull(view);
        Assert.Equal(rows, string.Join(",", ShownRows(view)));
        Assert.Equal(total, view.totalText!.Value);
    }

    [Fact]
    public void The_bonus_detail_keeps_the_state_of_its_opening()
    {
        using var h = Harness();
        var view = h.Open<IdleEquipmentIncreaseView>();
        // The piece goes on while the view is open, and the view must not follow it. The new sums
        // appear after a close and a second opening.
        Wear(h, "c1", 1);
        h.Host.RunFrames(2);
        Assert.Equal("+0%", Assert.Single(ShownRows(view)));
        h.Ui.ClosePanel<IdleEquipmentIncreaseView>();
        h.Host.RunFrames(30);
        view = h.Open<IdleEquipmentIncreaseView>();
        Assert.Equal("+2%,+2%,+5%", string.Join(",", ShownRows(view)));
    }

    // ---- the break-down

    [Fact]
    public void The_break_down_opens_from_the_bag_with_nothing_picked_and_a_grey_button_that_does_nothing()
    {
        using var h = Harness();
        h.Piece("c1", 2);
        var bag = h.Open<IdleEquipmentBagView>();
        bag.breakDownButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        var view = h.Ui.GetOpenedPanel<IdleEquipmentBreakDownView>();
        Assert.NotNull(view);
        Assert.Empty(view.CurSelects);
        Assert.Equal("0", view.expText!.Value);
        Assert.True(EquipmentViewKit.IsGrey(view.breakDownButton));
        // The click is invoked although the button is grey, so the handler itself has to refuse an
        // empty choice: the piece stays and no experience is given.
        view.breakDownButton!.OnClick.Invoke();
        Assert.Single(view.DataList);
        Assert.Equal(0, h.F.Data.ScienceExp);
    }

    [Fact]
    public void A_cell_tapped_twice_is_unpicked_and_a_worn_piece_is_never_listed()
    {
        using var h = Harness();
        var worn = Wear(h, "c1", 2);
        var free = h.Piece("r1", 1);
        h.Blueprint("c2", 1);
        var view = h.Open<IdleEquipmentBreakDownView>();
        // The worn c1 and the c2 blueprint are both left out, which leaves r1 as the whole list.
        Assert.Equal([free.UniqueId], view.DataList.Select(e => e.ItemData!.UniqueId));
        Assert.DoesNotContain(view.DataList, e => e.ItemData!.UniqueId == worn.UniqueId);
        view.OnSelectItem(view.DataList[0]);
        Assert.True(view.CheckIsSelect(view.DataList[0]));
        Assert.NotEqual("0", view.expText!.Value);
        Assert.False(EquipmentViewKit.IsGrey(view.breakDownButton));
        // The same call picks and unpicks, and the experience text goes back to 0 with it.
        view.OnSelectItem(view.DataList[0]);
        Assert.False(view.CheckIsSelect(view.DataList[0]));
        Assert.Equal("0", view.expText.Value);
    }

    [Fact]
    public void Select_all_of_thirty_picks_every_piece_and_a_break_down_keeps_the_mark_but_empties_the_list()
    {
        using var h = Harness();
        h.F.Data.ScienceLevel = 1;
        // a strong worn piece: none of the thirty beats it, so the break-down asks nothing
        Wear(h, "r1", 6);
        // Gives fifteen c1 and fifteen r1 pieces at levels 1 to 3, all below the worn level 6.
        for (var i = 0; i < 30; i++)
            h.Piece(i % 2 == 0 ? "c1" : "r1", 1 + i % 3);
        var view = h.Open<IdleEquipmentBreakDownView>();
        view.selectAllButton!.OnClick.Invoke();
        Assert.Equal(30, view.CurSelects.Count);
        Assert.True(view.selectAllMark!.ActiveSelf);
        view.selectAllButton.OnClick.Invoke();
        Assert.Empty(view.CurSelects);
        Assert.False(view.selectAllMark.ActiveSelf);

        view.selectAllButton.OnClick.Invoke();
        // The sum is taken before the break-down, because the pieces it asks about are gone
        // afterwards.
        var expected = view.CurSelects.Sum(id => h.F.Craft.GetEquipmentBreakDownGetExp(id));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), view.expText!.Value);
        view.breakDownButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        // The experience started at 0, so the stored amount equals the sum exactly.
        Assert.Equal(expected, h.F.Data.ScienceExp);
        Assert.Empty(view.DataList);
        Assert.Empty(view.CurSelects);
        // The mark is not reset when the list empties. That state decides what the next tap on
        // select all does.
        Assert.True(view.selectAllMark.ActiveSelf);
        Assert.Equal(expected + "/20", view.scienceProgressText!.Value);
        // the flag was on: the next tap clears instead of selecting
        h.Piece("c1", 1);
        view.selectAllButton.OnClick.Invoke();
        Assert.Empty(view.CurSelects);
        Assert.False(view.SelectAllOn);
    }

    [Fact]
    public void The_break_down_starts_with_the_piece_it_was_given()
    {
        using var h = Harness();
        h.Piece("c1", 1);
        var given = h.Piece("r1", 1);
        var view = h.Open<IdleEquipmentBreakDownView>(new IdleEquipmentBreakDownViewData { bagItem = ViewHarness.Entry(given) });
        // The c1 piece was made first and is also in the bag, so this shows the choice comes from
        // the given entry and not from the list's order.
        Assert.Equal([given.UniqueId], view.CurSelects);
        Assert.Equal(h.F.Craft.GetEquipmentBreakDownGetExp(given.UniqueId).ToString(System.Globalization.CultureInfo.InvariantCulture), view.expText!.Value);
    }

    // ---- the forge result

    public static TheoryData<string?, int, bool> Results => new()
    {
        // worn piece in slot 1 (key:level or none), new c1 level -> better (get shown)
        { null, 1, true },
        { "c1:2", 2, false },
        { "c1:2", 1, false },
        { "c1:1", 2, true },
    };

    /// <summary>
    /// An empty slot makes a new piece better. Against a worn c1 at level 2, another level 2 is a
    /// tie and counts as not better, like level 1; level 2 over a worn level 1 is better.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void The_forge_result_offers_get_only_for_a_strictly_better_piece(string? worn, int level, bool better)
    {
        using var h = Harness();
        if (worn is not null)
            Wear(h, worn.Split(':')[0], int.Parse(worn.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        var piece = h.Piece("c1", level);
        var view = h.Open<RewardShowEquipmentView>(new IdleEquipmentRewardData(piece, 7));
        Assert.Equal(better, view.Better);
        Assert.Equal(better, view.getButton!.GameObject.ActiveSelf);
        // The down tip needs a worn piece to compare with, so it is tied to both conditions and
        // not just to the piece being no better.
        Assert.Equal(worn is not null && !better, view.downTip!.ActiveSelf);
        Assert.Equal(better, view.upTip!.ActiveSelf);
        Assert.Equal("+7", view.expText!.Value);
        // One entry for each of the two attributes that Harness gives c1.
        Assert.Equal(2, view.attributeEntries.Count(e => e.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_forge_opens_the_result_and_get_closes_the_forge_and_wears_the_piece_once_closed()
    {
        using var h = Harness();
        h.F.Data.NormalMaterialCount = 100;
        var blueprint = h.Blueprint("c1", 1);
        h.Open<IdleEquipmentBagView>();
        var forge = h.Open<IdleEquipmentCraftView>(new IdleEquipmentCraftViewData { bagItem = ViewHarness.Entry(blueprint) });
        forge.craftButton!.OnClick.Invoke();
        // The frames cover the forge before its result panel opens.
        h.Host.RunFrames(100);
        var view = h.Ui.GetOpenedPanel<RewardShowEquipmentView>();
        Assert.NotNull(view);
        Assert.Equal(blueprint.UniqueId, view.Piece!.UniqueId);
        Assert.True(view.Better);
        view.getButton!.OnClick.Invoke();
        // A second click while the panel is closing must not equip again or fail; the single worn
        // piece below confirms it.
        view.getButton.OnClick.Invoke();
        h.Host.RunFrames(60);
        Assert.False(h.IsOpen<RewardShowEquipmentView>());
        Assert.False(h.IsOpen<IdleEquipmentCraftView>());
        // The piece keeps the blueprint's unique id through the forge, so that id finds it among
        // the worn pieces.
        Assert.True(h.Model.CheckEquipmentIsEquiped(blueprint.UniqueId));
        Assert.Single(h.Model.GetAlreadyEquiped());
    }

    [Fact]
    public void Keeping_a_worse_result_leaves_it_in_the_bag_and_the_forge_open()
    {
        using var h = Harness();
        var worn = Wear(h, "c1", 3);
        var piece = h.Piece("c1", 1);
        h.Open<IdleEquipmentCraftView>();
        var view = h.Open<RewardShowEquipmentView>(new IdleEquipmentRewardData(piece, 3));
        // On a worse piece this button just closes the result: the piece is still found in the bag
        // afterwards, and the worn level 3 stays on.
        view.breakDownButton!.OnClick.Invoke();
        h.Host.RunFrames(60);
        Assert.False(h.IsOpen<RewardShowEquipmentView>());
        Assert.True(h.IsOpen<IdleEquipmentCraftView>());
        Assert.Equal([worn.UniqueId], h.Model.GetAlreadyEquiped().Select(e => e.UniqueId));
        Assert.NotNull(h.Model.GetEquipmentByUniqueId(piece.UniqueId));
    }
}
