using System.Numerics;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Shop.Staff;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// A customer whose step throws leaves the floor and gives back what it held: its place in the spawn budget, its
/// queue place and the employee's job. Before, the floor ran a customer short for the rest of the level and the
/// employee went on asking a customer that was gone.
/// </summary>
public sealed class CustomerFaultTests
{
    public enum Moment
    {
        Queuing,
        Ordering,
        WalkingOut,
    }

    /// <summary>The customer's routine broken: its next step throws.</summary>
    private sealed class Broken(CustomerController owner) : StatusBase<CustomerController>(CharacterState.None, owner)
    {
        public override void OnEnter(in StateArgs args) { }

        public override void OnUpdate(in StateArgs args) => throw new InvalidOperationException("the routine broke");

        public override void OnExit(in StateArgs args) { }
    }

    private static void Break(CustomerController c)
    {
        var machine = c.GetMachine()!;
        machine.AddState(new Broken(c));
        machine.ChangeState(CharacterState.None);
    }

    // unpaid customers on the floor plus the places left: what the floor started with while nobody is lost
    private static int Held(StaffHarness h) =>
        h.Characters.GetCustomerList().Count(c => c.HoldsBudgetPlace) + h.Characters.CustomerBudget;

    private static List<CustomerController> Queue(StaffHarness h) =>
        h.Characters.GetCustomerList().Where(c => !c.GetIsRemove() && c.GetCustomerTargetPointController() is not null)
            .OrderBy(c => c.CurrentTargetPointIndex).ToList();

    [Theory]
    [InlineData(Moment.Queuing)]
    [InlineData(Moment.Ordering)]
    [InlineData(Moment.WalkingOut)]
    public void AFaultingCustomerLogsOnceLeavesAndGivesBackWhatItHeld(Moment moment)
    {
        using var log = new LogCapture();
        using var h = new StaffHarness(queues: 1);
        h.Env.AddPart("1", new Vector3(1, 2.2f, 0));
        h.Characters.ChangeCustomerBudget(2);
        h.Characters.banGenerateCustomer = false;
        var employee = h.Employee();
        var queue = h.Parts.Scene.Queues[0];
        var start = h.Characters.CustomerBudget;

        CustomerController victim;
        switch (moment)
        {
            case Moment.Queuing:
                // the second of three in line, before anyone is served
                h.Characters.banActorBehavior = true;
                Assert.True(h.Host.RunUntil(() => Queue(h).Count == 3, 100));
                victim = Queue(h)[1];
                break;
            case Moment.Ordering:
                Assert.True(h.Host.RunUntil(() => employee.GetCurrentCharacterState() == CharacterState.EmployeeInquire, 300));
                victim = employee.GetTargetData().GetTargetCustomer()!;
                break;
            default:
                Assert.True(h.Host.RunUntil(() => h.Characters.GetCustomerList().Any(c => c.isLeave && !c.GetIsRemove()), 600));
                victim = h.Characters.GetCustomerList().First(c => c.isLeave && !c.GetIsRemove());
                break;
        }
        var uid = victim.ownerId;
        var holdsPlace = victim.HoldsBudgetPlace;
        var queued = victim.GetCustomerTargetPointController() is not null;
        Assert.Equal(moment != Moment.WalkingOut, queued);
        var behind = queued ? Queue(h).Where(c => c.CurrentTargetPointIndex > victim.CurrentTargetPointIndex).ToList() : [];
        var placesBehind = behind.Select(c => c.CurrentTargetPointIndex).ToList();
        var lastIndex = queue.GetCurrentLastPointIndex();
        var coin = h.Economy.Coin;
        var budget = h.Characters.CustomerBudget;
        Assert.Equal(moment != Moment.WalkingOut, holdsPlace);
        Assert.Equal(start, Held(h));

        Break(victim);
        h.Characters.banGenerateCustomer = true;
        h.Host.Step();

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("customer " + uid + " (", StringComparison.Ordinal)
            && l.Text.Contains("failed its step", StringComparison.Ordinal) && l.Text.Contains("the routine broke", StringComparison.Ordinal));
        Assert.True(victim.GetIsRemove());
        // the place comes back only when the customer still held one (a paid customer gave it back already)
        Assert.Equal(budget + (holdsPlace ? 1 : 0), h.Characters.CustomerBudget);
        Assert.Equal(start, Held(h));
        Assert.Equal(lastIndex - (queued ? 1 : 0), queue.GetCurrentLastPointIndex());
        Assert.Equal(placesBehind.Select(i => i - 1), behind.Select(c => c.CurrentTargetPointIndex));
        Assert.Equal(coin, h.Economy.Coin);
        Assert.NotSame(victim, employee.GetTargetData().GetTargetCustomer());
        h.Host.Step();
        Assert.DoesNotContain(victim, h.Characters.GetCustomerList());
        Assert.NotEqual(CharacterState.EmployeeInquire, employee.GetCurrentCharacterState());

