using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Floor;

public class FloorRunTests
{
    [Fact]
    public void FiveMinutesOfTheDemoFloorStayWithinTheBudgetPayEveryItemAndPoolEveryCustomer()
    {
        using var f = new FloorHarness(budget: 4, clerk: true);
        f.Parts.Clerk.ItemSeconds = 1.2f;
        var maxOnTheirWay = 0;
        var created = new HashSet<CustomerController>();
        for (var frame = 0; frame < 3000; frame++)
        {
            f.Host.Step();
            foreach (var c in f.Customers)
                created.Add(c);
            // customers not yet paid-up are the ones the budget counts
            maxOnTheirWay = Math.Max(maxOnTheirWay, f.Customers.Count(c => !c.GetIsRemove() && c.GetRequirementData().GetRequirementCount() > 0));
        }
        var counterCoin = f.Inquiries.Count * 6.0;
        var selfCoin = f.Economy.Coin - counterCoin;

        Assert.True(maxOnTheirWay <= 5, "at most the budget of 5 customers wait at once, saw " + maxOnTheirWay);
        Assert.True(f.Parts.Clerk.Served > 10, "the counter served " + f.Parts.Clerk.Served);
        Assert.Equal(f.Parts.Clerk.Served, f.TotalFinishes);
        Assert.Equal(f.Parts.Clerk.Served, f.Leaves);
        Assert.Equal(f.Parts.Clerk.ItemsHanded, f.Inquiries.Count);
        Assert.True(selfCoin > 0, "self-service paid nothing");
        // no perfect rolls on this floor: every payment is exactly one item's 6 coin
        Assert.Equal(f.Economy.Payments * 6.0, f.Economy.Coin);

        // every customer that left is parked in its pool, inactive; the rest are still on the floor
        var live = f.Customers.Count;
        var parked = created.Count(c => !c.GameObject.ActiveSelf);
        Assert.Equal(created.Count, live + parked);
        Assert.True(created.Count < f.Characters.CustomerUid, "objects were reused: " + created.Count + " for " + f.Characters.CustomerUid + " customers");
        Assert.True(f.Parts.Tips.Tips.Count < 20, "tips are returned: " + f.Parts.Tips.Tips.Count + " live");
    }
}
