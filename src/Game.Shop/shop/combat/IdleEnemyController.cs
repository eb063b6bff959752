/*
 * Drives one pooled enemy from spawn to corpse. OnCreate builds the state machine, SetData arms
 * the enemy for a spawn point and picks its first state, and OnUpdate steps the current state,
 * which calls back here to look for customers, change speed or move on. Finding, losing or resting
 * from a target is passed to the enemy's group when it has one, and otherwise changes only this
 * enemy. Death runs through SetToDead, DoDead and SetIsDead, which detach the spawn point and
 * report to the enemy system.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// One zombie of an enemy area: a pooled fighter with six states (idle, stroll or walk home, chase, fight, rest,
/// dead). A boss carries a hit-point bar, and its death kills its whole area.
/// </summary>
public sealed class IdleEnemyController : IdleAttackBase<IdleEnemyController>
{
    public const string FloatNodeName = "FloatNode";
    public const string IdleAnimation = "Idle_Enemy";
    public const float AlertDistance = 5f;
    public const float AlertRangeFactor = 1.5f;
    public const float HomeSpeed = 7f;
    public const float RestSeconds = 1f;
    public const float StrollSeconds = 1f;
    public const string BossVariable = "Boss";

    /// <summary>
    /// Negative for an event area, zero or more for a capture area; SetIsDead chooses whom to tell
    /// by this sign.
    /// </summary>
    public int areaIndex;
    /// <summary>
    /// 1 is a small boss and 2 the big boss; other values count as ordinary. It decides the bar,
    /// the corpse time and the boss weight taken off at death.
    /// </summary>
    private int enemyType;
    private Transform? floatNode;
    private EnemyTemplate? enemyConfig;
    /// <summary>
    /// The move speed of the enemy's row, kept because the walk home overwrites the agent's speed
    /// and ResetSpeed has to put it back.
    /// </summary>
    private float originalSpeed;
    public GameObject? bossEffect;
    public GameObject? bossBleedEffect;
    public EnemyPointController? currentPointController;
    /// <summary>
    /// True for a walk home: the walking state then uses HomeSpeed and does not look for customers.
    /// That state clears it on exit.
    /// </summary>
    public bool isReset;
    private bool hpBarShown;
    private float hpBarProgress;

    /// <summary>The draws of this enemy's strolls, chases and damage.</summary>
    internal IRandomSource Rolls => ShopRolls.Of(GetArchitecture()).EnemyMoves;

    /// <summary>The enemy system that made this enemy, while it is live; else that of the enemy's container.</summary>
    internal IdleEnemySystem? System
    {
        // A stored system that is no longer live is passed over for the container's live one. The
        // result can still be null, so callers must check it.
        get => system is { IsLive: true } ? system : IdleEnemySystem.Of(ArchitectureScope.Of(this));
        set => system = value;
    }

    private IdleEnemySystem? system;

    public override IArchitecture GetArchitecture() => system?.GetArchitecture() ?? base.GetArchitecture();

    protected override void OnCreate()
    {
        base.OnCreate();
        // The chase and fight states copy the nav agent reference in their constructors, so an
        // agent assigned after this point would not reach them.
        _stateMachine = new StatusMachine<IdleEnemyController>();
        _stateMachine.AddState(new IdleEnemyIdle(this));
        _stateMachine.AddState(new IdleEnemyDead(this));
        _stateMachine.AddState(new IdleEnemyToTargetLocation(this));
        _stateMachine.AddState(new IdleEnemyToCustomer(this));
        _stateMachine.AddState(new IdleEnemyFight(this));
        _stateMachine.AddState(new IdleEnemyWaitingCheck(this));
        floatNode = Transform.Find(FloatNodeName);
    }

    public override void OnUpdate() => UpdateStateMachine();

    public EnemyTemplate? GetConfig() => enemyConfig;

    public int CheckEnemyType() => enemyType;

    public Transform? GetFloatNode() => floatNode;

    public bool HpBarShown => hpBarShown;

    public float HpBarProgress => hpBarProgress;

    /// <summary>
    /// Found through the spawn point, so it is null before SetData and again after SetIsDead has
    /// dropped the point.
    /// </summary>
    public EnemyGroupController? Group => currentPointController?.GetOwner();

    /// <summary>
    /// Starts a new life for a pooled enemy, so it must overwrite whatever the last life left. The
    /// state change comes last because the states read the speed, weapon and point set before it.
    /// </summary>
    public void SetData(EnemyPointController pc, EnemyTemplate enemyConfig, int currentAreaIndex, int enemyType, WeaponInfo? weapon)
    {
        EnsureCreated();
        Init();
        ResetSkin();
        this.enemyType = enemyType;
        if (enemyType == 2)
            SceneStaticObjectController.Of(GetArchitecture())?.globalBlackboard?.SetVariable(BossVariable, this);
        this.enemyConfig = enemyConfig;
        areaIndex = currentAreaIndex;
        ChangeSkin(enemyConfig.skinName);
        _currentWeaponInfo = weapon;
        // A row with zero or negative health still gives an enemy with 1 hit point.
        SetLife(Math.Max(1, enemyConfig.healthPoint));
        originalSpeed = enemyConfig.moveSpeed;
        if (_navMeshAgent is { } agent)
            agent.Speed = originalSpeed;
        currentPointController = pc;
        isReset = false;
        bossEffect?.SetActive(true);
        bossBleedEffect?.SetActive(false);
        // Takes down a bar left from an earlier life before a boss of this life shows its own.
        HideHpBar();
        if (enemyType is 1 or 2)
            ShowHpBar();
        // An enemy that spawns into a group already on a chase joins it at once. This reads Group,
        // so the spawn point must be set by now.
        if (Group?.targetCustomer is { } chased)
            ChangeState(CharacterState.IdleEnemyToCustomer, StateArgs.With(chased));
        else
            ChangeState(CharacterState.IdleEnemyIdle);
    }

    public void ShowHpBar()
    {
        hpBarShown = true;
        hpBarProgress = GetHpRate();
        // The bar names run against the type numbers: type 1 uses "boss2" and type 2 "boss1".
        // HurtLogic repeats the same choice, and the two must agree.
        CombatPresentation.Of(GetArchitecture()).BossBar(this, enemyType == 1 ? "boss2" : "boss1", hpBarProgress);
    }

    public void HideHpBar()
    {
        // Only a shown bar is taken down, so ordinary enemies and repeated calls send nothing to
        // the presentation.
        if (!hpBarShown)
            return;
        hpBarShown = false;
        CombatPresentation.Of(GetArchitecture()).BossBar(this, null, 0f);
    }

    public void ResetSpeed()
    {
        if (_navMeshAgent is { } agent)
            agent.Speed = originalSpeed;
    }

    public void SetHomeSpeed()
    {
        if (_navMeshAgent is { } agent)
            agent.Speed = HomeSpeed;
    }

    public void PlayEnemyNormalIdle() => PlayAnimation(IdleAnimation);

    /// <summary>Strolls to a random wander point of its spawn point; <paramref name="isCurrentReset"/> walks home fast.</summary>
    public void ToNextWanderPoint(bool isCurrentReset)
    {
        if (currentPointController is not { } point)
            return;
        var target = point.RandomWanderPosition(Rolls);
        // Set before the state change because the walking state reads it on entry to choose its
        // speed.
        isReset = isCurrentReset;
        // Distance is taken on x and y only. A target within ArriveDistance causes no state
        // change, so the enemy stays in its present state.
        var here = GetPosition();
        if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(target.X, target.Y)) > CharacterToTargetLocationBase<IdleEnemyController>.ArriveDistance)
            ChangeState(CharacterState.IdleEnemyToTargetLocation, StateArgs.At(target));
    }

    /// <summary>Asks for a customer within <paramref name="distance"/>; one found makes the whole group chase it.</summary>
    public bool AlertGroup(float distance)
    {
        // No live system counts as no customer found.
        if (System?.Floor.EnemyCheckCustomer(this, distance) is not { } customer)
            return false;
        SetGroupEnemyTargetCustomer(customer);
        return true;
    }

    public void SetGroupEnemyTargetCustomer(IShopFighter customer)
    {
        if (Group is { } group)
            group.SetGroupEnemyTargetCustomer(customer);
        else
            ChangeState(CharacterState.IdleEnemyToCustomer, StateArgs.With(customer));
    }

    public void ResetGroupEnemyTargetCustomer()
    {
        if (Group is { } group)
            group.ResetGroupEnemyTargetCustomer();
        else
            ChangeState(CharacterState.IdleEnemyIdle);
    }

    /// <summary>
    /// Without a group the enemy rests alone for RestSeconds, handed over in the state arguments.
    /// </summary>
    public void SetGroupEnemyToWaitingCheck()
    {
        if (Group is { } group)
            group.SetGroupEnemyToWaitingCheck();
        else
            ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(RestSeconds));
    }

    public override void HurtLogic()
    {
        // Without a bar there is nothing to refresh, which is the case for ordinary enemies.
        if (!hpBarShown)
            return;
        hpBarProgress = GetHpRate();
        CombatPresentation.Of(GetArchitecture()).BossBar(this, enemyType == 1 ? "boss2" : "boss1", hpBarProgress);
    }

    /// <summary>A boss takes its whole area with it; an ordinary enemy dies alone.</summary>
    public override void SetToDead()
    {
        // A boss whose system or area cannot be found falls through to the other branch and dies
        // alone.
        if (enemyType is 1 or 2 && System?.GetTargetEnemyAreaByIndex(areaIndex) is { } area)
        {
            area.AreaAllDead();
            // the boss itself when its point no longer pointed at it
            DoDead();
        }
        else
        {
            DoDead();
        }
    }

    public void DoDead()
    {
        // Lets a boss be killed by its area and then again by SetToDead: the second call stops
        // here, so the death is reported once.
        if (_isDead)
            return;
        HideHpBar();
        ChangeState(CharacterState.IdleEnemyDead);
        SetIsDead();
        bossEffect?.SetActive(false);
        bossBleedEffect?.SetActive(true);
    }

    public override void SetIsDead()
    {
        base.SetIsDead();
        // The point has to hear of the death before the reference is dropped; from then on Group
        // is null.
        currentPointController?.EnemyDead();
        currentPointController = null;
        if (System is { } system)
        {
            // An event enemy is counted by the floor. A capture enemy takes its type number off
            // the boss weight: 2 for the big boss, 1 for a small one, 0 for type 0.
            if (areaIndex < 0)
                system.Floor.EventEnemyDead();
            else
                system.ChangeCurrentBossWeight(-enemyType);
            system.SendEvent(default(App.EnemyDeadEvent));
        }
    }

    /// <summary>The corpse time of a type: 1.5 s ordinary, 5 s small boss, the whole level for a big boss.</summary>
    public static float CorpseSeconds(int enemyType) => enemyType switch
    {
        1 => 5f,
        2 => float.MaxValue,
        _ => 1.5f,
    };

    /// <summary>One enemy's damage to one target: <c>damage − k / 10</c>, k uniform in [0, damageOffset × 10 + 10).</summary>
    public static int RollDamage(WeaponInfo info, IRandomSource random) =>
        info.damage - random.Range(0, info.damageOffset * 10 + 10) / 10;
}
