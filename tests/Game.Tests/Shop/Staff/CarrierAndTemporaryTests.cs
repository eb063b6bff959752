/*
 * Runs carriers and temporary employees on a StaffHarness and checks their timing, the stock they
 * fill and the saved records they leave behind. Each test sets the harness's Env values first,
 * then spawns or restores staff, and lets frames pass with Run or RunUntil before it reads states.
 * Time has two sources here: frames move the staff, while Env.NowSeconds is set by hand and
 * decides when a temporary employee's end time has passed.
 */
using IdleGarrow.Save;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class CarrierAndTemporaryTests
{
    /// <summary>
    /// Worked rows: 5 x 0.7 = 3.5 s without the event; 3.5 / 2 = 1.75 s with it on level 2; 3 x 0.7
    /// = 2.1 and 2.1 / 1.5 = 1.4 s with it on level 1. The factor therefore depends on the level.
    /// </summary>
    [Theory]
    [InlineData(5, 1, false, 3.5f)]
    [InlineData(5, 2, true, 1.75f)]
    [InlineData(3, 1, true, 1.4f)]
    public void Loading_takes_capacity_times_0_7_seconds_over_the_event_factor(int capacity, int level, bool speedEvent, float seconds)
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.CarryBulletCount = capacity;
        h.Env.LevelId = level;
        h.Env.SpeedDoubleEventRunning = speedEvent;
        var carrier = h.Characters.SpawnCarryNpc("4", false)!;

        RunUntil(h, () => carrier.GetCurrentCharacterState() == CharacterState.CarryNpcCollect, 10);

        // The cast holds only while the carrier is loading, which the wait above ensures. The
        // total is read from the state, so the load need not run to its end.
        var loading = (ProgressStatusBase<CarryNpcController>)carrier.GetMachine()!.GetCurrentState()!;
        Assert.Equal(seconds, loading.TotalTime, 4);
    }

    [Fact]
    public void A_carrier_throws_while_the_stock_has_room_holds_at_the_cap_and_goes_back_after_the_last()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.CarryBulletCount = 5;
        // With the cap at 10, a stock of 8 has room for two of the five bullets, which leaves
        // three on the carrier.
        h.Env.ProductMat = 8;
        var carrier = h.Characters.SpawnCarryNpc("4", false)!;
        RunUntil(h, () => carrier.GetCurrentCharacterState() == CharacterState.CarryNpcDelivery, 20);

        // the stock rises as the throw starts, before the bullet lands
        Assert.Equal(9, h.Env.ProductMat);
        Assert.Equal(4, carrier.getBulletCount);
        h.Run(2);
        Assert.Equal(10, h.Env.ProductMat);
        Assert.Equal(CharacterState.CarryNpcIdle, carrier.GetCurrentCharacterState());
        Assert.Equal(3, carrier.getBulletCount);
        Assert.Equal(3, carrier.GetBulletGetItem()!.IconCount);

        // An emptied stock has room for all three left, so the idle carrier must start throwing
        // again by itself and end with the stock at 3.
        h.Env.ProductMat = 0;
        RunUntil(h, () => carrier.getBulletCount == 0, 5);
        Assert.Null(carrier.GetBulletGetItem());
        Assert.Equal(3, h.Env.ProductMat);
        h.Run(0.3);
        Assert.Equal((CharacterState.CarryNpcToTargetLocation, 0), (carrier.GetCurrentCharacterState(), carrier.state));
    }

    [Fact]
    public void A_carrier_without_its_pile_point_stands_idle_and_nothing_throws()
    {
        using var h = new StaffHarness(queues: 1);
        h.Env.HasBornPoints = false;
        Assert.Null(h.Characters.SpawnCarryNpc("4", false));
        // The second of frames shows that the floor keeps running after the refused spawn.
        h.Run(1);
    }

    // records hold end times; the clock stands at 1000
    [Theory]
    [InlineData(new long[] { 500, 2000 }, new long[] { 2000 })]
    [InlineData(new long[] { 2000, 500 }, new long[] { 2000 })]
    [InlineData(new long[] { 500, 2000, 900, 3000 }, new long[] { 2000, 3000 })]
    public void The_restore_drops_expired_records_before_placing_the_live_ones(long[] saved, long[] live)
    {
        using var h = new StaffHarness(queues: 1);
        foreach (var end in saved)
            h.Records.Data.TemporaryEmployeeTimeList.Add(new TemporaryEmployeeTimeDataT { EndTime = end });

        // Both lists are empty, so the temporary employees can come only from the saved records.
        // The rows put expired records before, after and between live ones; the live ones must
        // keep their order.
        h.Characters.RestoreCharacter([], []);

        Assert.Equal(live, h.Records.GetTemporaryEmployeeRecords().Select(r => r.EndTime));
        Assert.Equal(live, h.Characters.GetTemporaryEmployeeList().Cast<EmployeeController>().Select(e => e.endTime));
        Assert.All(h.Characters.GetTemporaryEmployeeList(), e => Assert.True(((EmployeeController)e).isTemporary));
    }

    [Fact]
    public void A_leaver_deletes_its_own_record_when_next_idle()
    {
        using var h = new StaffHarness(queues: 1);
        foreach (var end in new long[] { 500, 3000, 2000 })
            h.Records.Data.TemporaryEmployeeTimeList.Add(new TemporaryEmployeeTimeDataT { EndTime = end });
        h.Characters.RestoreCharacter([], []);

        // The restore at 1000 has dropped 500 and kept 3000 and 2000. At 2500 the second of these
        // has expired, so deleting simply the first record would fail the test.
        h.Env.NowSeconds = 2500;
        h.Run(0.2);

        Assert.Equal([3000L], h.Records.GetTemporaryEmployeeRecords().Select(r => r.EndTime));
        // with no leave point in this scene the leaver goes at once
        Assert.Equal([3000L], h.Characters.GetTemporaryEmployeeList().Cast<EmployeeController>().Select(e => e.endTime));
    }

    [Fact]
    public void A_busy_temporary_employee_leaves_only_once_idle()
    {
        using var h = new StaffHarness(queues: 1);
        // A ProfitTime of 3 keeps the employee collecting across the two one-second runs below, so
        // its end time of 1500 passes in the middle of the work.
        h.Env.ProfitTime = 3f;
        h.Env.AddPart("1", new System.Numerics.Vector3(0, 2.2f, 0));
        h.Customer(ECustomerStage.Served);
        var temp = h.Characters.AddTemporaryEmployee(1500)!;
        h.Run(1);
        Assert.Equal(CharacterState.EmployeeCollect, temp.GetCurrentCharacterState());

        h.Env.NowSeconds = 2000;
        h.Run(1);
        Assert.False(temp.isLeave);
        Assert.Single(h.Records.GetTemporaryEmployeeRecords());

        h.Run(5);
        Assert.Equal(1, h.Economy.Payments);
        // Either flag will do, since after five seconds the employee may be on its way out or
        // already marked for removal.
        Assert.True(temp.isLeave || temp.GetIsRemove());
        Assert.Empty(h.Records.GetTemporaryEmployeeRecords());
    }

    /// <summary>
    /// Steps one frame at a time and stops at the first frame where the condition holds, so callers
    /// see the state before it moves on. A condition that holds at once runs no frame. It is asked
    /// again after the loop, so it must have no side effects.
    /// </summary>
    private static void RunUntil(StaffHarness h, Func<bool> done, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds && !done(); t += h.Host.FrameSeconds)
            h.Host.RunFrames(1);
        Assert.True(done(), "the condition was not reached in " + maxSeconds + " s");
    }
}
