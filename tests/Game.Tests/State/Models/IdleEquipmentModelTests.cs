/*
 * Exercises IdleEquipmentModel through its bag, equipped list, boxes and profit. The constructor
 * gives the model template and level lookups that read in-memory rows, collects its profit toasts
 * in a list, then registers it in a ModelFixture container. Tests fill the bag through Add, put
 * items straight into the equipped list where needed, and check the returned lists, the dirty
 * mark, the toasts or the recorded events. xUnit makes a new instance for each test, so ids,
 * toasts and saved data start afresh.
 */
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State.Models;

public sealed class IdleEquipmentModelTests : IDisposable
{
    private readonly ModelFixture f = new();
    private readonly IdleEquipmentModel model;
    /// <summary>
    /// An attrString holds "type,value" pairs split by semicolons. R has an empty segment on
    /// purpose: its "1,2" counts, but the "3,9" after the gap does not, as the attribute totals
    /// below show.
    /// </summary>
    private readonly Dictionary<string, IdleEquipmentTemplate> templates = new()
    {
        ["P"] = new() { key = "P", rarity = 4, slot = 1, attrString = "" },
        ["Q"] = new() { key = "Q", rarity = 2, slot = 2, attrString = "1,5;2,3" },
        ["R"] = new() { key = "R", rarity = 1, slot = 11, attrString = "1,2;;3,9" },
        ["S"] = new() { key = "S", rarity = 1, slot = 3, attrString = "" },
        ["T"] = new() { key = "T", rarity = 1, slot = 3, attrString = "" },
    };
    private readonly List<(string Before, string Gain)> toasts = new();

