using System.Numerics;
using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>One spawn point of a group: the enemy ids it draws from, the wander points, its live enemy or guard.</summary>
public sealed class EnemyPointController : Component
{
    public List<string> enemyIdList = new();
    public List<Transform> wanderPoints = new();
    private EnemyGroupController? owner;
    public IdleEnemyController? enemyController;
    public object? customerController;

    public void Init(EnemyGroupController owner) => this.owner = owner;

    public EnemyGroupController? GetOwner() => owner;

    public Vector3 Position => Transform.Position;

    /// <summary>A wander point drawn as <c>r / 10</c>, r uniform in [0, count × 10); the point itself when it has none.</summary>
    public Vector3 RandomWanderPosition(Tables.IRandomSource random)
    {
        if (wanderPoints.Count == 0)
            return Position;
        return wanderPoints[random.Range(0, wanderPoints.Count * 10) / 10].Position;
    }

    public void EnemyDead()
    {
        owner?.ReduceEnemyCount();
        enemyController = null;
    }

    public void CustomerDead() => customerController = null;

    public void ForceDead() => enemyController?.DoDead();
}
