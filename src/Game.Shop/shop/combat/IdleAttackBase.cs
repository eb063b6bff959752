/*
 * Keeps a fighter's hit points and death state, and turns its weapon info into animation names and
 * an aiming direction. Init measures the aim distance that PlayAttack later uses, and SetLife
 * starts a life. Hurt lowers the hit points and calls SetToDead when they run out. That hook is
 * empty here, so a subclass decides how it leads on to SetIsDead, which sets the dead flag.
 * Running out of hit points and being flagged dead are therefore two separate steps.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// A fighting character: hit points, damage, death, the carried weapon's info, aiming and the weapon's animations
/// (the weapon's animation name + "_Walk", "_Idle", "_Attack", "_Dead").
/// </summary>
public abstract class IdleAttackBase<T> : IdleChangeWeaponBase<T>, IShopFighter where T : NpcBase<T>
{
    public const string HitPointName = "HitPoint";

    public Transform? leftShootPoint;
    public Transform? rightShootPoint;
    public Transform? aimPoint;
    public Transform? resetAimPoint;
    public Transform? aimAdjustOriginalPoint;
    public Transform? attackDirNode;

    public int hp = 4;
    protected bool _isDead;
    protected WeaponInfo? _currentWeaponInfo;
    protected int _maxHp;
    protected Transform? _hitPoint;
    /// <summary>
    /// Distance from the aiming pivot to the aim point, measured in Init and kept by every attack.
    /// </summary>
    protected float _aimDis;
    private Vector3 aimDir;

    protected override void OnCreate()
    {
        base.OnCreate();
        _hitPoint = Transform.Find(HitPointName);
    }

    public override void Init()
    {
        base.Init();
        // Must come before the distance is measured: PlayAttack moves the aim point, and one left
        // on the pivot would measure as 0.
        if (aimPoint is not null && resetAimPoint is not null)
            aimPoint.Position = resetAimPoint.Position;
        _aimDis = aimPoint is not null && aimAdjustOriginalPoint is not null
            ? Vector3.Distance(aimPoint.Position, aimAdjustOriginalPoint.Position)
            : 0f;
    }

    public Transform? GetHitPoint() => _hitPoint;

    public Vector3 GetHitPosition() => _hitPoint?.Position ?? GetPosition();

    public float GetAttackInterval() => _currentWeaponInfo?.attackInterval ?? 0f;

    public float GetAttackRange() => _currentWeaponInfo?.attackRange ?? 0f;

    /// <summary>
    /// Only 1 means left, any other value right, as with the hand in ChangeWeapon.
    /// </summary>
    public Transform? GetShootPoint(int type) => type == 1 ? leftShootPoint : rightShootPoint;

    /// <summary>
    /// The cast keeps the fraction: 3 of 4 gives 0.75, not 0. Before SetLife the top is 0 and the
    /// rate is 0.
    /// </summary>
    public float GetHpRate() => _maxHp <= 0 ? 0f : (float)hp / _maxHp;

    public WeaponInfo? GetWeaponShowInfo() => _currentWeaponInfo;

    public void SetWeaponShowInfo(WeaponInfo? info) => _currentWeaponInfo = info;

    public bool GetIsDead() => _isDead;

    public int GetMaxHp() => _maxHp;

    /// <summary>The aiming direction of the last attack (zero when the target stood on the pivot).</summary>
    public Vector3 GetAimDirection() => aimDir;

    public virtual bool GetCanBeEnemyCheck() => !_isDead;

    public override void PlayWalk()
    {
        if (_currentWeaponInfo is { } info)
            PlayAnimation(Names(info).Walk);
        else
            base.PlayWalk();
    }

    public override void PlayIdle()
    {
        if (_currentWeaponInfo is { } info)
            PlayAnimation(Names(info).Idle);
        else
            base.PlayIdle();
    }

    /// <summary>Aims at <paramref name="targetPos"/> and plays the attack from its start.</summary>
    public override void PlayAttack(Vector3 targetPos)
    {
        var pivot = aimAdjustOriginalPoint?.Position ?? GetPosition();
        var dir = targetPos - pivot;
        // Normalizing a near-zero vector would give unusable numbers, so the direction becomes
        // zero and the aim point lands on the pivot. Otherwise, with the pivot at the origin,
        // target (3, 4, 0) and distance 2, the direction is (0.6, 0.8, 0) and the aim point (1.2,
        // 1.6, 0).
        aimDir = dir.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(dir);
        if (aimPoint is not null)
            aimPoint.Position = pivot + aimDir * _aimDis;
        PlayAnimation(Names(_currentWeaponInfo).Attack);
    }

    public override void PlayDead() => PlayAnimation(Names(_currentWeaponInfo).Dead);

    // PERF: the animation names of a weapon are joined once, so a shot allocates nothing
    private static readonly HostValue<Dictionary<string, WeaponAnimations>> animationNamesValue = HostValue.Made<Dictionary<string, WeaponAnimations>>(static () => new Dictionary<string, WeaponAnimations>(StringComparer.Ordinal));
    private static Dictionary<string, WeaponAnimations> animationNames => animationNamesValue.Value;

    /// <summary>
    /// Builds the four names on the first request for an animation name and returns the stored
    /// record afterwards; a null info shares one entry.
    /// </summary>
    private static WeaponAnimations Names(WeaponInfo? info)
    {
        var name = info?.animationName ?? string.Empty;
        if (!animationNames.TryGetValue(name, out var names))
            animationNames[name] = names = new WeaponAnimations(name + "_Walk", name + "_Idle", name + "_Attack", name + "_Dead");
        return names;
    }

    private sealed record WeaponAnimations(string Walk, string Idle, string Attack, string Dead);

    public void Hurt(int hurtValue)
    {
        // Stops later hits from starting death again. From 4 hit points, hits of 3 leave 1, then
        // -2, which calls SetToDead; a third hit returns here.
        if (hp <= 0)
            return;
        hp -= hurtValue;
        // Runs for the killing hit too, before SetToDead.
        HurtLogic();
        if (hp <= 0)
            SetToDead();
    }

    public virtual void HurtLogic() { }

    public virtual void SetToDead() { }

    public virtual void SetIsDead()
    {
        PlayDead();
        _isDead = true;
        // Disabled so that the agent no longer moves the dead character.
        if (_navMeshAgent is { } agent)
            agent.Enabled = false;
        CombatPresentation.Of(GetArchitecture()).Death(this, GetPosition());
    }

    /// <summary>Sets the hit points (and the top) for a new life.</summary>
    protected void SetLife(int maxHp)
    {
        // Clears the flag SetIsDead set, so a reused character counts as alive; the agent's
        // enabled state is not touched here.
        _isDead = false;
        _maxHp = maxHp;
        hp = maxHp;
    }
}
