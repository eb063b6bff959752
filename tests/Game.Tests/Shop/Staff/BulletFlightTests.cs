using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>Bullets in the air: from the stock to an employee on level 2, and from a carrier's stack onto the stock.</summary>
public sealed class BulletFlightTests
{
    private Transform air = null!;

    // the air node is made once the harness's host runs
    private StaffHarness Harness(double frame)
    {
        var h = new StaffHarness(queues: 1, frame: frame);
        air = new GameObject("Air").Transform;
        // the level's places name the node the staff's effects fly under
        new GameObject("Places").AddComponent<SceneStaticObjectController>().effectNode = air;
        return h;
    }

    private List<BulletFlyItem> InAir()
    {
        var list = new List<BulletFlyItem>();
        for (var i = 0; i < air.ChildCount; i++)
        {
            if (air.GetChild(i).GameObject is { ActiveInHierarchy: true } go && go.GetComponent<BulletFlyItem>() is { IsFlying: true } b)
                list.Add(b);
        }
        return list;
    }

    [Theory]
    [InlineData(1, 0)] // level 1 takes no bullets: nothing flies
    [InlineData(2, 1)]
    public void Taking_bullets_sends_one_from_the_stock_to_the_employee_which_lands_in_half_a_second(int level, int flying)
    {
        using var h = Harness(0.05);
        h.Env.LevelId = level;
        h.Env.ProfitTime = 100f;
        h.Env.AddPart("1", new Vector3(0, 2.2f, 0));
        h.Customer(ECustomerStage.Served);
        var e = h.Employee();
        for (var t = 0.0; t < 5 && e.GetCurrentCharacterState() != CharacterState.EmployeeCollect; t += 0.05)
            h.Run(0.05);
        Assert.Equal(CharacterState.EmployeeCollect, e.GetCurrentCharacterState());
        var bullets = InAir();
        Assert.Equal(flying, bullets.Count);
        if (flying == 0)
            return;

        var bullet = bullets[0];
        Assert.Equal(e.GetFloatTipNode().Position, bullet.Destination);
        // it left the stock and has not arrived yet
        Assert.NotEqual(e.GetFloatTipNode().Position, bullet.Transform.Position);
        h.Run(BulletFlyItem.FlySeconds);
        Assert.Empty(InAir());
        Assert.False(bullet.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_carrier_s_throw_takes_the_top_icon_of_its_stack_onto_the_stock_in_0_2_seconds()
    {
        using var h = Harness(0.02);
        h.Env.CarryBulletCount = 3;
        h.Env.ProductMat = 5;
        var carrier = h.Characters.SpawnCarryNpc("4", false)!;
        var run = 0.0;
        while (carrier.GetCurrentCharacterState() != CharacterState.CarryNpcDelivery && run < 20)
        {
            h.Run(0.02);
            run += 0.02;
        }
        Assert.Equal(CharacterState.CarryNpcDelivery, carrier.GetCurrentCharacterState());
        var thrown = Assert.Single(InAir());
        Assert.Equal(h.Env.StockPoint, thrown.Destination);
        Assert.Equal(2, carrier.GetBulletGetItem()!.IconCount);

        // halfway the arc is above the straight line; at 0.2 s it has landed and gone back to the pool
        h.Run(BulletFlyItem.ThrowSeconds / 2);
        Assert.True(thrown.IsFlying);
        Assert.True(thrown.Transform.Position.Y > h.Env.StockPoint.Y);
        h.Run(BulletFlyItem.ThrowSeconds / 2 + 0.04);
        Assert.False(thrown.IsFlying);
        Assert.False(thrown.GameObject.ActiveInHierarchy);
    }
}
