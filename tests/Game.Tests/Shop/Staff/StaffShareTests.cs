using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Shop;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>
/// The real Level1 floor with the counter built, the waiter hired at the start or later, or bought with the customer
/// bonus in either order: whichever way the leader and the waiter settle the work (one taking the orders, the other
/// making and carrying the goods, or turn about), each of them works, no job waits while one stands idle, and every
/// order taken is paid.
/// </summary>
[CasesSideBySide]
public sealed class StaffShareTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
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

    /// <summary>
    /// Bonus 1 (two more customers at once) and bonus 2 (the waiter) bought with coin in the order of the case, at the
    /// frames of the case; the waiter comes packed and is tapped a few frames after its purchase, as a player does;
    /// with a temporary employee beside them in one case. Each case is a level-1 run of ten minutes.
    /// </summary>
    public static TheoryData<string, (string Bonus, int Frame)[], bool> BonusOrders() => new()
    {
        { "waiter first, then the customers", [("2", 20), ("1", 600)], false },
        { "customers first, then the waiter", [("1", 20), ("2", 600)], false },
        { "customers first, the waiter while a queue stands", [("1", 20), ("2", 1500)], false },
        { "waiter first, a temporary employee, then the customers", [("2", 20), ("1", 900)], true },
    };

    /// <summary>
    /// The floor's staff share the work as the work assignment gives it: an idle general employee (the leader, a
    /// hired waiter, a temporary employee) takes, at its next step, the order of a customer at the front of the line
    /// or the goods of a customer whose order is known while a part of its piece is free; so no job waits two frames
    /// while one of them stands idle, whoever was hired first and whenever the waiter was unpacked. Every order taken
    /// is paid, the leader and the waiter both work, and the report of the run says who took which share.
    /// </summary>
    [Theory]
    [MemberData(nameof(BonusOrders))]
    public void NoJobWaitsWhileAGeneralEmployeeStandsIdleWhateverOrderTheBonusesCameIn(string name, (string Bonus, int Frame)[] buys, bool temporary)
    {
        using var shop = new ShopRun(data.Path);
        shop.PlayAtItsOwnPace(seed: buys[^1].Frame);
        shop.StartShop();
        var counter = shop.Record("1");
        counter.Level = Math.Max(1, counter.Level);
        foreach (var part in counter.Parts)
            part.State = 2;
        var characters = shop.Container.GetSystem<CharacterSystem>();
        var bonuses = shop.Container.GetSystem<SceneBounsUpgradeSystem>();
        characters.banActorBehavior = false;
        shop.Host.FrameSeconds = 0.1;
        EmployeeController? waiter = null;
        var tapAt = -1;
        var waited = new Dictionary<CustomerController, int>();
        var fault = "";
        // each staff member's orders taken and goods made, counted as it enters the state that does them
        var work = new Dictionary<EmployeeController, (int Orders, int Goods, CharacterState Last)>();
        for (var frame = 0; frame < 6000; frame++)
        {
            foreach (var (bonus, at) in buys)
            {
                if (frame != at)
                    continue;
                shop.User.ChangeCoin(10_000);
                var before = characters.GetEmployeeList().Count;
                Assert.True(bonuses.BuyBouns(bonus), name + ": bonus " + bonus + " was not bought");
                if (characters.GetEmployeeList().Count > before)
                {
                    waiter = (EmployeeController)characters.GetEmployeeList()[^1];
                    Assert.Equal(CharacterState.EmployeeSeed, waiter.GetCurrentCharacterState());
                    tapAt = frame + 15;
                }
            }
            if (frame == tapAt)
                Assert.True(waiter!.OnClick(), name + ": the packed waiter took no tap");
            if (temporary && frame == 300)
                characters.AddTemporaryEmployee(long.MaxValue / 2);
            shop.Host.Step();
            if (fault.Length == 0)
                fault = JobLeftWithStaffIdle(shop, characters, waited, frame);
            foreach (var e in characters.GetEmployeeList().Concat(characters.GetTemporaryEmployeeList()).OfType<EmployeeController>())
            {
                var (orders, goods, last) = work.GetValueOrDefault(e);
                var now = e.GetCurrentCharacterState();
                if (now != last && now == CharacterState.EmployeeInquire)
                    orders++;
                if (now != last && now == CharacterState.EmployeeCollect)
                    goods++;
                work[e] = (orders, goods, now);
            }
        }
        var staff = characters.StaffCounts;
        var shares = name + ": orders leader " + staff.OrdersTakenByLeader + ", employees " + staff.OrdersTakenByEmployees
            + "; goods leader " + staff.PaidByLeader + ", employees " + staff.PaidByEmployees;
        var each = string.Join("; ", work.Select(w => Who(w.Key) + " " + w.Value.Orders + " orders, " + w.Value.Goods + " goods"));
        output.WriteLine(shares + " | " + each);
        Assert.True(fault.Length == 0, name + ": " + fault);
        Assert.NotNull(waiter);
        Assert.NotEqual(CharacterState.EmployeeSeed, waiter.GetCurrentCharacterState());
        Assert.True(staff.OrdersTaken >= 20, shares);
        // the leader, the waiter and the temporary employee each take a share: orders, goods or both
        Assert.Equal(temporary ? 3 : 2, work.Count);
        Assert.All(work, w => Assert.True(w.Value.Orders + w.Value.Goods > 0, Who(w.Key) + " did nothing: " + each));
        Assert.InRange(staff.OrdersTaken - staff.Paid, 0, characters.GetCustomerList().Count);
    }

    // a job open at the end of two frames in a row while a general employee stood idle at both: the first frame may
    // open it after that employee's step, the second gave it its step
    private static string JobLeftWithStaffIdle(ShopRun shop, CharacterSystem characters, Dictionary<CustomerController, int> waited, int frame)
    {
        var idle = characters.GetEmployeeList().Concat(characters.GetTemporaryEmployeeList()).OfType<EmployeeController>()
            .Where(e => e.employeeType == EmployeeType.Comprehensive && e.GetCurrentCharacterState() == CharacterState.EmployeeIdle)
            .ToList();
        var customers = characters.GetCustomerList();
        for (var i = 0; i < customers.Count; i++)
        {
            var c = customers[i];
            var open = idle.Count > 0 && !c.GetIsRemove() && !c.isLeave
                && ((c.currentStateType == ECustomerStage.Queued && c.CheckCanInquire())
                    || (c.currentStateType == ECustomerStage.Served && c.CheckCanTransport() && HasFreePart(shop, c.GetRequirementData().GetRequirementId())));
            if (!open)
            {
                waited.Remove(c);
                continue;
            }
            var since = waited.TryGetValue(c, out var first) ? first : waited[c] = frame;
            if (frame - since >= 1)
            {
                return "at frame " + frame + " " + c.Describe() + " had a job open since frame " + since + " while "
                    + string.Join(", ", idle.Select(e => Who(e) + " stood idle"));
            }
        }
        return "";
    }

    private static string Who(EmployeeController e) => e.isActor ? "the leader" : e.isTemporary ? "the temporary employee" : "the waiter";

    private static bool HasFreePart(ShopRun shop, string id)
    {
        var record = shop.Record(id);
        foreach (var part in shop.Piece(id).Parts)
        {
            if (!part.IsUsed && part.PartIndex >= 1 && part.PartIndex <= record.Parts.Count && record.Parts[part.PartIndex - 1].State == 2)
                return true;
        }
        return false;
    }
}
