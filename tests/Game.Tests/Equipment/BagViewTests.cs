/*
 * Opens the equipment bag on a view harness and checks what it draws from the fixture data: cell
 * counts per tab, the craft title, the worn slots and the bonus figure with its colour. Tests
 * change the data or the craft system first, or while the bag is open or hidden, and then read the
 * view's own widgets. The colour rules are also tested directly on GameUtils, without a view. The
 * harness is created per test case and disposed after it.
 */
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The bag view over the fixture bag: its tabs, header, slots, bonus and the handlers of a hidden bag.</summary>
[CasesSideBySide]
public sealed class BagViewTests : IDisposable
{
    private readonly ViewHarness h = new();

    public void Dispose() => h.Dispose();

    private IdleEquipmentBagView OpenBag() => h.Open<IdleEquipmentBagView>();

    private static int Cells(IdleEquipmentBagView bag) => bag.bagList!.Count;

    [Fact]
    public void An_empty_bag_shows_25_empty_cells_in_every_tab()
    {
        var bag = OpenBag();
        for (var k = 0; k < 4; k++)
        {
            bag.tabToggles[k].IsOn = true;
            Assert.Equal(25, Cells(bag));
            // Some cells have no object behind them, so the empty picture is checked just on those
            // that do.
            Assert.All(bag.bagList!.Cells!.Where(c => c.obj is not null), c => Assert.True(c.obj!.nullGo!.ActiveSelf));
        }
    }

