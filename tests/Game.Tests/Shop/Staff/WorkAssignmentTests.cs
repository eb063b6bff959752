/*
 * Checks which job the character system gives an idle employee, and that the jobs chain into
 * served and paying customers. The theory builds a line of customers from a short script, calls
 * EmployeeCheckDo once and inspects the target and the claims it leaves. The two facts run the
 * harness over time instead, so that ordering, making, carrying and paying follow one another.
 */
using Garrow.Engine;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class WorkAssignmentTests
{
    // a scripted customer: "1" waits to order, "1c" waits but an employee is already coming, "2" waits for goods,
    // "2f" waits for goods already all on their way, "2s" has its goods on a stand, "2o" a stand holds goods for someone else
    public static TheoryData<EmployeeType, string, bool, int, string> Cases() => new()
    {
        { EmployeeType.Comprehensive, "2 1", true, 1, "order" },
        { EmployeeType.Comprehensive, "2 2", true, 0, "part" },
        { EmployeeType.Comprehensive, "1c 2", true, 1, "part" },
        { EmployeeType.Comprehensive, "2f 2", true, 1, "part" },
        { EmployeeType.Comprehensive, "2 2", false, -1, "" },
        { EmployeeType.Comprehensive, "1c 2f", true, -1, "" },
        { EmployeeType.Delivery, "2s 1", true, 0, "stand" },
        { EmployeeType.Delivery, "2 1", true, 1, "order" },
        { EmployeeType.Delivery, "2o 2s", true, 1, "stand" },
        { EmployeeType.Delivery, "2o", true, -1, "" },
        { EmployeeType.Carry, "1 2", true, 1, "part" },
        { EmployeeType.Carry, "1 2", false, -1, "" },
        { EmployeeType.Carry, "2f 2", true, 1, "part" },
    };

    /// <summary>
    /// Expected is the index of the chosen customer in the script, or -1 for no job. A general
    /// employee puts orders before goods: in "2 1" it passes index 0 and takes the order at index
    /// 1. In "1c 2" the order is already claimed, so it takes the goods at index 1. A deliverer
    /// prefers goods on a stand to an order, and with "2o" it stays idle even though a part is
    /// free. A carrier passes the order in "1 2".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_idle_employee_takes_the_job_the_list_order_gives(EmployeeType type, string script, bool partFree, int expected, string kind)
    {
        using var h = new StaffHarness();
        // This is the one part that can make goods "1". Without it the goods jobs have nowhere to
        // be done, which the cases expecting -1 with no free part rely on.
        if (partFree)
            h.Env.AddPart("1", new System.Numerics.Vector3(-1, 1, 0));
        // The stand is present in every case, so an empty stand must not count as a job.
        var stand = new GameObject("Stand").AddComponent<DeliveryStandController>();
        h.Env.Stands.Add(stand);
        var customers = new List<CustomerController>();
        foreach (var token in script.Split(' '))
        {
            // The leading digit is the stage: '2' - '0' gives 2, which is cast to the enum.
            var c = h.Customer((ECustomerStage)(token[0] - '0'));
            if (token == "1c")
                c.SetHaveEmployeeComeCheck();
            if (token == "2f")
            {
                // One employee on the way covers all this customer asked for. Carriers are counted
                // separately, so for them the carrying is also finished.
                c.AddTransportEmployeeCount();
                if (type == EmployeeType.Carry)
                    c.GetRequirementData().CarryFinish(); // nothing left to carry for it
            }
            if (token is "2s" or "2o")
            {
                var item = new GameObject("Goods").AddComponent<RequirementItem>();
                // The item's owner decides whom it is for; adding 100 gives an owner that is not
                // this customer.
                item.SetData("1", token == "2s" ? c.ownerId : c.ownerId + 100, 6);
                stand.AddPlaceItem(item);
            }
            customers.Add(c);
        }
        var e = h.Employee(type);

        // The assignment is called once and no frame is run, so the checks see the decision itself
        // and not what the employee does afterwards.
        h.Characters.EmployeeCheckDo(e);

        var data = e.GetTargetData();
        if (expected < 0)
        {
            Assert.Equal(CharacterState.EmployeeIdle, e.GetCurrentCharacterState());
            Assert.Null(data.GetTargetCustomer());
            return;
        }
        Assert.Equal(CharacterState.EmployeeToTargetLocation, e.GetCurrentCharacterState());
        Assert.Same(customers[expected], data.GetTargetCustomer());
        var wish = customers[expected].GetRequirementData();
        switch (kind)
        {
            case "order":
                Assert.Equal("", data.GetRequirementId());
                // The claim is set when the job is given, not on arrival, so a second idle
                // employee passes this customer over.
                Assert.True(wish.HaveEmployeeComeCheck);
                break;
            case "part":
                Assert.Equal("1", data.GetRequirementId());
                // The part is reserved before the employee reaches it, so no one else can be sent
                // to it.
                Assert.True(data.GetTargetFurniturePart()!.IsUsed);
                // Carriers and the other employees raise different counters, each from 0 to 1
                // here; a customer scripted "2f" already starts with one on its way.
                if (type == EmployeeType.Carry)
                    Assert.Equal(1, wish.CarryEmployeeCount);
                else
                    Assert.Equal(token(script, expected) == "2f" ? 2 : 1, wish.TransportEmployeeCount);
                break;
            case "stand":
                // The place on the stand is claimed too, so two deliverers do not walk to the same
                // goods.
                Assert.True(data.GetTargetDeliveryStandData()!.place!.haveEmployeeCome);
                Assert.Equal(1, wish.TransportEmployeeCount);
                break;
        }
    }

    /// <summary>
    /// Splits the script as the building loop does, so index i names the same customer as
    /// customers[i].
    /// </summary>
    private static string token(string script, int i) => script.Split(' ')[i];

    [Fact]
    public void A_general_employee_serves_a_queue_end_to_end_and_the_customer_pays()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.AddPart("1", new System.Numerics.Vector3(-1, 1, 0));
        // The customer wants two goods and there is a single part, so the part has to be freed and
        // used again.
        var c = h.Customer(ECustomerStage.Queued, count: 2);
        var e = h.Employee();

        h.Run(20);

        // Each of the two goods is paid separately, and the 12 coin is their total.
        Assert.Equal(2, h.Economy.Payments);
        Assert.Equal(12, h.Economy.Coin);
        Assert.Equal(CharacterState.EmployeeIdle, e.GetCurrentCharacterState());
        Assert.Null(e.GetRequirementItem());
        Assert.All(h.Env.Parts["1"], p => Assert.False(p.IsUsed));
        // The customer may still be walking out or already be removed when the run stops; either
        // shows it was served.
        Assert.True(c.isLeave || c.GetIsRemove());
    }

    [Fact]
    public void A_carrier_brings_goods_to_a_stand_and_a_deliverer_takes_them_to_the_customer()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.AddPart("1", new System.Numerics.Vector3(-1, 1, 0));
        var stand = new GameObject("Stand").AddComponent<DeliveryStandController>();
        stand.Transform.Position = new System.Numerics.Vector3(0, 1.5f, 0);
        h.Env.Stands.Add(stand);
        h.Customer(ECustomerStage.Queued);
        // With no general employee on the floor, the payment below can only come about through
        // both helpers and the stand.
        h.Employee(EmployeeType.Carry);
        h.Employee(EmployeeType.Delivery);

        h.Run(20);

        Assert.Equal(1, h.Economy.Payments);
        Assert.Empty(stand.Items);
    }
}
