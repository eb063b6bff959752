using System.Numerics;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The fight state of a fighter whose target is a zombie: it holds the target, answers the fight base's questions
/// about it, treats a target 1.1 × the range away or more as run away (back to hunting), and after a kill takes the
/// nearest zombie within range; with none left it asks <see cref="OnNoTargetLeft"/>.
/// </summary>
public abstract class ZombieFightBase<T> : IdleFightBase<T> where T : IdleAttackBase<T>
{
    protected IdleEnemyController? _target;

    protected ZombieFightBase(CharacterState type, T owner) : base(type, owner) { }

    public IdleEnemyController? Target => _target;

    public override void SetTarget(in StateArgs args) => _target = args.Target as IdleEnemyController;

    public override void ResetTarget() => _target = null;

    public override bool CheckHaveTarget() => _target is not null;

    public override bool CheckTargetDead() => _target is null || _target.GetIsDead();

    public override Vector3 GetTargetHitPosition() => _target?.GetHitPosition() ?? Vector3.Zero;

    public override Vector3 GetTargetPosition() => _target?.GetPosition() ?? Vector3.Zero;

    public override bool CheckTargetRunaway() =>
        CustomerCombat.IsRunaway(_target, CharacterController!.GetPosition(), CharacterController.GetAttackRange());

    public override void DoTargetRunaway() => CharacterController!.ChangeState(CharacterState.CustomerCheckEnemy);

    public override void DoDead()
    {
        var owner = CharacterController!;
        _target = CustomerCombat.NextTarget(IdleEnemySystem.Of(ArchitectureScope.Of(owner)), owner.GetPosition(), owner.GetAttackRange());
        if (_target is null)
            OnNoTargetLeft(owner);
    }

    /// <summary>The target died and no zombie is within range.</summary>
    protected abstract void OnNoTargetLeft(T owner);
}
