/*
 * Checks the furniture card's rules at two depths. The first class calls FloatView's helpers with
 * plain numbers or bare game objects, so no shop has to run; tests that create game objects open a
 * HeadlessHost first. The second class starts a whole shop over a temporary folder, sends reward
 * events into its container and steps frames to see toasts take and release their slots.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The furniture card's rules: star slots, the time and price texts, the equipment bonus, the toasts.</summary>
public sealed class FloatViewTests
{
    /// <summary>
    /// Builds bare slots whose open and close objects both start active, so one that is off
    /// afterwards was switched off by ApplyStars. Both callers open a HeadlessHost before creating
    /// these objects.
    /// </summary>
    private static StarItem[] Slots(int n)
    {
        var slots = new StarItem[n];
        for (var i = 0; i < n; i++)
        {
            var go = new GameObject("Star" + i);
            var star = go.AddComponent<StarItem>();
            star.openGo = new GameObject("Open");
            star.closeGo = new GameObject("Close");
            slots[i] = star;
        }
        return slots;
    }

    /// <summary>
    /// Seven stars over five slots make one full pass in group 0, and the two left over move the
    /// first two slots to group 1, giving 1,1,0,0,0. With three stars the last two slots stay unlit
    /// and carry -1.
    /// </summary>
    [Theory]
    // stars, slots shown: lit slots, empty-starred slots, colour groups
    [InlineData(7, 5, "11111", "00000", "1,1,0,0,0")]
    [InlineData(0, 5, "00000", "11111", "-1,-1,-1,-1,-1")]
    [InlineData(3, 5, "11100", "00011", "0,0,0,-1,-1")]
    [InlineData(5, 5, "11111", "00000", "0,0,0,0,0")]
    public void StarSlotsRelightInTheNextColourAfterAFullPass(int stars, int shown, string lit, string empty, string groups)
    {
        using var host = new HeadlessHost();
        var slots = Slots(5);
        FloatView.ApplyStars(slots, stars, shown);
        Assert.Equal(lit, string.Concat(slots.Select(s => s.openGo!.ActiveSelf ? '1' : '0')));
        Assert.Equal(empty, string.Concat(slots.Select(s => s.closeGo!.ActiveSelf ? '1' : '0')));
        Assert.Equal(groups, string.Join(",", slots.Select(s => s.ColorGroup)));
    }

    /// <summary>
    /// Visibility is separate from being lit: with two stars and four slots shown, the third and
    /// fourth slots stay visible but unlit, while the fifth slot's own object is switched off.
    /// </summary>
    [Fact]
    public void OnlyTheLevelsStarSlotsShow()
    {
        using var host = new HeadlessHost();
        var slots = Slots(5);
        FloatView.ApplyStars(slots, 2, 4);
        Assert.Equal([true, true, true, true, false], slots.Select(s => s.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(7.5f, "7.50")]
    [InlineData(10f, "10")]
    [InlineData(4.25f, "4.25")]
    public void SecondsPerProductShowTwoDecimalsOnlyWithAFraction(float seconds, string expected) =>
        Assert.Equal(expected, FloatView.TimeValue(seconds));

    [Theory]
    [InlineData(true, "<color=#FFFFFF>")]
    [InlineData(false, "<color=#FF0000>")]
    public void APriceIsWhiteWhenAffordableAndRedOtherwise(bool affordable, string colour) =>
        Assert.StartsWith(colour, FloatView.PriceText(1500, affordable));

    /// <summary>
    /// The bonus is a fraction, so 0.25 reads as 25%; null reads as zero, and values above 1 are
    /// not capped.
    /// </summary>
    [Theory]
    [InlineData(null, "+0%")]
    [InlineData(0.25, "+25%")]
    [InlineData(1.0, "+100%")]
    [InlineData(2.5, "+250%")]
    public void TheEquipmentBonusIsAPercentage(double? baseProfit, string expected)
    {
        Assert.Equal(expected, FloatView.BonusText(baseProfit));
        // the card's line says what the percentage is of
        Assert.EndsWith(expected, FloatView.GearBonusText(baseProfit), StringComparison.Ordinal);
        // Without this, EndsWith would also pass if the card's line were just the bare percentage.
        Assert.NotEqual(expected, FloatView.GearBonusText(baseProfit));
    }

    [Fact]
    public void TheCardsIOverAPieceWithNoGearSaysSoInsteadOfDoingNothing()
    {
        using var host = new HeadlessHost();
        using var current = new Garrow.Game.Tests.CurrentContainer();
        var view = new GameObject("FloatView").AddComponent<FloatView>();
        view.detailButton = new GameObject("Detail").AddComponent<Garrow.Engine.UI.Button>();
        // Last is static, so an answer left by an earlier test could otherwise satisfy the final
        // assertion.
        IdleGarrow.Main.NotOpenYet.ResetForTests();
        view.OnClickDetail();
        Assert.Equal(FloatView.NoGearTextId, view.LastDetailAnswer);
        Assert.Equal(FloatView.NoGearTextId, IdleGarrow.Main.NotOpenYet.Last?.TextId);
    }

    /// <summary>
    /// The fill is the share of the way from the last reached threshold to the next. Level 7 with
    /// one star lies between 5 and 10, so (7 - 5) / (10 - 5) = 0.4; with no star the start is 0, so
    /// level 3 gives 3 / 5 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 0f)]
    [InlineData(3, 0, 4, 0.6f)]
    [InlineData(7, 1, 4, 0.4f)]
    public void TheStarBarFillsBetweenTheLastAndTheNextStarLevel(int level, int stars, int maxStar, float fill) =>
        Assert.Equal(fill, FloatView.StarFill(level, stars, maxStar, [5, 10, 15, 20])!.Value, 3);

    /// <summary>
    /// With four of four stars there is no next threshold to measure against, and null stands for
    /// the full bar.
    /// </summary>
    [Fact]
    public void EveryStarReachedShowsAFullBar() => Assert.Null(FloatView.StarFill(20, 4, 4, [5, 10, 15, 20]));
}

/// <summary>The card on the running shop: three toasts at once, a fourth when a slot frees.</summary>
public sealed class FloatViewToastTests : IDisposable
{
    /// <summary>
    /// Disposed after the test method returns, when the shop that uses the folder has already been
    /// disposed.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void ThreeQuickLevelUpsShowThreeToastsAndAFourthWaitsForAFreeSlot()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var panel = shop.Panel!;
        for (var i = 0; i < 4; i++)
            shop.Container.SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddPart));
        shop.Host.Step();
        Assert.Equal(3, panel.ShownToastCount);
        Assert.Single(panel.unlockTips);
        Assert.Equal("New part unlocked!", panel.exReward1Text!.Value);
        // Long enough for the first three toasts to end and the waiting one to take a slot, but
        // not for that one to end: the queue is empty and one toast is still up.
        shop.Host.RunFrames(185);
        Assert.Empty(panel.unlockTips);
        Assert.Equal(1, panel.ShownToastCount);
    }
}
