using System.Numerics;
using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>Packed, waiting for the player's tap.</summary>
public sealed class EmployeeSeed(EmployeeController owner) : StatusBase<EmployeeController>(CharacterState.EmployeeSeed, owner)
{
    public override void OnEnter(in StateArgs args) { }

    public override void OnUpdate(in StateArgs args) { }

    public override void OnExit(in StateArgs args) { }
}

/// <summary>Standing: a temporary employee whose time is up leaves; otherwise the employee looks for work.</summary>
public sealed class EmployeeIdle(EmployeeController owner) : CharacterIdleBase<EmployeeController>(CharacterState.EmployeeIdle, owner)
{
    public override void Check()
    {
        var e = CharacterController!;
        if (e.isTemporary && !e.isLeave && (CharacterController!.Environment?.NowSeconds ?? 0) >= e.endTime)
        {
            e.isLeave = true;
            // the leaver's own record goes, known by its end time
            e.Owner?.RemoveTemporaryEmployeeByEndTime(e.endTime);
            if (CharacterController!.Environment?.TempEmployeeLeavePoint is { } leave)
                e.WalkTo(leave.Position);
            else
                e.Free();
            return;
        }
        e.Owner?.EmployeeCheckDo(e);
    }
}

/// <summary>Walking to the job; on arrival the job decides what comes next.</summary>
public sealed class EmployeeToTargetLocation(EmployeeController owner) : CharacterToTargetLocationBase<EmployeeController>(CharacterState.EmployeeToTargetLocation, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        base.OnEnter(args);
        var env = CharacterController!.Environment;
        CharacterController!.SetWalkFactor(env is { SpeedDoubleEventRunning: true } ? GameUtils.GetEventAddSpeed(env.LevelId) : 1f);
    }

    public override void DoNormalEnter()
    {
        var e = CharacterController!;
        e.PlayAnimation(e.GetRequirementItem() is null ? "Walk" : "Hold");
    }

    // leaving the walk drops the event factor and applies the speed of now, so a bonus bought meanwhile stays
    public override void OnExit(in StateArgs args) => CharacterController!.SetWalkFactor(1f);

    public override void SetNextStateByTargetType()
    {
        base.SetNextStateByTargetType();
        var e = CharacterController!;
        var data = e.GetTargetData();
        var part = data.GetTargetFurniturePart();
        var standData = data.GetTargetDeliveryStandData();
        var stand = data.GetDeliveryStand();
        if (e.isLeave)
        {
            e.Free();
            return;
        }
        if (part is null && standData is { stand: { } takeStand, place: { } place })
        {
            data.SetTargetDeliveryStandData(null);
            var target = data.GetTargetCustomer();
            if (place.item is not { } goods || target is null)
            {
                // the goods went with their customer (paid up or gone) while the deliverer walked: nothing to take
                if (place.item is { } left)
                {
                    takeStand.RemovePlaceItem(place);
                    UiUtils.SetFreeObject(left.GameObject);
                }
                data.ClearData();
                e.ChangeState(CharacterState.EmployeeIdle);
                return;
            }
            // a deliverer takes the goods off the stand and brings them to the customer
            e.SetRequirementItem(goods);
            takeStand.RemovePlaceItem(place);
            if (CharacterController!.Environment is { } env)
                e.WalkTo(env.GetCustomerInteractionPoint(target));
            else
                e.ChangeState(CharacterState.EmployeeIdle);
            e.PlayHold();
            return;
        }
        if (part is null && stand is null)
        {
            if (data.GetRequirementId().Length == 0)
            {
                // the customer whose order this was has left the floor meanwhile: nothing to ask
                if (data.CustomerGone)
                {
                    data.ClearData();
                    e.ChangeState(CharacterState.EmployeeIdle);
                    return;
                }
                e.ChangeState(CharacterState.EmployeeInquire, StateArgs.For(CharacterController!.Environment?.RequirementTime ?? StaffDefaults.RequirementTime));
                return;
            }
            var paying = data.GetTargetCustomer();
            if (paying is not null)
            {
                paying.TransportFinish(e.isActor);
                e.Owner?.StaffCounts.GoodsPaid(e.isActor);
            }
            data.ClearData();
            e.HideRequirementItem(true);
            e.ChangeState(CharacterState.EmployeeIdle);
            // goods for a customer who has gone are dropped unpaid
            if (paying is not null)
                StaffEffects.Play(PreloadResourceData.coinBurningEffectPrefab, e.GetFloatTipNode().Position with { Z = -3f }, e.GetArchitecture());
            return;
        }
        if (part is null && stand is not null)
        {
            // a carrier leaves the goods on the stand; they belong to the stand now. Goods for a customer who wants
            // them no more (paid up or gone while they were carried) nobody would take: they go back to the pool
            var owner = data.GetTargetCustomer();
            var wanted = owner is { WaitsForGoods: true };
            if (wanted && e.GetRequirementItem() is { } carried)
                stand.AddPlaceItem(carried);
            e.HideRequirementItem(!wanted);
            data.SetDeliveryStand(null);
            owner?.CarryFinish();
            e.ChangeState(CharacterState.EmployeeIdle);
            return;
        }
        if (e.TryTakeBullets())
            e.ToCollect();
        else
            e.ChangeState(CharacterState.EmployeeWaitBulletIdle);
    }
}

/// <summary>Walking back to a default place; new work interrupts the walk.</summary>
public sealed class EmployeeToDefaultLocation(EmployeeController owner) : CharacterToTargetLocationBase<EmployeeController>(CharacterState.EmployeeToDefaultLocation, owner)
{
    public override void Logic() => CharacterController!.Owner?.EmployeeCheckDo(CharacterController);

