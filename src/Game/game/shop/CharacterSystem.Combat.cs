using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>
/// The fights of the shop floor: the attackable customers the zombies look for, and the guards of captured areas.
/// </summary>
public sealed partial class CharacterSystem
{
    private readonly List<IShopFighter> _fightCustomerList = new();
    private readonly List<EnemyPointController> _areaCustomerPoints = new();

    /// <summary>Makes a guard for a point (standing on a wander point at once, or walking in); the guard feature sets it.</summary>
    public Func<EnemyPointController, bool, IShopFighter?>? CreateAreaCustomer { get; set; }

    /// <summary>The customers and guards that fight; enemies pick their targets from these.</summary>
    public IReadOnlyList<IShopFighter> GetFightCustomerList() => _fightCustomerList;

    public void AddFightCustomer(IShopFighter fighter)
    {
        if (!_fightCustomerList.Contains(fighter))
            _fightCustomerList.Add(fighter);
    }

    public void RemoveFightCustomer(IShopFighter fighter) => _fightCustomerList.Remove(fighter);

    /// <summary>The points that asked for a guard, in order (a point asks again after its guard died).</summary>
    public IReadOnlyList<EnemyPointController> GetAreaCustomerPoints() => _areaCustomerPoints;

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
        for (var i = 0; i < _fightCustomerList.Count; i++)
        {
            var customer = _fightCustomerList[i];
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
        _areaCustomerPoints.Add(point);
        var guard = CreateAreaCustomer?.Invoke(point, immediatelyLocation);
        point.customerController = guard ?? (object)point;
        if (guard is not null)
            AddFightCustomer(guard);
    }
}