        // the floor goes on at full strength: the employee serves the ones left and the budget fills the floor again
        h.Characters.banActorBehavior = false;
        h.Characters.banGenerateCustomer = false;
        var served = h.Economy.Payments;
        Assert.True(h.Host.RunUntil(() => h.Economy.Payments >= served + 3, 1500));
        Assert.Equal(start, Held(h));
        Assert.Single(log.Lines, l => l.Text.Contains("failed its step", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmployeeBringingGoodsToACustomerWhoLeftDropsThemUnpaidAndServesTheNext()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.AddPart("1", new Vector3(1, 2.2f, 0));
        h.Env.ProfitTime = 2f;
        h.Characters.ChangeCustomerBudget(1);
        h.Characters.banGenerateCustomer = false;
        var employee = h.Employee();
        Assert.True(h.Host.RunUntil(() => employee.GetCurrentCharacterState() == CharacterState.EmployeeCollect, 400));
        var victim = employee.GetTargetData().GetTargetCustomer()!;
        Break(victim);
        h.Host.Step();
        var coin = h.Economy.Coin;

        // the pool may hand the same object to the next customer: the goods must not go to it
        Assert.True(h.Host.RunUntil(() => employee.GetCurrentCharacterState() is CharacterState.EmployeeIdle or CharacterState.EmployeeInquire, 100));
        Assert.Equal(coin, h.Economy.Coin);
        Assert.True(h.Host.RunUntil(() => h.Economy.Coin > coin, 600));
    }

    // an idle event of either kind that wants three items
    private sealed class CustomerEventFloor(IArchitecture architecture) : ContainerShopFloorServices(architecture)
    {
        public bool Running { get; set; } = true;

        public override bool IsCustomerEventRunning() => Running;

        public override bool IsCarEventRunning() => Running;

        public override int EventTargetCount() => 3;
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)] // an event that ended meanwhile is owed nothing
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    public void AnUnpaidEventCustomerThatFailsIsReplacedWhileItsEventRuns(bool byCar, bool running, int replaced)
    {
        using var log = new LogCapture();
        using var f = new FloorHarness(0);
        var services = new CustomerEventFloor(f.Parts.Architecture);
        ((Architecture)f.Parts.Architecture).ReplaceUtility<IShopFloorServices>(services);
        f.Characters.banGenerateCustomer = true;
        f.Characters.AddEventCustomers(1, byCar);
        var victim = Assert.Single(f.Customers);
        var kind = byCar ? ECustomerType.CarEvent : ECustomerType.IdleEvent;
        Assert.Equal(kind, victim.customerType);
        f.Run(0.2);
        if (byCar)
        {
            // one of the car's three items was paid before the fault: the event counted it
            victim.AddTransportEmployeeCount();
            Assert.False(victim.TransportFinish(false));
        }
        var wish = victim.GetRequirementData().GetRequirementId();

        Break(victim);
        services.Running = running;
        f.Host.Step();
        Assert.True(victim.GetIsRemove());

        // the customer event counts its customers' paid wishes to finish and regular customers wait for its end, the
        // car event counts its customer's paid items: a lost one held up the event (and for a customer event the
        // whole floor) for good
        f.Run(0.6);
        var replacements = f.Customers.Where(c => !c.GetIsRemove() && c.customerType == kind).ToList();
        Assert.Equal(replaced, replacements.Count);
        Assert.Equal(0, f.Characters.OwedEventCustomers);
        if (byCar && running)
        {
            // the car's new customer wants what the lost one still wanted, where the car's customer stands
            var car = replacements[0];
            Assert.Equal((wish, 2), (car.GetRequirementData().GetRequirementId(), car.GetRequirementData().GetRequirementCount()));
            Assert.True(f.Parts.Scene.CarEventCustomerPoint!.TryGetPointPosition(0, out var place));
            Assert.True(Vector3.Distance(place, car.GetPosition()) < 0.01f);
            Assert.Equal(ECustomerStage.Served, car.currentStateType);
        }
    }
}
