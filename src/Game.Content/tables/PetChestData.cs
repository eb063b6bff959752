namespace IdleGarrow.Tables;

/// <summary>The pet pools by pool id, built from the pet pool table.</summary>
public sealed class PetChestData
{
    public readonly Dictionary<string, PetChestUnitData> _dataDic = new(StringComparer.Ordinal);

    public void AddData(PetPoolTemplate row)
    {
        if (!_dataDic.TryGetValue(row.poolId, out var pool))
            _dataDic[row.poolId] = pool = new PetChestUnitData();
        pool.AddData(row);
    }

    /// <summary>A pet row of pool <paramref name="poolId"/>; null when the pool is unknown or empty.</summary>
    public PetPoolTemplate? GetRandomPetConfigByPoolId(string poolId, IRandomSource? random = null) =>
        _dataDic.TryGetValue(poolId, out var pool) ? pool.Draw(random) : null;
}
