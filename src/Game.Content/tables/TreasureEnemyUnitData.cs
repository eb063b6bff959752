/*
 * Fills the shared weighted pool with enemy rows, each weighted by its own appearWeight; a draw
 * from the empty pool gives null.
 */
namespace IdleGarrow.Tables;

/// <summary>The weighted pool of every treasure guard.</summary>
public sealed class TreasureEnemyUnitData : WeightedPool<BattleEnemyTemplate>
{
#pragma warning disable IDE1006 // the pool lists keep the names their readers use
    public IReadOnlyList<BattleEnemyTemplate> dataList => Entries;
#pragma warning restore IDE1006

    public void AddData(BattleEnemyTemplate row) => Add(row, row.appearWeight);

    public BattleEnemyTemplate? GetRandomTreasureEnemyConfigByPoolId(IRandomSource? random = null) => Draw(random);
}
