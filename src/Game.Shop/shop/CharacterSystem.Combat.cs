using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The fights of the shop floor: the attackable customers the zombies look for, and the guards of captured areas.
/// </summary>
public sealed partial class CharacterSystem
{
    /// <summary>Customers an enemy event gathers before they charge together.</summary>
    public const int chargeHappenCustomerCount = 16;

    private readonly List<IShopFighter> fightCustomerList = new();
    private readonly List<EnemyPointController> areaCustomerPoints = new();
    private readonly List<CustomerController> chargeMoveList = new();
    private readonly List<CustomerController> chargeWaitList = new();
    private readonly List<AreaCustomerController> areaCustomerControllers = new();
    private int currentWaitPointIndex;
    private IUnRegister? combatUpdating;

    /// <summary>The scene's charge wait points (16); the level scene sets them.</summary>
    public IReadOnlyList<Transform>? ChargeWaitPoints { get; set; }

    /// <summary>Sends a charging customer at the enemies; the customers' fight sets it (else they hunt with their check state).</summary>
    public Action<CustomerController>? ReleaseChargeCustomer { get; set; }

    public int CurrentWaitPointIndex => currentWaitPointIndex;

    public IReadOnlyList<CustomerController> GetChargeMoveList() => chargeMoveList;

    public IReadOnlyList<CustomerController> GetChargeWaitList() => chargeWaitList;

    /// <summary>A charging customer sets off for the next wait point (the index wraps at the charge count).</summary>
    public void AddChargeCustomerToMoveList(CustomerController customer)
    {
        currentWaitPointIndex++;
        if (currentWaitPointIndex >= chargeHappenCustomerCount)
            currentWaitPointIndex = 0;
        chargeMoveList.Add(customer);
    }

    /// <summary>A customer that leaves the floor (served, dead or faulted) is no longer waited for by the charge.</summary>
    internal void RemoveChargeCustomer(CustomerController customer)
    {
        chargeMoveList.Remove(customer);
        chargeWaitList.Remove(customer);
    }

    public Transform? GetCurrentChargePoint() =>
        ChargeWaitPoints is { } points && currentWaitPointIndex < points.Count ? points[currentWaitPointIndex] : null;

    /// <summary>A charging customer arrived; the 16th arrival releases everyone waiting.</summary>
    public void AddChargeCustomer(CustomerController customer)
    {
        chargeMoveList.Remove(customer);
        chargeWaitList.Add(customer);
        if (chargeWaitList.Count >= chargeHappenCustomerCount)
            ChargeHappen(false);
    }

    /// <summary>
    /// Releases the waiting customers; forced, those still walking as well (first). The group leaves the lists before
    /// anyone is sent, and is walked as that copy: a customer sent off may leave the floor, which takes it off the
    /// lists, or set off for a new charge, which adds to them. One that left while the group was sent is skipped;
    /// one whose sending throws leaves the floor as after a failed step, and the rest are still sent.
    /// </summary>
    public void ChargeHappen(bool isForce)
    {
        // a charge started by a sending gets its own copy
        var group = chargeGroupInUse ? new List<(CustomerController Customer, int Use)>() : chargeGroup;
        var outer = chargeGroupInUse;
        chargeGroupInUse = true;
        try
        {
            if (isForce)
                Take(group, chargeMoveList);
            Take(group, chargeWaitList);
            chargeWaitList.Clear();
            if (isForce)
                chargeMoveList.Clear();
            for (var i = 0; i < group.Count; i++)
            {
                var (customer, use) = group[i];
                if (customer.IsDestroyed || customer.GetIsRemove() || customer.Use != use)
                    continue;
                try
                {
                    customer.currentStateType = ECustomerStage.Served;
                    if (ReleaseChargeCustomer is { } release)
                        release(customer);
                    else
                        customer.ChangeState(CharacterState.CustomerCheckEnemy);
                }
                catch (Exception e)
                {
                    CustomerFaulted(customer, e);
                }
            }
        }
        finally
        {
            group.Clear();
            chargeGroupInUse = outer;
        }
    }

    // PERF: the group being sent, reused from charge to charge
    private readonly List<(CustomerController Customer, int Use)> chargeGroup = new();
    private bool chargeGroupInUse;

    // each customer with its use, so one freed and handed out again by the pool meanwhile is not sent
    private static void Take(List<(CustomerController Customer, int Use)> group, List<CustomerController> from)
    {
        for (var i = 0; i < from.Count; i++)
            group.Add((from[i], from[i].Use));
    }

    public void ForceHappenCharge()
    {
        ChargeHappen(true);
        currentWaitPointIndex = 0;
    }

    /// <summary>A wanderer the scene placed; stepped every frame until the level ends.</summary>
    public void AddAreaWanderer(AreaCustomerController wanderer)
    {
        areaCustomerControllers.Add(wanderer);
        combatUpdating ??= RegisterEvent<UpdateEvent>(_ => UpdateAreaWanderers());
    }

    public IReadOnlyList<AreaCustomerController> GetAreaWanderers() => areaCustomerControllers;

