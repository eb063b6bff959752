/*
 * Checks the display rules of the pass panels against fixed inputs, and the shipped tables those
 * panels rely on. Most cases call the static rules of PassLook directly and need no scene. The
 * reward tap is different: it builds a real cell under a headless host and clicks its button. The
 * last test loads the shipped content and ties the pass levels, store products and VIP costs
 * together, so a table edit can fail here without a code change.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Save;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Store.Offers;

/// <summary>What the pass panels show: the exp bar, the countdown, the task order and the track buttons.</summary>
public sealed class PassViewRuleTests
{
    /// <summary>
    /// Each level takes 100 exp: 250 is two whole levels plus 50, so the bar is half full. An exact
    /// multiple such as 100 starts the next level at 0, while 1500, the end of level 15, reads
    /// full.
    /// </summary>
    [Theory]
    // exp -> bar fill, text
    [InlineData(1500, 1f, "Max level")]
    [InlineData(250, 0.5f, "50/100")]
    [InlineData(100, 0f, "0/100")]
    [InlineData(1499, 0.99f, "99/100")]
    public void The_exp_bar_shows_the_exp_into_the_level_and_is_full_at_the_top(int exp, float fill, string text)
    {
        TableLoader.LoadLanguageTable();
        var (f, t) = PassLook.ExpBar(exp);
        Assert.Equal(fill, f, 3);
        Assert.Equal(text, t);
    }

    /// <summary>
    /// Days fold into the hours: 3 * 86400 + 3723 seconds is 72 hours plus 1:02:03, hence 73:02:03.
    /// Zero already counts as passed.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    [InlineData(59, "00:00:59")]
    [InlineData(3 * 86400 + 3723, "73:02:03")]
    public void The_countdown_counts_total_hours_and_is_empty_once_passed(long remaining, string text) =>
        Assert.Equal(text, PassLook.Countdown(remaining));

    /// <summary>
    /// An unreached Pro reward still asks, because the tap can offer the track; an unreached Free
    /// reward has no track to sell.
    /// </summary>
    [Theory]
    // rank, reached (can get), claimed -> the tap asks the pass (claim or offer the track) rather than describing
    [InlineData(EPassRank.Free, true, false, true)]
    [InlineData(EPassRank.Free, false, false, false)]
    [InlineData(EPassRank.Free, true, true, false)]
    [InlineData(EPassRank.Pro, false, false, true)]
    [InlineData(EPassRank.Elite, true, true, false)]
    public void A_reward_tap_claims_or_offers_the_track_and_otherwise_describes_the_reward(EPassRank rank, bool canGet, bool got, bool asks)
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var cell = ViewWidgets.PassRewardOn(Garrow.Engine.UI.UiBuilder.Create("Cell"), 100);
        host.RunFrames(1);
        var asked = new List<(int, EPassRank)>();
        cell.SetData(3, rank, new IdleGarrow.Tables.RewardItem { type = IdleGarrow.Tables.RewardItem.DiamondType, id = "1000", count = 5 }, canGet, got, (l, r) => asked.Add((l, r)));
        cell.button!.OnClick.Invoke();
        Assert.Equal(asks ? [(3, rank)] : [], asked);
        // the bubble is the cell's to open, never the icon's own listener (it would sit over the reward panel)
        Assert.False(cell.itemIcon!.showDescription);
    }

    [Fact]
    public void Tasks_list_finished_first_then_running_then_claimed()
    {
        // Every task needs 5, so progress 6 makes task 4 finished, and TaskState marks task 2 as
        // claimed.
        var rows = Enumerable.Range(1, 4).Select(i => new BattlePassDailyTaskTemplate { key = i.ToString(), taskType = "completeOrder", param0 = "5" }).ToList();
        var records = new Dictionary<string, DailyTaskDataT>
        {
            ["1"] = new() { TaskID = "1", TaskProgress = 1 },
            ["2"] = new() { TaskID = "2", TaskProgress = 5, TaskState = true },
            ["3"] = new() { TaskID = "3", TaskProgress = 4 },
            ["4"] = new() { TaskID = "4", TaskProgress = 6 },
        };
        var order = PassLook.TaskOrder(rows, id => records.GetValueOrDefault(id));
        // Tasks 1 and 3 are both running, and the one nearer its goal is not moved ahead.
        Assert.Equal(["4", "1", "3", "2"], order.Select(o => o.Id));
        // an id without its record is left out
        records.Remove("3");
        Assert.Equal(["4", "1", "2"], PassLook.TaskOrder(rows, id => records.GetValueOrDefault(id)).Select(o => o.Id));
    }

    /// <summary>
    /// Owning Pro closes the Pro button but leaves Elite open; Free opens nothing even when no
    /// track is owned.
    /// </summary>
    [Theory]
    [InlineData(false, false, EPassRank.Pro, true)]
    [InlineData(true, false, EPassRank.Pro, false)]
    [InlineData(true, false, EPassRank.Elite, true)]
    [InlineData(true, true, EPassRank.Elite, false)]
    [InlineData(false, false, EPassRank.Free, false)]
    public void An_owned_track_button_opens_nothing(bool pro, bool elite, EPassRank rank, bool opens) =>
        Assert.Equal(opens, PassLook.RankButtonOpens(new PassDataT { IsPro = pro, IsElite = elite }, rank));

    [Fact]
    public void The_shipped_pass_table_has_one_row_per_level_and_the_track_products_grant_their_tracks()
    {
        ShippedContent.LoadAll();
        Assert.Equal(Enumerable.Range(1, 15).Select(i => i.ToString()), BattlePassRewardTemplateByte.Instance!.Data.Select(r => r.key));
        var store = StoreTemplateByte.Instance!;
        Assert.Equal(("st20250227battlepasspro", "2001:1:1"), (store.Tem("battlepasspro")!.IapId, store.Tem("battlepasspro")!.propId));
        Assert.Equal(("st20250227battlepasselite", "2001:2:1"), (store.Tem("battlepasselite")!.IapId, store.Tem("battlepasselite")!.propId));
        // Buying the Pro track alone must be worth enough to reach the first VIP cost.
        Assert.True(store.Tem("battlepasspro")!.productExp >= VIPTemplateByte.Instance!.Data[0].cost);
        Assert.EndsWith("2002:1000:1", store.Tem("subscribe")!.propId, StringComparison.Ordinal);
    }
}
