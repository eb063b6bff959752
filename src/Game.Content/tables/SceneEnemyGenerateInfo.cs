/*
 * Wraps each enemy row in an info object and adds it to the inherited pool, from which the random
 * draw picks.
 */
namespace IdleGarrow.Tables;

/// <summary>The weighted pool of the shop-floor enemies of one scene id.</summary>
public sealed class SceneEnemyGenerateInfo : WeightedPool<IdleEnemyInfoData>
{
#pragma warning disable IDE1006 // the pool lists keep the names their readers use
    public IReadOnlyList<IdleEnemyInfoData> enemyInfoList => Entries;
#pragma warning restore IDE1006

    public void AddInfo(EnemyTemplate row)
    {
        // The wrapper supplies the weight, so it is built before Add.
        var info = new IdleEnemyInfoData(row);
        Add(info, info.GetWeight());
    }

    public IdleEnemyInfoData? GetRandomEnemyInfo(IRandomSource? random = null) => Draw(random);
}
