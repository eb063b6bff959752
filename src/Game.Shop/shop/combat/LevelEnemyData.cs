namespace IdleGarrow.Shop;

/// <summary>
/// The enemy totals of a level. The boss weights read 1 for a small boss, 2 for a big boss and 3 for both; the
/// current weight counts only the capture areas not yet taken.
/// </summary>
public sealed class LevelEnemyData
{
    public int totalBossWeight;
    public int currentBossWeight;
    public int totalEnemyCount;

    public void Clear()
    {
        totalBossWeight = 0;
        currentBossWeight = 0;
        totalEnemyCount = 0;
    }

    /// <summary>Adds <paramref name="delta"/>; the weight never drops below 0.</summary>
    public void ChangeCurrentBossWeight(int delta) => currentBossWeight = Math.Max(0, currentBossWeight + delta);
}
