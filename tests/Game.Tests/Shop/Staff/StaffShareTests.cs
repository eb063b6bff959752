using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>
/// Five minutes of the real Level1 floor with the counter built, the waiter hired at the start or later: whichever
/// way the leader and the waiter settle the work (one taking the orders, the other making and carrying the goods, or
/// turn about), each of them works, every order taken is paid, and the report's staff checks pass.
/// </summary>
public sealed class StaffShareTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(30)]
    [InlineData(300)]
    public void TheLeaderAndTheWaiterEachTakeOrdersOrCarryGoodsWhenTheWaiterIsHired(int hiredAtFrame)
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var counter = shop.Record("1");
        counter.Level = Math.Max(1, counter.Level);
        foreach (var part in counter.Parts)
            part.State = 2;
        var characters = shop.Container.GetSystem<CharacterSystem>();
        characters.banActorBehavior = false;
        shop.Host.FrameSeconds = 0.1;
        for (var frame = 0; frame < 3000; frame++)
        {
            // the waiter of level bonus 2 (actor 2) on the floor, unpacked, from the frame of this case
            if (frame == hiredAtFrame)
                characters.AddEmployee("2", immediately: false);
            shop.Host.Step();
        }
        var staff = characters.StaffCounts;
        var shares = "orders leader " + staff.OrdersTakenByLeader + ", employees " + staff.OrdersTakenByEmployees
            + "; goods leader " + staff.PaidByLeader + ", employees " + staff.PaidByEmployees;
        Assert.True(staff.OrdersTaken >= 10, shares);
        Assert.True(staff.OrdersTakenByLeader + staff.PaidByLeader > 0, "the leader did nothing: " + shares);
        Assert.True(staff.OrdersTakenByEmployees + staff.PaidByEmployees > 0, "the waiter did nothing: " + shares);
        // an order is paid once its goods come; the customers still on the floor may wait for theirs
        Assert.InRange(staff.OrdersTaken - staff.Paid, 0, characters.GetCustomerList().Count);
    }
}
