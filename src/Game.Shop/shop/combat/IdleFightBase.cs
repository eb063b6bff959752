using System.Numerics;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// The fight state of a fighter: it waits out the weapon's rest, fires volleys of <c>attackRepeat</c> shots
/// <c>repeatIntvl</c> apart, faces its target by x, and runs each shot as four timed steps (shot, muzzle, bullet,
/// hit). The first shot comes on the first frame (the timer starts at 10).
/// </summary>
/// <remarks>
/// The shots in flight are stepped by the state itself, one step per frame, from a reused buffer: nothing is
/// allocated per shot, and leaving the state (a change, the fighter's death or its return to the pool) drops them,
/// so a reused fighter never lands a hit from its previous life.
/// </remarks>
public abstract class IdleFightBase<T> : StatusBase<T> where T : IdleAttackBase<T>
{
    public const float StartTime = 10f;
    public const float FacingOffset = 0.1f;

    protected readonly ICharacterAgent? _characterAgent;
    protected WeaponInfo? _currentWeaponInfo;
    protected float _currentTime;
    protected int _attackCount;
    protected float _defaultSpeed;

    private PendingShot[] shots = new PendingShot[4];
    private int shotCount;

    protected IdleFightBase(CharacterState type, T owner) : base(type, owner) => _characterAgent = owner.GetNavMeshAgent();

    public int PendingShots => shotCount;

    /// <summary>What the fighter's container shows of its shots (the flashes, the bullets and the hits).</summary>
    private ICombatPresentation Presentation => CombatPresentation.Of(CharacterController!.GetArchitecture());

    public override void OnEnter(in StateArgs args)
    {
        _currentTime = StartTime;
        if (_characterAgent is { } agent)
        {
            _defaultSpeed = agent.Speed;
            agent.Enabled = false;
            agent.Speed = 0f;
        }
        SetTarget(args);
        _currentWeaponInfo = CharacterController!.GetWeaponShowInfo();
        _attackCount = 0;
        shotCount = 0;
        CharacterController.PlayIdle();
    }

    public override void OnUpdate(in StateArgs args)
    {
        var dt = DeltaTime;
        _currentTime += dt;
        StepShots(dt);
        if (CheckTargetDead())
        {
            ResetTarget();
            DoDead();
            return;
        }
        if (CheckTargetRunaway())
        {
            ResetTarget();
            DoTargetRunaway();
            return;
        }
        if (_currentWeaponInfo is not { } info)
            return;
        int count;
        if (_attackCount != 0)
        {
            if (_currentTime < info.repeatIntvl)
                return;
            count = _attackCount > 0 ? _attackCount : info.attackRepeat;
        }
        else
        {
            if (_currentTime < info.attackInterval)
                return;
            count = info.attackRepeat;
        }
        _currentTime = 0f;
        _attackCount = count - 1;
        Facing();
        DoAttack();
    }

    public override void OnExit(in StateArgs args)
    {
        shotCount = 0;
        if (_characterAgent is { } agent)
            agent.Speed = _defaultSpeed;
    }

    public override void Reset() => shotCount = 0;

    public void ResetAttackCount() => _attackCount = (_currentWeaponInfo?.attackRepeat ?? 1) - 1;

    public virtual void SetTarget(in StateArgs args) { }

    public virtual void ResetTarget() { }

    public virtual bool CheckHaveTarget() => false;

    public virtual bool CheckTargetDead() => false;

    public virtual Vector3 GetTargetHitPosition() => Vector3.Zero;

    public virtual Vector3 GetTargetPosition() => GetTargetHitPosition();

    public virtual bool CheckTargetRunaway() => false;

    public virtual void DoTargetRunaway() { }

    public virtual void DoDead() { }

    /// <summary>Deals one shot's damage around <paramref name="hitPos"/>.</summary>
    public virtual void DoHurt(Vector3 hitPos) { }

    private void Facing()
    {
        var me = CharacterController!.GetPosition().X;
        var target = GetTargetPosition().X;
        if (me - target >= FacingOffset)
            CharacterController.ToNormalDir();
        else if (target - me >= FacingOffset)
            CharacterController.ToTurnDir();
    }

    /// <summary>Starts one shot: aims and plays the attack now; muzzle, bullet and hit follow on their delays.</summary>
    public void DoAttack()
    {
        var info = _currentWeaponInfo;
        if (info is null)
            return;
        var fighter = CharacterController!;
        var hitPos = GetTargetHitPosition() + info.hitPointFix;
        fighter.PlayAttack(hitPos);
        if (shotCount == shots.Length)
            Array.Resize(ref shots, shots.Length * 2);
        shots[shotCount++] = new PendingShot { hitPos = hitPos, step = 0, elapsed = 0f };
    }

    private void StepShots(float dt)
    {
        var info = _currentWeaponInfo;
        if (info is null)
            return;
        for (var i = 0; i < shotCount; i++)
        {
            ref var shot = ref shots[i];
            shot.elapsed += dt;
            if (shot.step == 0 && shot.elapsed >= info.attackDelay)
            {
                shot.step = 1;
                shot.beginPos = BeginPosition(info);
                ShowBeginEffect(shot.beginPos);
            }
            if (shot.step == 1 && shot.elapsed >= info.bulletDelay)
            {
                shot.step = 2;
                ShowBullet(shot.beginPos, shot.hitPos);
            }
            if (shot.step == 2 && shot.elapsed >= info.hurtDelay)
            {
                shot.step = 3;
                Hurt(shot.hitPos);
            }
        }
        // finished shots leave in order; a hit may have changed state and emptied the buffer
        var kept = 0;
        for (var i = 0; i < shotCount; i++)
            if (shots[i].step < 3)
                shots[kept++] = shots[i];
        shotCount = kept;
    }

    private Vector3 BeginPosition(WeaponInfo info)
    {
        var fighter = CharacterController!;
        var start = fighter.GetShootPoint(info.hand)?.Position ?? fighter.GetHitPosition();
        var fx = fighter.GetDir() == 1 ? -info.effectPointFix.X : info.effectPointFix.X;
        var up = fighter.GetAimDirection();
        var right = new Vector3(up.Y, -up.X, 0f);
        return start + fx * right + info.effectPointFix.Y * up;
    }

    public void ShowBeginEffect(Vector3 pos)
    {
        if (!string.IsNullOrEmpty(_currentWeaponInfo?.shootEffect))
            Presentation.Effect(CharacterController!, _currentWeaponInfo.shootEffect, pos);
    }

    public void ShowBullet(Vector3 beginPos, Vector3 targetPos)
    {
        var info = _currentWeaponInfo;
        if (info is null || string.IsNullOrEmpty(info.bulletId) || !CheckHaveTarget())
            return;
        Presentation.Bullet(CharacterController!, info.bulletId, beginPos, targetPos, info.hurtDelay - info.bulletDelay);
    }

    /// <summary>The hit step: only while the state still has a target.</summary>
    public void Hurt(Vector3 targetPos)
    {
        if (!CheckHaveTarget())
            return;
        ShowEndAttackEffect(targetPos);
        DoHurt(targetPos);
    }

    public void ShowEndAttackEffect(Vector3 targetPos)
    {
        if (!string.IsNullOrEmpty(_currentWeaponInfo?.hitEffect))
            Presentation.Effect(CharacterController!, _currentWeaponInfo.hitEffect, targetPos);
    }

    private struct PendingShot
    {
        public Vector3 hitPos;
        public Vector3 beginPos;
        public float elapsed;
        public byte step;
    }
}