    public void UpdateAreaWanderers()
    {
        for (var i = 0; i < areaCustomerControllers.Count; i++)
            areaCustomerControllers[i].OnUpdate();
    }

    /// <summary>Before a level change: the fight lists are emptied.</summary>
    public void ClearCombatData()
    {
        combatUpdating?.UnRegister();
        combatUpdating = null;
        areaCustomerControllers.Clear();
        chargeMoveList.Clear();
        chargeWaitList.Clear();
        fightCustomerList.Clear();
        areaCustomerPoints.Clear();
        currentWaitPointIndex = 0;
    }

    /// <summary>Makes a guard for a point in place of <see cref="CreateGuard"/> (demos and tests).</summary>
    public Func<EnemyPointController, bool, IShopFighter?>? CreateAreaCustomer { get; set; }

    /// <summary>The customers and guards that fight; enemies pick their targets from these.</summary>
    public IReadOnlyList<IShopFighter> GetFightCustomerList() => fightCustomerList;

    public void AddFightCustomer(IShopFighter fighter)
    {
        if (!fightCustomerList.Contains(fighter))
            fightCustomerList.Add(fighter);
    }

    public void RemoveFightCustomer(IShopFighter fighter) => fightCustomerList.Remove(fighter);

    /// <summary>The points that asked for a guard, in order (a point asks again after its guard died).</summary>
    public IReadOnlyList<EnemyPointController> GetAreaCustomerPoints() => areaCustomerPoints;

    /// <summary>
    /// The nearest attackable customer closer than <paramref name="distance"/> to an enemy of the area under attack
    /// or of an event area; enemies of other areas never look.
    /// </summary>
    public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance)
    {
        if (enemy.areaIndex >= 0 && enemy.areaIndex != GetCurrentAreaIndex())
            return null;
        var here = enemy.GetPosition();
        IShopFighter? best = null;
        var bestDistance = distance;
        for (var i = 0; i < fightCustomerList.Count; i++)
        {
            var customer = fightCustomerList[i];
            if (!customer.GetCanBeEnemyCheck())
                continue;
            var d = Vector3.Distance(here, customer.GetPosition());
            if (d < bestDistance)
            {
                best = customer;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Sends a guard for a point of a captured area; the point remembers it until it dies.</summary>
    public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation)
    {
        areaCustomerPoints.Add(point);
        var guard = CreateAreaCustomer is { } create ? create(point, immediatelyLocation) : CreateGuard(point, immediatelyLocation);
        point.customerController = guard ?? (object)point;
        if (guard is not null)
            AddFightCustomer(guard);
    }

    /// <summary>
    /// A guard of the guard template for a point: its row drawn from the scene's <c>areaCustomerIdList</c>
    /// (r / 10, r uniform in [0, count × 10)), standing on one of the point's wander points at once or walking in
    /// from the area customer born point. Null (logged once) when the scene lists no row or the row is unknown.
    /// </summary>
    public CustomerController? CreateGuard(EnemyPointController point, bool immediatelyLocation)
    {
        var registry = SceneStaticObjectController.Of(GetArchitecture());
        var ids = AreaCustomerIds ?? registry?.areaCustomerIdList;
        if (ids is null || ids.Count == 0)
        {
            Report("guardrows", "the scene lists no area customer rows; captured areas stay unguarded");
            return null;
        }
        var id = ids[Random.Range(0, ids.Count * 10) / 10];
        if (CustomerTemplateByte.Instance?.Tem(id) is not { } config)
        {
            Report("guardrow:" + id, "area customer row " + id + " is not in the customer table");
            return null;
        }
        GuardTemplate.EnsureRegistered();
        if (!guardPooled && Templates.Get(GuardTemplate.Path) is { } template)
        {
            guardPooled = true;
            Keep(ObjectPool.Ensure(), template);
        }
        var born = immediatelyLocation || (AreaCustomerBornPoint ?? registry?.areaCustomerBornPoint) is not { } bornPoint
            ? point.RandomWanderPosition(CustomerController.RollsOf(GetArchitecture()))
            : bornPoint.Position;
        var guard = Create(GuardTemplate.Name, born);
        if (guard is null)
            return null;
        customerList.Add(guard);
        guard.ownerId = customerUid++;
        guard.SetData(config, point);
        return guard;
    }

    private bool guardPooled;

    /// <summary>
    /// An armed customer of template <paramref name="prefabName"/> that goes straight for the zombies, without
    /// shopping first (the fight's demos and acceptance runs); null (logged once) without the template.
    /// </summary>
    public CustomerController? AddArmedCustomer(string prefabName, System.Numerics.Vector3 position, IdleEquipmentTemplate equipment, int maxHp)
    {
        var customer = Create(prefabName, position);
        if (customer is null)
            return null;
        customerList.Add(customer);
        customer.ownerId = customerUid++;
        customer.SetArmed(equipment, maxHp);
        return customer;
    }

    /// <summary>The guard rows in place of the level scene's (tests).</summary>
    public IReadOnlyList<string>? AreaCustomerIds { get; set; }

    /// <summary>Where a replacement guard walks in from, in place of the level scene's (tests).</summary>
    public Transform? AreaCustomerBornPoint { get; set; }
}
