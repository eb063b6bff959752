using System.Numerics;
using Garrow.Engine;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A group of an enemy area: its spawn points, its home ground, its enemy type (0 ordinary, 1 small boss, 2 big
/// boss), the customer the whole group chases, and the refill and guard timers.
/// </summary>
public sealed class EnemyGroupController : Component
{
    public Transform? originalNode;
    public float checkMaxDistance = 5f;
    public float checkMaxDistanceForCustomer = 5f;
    public float checkEnemyTime = 15f;
    public float checkCustomerTime = 15f;
    public List<EnemyPointController> enemyPointControllers = new();
    public int enemyType;
    private int currentEnemyCount;
    private int maxEnemyCount;
    public int areaIndex;
    public EnemyAreaController? ownerAreaController;
    public IShopFighter? targetCustomer;
    private float currentTime;

    public int CurrentEnemyCount => currentEnemyCount;

    public int MaxEnemyCount => maxEnemyCount;

    public float CurrentTime => currentTime;

    /// <summary>The live enemy system of this object's container.</summary>
    private IdleEnemySystem? System => IdleEnemySystem.Of(ArchitectureScope.Of(this));

    public void Init(bool needGenerateEnemy)
    {
        currentEnemyCount = 0;
        currentTime = 0f;
        targetCustomer = null;
        foreach (var point in enemyPointControllers)
        {
            point.Init(this);
            point.enemyController = null;
            if (needGenerateEnemy)
                AddEnemy(point, true);
        }
        maxEnemyCount = enemyPointControllers.Count;
    }

    /// <summary>Spawns the point's enemy and counts it; a point that cannot spawn is not counted.</summary>
    public bool AddEnemy(EnemyPointController controller, bool immediatelyLocation)
    {
        if (System is not { } system || system.AddEnemy(controller, areaIndex, enemyType, immediatelyLocation) is null)
            return false;
        currentEnemyCount++;
        if (areaIndex >= 0)
        {
            system.currentEnemyCount++;
            ownerAreaController?.ChangeCurrentEnemyCount(1);
        }
        return true;
    }

    public void ReduceEnemyCount()
    {
        if (currentEnemyCount == 1)
            targetCustomer = null;
        currentEnemyCount = Math.Max(0, currentEnemyCount - 1);
        if (areaIndex >= 0 && System is { } system)
        {
            system.currentEnemyCount = Math.Max(0, system.currentEnemyCount - 1);
            ownerAreaController?.ChangeCurrentEnemyCount(-1);
        }
    }

    /// <summary>Refills missing ordinary enemies every <see cref="checkEnemyTime"/> s unless every piece is at its top.</summary>
    public void CheckEnemy(float dt)
    {
        if (enemyType != 0 || currentEnemyCount >= enemyPointControllers.Count)
            return;
        currentTime += dt;
        if (currentTime < checkEnemyTime)
            return;
        currentTime = 0f;
        if (System is not { } system || system.Floor.AllFurnitureAtTop())
            return;
        foreach (var point in enemyPointControllers)
        {
            if (point.enemyController is not null)
                continue;
            if (AddEnemy(point, false))
                system.SendEvent(default(AddEnemyEvent));
        }
    }

    /// <summary>Sends a new guard <see cref="checkCustomerTime"/> s after the first point lost its guard.</summary>
    public void CheckCustomer(float dt)
    {
        if (enemyType != 0 || GetFirstPointController() is not { } first)
            return;
        if (first.customerController is not null)
        {
            // the clock counts from the guard's death, not from what the refills left on it
            currentTime = 0f;
            return;
        }
        currentTime += dt;
        if (currentTime < checkCustomerTime)
            return;
        currentTime = 0f;
        System?.Floor.AddAreaCustomer(first, false);
    }

    /// <summary>Fills the points in order while the enemy event still wants enemies.</summary>
    public void ForceGenerateEnemy()
    {
        if (System is not { } system)
            return;
        foreach (var point in enemyPointControllers)
        {
            if (!system.Floor.EventWantsEnemy())
                return;
            if (point.enemyController is null && AddEnemy(point, false))
                system.Floor.EventEnemyGenerated();
        }
    }

    public bool CheckIsInMaxDistance(Vector3 pos) => originalNode is null || Vector3.Distance(originalNode.Position, pos) < checkMaxDistance;

    public bool CheckIsInMaxDistanceForCustomer(Vector3 pos) =>
        originalNode is null || Vector3.Distance(originalNode.Position, pos) < checkMaxDistanceForCustomer;

    public void SetGroupEnemyTargetCustomer(IShopFighter customer)
    {
        targetCustomer = customer;
        foreach (var point in enemyPointControllers)
            if (point.enemyController is { } enemy && !enemy.GetIsDead())
                enemy.ChangeState(CharacterState.IdleEnemyToCustomer, StateArgs.With(customer));
    }

    public void ResetGroupEnemyTargetCustomer()
    {
        targetCustomer = null;
        foreach (var point in enemyPointControllers)
        {
            if (point.enemyController is not { } enemy || enemy.GetIsDead())
                continue;
            if (CheckIsInMaxDistance(enemy.GetPosition()))
                enemy.ChangeState(CharacterState.IdleEnemyIdle);
            else
                enemy.ToNextWanderPoint(true);
        }
    }

    public void SetGroupEnemyToWaitingCheck()
    {
        targetCustomer = null;
        foreach (var point in enemyPointControllers)
        {
            if (point.enemyController is not { } enemy || enemy.GetIsDead())
                continue;
            if (CheckIsInMaxDistance(enemy.GetPosition()))
                enemy.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(IdleEnemyController.RestSeconds));
            else
                enemy.ToNextWanderPoint(true);
        }
    }

    /// <summary>
    /// Sends a guard back to its post: within <see cref="checkMaxDistanceForCustomer"/> of the group centre it
    /// patrols at once, from farther away it walks home fast.
    /// </summary>
    public void ResetGroupCustomer(CustomerController guard)
    {
        if (CheckIsInMaxDistanceForCustomer(guard.GetPosition()))
            guard.ChangeState(CharacterState.CustomerPatrol);
        else
            guard.ToNextWanderPoint(false, true);
    }

    /// <summary>The same for the group's own guard (the first point's).</summary>
    public void ResetGroupCustomer()
    {
        if (GetFirstPointController()?.customerController is CustomerController guard && !guard.GetIsDead())
            ResetGroupCustomer(guard);
    }

    public EnemyPointController? GetFirstPointController() => enemyPointControllers.Count > 0 ? enemyPointControllers[0] : null;

    public void Clear() => currentEnemyCount = 0;
}
