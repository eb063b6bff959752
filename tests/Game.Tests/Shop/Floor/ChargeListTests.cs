using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// The charge lists (customers walking to the charge's wait points and those waiting there) hold only customers on
/// the floor. Before, a charging customer that died and was freed stayed in them: it counted towards the charge's
/// 16, and the charge later sent its pooled object, maybe by then another customer, at the zombies.
/// </summary>
public sealed class ChargeListTests
{
    private static (FloorHarness F, List<CustomerController> Released, List<CustomerController> Customers) Floor(int count)
    {
        var f = new FloorHarness(count);
        var released = new List<CustomerController>();
        f.Characters.ReleaseChargeCustomer = released.Add;
        Assert.True(f.Host.RunUntil(() => f.Customers.Count(c => !c.GetIsRemove()) == count, 200));
        f.Characters.banGenerateCustomer = true;
        return (f, released, f.Customers.Where(c => !c.GetIsRemove()).ToList());
    }

    [Fact]
    public void ADeadChargingCustomerFreedAfterItsFallLeavesTheChargeListsAndIsNeverSent()
    {
        var (f, released, customers) = Floor(3);
        using (f)
        {
            var (walking, waiting, falling) = (customers[0], customers[1], customers[2]);
            customers.ForEach(f.Characters.AddChargeCustomerToMoveList);
            f.Characters.AddChargeCustomer(waiting);
            f.Characters.AddChargeCustomer(falling);

            falling.SetToDead();
            f.Run(CustomerDead.WaitTime + 0.3);
            Assert.True(falling.GetIsRemove() || !f.Customers.Contains(falling));
            Assert.Equal([walking], f.Characters.GetChargeMoveList());
            Assert.Equal([waiting], f.Characters.GetChargeWaitList());

            // the pool may hand the fallen one's object to the next customer: the charge must not send that one
            f.Characters.banGenerateCustomer = false;
            Assert.True(f.Host.RunUntil(() => f.Customers.Count(c => !c.GetIsRemove()) == 3, 200));
            f.Characters.ForceHappenCharge();
            Assert.Equal([walking, waiting], released);
        }
    }

    [Theory]
    [InlineData(false)] // sending the first frees the second
    [InlineData(true)] // sending the first throws
    public void ACustomerThatLeavesOrFailsWhileTheChargeIsSentStopsNoOneElseAndIsNotSent(bool throws)
    {
        using var log = new LogCapture();
        var (f, released, customers) = Floor(3);
        using (f)
        {
            var (first, second, third) = (customers[0], customers[1], customers[2]);
            f.Characters.ReleaseChargeCustomer = c =>
            {
                if (c == first && throws)
                    throw new InvalidOperationException("the charge broke");
                if (c == first)
                    second.Free();
                released.Add(c);
            };
            customers.ForEach(f.Characters.AddChargeCustomerToMoveList);
            customers.ForEach(f.Characters.AddChargeCustomer);

            f.Characters.ForceHappenCharge();

            Assert.Equal(throws ? [second, third] : [first, third], released);
            Assert.Empty(f.Characters.GetChargeMoveList());
            Assert.Empty(f.Characters.GetChargeWaitList());
            Assert.Equal(throws, first.GetIsRemove());
            Assert.Equal(throws ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("the charge broke", StringComparison.Ordinal)));
        }
    }
}