    public IdleEquipmentModelTests()
    {
        // Level rows exist up to 3 only, so an item above that exercises the path where no row is
        // found.
        model = new IdleEquipmentModel
        {
            TemplateOf = key => templates.GetValueOrDefault(key),
            LevelRowOf = level => level > 3 ? null : new IdleEquipmentLevelTemplate { key = level.ToString(), Profit2 = 0.1f * level, Profit4 = 0.5f },
        };
        model.ShowProfit = (a, b) => toasts.Add((a, b));
        f.Add(model);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The model takes the opposite of forged, hence the negation. The result is null for a key
    /// without a template, so call this only with keys from the dictionary above.
    /// </summary>
    private IdleEquipmentDataT Add(string id, int level, bool forged) => model.AddEquipmentToBag2(id, level, !forged, true)!;

    [Fact]
    public void Unique_ids_count_up_and_are_never_reused()
    {
        var first = Add("P", 1, true);
        // TotalEquipmentCount is the last id given out, not the size of the bag: it stays 1 after
        // the removal, so the next item gets 2, and a refused key does not advance it.
        Assert.Equal((1, 1), (first.UniqueId, model.TotalEquipmentCount));
        model.RemoveEquipmentFromBag(first.UniqueId, true);
        Assert.Equal(2, Add("P", 1, true).UniqueId);
        Assert.Null(model.AddEquipmentToBag2("missing", 1, true, true));
        Assert.Equal(2, model.TotalEquipmentCount);
    }

    [Fact]
    public void Removing_an_equipped_item_unequips_it_and_an_unknown_id_marks_nothing()
    {
        var item = Add("Q", 3, true);
        // Adding the item marks the model, so the mark is taken before the removals; otherwise
        // IsDirty would say nothing about them.
        model.GetAlreadyEquiped().Add(item);
        ((IFrameBatchedModel)model).TakeMark();
        model.RemoveEquipmentFromBag(99, true);
        Assert.False(model.IsDirty);
        model.RemoveEquipmentFromBag(item.UniqueId, true);
        Assert.Empty(model.GetAlreadyEquiped());
        Assert.True(model.IsDirty);
    }

    /// <summary>
    /// Tab 0 lists everything, 1 the forged items, 2 and 4 the blueprints, 3 the materials, and 5
    /// nothing. Equipped Q is missing from each expected string, though it is forged.
    /// </summary>
    [Theory]
    [InlineData(0, "3003:P 3003:R 3003:S 3003:T 3002:1006x7")]
    [InlineData(1, "3003:P")]
    [InlineData(2, "3003:R 3003:S 3003:T")]
    [InlineData(3, "3002:1006x7")]
    [InlineData(4, "3003:R 3003:S 3003:T")]
    [InlineData(5, "")]
    public void Bag_tabs_list_their_items_by_rarity_then_level_keeping_bag_order_among_equals(int tab, string expected)
    {
        // forged P (rarity 4) and equipped Q; blueprints S and T tie (rarity 1, level 2) behind R (rarity 1, level 5)
        Add("S", 2, false);
        var q = Add("Q", 3, true);
        Add("R", 5, false);
        Add("P", 1, true);
        Add("T", 2, false);
        model.GetAlreadyEquiped().Add(q);
        model.Data.NormalMaterialCount = 7;
        var list = model.GetBagEquipmentsByType(tab, out var same);
        Assert.Same(list, same);
        Assert.Equal(expected, string.Join(" ", list.Select(b => b.ItemData is null ? b.ItemId + "x" + b.Count : b.ItemId)));
        // S went into the bag before T and ties with it on rarity and level, so a sort that is not
        // stable could swap them. Skip(1) passes over R, which leads by level.
        if (tab == 2)
            Assert.Equal(["S", "T"], list.Skip(1).Select(b => b.ItemData!.TempId));
    }

    /// <summary>
    /// The gain is the difference, not the new total: 0.25 to 1.5 gives "+125%". Setting the same
    /// value again still shows a toast, with "+0%".
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, "0%", "+25%")]
    [InlineData(0.25f, 1.5f, "+25%", "+125%")]
    [InlineData(0f, 0f, "0%", "+0%")]
    public void Profit_toasts_show_the_total_before_and_the_gain(float from, float to, string before, string gain)
    {
        // Going up to the starting value can raise a toast of its own, so the list is cleared
        // before the change under test.
        model.CurrentIncrease = from;
        toasts.Clear();
        model.CurrentIncrease = to;
        Assert.Equal([(before, gain)], toasts);
    }

    [Fact]
    public void A_falling_profit_shows_nothing_and_is_kept()
    {
        model.CurrentIncrease = 1.5f;
        toasts.Clear();
        model.CurrentIncrease = 1.2f;
        Assert.Empty(toasts);
        Assert.Equal(1.2f, model.CurrentIncrease);
    }

    [Fact]
    public void After_a_scene_load_attributes_and_profit_come_from_the_equipped_items_only()
    {
        var q = Add("Q", 2, true);
        var r = Add("R", 9, true);
        // Id 50 was never put in the bag, so AfterSceneInit must drop this entry from the equipped
        // list and leave its attributes out.
        var gone = new IdleEquipmentDataT { UniqueId = 50, TempId = "P", Level = 1, ForgeState = true };
        model.GetAlreadyEquiped().AddRange([q, r, gone]);
        model.AfterSceneInit();
        Assert.Equal([q, r], model.GetAlreadyEquiped());
        // Type 1 sums Q's 5 and R's 2 to 7, and type 2 is Q's 3 alone.
        Assert.Equal([(1, 7), (2, 3)], model.GetTotalAttributes());
        Assert.Equal(7, model.GetTotalAttributeByType(1));
        Assert.Equal(0, model.GetTotalAttributeByType(3));
        // Q's level 2 row gives 0.2; R's level 9 has no row and counts 0
        Assert.Equal(0.2f, model.CurrentIncrease, 5);
        // The profit rose from 0 to 0.2 here, yet recomputing it on a scene load must not show a
        // toast as a player's own change does.
        Assert.Empty(toasts);
    }

    [Fact]
    public void A_box_sends_one_event_with_the_slots_of_its_known_templates()
    {
        var events = f.Record<GetNewEquipmentEvent>();
        // The key "nope" has no template and is skipped without stopping the rest. Slots 1 and 11
        // of P and R come out as Pistol and Melee.
        model.AddEquipmentsToBag(GameUtils.FullCommonItemDatas("3003:P:1,3003:R:2,3003:nope:1"), 3);
        var e = Assert.Single(events);
        Assert.True(e.haveNewMap);
        Assert.Equal([IdleEquipmentType.Pistol, IdleEquipmentType.Melee], e.newEquipmentDic.Where(p => p.Value).Select(p => p.Key).Order());
        Assert.Equal(2, model.GetBagEquipments().Count);

        // An empty box still sends its event, so listeners hear of it, but without the new-map
        // flag.
        model.AddEquipmentsToBag([], 3);
        Assert.False(events[1].haveNewMap);
        Assert.True(model.IsDirty);
    }

    [Fact]
    public void The_free_box_resets_only_once_the_ad_box_was_used_and_the_daily_reset_always()
    {
        model.Data.LastOpenFreeBoxTime = 100;
        // CanOpenRvBox is still true in a new record, so this call leaves the time at 100. Once
        // the flag is false, the same call zeroes the time and sets the flag back to true.
        model.ResetFreeBox();
        Assert.Equal(100, model.Data.LastOpenFreeBoxTime);
        model.SetCanOpenRvBox(false);
        model.ResetFreeBox();
        Assert.Equal((0L, true), (model.Data.LastOpenFreeBoxTime, model.Data.CanOpenRvBox));
        model.Data.LastOpenFreeBoxTime = 100;
        model.TotalResetFreeBox();
        Assert.Equal(0, model.Data.LastOpenFreeBoxTime);
    }

    [Fact]
    public void Transforms_pay_blueprints_by_rarity()
    {
        // Rarity 4 pays 20 and rarity 1 pays 2; an id not in the bag pays 0 rather than throwing.
        Assert.Equal(20, model.GetTransformMapCountByUniqueId(Add("P", 1, true).UniqueId));
        Assert.Equal(2, model.GetTransformMapCountByUniqueId(Add("R", 1, true).UniqueId));
        Assert.Equal(0, model.GetTransformMapCountByUniqueId(99));
    }
}