    [Fact]
    public void Thirty_pieces_show_thirty_cells_in_the_tabs_that_hold_them()
    {
        // The levels cycle through 1 to 5, giving six pieces of each level.
        for (var i = 0; i < 30; i++)
            h.Piece("c1", 1 + i % 5);
        var bag = OpenBag();
        Assert.Equal(30, Cells(bag));
        bag.tabToggles[1].IsOn = true;
        Assert.Equal(30, Cells(bag));
        bag.tabToggles[3].IsOn = true;
        // Tab 3 holds none of these pieces and falls back to the 25 empty cells, the least a tab
        // shows.
        Assert.Equal(25, Cells(bag));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Switching_to_a_tab_shows_only_its_marker_and_the_tab_is_kept_across_openings(int k)
    {
        var bag = OpenBag();
        bag.tabToggles[k].IsOn = true;
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == k), bag.tabMarkers.Select(m => m.ActiveSelf));
        h.Ui.ClosePanel<IdleEquipmentBagView>();
        // The frames let the close finish, so the next opening has to restore the tab from what
        // was kept.
        h.Host.RunFrames(2);
        bag = OpenBag();
        Assert.Equal(k, bag.CurrentTab);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == k), bag.tabMarkers.Select(m => m.ActiveSelf));
    }

    [Theory]
    [InlineData(1, "I")]
    [InlineData(5, "V")]
    [InlineData(6, "I")]
    [InlineData(10, "V")]
    [InlineData(11, "I")]
    public void The_title_carries_the_tier_numeral_of_the_craft_level(int craftLevel, string numeral)
    {
        // The level is set before the bag opens, so the title is read as it is first drawn.
        h.F.Data.CraftLevel = craftLevel;
        var bag = OpenBag();
        Assert.StartsWith("Craft Lv." + craftLevel + " ", bag.titleText!.Value, StringComparison.Ordinal);
        Assert.EndsWith("Stage " + numeral, bag.titleText.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_worn_reads_plus_zero_with_empty_slots_and_the_closed_slot_locked()
    {
        var bag = OpenBag();
        Assert.Equal("+0%", bag.bonusText!.Value);
        Assert.Equal(4, bag.slotCells.Count);
        Assert.All(bag.slotCells, s => Assert.True(s.nullGo!.ActiveSelf && !s.haveGo!.ActiveSelf));
        // the fixture opens slots 1 and 2 at level 1 and slot 3 at level 3; slot 4 never
        Assert.Equal([false, false, false, true], bag.slotCells.Select(s => s.lockGo!.ActiveSelf));
        // an empty slot names the weapon it takes in words of the language table, never the code's short names
        var names = bag.slotCells.Select(s => s.nullGo!.Transform.Find("Name")!.GameObject.GetComponent<Garrow.Engine.UI.Text>()!.Value).ToList();
        Assert.Equal(bag.slotCells.Select(s => GameUtils.GetText(EquipmentViewTemplates.SlotKindText(s.IdleEquipmentType).Id, "?")), names);
        Assert.DoesNotContain(names, n => n is "AR" or "SG" or "?" or "");
    }

    [Fact]
    public void A_worn_piece_fills_its_slot_and_the_bonus_colour_follows_the_level_band()
    {
        // The bag is open before the piece is worn, so the slot and the figure must refresh on the
        // equip itself.
        var bag = OpenBag();
        // nothing worn: "+0%" in the label's own white, no warning red
        Assert.Equal(Color.White, bag.bonusText!.Color);
        // level 6's Common profit is 0.18: 0.18 / 2 is far below the band, still neutral
        var piece = h.Piece("c2", 6);
        h.F.Craft.EquipEquipment(piece.UniqueId);
        Assert.True(bag.slotCells[1].haveGo!.ActiveSelf);
        Assert.Equal("+18%", bag.bonusText!.Value);
        Assert.Equal(Color.White, bag.bonusText.Color);
        // The band colour for 0.09 is the red one, so this proves that the figure kept its neutral
        // colour and did not take the band.
        Assert.NotEqual(GameUtils.ChangeAdditionProgressToColor(0.09), bag.bonusText.Color);
    }

    /// <summary>
    /// The values sit on both sides of each limit: 0.8 is still red and 0.81 yellow, 1.0 is still
    /// yellow and 1.01 green.
    /// </summary>
    public static TheoryData<double, string> Bands => new()
    {
        { 0.8, "DD3939" },
        { 0.81, "FFCE50" },
        { 1.0, "FFCE50" },
        { 1.01, "12B84D" },
        { 0, "DD3939" },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_bonus_colour_is_red_to_80_percent_yellow_to_100_and_green_above(double progress, string hex) =>
        Assert.Equal(Tools.StringToColor(hex), GameUtils.ChangeAdditionProgressToColor(progress));

    /// <summary>
    /// Black is passed in as the neutral colour because no band uses it, so a wrong choice shows. A
    /// value that is no number counts as neutral here, although the band function itself answers it
    /// with transparent.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0.8, false)]
    [InlineData(double.NaN, false)]
    [InlineData(0.81, true)]
    [InlineData(1.01, true)]
    public void A_bonus_figure_is_neutral_up_to_the_slow_mark_then_takes_the_band(double progress, bool band) =>
        Assert.Equal(band ? GameUtils.ChangeAdditionProgressToColor(progress) : Color.Black, GameUtils.BonusFigureColor(progress, Color.Black));

    [Fact]
    public void A_bonus_that_is_no_number_is_transparent() =>
        Assert.Equal(new Color(0, 0, 0, 0), GameUtils.ChangeAdditionProgressToColor(double.NaN));

    [Fact]
    public void A_hidden_bag_still_rebuilds_its_lists_and_an_unequip_still_takes_the_skin_off()
    {
        var piece = h.Piece("c3", 2);
        h.F.Craft.EquipEquipment(piece.UniqueId);
        var bag = OpenBag();
        h.Ui.ClosePanel<IdleEquipmentBagView>();
        h.Host.RunFrames(2);
        Assert.False(bag.GameObject.ActiveSelf);
        // The listener is added after the equip, so the single event it collects comes from the
        // unequip.
        var skins = new List<DisIdleEquipEvent>();
        h.C.RegisterEvent<DisIdleEquipEvent>(skins.Add);
        h.F.Craft.UnEquipEquipment(piece.UniqueId);
        Assert.Equal(IdleEquipmentType.AR, Assert.Single(skins).type);
        // The bag is closed at this point, yet its list for tab 1 must already hold the piece that
        // came off.
        Assert.Contains(bag.List(1), e => e.ItemData?.UniqueId == piece.UniqueId);
    }

    [Fact]
    public void A_tap_on_a_filled_cell_opens_its_detail_from_the_bag()
    {
        var piece = h.Piece("c1", 3);
        var bag = OpenBag();
        // The one piece in the bag takes the first cell, so index 0 is the filled one.
        var cell = bag.bagList!.Cells![0].obj!;
        cell.detailButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        var detail = h.Ui.GetOpenedPanel<IdleEquipmentDetailView>();
        Assert.NotNull(detail);
        Assert.Equal(EIdleEquipmentDetailEntry.Bag, detail!.Entry);
        Assert.Equal(piece.UniqueId, detail.Item!.ItemData!.UniqueId);
    }

    [Fact]
    public void The_bottom_bars_bag_target_opens_and_closes_the_bag()
    {
        var targets = new MainScreenTargets(h.C);
        Assert.True(targets.Toggle(MainTarget.Bag, true, default));
        h.Host.RunFrames(2);
        Assert.True(h.IsOpen<IdleEquipmentBagView>());
        Assert.True(targets.Toggle(MainTarget.Bag, false, default));
        // Closing is given more frames than opening before the bag is checked as gone.
        h.Host.RunFrames(20);
        Assert.False(h.IsOpen<IdleEquipmentBagView>());
    }
}
