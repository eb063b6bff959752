/*
 * Checks how tips fly to drop points, merge into piles and pay out when tapped. CreateDropObj
 * sends a pile to the nearest point, Run lets it land, and OnClick pays its count into the wallet
 * list and raises the collect event. The constructor builds host, container, system and points
 * anew for each test, and Dispose clears the static architecture they share.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Keelwork;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class DropTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1);
    private readonly Architecture container = new();
    private readonly ZombieDropSystem drops = new();
    /// <summary>
    /// Keeps each payment as its own entry, so the tests see the number of payments as well as the
    /// amounts.
    /// </summary>
    private readonly List<double> wallet = new();
    private readonly DropPointController left;
    private readonly DropPointController right;
    private int collectEvents;

    public DropTests()
    {
        Architecture.CurrentArchitecture = container;
        container.GetSystem<HostLoopSystem>();
        container.RegisterSystem(drops);
        container.RegisterEvent<CollectCoinEvent>(_ => collectEvents++);
        left = Point(-2);
        right = Point(2);
        // The order matters: with equal distances the first point in this list wins.
        drops.Points = [left, right];
        drops.CoinSink = wallet.Add;
    }

    private static DropPointController Point(float x)
    {
        var go = new GameObject("DropPoint");
        go.Transform.Position = new Vector3(x, 0, 0);
        return go.AddComponent<DropPointController>();
    }

    public void Dispose()
    {
        StaffLog.Reset();
        Architecture.CurrentArchitecture = null;
        host.Dispose();
    }

    /// <summary>
    /// Rounds because 0.6 / 0.1 comes out just under 6 as a double, and a bare cast would run only
    /// five frames.
    /// </summary>
    private void Run(double seconds) => host.RunFrames((int)Math.Round(seconds / host.FrameSeconds));

    /// <summary>
    /// The points stand at x -2 and 2: -1.5 is 0.5 from the left one, 1.9 is 0.1 from the right
    /// one, and 0 is 2 from both along x.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0)]
    [InlineData(1.9f, 1)]
    [InlineData(0f, 0)] // a tie goes to the first point
    public void A_tip_flies_to_the_nearest_point(float x, int expected)
    {
        var pile = drops.CreateDropObj(new Vector3(x, 5, 0), 3)!;
        Assert.True(pile.IsFlying);
        Run(0.6);
        Assert.False(pile.IsFlying);
        Assert.Equal((expected == 0 ? left : right).Transform.Position, pile.Transform.Position);
        Assert.Same(pile, drops.GetCurrentDrop(expected == 0 ? left : right));
    }

    [Fact]
    public void Two_tips_at_one_point_merge_and_the_first_cannot_be_tapped_while_the_second_flies()
    {
        var first = drops.CreateDropObj(new Vector3(-2, 1, 0), 3)!;
        Run(0.6);
        Assert.True(first.CanGet);
        var second = drops.CreateDropObj(new Vector3(-2, 1, 0), 4.5)!;
        // The refusal comes before any frame has run, so creating the second tip is what locks the
        // first.
        Assert.False(first.OnClick());
        Run(0.6);

        // On landing, the second takes over the first's coins, 3 + 4.5 = 7.5. The first is then
        // only marked, and leaves the list in the next frame.
        Assert.True(first.CheckCanRemove());
        Assert.Equal(7.5, second.ShownCount);
        Run(0.1);
        Assert.Equal([second], drops.GetDropList());
        Assert.True(second.OnClick());
        Assert.Equal([7.5], wallet);
        Assert.Equal(1, collectEvents);
    }

    [Fact]
    public void A_pile_tapped_before_the_second_lands_goes_alone_and_coins_are_added_whole()
    {
        var first = drops.CreateDropObj(new Vector3(-2, 1, 0), 1.5)!;
        Run(0.6);
        Assert.True(first.OnClick());
        var second = drops.CreateDropObj(new Vector3(-2, 1, 0), 2)!;
        // The first is already collected, so a second tap is refused and 1.5 stands in the wallet
        // only once.
        Assert.False(first.OnClick());
        Run(0.6);

        Assert.Equal(2, second.ShownCount);
        Assert.True(second.OnClick());
        Assert.Equal([1.5, 2.0], wallet);
        Assert.Equal(2, collectEvents);
        Run(0.1);
        Assert.Empty(drops.GetDropList());
    }

    [Fact]
    public void Customers_drop_through_the_system_and_a_scene_without_points_pays_straight()
    {
        ShopFloor.Of(container).CreateDropObj(new Vector3(2, 2, 0), 5);
        Assert.Single(drops.GetDropList());

        // With no point to fly to, no pile is made and the 2 goes straight to the sink. The 5
        // dropped before is still untapped, so it is not in the wallet.
        drops.Points = [];
        Assert.Null(drops.CreateDropObj(Vector3.Zero, 2));
        Assert.Equal([2.0], wallet);
    }
}
