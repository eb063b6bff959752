using System.Numerics;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// The customer budget holds whatever reaches a customer out of turn: the customers whose wish is not yet paid are
/// never more than the places spent, so the spawning never runs past the budget.
/// </summary>
public class CustomerBudgetTests
{
    private static FloorHarness Floor(int sceneCount, params (string Id, int Count)[] wishes)
    {
        var f = new FloorHarness(sceneCount);
        f.Economy.Wishes.Clear();
        f.Economy.Wishes.AddRange(wishes);
        return f;
    }

    // the customers still waiting for their wish plus the places left: the budget the floor started with
    private static int Held(FloorHarness f) =>
        f.Customers.Count(c => !c.GetIsRemove() && c.GetRequirementData().GetRequirementCount() > 0) + f.Characters.CustomerBudget;

    [Fact]
    public void ALateDeliveryToAPaidUpCustomerPaysNothingAndGivesNoSecondPlaceBack()
    {
        using var f = Floor(0, ("1", 1));
        f.Run(0.6);
        var c = Assert.Single(f.Customers);
        f.Characters.banGenerateCustomer = true;
        f.Parts.Clerk.Enabled = true;
        Assert.True(f.Host.RunUntil(() => f.Parts.Clerk.Served == 1, 300));
        var coin = f.Economy.Coin;
        Assert.Equal((1, 1, 1), (f.Characters.CustomerBudget, f.TotalFinishes, f.Leaves));

        // a second deliverer of the same item (a carrier's goods, or staff who took the order before) arrives late
        Assert.False(c.TransportFinish(false));
        Assert.Equal(coin, f.Economy.Coin);
        Assert.Equal((1, 1, 1), (f.Characters.CustomerBudget, f.TotalFinishes, f.Leaves));
        Assert.Equal(1, Held(f));
    }

    [Fact]
    public void ASelfServiceCycleEndingAfterTheWishIsPaidGivesNoSecondPlaceBack()
    {
        using var f = Floor(0, ("3", 1));
        f.Run(0.6);
        var c = Assert.Single(f.Customers);
        f.Characters.banGenerateCustomer = true;
        Assert.True(f.Host.RunUntil(() => c.GetRequirementData().GetRequirementCount() == 0, 400));
        Assert.Equal(1, f.Characters.CustomerBudget);
        var coin = f.Economy.Coin;
        c.OnAutoCollectFinish();
        Assert.Equal(coin, f.Economy.Coin);
        Assert.Equal(1, f.Characters.CustomerBudget);
    }

    /// <summary>A counter whose places fail when asked: the set-up of a customer who queues there throws half way.</summary>
    private sealed class FailingQueue : ICustomerQueue
    {
        public bool TryGetPointPosition(int index, out Vector3 position) => throw new InvalidOperationException("the counter's places are gone");

        public bool CheckNeedMoveToNext(int index) => false;

        public int GetCurrentLastPointIndex() => 0;

        public void ChangeCurrentLastPointIndex(int delta) { }

        public void CustomerLeave() { }
    }

    [Fact]
    public void ACustomerWhoseSetUpFailsHalfWayLeavesTheFloorAndSpendsNoPlace()
    {
        using var log = new LogCapture();
        using var f = Floor(2, ("1", 1));
        f.Parts.Scene.Queues.Clear();
        f.Parts.Scene.Queues.Add(new FailingQueue());
        var most = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            f.Host.Step();
            most = Math.Max(most, Held(f));
        }
        // before, each failed set-up left a customer with a wish on the floor and the place unspent: 3, 4, 5 ...
        Assert.Equal(3, most);
        Assert.Equal(3, f.Characters.CustomerBudget);
        Assert.DoesNotContain(f.Customers, c => !c.GetIsRemove());
        Assert.Single(log.Lines, l => l.Text.Contains("the counter's places are gone", StringComparison.Ordinal));
    }
}
