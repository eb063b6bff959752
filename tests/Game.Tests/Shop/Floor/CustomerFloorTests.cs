/*
 * Drives customers through a simulated shop floor and checks spawning, queuing, self-service,
 * payment, events and reuse of customer objects. Each test builds a FloorHarness, replaces its
 * list of wishes, lets simulated time run and then reads the customers, the budget, the coin and
 * the recorded messages. The Clerk stands in for the staff and serves only while enabled, so a
 * test can let a queue form before anyone pays. Many tests set banGenerateCustomer once the wanted
 * customers are there, because a place given back by a payment would otherwise bring in a new
 * customer and upset the counts.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Tables;
using Garrow.Samples.Shop;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

public class CustomerFloorTests
{
    /// <summary>
    /// The budget comes out one larger than sceneCount: Floor(2) admits three customers, Floor(5)
    /// six and Floor(0) one. The harness's own wishes are cleared first, so customers can want only
    /// what the test names.
    /// </summary>
    private static FloorHarness Floor(int sceneCount, params (string Id, int Count)[] wishes)
    {
        var f = new FloorHarness(sceneCount);
        f.Economy.Wishes.Clear();
        f.Economy.Wishes.AddRange(wishes);
        return f;
    }

    [Fact]
    public void ABudgetOfThreeSpawnsThreeHalfASecondApartThenWaitsForAPayment()
    {
        using var f = Floor(2, ("1", 1));
        var counts = new List<int>();
        // Six samples cover 3 s. The budget is spent by the third, so the last three show that no
        // fourth customer comes while nobody pays.
        for (var i = 0; i < 6; i++)
        {
            f.Run(0.5);
            counts.Add(f.Customers.Count);
        }
        Assert.Equal([1, 2, 3, 3, 3, 3], counts);
        Assert.Equal(0, f.Characters.CustomerBudget);
        Assert.Equal(0f, f.Characters.GenerateClock); // a spent budget stops the clock

        // the front customer pays: its place comes back and one more customer comes 0.5 s later
        f.Parts.Clerk.Enabled = true;
        Assert.True(f.Host.RunUntil(() => f.Parts.Clerk.Served == 1, 200));
        Assert.Equal(1, f.Characters.CustomerBudget);
        f.Run(0.5);
        // The uid goes on counting across customers, 3 + 1 = 4, whereas the customer list may
        // still hold the one who paid and is walking out.
        Assert.Equal(4, f.Characters.CustomerUid);
    }

    [Fact]
    public void ABanKeepsTheSpawnClockWhereItWas()
    {
        using var f = Floor(0, ("1", 1));
        // The clock stops at 0.3 s and the 2 s under the ban add nothing, so the 0.2 s after it
        // completes the half second. A clock reset by the ban would leave the floor empty at the
        // end.
        f.Run(0.3);
        f.Characters.banGenerateCustomer = true;
        f.Run(2);
        Assert.Empty(f.Customers);
        Assert.Equal(0.3f, f.Characters.GenerateClock, 3);
        f.Characters.banGenerateCustomer = false;
        f.Run(0.2);
        Assert.Single(f.Customers);
    }

    [Fact]
    public void ACustomerJoinsTheQueueWithTheLowestLastIndexTheFirstOnTies()
    {
        using var f = Floor(0, ("1", 1));
        var second = new DemoQueue(f.Parts.Architecture, new Vector3(-1, 0, 0), new Vector3(-1, -1, 0));
        f.Parts.Scene.Queues.Add(second);
        // Both queues are moved to last index 3 to force a tie. The customer takes index 3 in the
        // counter's queue, and that queue's last index goes on to 4.
        f.Parts.Counter.ChangeCurrentLastPointIndex(3);
        second.ChangeCurrentLastPointIndex(3);
        f.Run(0.5);
        var c = Assert.Single(f.Customers);
        Assert.Same(f.Parts.Counter, c.GetCustomerTargetPointController());
        Assert.Equal((3, 4), (c.CurrentTargetPointIndex, f.Parts.Counter.GetCurrentLastPointIndex()));
    }

    [Fact]
    public void SixCustomersInAFourPlaceQueueStandApartAfterTwoPaymentsAndOnlyTheFrontOneIsAskable()
    {
        using var f = Floor(5, ("1", 1));
        // Six spawns half a second apart take 3 s; the ban then keeps the two payments below from
        // bringing in a seventh customer.
        f.Run(3);
        f.Characters.banGenerateCustomer = true;
        Assert.True(f.Host.RunUntil(() => f.Customers.All(c => c.GetCurrentCharacterState() == CharacterState.CustomerIdle), 400));
        Assert.Equal([0, 1, 2, 3, 4, 5], f.Customers.Select(c => c.CurrentTargetPointIndex).Order());
        Assert.Equal([0], f.Customers.Where(c => c.CheckCanInquire()).Select(c => c.CurrentTargetPointIndex));
        // the last three share the last place until the queue moves up
        Assert.Equal(4, f.Customers.Select(c => Round(c.GetPosition())).Distinct().Count());

        f.Parts.Clerk.Enabled = true;
        Assert.True(f.Host.RunUntil(() => f.Parts.Clerk.Served == 2, 400));
        f.Parts.Clerk.Enabled = false;
        f.Run(4);
        // Customers who have paid can still be in the list while they walk out, so only those at
        // the Queued stage are counted. Six less two served leaves indices 0 to 3, one for each
        // place.
        var waiting = f.Customers.Where(c => !c.GetIsRemove() && c.currentStateType == ECustomerStage.Queued).ToList();
        Assert.Equal([0, 1, 2, 3], waiting.Select(c => c.CurrentTargetPointIndex).Order());
        Assert.Equal(4, waiting.Select(c => Round(c.GetPosition())).Distinct().Count());
        Assert.Equal(2, f.Leaves);
    }

    /// <summary>
    /// Rounding to one decimal lets customers who stopped a hair apart count as standing on the
    /// same place.
    /// </summary>
    private static (float, float) Round(Vector3 p) => (MathF.Round(p.X, 1), MathF.Round(p.Y, 1));

    [Fact]
    public void SelfServicePaysEveryItemWithThePerfectOneDoubledAndGivesThePartAndAPlaceBack()
    {
        using var f = Floor(0, ("3", 3));
        f.Economy.Attributes[EIdleEquipmentAttribute.DoublePay] = 50; // perfect chance 50 %
        // per cycle: the instant roll, then the perfect roll; at the end the tip roll
        ShopRolls.Of(f.Characters.GetArchitecture()).Customers = new ScriptedRandom(50, 90, 50, 10, 50, 90, 99);
        // The scripted draws must be in place before this run, as the customer spawns in it and
        // the draws are used up in order. The perfect rolls are 90, 10 and 90 against a chance of
        // 50, so only the second item passes and pays 12 instead of 6.
        f.Run(0.5);
        f.Characters.banGenerateCustomer = true;
        var c = Assert.Single(f.Customers);
        var part = c.GetFurniturePartController();
        Assert.NotNull(part);
        Assert.Same(f.Parts.SelfService.Parts[0], part);
        Assert.True(part.IsUsed);
        Assert.Equal(ECustomerStage.SelfService, c.currentStateType);

        Assert.True(f.Host.RunUntil(() => f.Economy.Payments == 3, 300));
        Assert.Equal(24, f.Economy.Coin); // 6 + 12 + 6
        Assert.False(part.IsUsed);
        // Floor(0) starts with one place, which this customer spent; it is back as soon as the
        // last item is paid, before the customer has left the floor.
        Assert.Equal(1, f.Characters.CustomerBudget);
        Assert.True(c.isLeave);
        Assert.True(c.isPerfectWeapon);
        // Self-service pays without the inquiry and total-finish messages that a counter customer
        // sends.
        Assert.Empty(f.Inquiries);
        Assert.Equal(0, f.TotalFinishes);
        Assert.True(f.Host.RunUntil(() => f.Customers.Count == 0, 300)); // walked out and back to the pool
    }

    [Fact]
    public void ACounterCustomerSendsOneInquiryPerItemAndOneTotalAndTheQueueMovesUp()
    {
        // The front customer wants three items at 6 coins each, which gives the 18 below; the
        // second wants one and must stay unserved.
        using var f = Floor(1, ("1", 3), ("1", 1));
        f.Run(1.0);
        f.Characters.banGenerateCustomer = true;
        Assert.True(f.Host.RunUntil(() => f.Customers.All(c => c.GetCurrentCharacterState() == CharacterState.CustomerIdle), 400));
        var second = f.Customers.Single(c => c.CurrentTargetPointIndex == 1);
        f.Parts.Clerk.ItemSeconds = 0.3f;
        f.Parts.Clerk.Enabled = true;
        Assert.True(f.Host.RunUntil(() => f.Parts.Clerk.Served == 1, 200));
        Assert.Equal(["1:1", "1:1", "1:1"], f.Inquiries);
        Assert.Equal((1, 1), (f.TotalFinishes, f.Leaves));
        Assert.Equal(18, f.Economy.Coin);
        // One customer leaving moves the second from index 1 to 0 and the queue's last index from
        // 2 to 1, so the next to join would stand right behind.
        Assert.Equal(0, second.CurrentTargetPointIndex);
        Assert.Equal(1, f.Parts.Counter.GetCurrentLastPointIndex());
        // The clerk stops here so that the second customer can walk to the front place and be
        // measured there before being served.
        f.Parts.Clerk.Enabled = false;
        Assert.True(f.Host.RunUntil(() => second.GetCurrentCharacterState() == CharacterState.CustomerIdle, 200));
        f.Parts.Counter.TryGetPointPosition(0, out var front);
        Assert.True(Vector3.Distance(front, second.GetPosition()) < 0.05f);
    }

    /// <summary>
    /// The second row tells one use of the factor from two: 10 × 0.6 × 1.5 is 9, while a second use
    /// would give 13.5. In the third row 0.5 × 0.6 is only 0.3, which is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(10, 1.0f, 6)] // 0.6 s of income, the factor applied once
    [InlineData(10, 1.5f, 9)] // the tip-rate talent raises it
    [InlineData(0.5, 1.0f, 1)] // at least one coin
    [InlineData(0, 2.0f, 1)]
    public void ATipIsAFractionOfTheIncomeTimesTheRateFactorOnce(double secondProfit, float rateFactor, double expected)
    {
        var e = new DemoEconomy { SecondProfit = secondProfit };
        e.Abilities[CustomerAbility.RateOfGivingTip] = rateFactor;
        Assert.Equal(expected, CustomerController.TipAmount(e), 6);
    }

    /// <summary>
    /// The comparison is strict, so a draw of 30.0 fails a chance of 30 and a draw of 0.0 fails a
    /// chance of 0. A chance of 100 passes even for a draw of 100.0, which is not below it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0, false)]
    [InlineData(0f, 99.99, false)]
    [InlineData(100f, 99.99, true)]
    [InlineData(100f, 100.0, true)]
    [InlineData(30f, 29.9, true)]
    [InlineData(30f, 30.0, false)]
    public void APercentRollPassesWhenTheDrawIsBelowTheChance(float chance, double draw, bool passes) =>
        Assert.Equal(passes, GameUtils.CheckCommonRandom(chance, new ScriptedRandom(draw)));

    [Fact]
    public void AReusedCustomerForgetsItsLastUse()
    {
        using var f = Floor(0, ("3", 2), ("1", 1));
        f.Run(1.0);
        f.Characters.banGenerateCustomer = true;
        var c = Assert.Single(f.Customers);
        var part = c.GetFurniturePartController()!;
        // The emote is given 5 s but the customer is freed at once, so the emote's end would fall
        // inside the 6 s run at the bottom, when the object is already in its next use.
        c.ShowEmoji("emoji02", 5f);
        Assert.Equal(1, c.CurrentEmojiCount);
        Assert.NotNull(c.RequirementTip);
        c.Free();
        f.Run(0.1);
        Assert.Empty(f.Customers);
        Assert.False(part.IsUsed); // a customer freed mid-walk gives its part back

        // the spawner takes the object again for a car-event customer
        c.customerType = ECustomerType.CarEvent;
        // SetData goes by the customerType set just before it: a car-event customer starts at the
        // Served stage, at the car-event point and already idle, with no queue to walk to.
        Assert.True(c.SetData(7));
        Assert.Equal((0, false, false, 0, ECustomerStage.Served), (c.CurrentEmojiCount, c.isLeave, c.GetIsRemove(), c.CurrentTargetPointIndex, c.currentStateType));
        Assert.Null(c.GetFurniturePartController());
        Assert.Same(f.Parts.Scene.CarEventCustomerPoint, c.GetCustomerTargetPointController());
        Assert.Equal((7, CharacterState.CustomerIdle), (c.ownerId, c.GetCurrentCharacterState()));
        Assert.Equal(1, c.GetRequirementData().GetRequirementCount());
        f.Run(6); // the old emote's end does not reach the new use
        Assert.Equal(0, c.CurrentEmojiCount);
    }

    [Fact]
    public void BadSceneDataGivesOneErrorLineAndNoSpawn()
    {
        using var log = new LogCapture();
        using var f = Floor(2, ("1", 1));
        f.Parts.Scene.BornPoints.Clear();
        // Several spawn attempts fall into these 3 s, yet the error is logged once and the budget
        // stays whole, so a failed spawn spends no place.
        f.Run(3);
        Assert.Empty(f.Customers);
        Assert.Equal(3, f.Characters.CustomerBudget);
        Assert.Single(log.Lines, l => l.Text.Contains("no customer born point", StringComparison.Ordinal));

        // Any born point will do here: it gets the spawner past the first check so that the
        // missing queue is what stops it.
        f.Parts.Scene.BornPoints.Add(f.Parts.Scene.CustomerLeavePoint!);
        f.Parts.Scene.Queues.Clear();
        f.Run(3);
        Assert.Equal(3, f.Characters.CustomerBudget);
        Assert.Single(log.Lines, l => l.Text.Contains("no counter queue", StringComparison.Ordinal));
        f.Run(0.2);
        Assert.DoesNotContain(f.Customers, c => !c.GetIsRemove());

        Assert.Null(f.Characters.AddCustomer("no-such-row"));
        // The second call with the same unknown id also returns null but must add no second log
        // line.
        Assert.Null(f.Characters.AddCustomer("no-such-row"));
        Assert.Single(log.Lines, l => l.Text.Contains("no-such-row", StringComparison.Ordinal));
    }

    [Fact]
    public void EventCustomersComeAtTheEventPointAndReportProgressOncePerCompletedWish()
    {
        using var f = Floor(0, ("3", 1), ("1", 2));
        var progress = new List<int>();
        ((Architecture)f.Parts.Architecture).ReplaceUtility<IShopFloorServices>(new EventFloor(f.Parts.Architecture, progress, 1));
        // With regular spawning banned, the one customer on the floor can only be the event's.
        f.Characters.banGenerateCustomer = true;
        f.Characters.AddEventCustomers(1, byCar: false);
        var c = Assert.Single(f.Customers);
        Assert.Equal(ECustomerType.IdleEvent, c.customerType);
        Assert.Equal("1", c.GetRequirementData().GetRequirementId()); // event customers skip self-service
        Assert.True(Vector3.Distance(f.Parts.Scene.IdleEventCustomerBornPoint!.Position, c.GetPosition()) < 0.01f);
        f.Parts.Clerk.Enabled = true;
        Assert.True(f.Host.RunUntil(() => f.Parts.Clerk.Served == 1, 400));
        // The wish covers two items, but a customer event counts the finished wish, so one report
        // of 1 is expected. The car event below reports each item instead.
        Assert.Equal([1], progress);
        Assert.Equal(1, f.Characters.CustomerBudget); // unspent start budget: an event customer gives no place back at a counter
    }

    [Fact]
    public void ACarEventCustomerReportsEveryItemAndLeavesOnItsLastWithoutAnInquiry()
    {
        using var f = Floor(0, ("1", 1));
        var progress = new List<int>();
        ((Architecture)f.Parts.Architecture).ReplaceUtility<IShopFloorServices>(new EventFloor(f.Parts.Architecture, progress, 3));
        f.Characters.banGenerateCustomer = true;
        f.Characters.AddEventCustomers(1, byCar: true);
        var c = Assert.Single(f.Customers);
        Assert.Equal((ECustomerType.CarEvent, 3), (c.customerType, c.GetRequirementData().GetRequirementCount()));
        for (var i = 0; i < 3; i++)
        {
            // Each delivery is announced before it is finished. TransportFinish returns true only
            // for the third, when nothing is left to want.
            c.AddTransportEmployeeCount();
            Assert.Equal(i == 2, c.TransportFinish(false));
        }
        Assert.Equal([1, 1, 1], progress);
        // Three items give only two inquiries, since the last one ends the visit. The customer is
        // marked removed at once, without a further step of the floor.
        Assert.Equal(["1:1", "1:1"], f.Inquiries);
        Assert.Equal(0, f.TotalFinishes);
        Assert.True(c.GetIsRemove());
    }

    // the floor's services with a running event that wants <targets> items and records its progress
    private sealed class EventFloor(IArchitecture architecture, List<int> progress, int targets) : ContainerShopFloorServices(architecture)
    {
        public override int EventTargetCount() => targets;

        /// <summary>
        /// Storing each delta as its own entry lets a test tell three reports of 1 from a single
        /// report of 3.
        /// </summary>
        public override void ChangeEventProgress(int delta) => progress.Add(delta);
    }
}
