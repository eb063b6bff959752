using System.Numerics;
using Garrow.Engine;
using Garrow.Game.Tests.Shop.Staff;
using IdleGarrow.Shop;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// Goods a carrier makes for a customer wait on a delivery stand until a deliverer takes them to that customer. When
/// the customer wants them no more, whether it faulted and left or another employee paid its wish up first, nobody
/// would ever take them: they went on lying on the stand (stocked for nobody), were still put there, or were held by
/// a deliverer for good.
/// </summary>
public sealed class StandGoodsTests
{
    public enum Moment
    {
        OnTheStand,
        CarrierOnTheWay,
        DelivererOnTheWay,
    }

    public enum Going
    {
        Faulted,
        PaidUpByAnother,
    }

    private sealed class Broken(CustomerController owner) : StatusBase<CustomerController>(CharacterState.None, owner)
    {
        public override void OnEnter(in StateArgs args) { }

        public override void OnUpdate(in StateArgs args) => throw new InvalidOperationException("the routine broke");

        public override void OnExit(in StateArgs args) { }
    }

    public static TheoryData<Moment, Going> Cases()
    {
        var data = new TheoryData<Moment, Going>();
        foreach (var moment in Enum.GetValues<Moment>())
        {
            foreach (var going in Enum.GetValues<Going>())
                data.Add(moment, going);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GoodsForACustomerWhoWantsThemNoMoreLeaveTheStandAndNobodyHoldsThem(Moment moment, Going going)
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.AddPart("1", new Vector3(-1, 1, 0));
        var stand = new GameObject("Stand").AddComponent<DeliveryStandController>();
        stand.Transform.Position = new Vector3(1.5f, 1.5f, 0);
        h.Env.Stands.Add(stand);
        var victim = h.Customer(ECustomerStage.Served);
        var carrier = h.Employee(EmployeeType.Carry);
        EmployeeController? deliverer = null;
        switch (moment)
        {
            case Moment.OnTheStand:
                Assert.True(h.Host.RunUntil(() => stand.Items.Count == 1, 200));
                break;
            case Moment.CarrierOnTheWay:
                Assert.True(h.Host.RunUntil(() => carrier.GetTargetData().GetDeliveryStand() is not null, 200));
                break;
            default:
                Assert.True(h.Host.RunUntil(() => stand.Items.Count == 1, 200));
                deliverer = h.Employee(EmployeeType.Delivery);
                Assert.True(h.Host.RunUntil(() => deliverer.GetTargetData().GetTargetDeliveryStandData() is not null, 20));
                break;
        }
        var goods = stand.Items.Select(p => p.item!.GameObject).Concat(carrier.GetRequirementItem() is { } carried ? [carried.GameObject] : []).Single();

        if (going == Going.Faulted)
        {
            var machine = victim.GetMachine()!;
            machine.AddState(new Broken(victim));
            machine.ChangeState(CharacterState.None);
        }
        else
        {
            // the leader brought the same item first: the wish is paid up and the customer walks out
            victim.AddTransportEmployeeCount();
            Assert.True(victim.TransportFinish(true));
        }
        var coin = h.Economy.Coin;
        deliverer ??= h.Employee(EmployeeType.Delivery);
        h.Run(8);

        Assert.Empty(stand.Items);
        Assert.False(goods.ActiveSelf); // back in the pool
        Assert.Null(carrier.GetRequirementItem());
        Assert.Null(deliverer.GetRequirementItem());
        Assert.Equal(CharacterState.EmployeeIdle, deliverer.GetCurrentCharacterState());
        Assert.Equal(coin, h.Economy.Coin);

        // the stand serves the next customer's goods as before
        h.Customer(ECustomerStage.Served);
        Assert.True(h.Host.RunUntil(() => h.Economy.Coin > coin, 400));
        Assert.Empty(stand.Items);
    }
}