    public override void SetNextStateByTargetType()
    {
        base.SetNextStateByTargetType();
        CharacterController!.ChangeState(CharacterState.EmployeeIdle);
    }
}

/// <summary>Taking an order; the customer then shows it and waits for the goods.</summary>
public sealed class EmployeeInquire(EmployeeController owner) : ProgressStatusBase<EmployeeController>(CharacterState.EmployeeInquire, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        var seconds = args.Seconds;
        if (CharacterController!.Environment is { } env)
        {
            if (env.SpeedDoubleEventRunning)
                seconds /= GameUtils.GetEventAddSpeed(env.LevelId);
            var faster = env.GetIdleAbilityValue(EIdleAbilityType.FasterGetDemand);
            if (faster > 0f)
                seconds /= faster;
        }
        base.OnEnter(StateArgs.For(seconds));
        CharacterController!.PlayUes();
    }

    public override Transform? GetFloatTipNode() => CharacterController!.GetFloatTipNode();

    // a customer that leaves the floor while its order is being taken frees the employee at once
    public override void OnUpdate(in StateArgs args)
    {
        var e = CharacterController!;
        if (e.GetTargetData().CustomerGone)
        {
            e.GetTargetData().ClearData();
            e.ChangeState(CharacterState.EmployeeIdle);
            return;
        }
        base.OnUpdate(args);
    }

    public override void ProgressFinish()
    {
        var e = CharacterController!;
        var customer = e.GetTargetData().GetTargetCustomer();
        if (customer is not null)
        {
            customer.ShowRequirementTip();
            customer.currentStateType = ECustomerStage.Served;
            e.Owner?.StaffCounts.OrderTaken(e.isActor);
        }
        e.GetTargetData().ClearData();
        e.ChangeState(CharacterState.EmployeeIdle);
        var r = e.Rolls.Range(0, 100);
        if (r <= 30)
            FeatureUtils.ShowEmojiTip("emoji03", e.GetFloatTipNode(), 2f, null);
        else if (r <= 60)
            FeatureUtils.ShowDialogTip(GameUtils.GetLanguage(e.Rolls.Range(0, 100) > 50 ? "20002" : "20001"), e.GetFloatTipNode(), 3f);
    }
}

/// <summary>Making the goods at a part (or finishing at once); then off to the customer or, for a carrier, to a stand.</summary>
public sealed class EmployeeCollect(EmployeeController owner) : ProgressStatusBase<EmployeeController>(CharacterState.EmployeeCollect, owner)
{
    public const string InstantWordId = "634";

    public override void OnEnter(in StateArgs args)
    {
        if (args.FinishNow)
        {
            CharacterController!.ShowEffectWord(GameUtils.GetLanguage(InstantWordId), 2, 2f);
            ProgressFinish();
            return;
        }
        var seconds = args.Seconds;
        if (CharacterController!.Environment is { SpeedDoubleEventRunning: true } env)
            seconds /= GameUtils.GetEventAddSpeed(env.LevelId);
        base.OnEnter(StateArgs.For(seconds));
        CharacterController!.PlayUes();
    }

    public override Transform? GetFloatTipNode() => CharacterController!.GetFloatTipNode();

    public override void ProgressFinish()
    {
        var e = CharacterController!;
        var data = e.GetTargetData();
        if (data.GetTargetFurniturePart() is { } part)
            part.IsUsed = false;
        data.SetTargetFurniturePart(null);
        var env = CharacterController!.Environment;
        Vector3? destination = null;
        if (e.employeeType == EmployeeType.Carry && data.GetTargetCustomer() is not { WaitsForGoods: true })
        {
            // the customer the goods were made for wants them no more (paid up or gone): nothing to carry to a stand
            data.ClearData();
            e.ChangeState(CharacterState.EmployeeIdle);
            return;
        }
        if (e.employeeType == EmployeeType.Carry)
        {
            var stands = env?.DeliveryStands;
            if (stands is { Count: > 0 })
            {
                var stand = stands[e.Rolls.Range(0, stands.Count)];
                data.SetDeliveryStand(stand);
                destination = (stand.placeInteractivePos ?? stand.Transform).Position;
            }
        }
        else if (data.GetTargetCustomer() is { } customer && env is not null)
        {
            destination = env.GetCustomerInteractionPoint(customer);
        }
        else if (data.CustomerGone)
        {
            // the goods' customer has left the floor: the goods go with it, and the employee looks for other work
            data.ClearData();
            e.ChangeState(CharacterState.EmployeeIdle);
            return;
        }
        e.ShowRequirementItem();
        if (destination is { } point)
        {
            e.WalkTo(point);
            e.PlayHold();
        }
        else
        {
            // nowhere to bring the goods (a carrier in a scene without stands): the job is dropped
            StaffLog.Once("nodestination", "an employee made goods with nowhere to bring them; the job is dropped");
            data.ClearData();
            e.HideRequirementItem(true);
            e.ChangeState(CharacterState.EmployeeIdle);
        }
    }
}

/// <summary>Waiting with the no-bullets tip until the stock holds enough for one piece.</summary>
public sealed class EmployeeWaitBulletIdle(EmployeeController owner) : StatusBase<EmployeeController>(CharacterState.EmployeeWaitBulletIdle, owner)
{
    public override void OnEnter(in StateArgs args)
    {
        CharacterController!.PlayIdle();
        CharacterController.ShowBulletNotEnoughTip();
    }

    public override void OnUpdate(in StateArgs args)
    {
        var e = CharacterController!;
        if (e.TryTakeBullets())
            e.ToCollect();
    }

    public override void OnExit(in StateArgs args) => CharacterController!.HideBulletNotEnoughTip();
}
