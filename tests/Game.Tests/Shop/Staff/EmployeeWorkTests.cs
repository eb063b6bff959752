using System.Numerics;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class EmployeeWorkTests
{
    [Theory]
    [InlineData(1, 0, 0, true)] // level 1 uses none, even with an empty stock
    [InlineData(2, 10, 7, true)]
    [InlineData(2, 3, 0, true)]
    [InlineData(2, 2, 2, false)] // short: waits under the bullet tip
    public void Goods_take_bullets_from_level_2_and_a_short_stock_makes_the_employee_wait(int level, int stock, int stockAfter, bool collects)
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.LevelId = level;
        h.Env.ProductMat = stock;
        h.Env.ProfitTime = 100f; // stays collecting
        h.Env.AddPart("1", new Vector3(0, 2.2f, 0));
        h.Customer(ECustomerStage.Served);
        var e = h.Employee();

        h.Run(1);

        Assert.Equal(stockAfter, h.Env.ProductMat);
        Assert.Equal(collects ? CharacterState.EmployeeCollect : CharacterState.EmployeeWaitBulletIdle, e.GetCurrentCharacterState());
    }

    [Fact]
    public void A_waiting_employee_goes_on_once_the_stock_reaches_three()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.LevelId = 2;
        h.Env.ProductMat = 2;
        h.Env.ProfitTime = 100f;
        h.Env.AddPart("1", new Vector3(0, 2.2f, 0));
        h.Customer(ECustomerStage.Served);
        var e = h.Employee();
        h.Run(1);
        Assert.Equal(CharacterState.EmployeeWaitBulletIdle, e.GetCurrentCharacterState());

        h.Env.ProductMat = 3;
        h.Run(0.2);

        Assert.Equal(CharacterState.EmployeeCollect, e.GetCurrentCharacterState());
        Assert.Equal(0, h.Env.ProductMat);
    }

    [Theory]
    [InlineData(60, 0.4f, true)] // 100 %: always at once
    [InlineData(0, 0f, false)] // 0 %: never
    public void The_instant_finish_follows_its_percent(int attribute4, float finishWeapon, bool instant)
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.Attributes[EIdleEquipmentAttribute.QuickCollect] = attribute4;
        h.Env.Abilities[EIdleAbilityType.FinishWeapon] = finishWeapon;
        h.Env.ProfitTime = 100f;
        h.Env.AddPart("1", new Vector3(0, 2.2f, 0));
        h.Customer(ECustomerStage.Served);
        var e = h.Employee();

        h.Run(1);

        // at once the goods are already handed over; otherwise the long production still runs
        Assert.Equal(instant ? 1 : 0, h.Economy.Payments);
        Assert.Equal(instant ? CharacterState.EmployeeIdle : CharacterState.EmployeeCollect, e.GetCurrentCharacterState());
    }

    // speed = 2 x (A / 100 + 1) x temporary 1.5 x ability; A is attribute 8, plus 7 for the leader
    [Theory]
    [InlineData(false, false, 0, 0, 1f, 1f, 2f)]
    [InlineData(true, false, 50, 25, 1f, 1f, 3.5f)]
    [InlineData(false, false, 50, 25, 1f, 1f, 3f)]
    [InlineData(false, true, 0, 0, 1f, 1f, 3f)]
    [InlineData(false, false, 0, 0, 1.2f, 1f, 2.4f)]
    [InlineData(false, false, 0, 0, 1f, 1.5f, 3f)]
    public void Employee_speed_combines_its_factors(bool actor, bool temporary, int attribute8, int attribute7, float ability, float levelFactor, float expected)
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.Attributes[EIdleEquipmentAttribute.Speed] = attribute8;
        h.Env.Attributes[EIdleEquipmentAttribute.OwnSpeed] = attribute7;
        h.Env.Abilities[EIdleAbilityType.CharacterSpeedBonus] = ability;
        h.Env.SpeedAddition = levelFactor;
        var e = h.Employee(actor: actor);
        e.isTemporary = temporary;

        e.RefreshSpeed();

        Assert.Equal(expected, e.CurrentSpeed, 4);
    }

    [Theory]
    [InlineData(2, 4f)]
    [InlineData(1, 3f)]
    [InlineData(3, 3f)]
    public void A_speed_event_speeds_only_walks_and_a_refresh_during_a_walk_survives_it(int level, float walking)
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.LevelId = level;
        h.Env.ProductMat = 10;
        h.Env.SpeedDoubleEventRunning = true;
        h.Env.ProfitTime = 100f;
        h.Env.AddPart("1", new Vector3(0, -3f, 0));
        h.Customer(ECustomerStage.Served);
        var e = h.Employee();
        h.Characters.EmployeeCheckDo(e);
        Assert.Equal(CharacterState.EmployeeToTargetLocation, e.GetCurrentCharacterState());
        Assert.Equal(walking, e.CurrentSpeed, 4);

        // a speed bonus bought mid-walk
        h.Env.SpeedAddition = 2f;
        h.Characters.RefreshStaffSpeed();
        Assert.Equal(walking * 2f, e.CurrentSpeed, 4);
        h.Run(5);

        Assert.Equal(CharacterState.EmployeeCollect, e.GetCurrentCharacterState());
        Assert.Equal(4f, e.CurrentSpeed, 4);
    }

    [Fact]
    public void Taking_an_order_lasts_the_requirement_time_over_the_event_and_the_faster_demand()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.RequirementTime = 3f;
        h.Env.LevelId = 2;
        h.Env.SpeedDoubleEventRunning = true;
        h.Env.Abilities[EIdleAbilityType.FasterGetDemand] = 1.5f;
        var c = h.Customer(ECustomerStage.Queued);
        var e = h.Employee();
        h.Characters.EmployeeCheckDo(e);
        h.Run(0.5);
        Assert.Equal(CharacterState.EmployeeInquire, e.GetCurrentCharacterState());
        var inquire = (ProgressStatusBase<EmployeeController>)e.GetMachine()!.GetCurrentState()!;

        Assert.Equal(1f, inquire.TotalTime, 4);
        h.Run(1.2);
        Assert.Equal(ECustomerStage.Served, c.currentStateType);
    }
    [Theory]
    // customers waiting to order, whether the leader already has goods to fetch → orders the leader took, the hire took
    [InlineData(1, false, 1, 0)] // both idle: the leader, first in the per-frame order, takes it
    [InlineData(2, false, 1, 1)] // two at once: one each
    [InlineData(1, true, 0, 1)] // the leader is busy: the hired employee takes it
    [InlineData(2, true, 0, 1)] // one hire, two orders: it takes one, the other waits for the first one free
    public void Orders_go_to_the_first_idle_employee_in_the_per_frame_order_the_leader_first(int orders, bool leaderBusy, int byLeader, int byHire)
    {
        // each customer first in a queue of its own
        using var h = new StaffHarness(queues: 3);
        h.Env.ProfitTime = 100f; // goods take long: a busy leader stays busy
        h.Env.AddPart("1", new Vector3(0, 2.2f, 0));
        var leader = h.Employee(actor: true);
        var hire = h.Employee();
        if (leaderBusy)
        {
            h.Customer(ECustomerStage.Served);
            h.Run(0.2);
            Assert.NotEqual(CharacterState.EmployeeIdle, leader.GetCurrentCharacterState());
            Assert.Equal(CharacterState.EmployeeIdle, hire.GetCurrentCharacterState());
        }
        for (var i = 0; i < orders; i++)
            h.Customer(ECustomerStage.Queued);

        h.Run(2.5);

        var counts = h.Characters.StaffCounts;
        Assert.Equal((byLeader, byHire), (counts.OrdersTakenByLeader, counts.OrdersTakenByEmployees));
    }
}
