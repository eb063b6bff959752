namespace IdleGarrow.Tables;

/// <summary>The pets of one pet pool, weighted by their <c>petWeights</c>.</summary>
public sealed class PetChestUnitData : WeightedPool<PetPoolTemplate>
{
#pragma warning disable IDE1006 // the pool lists keep the names their readers use
    public IReadOnlyList<PetPoolTemplate> dataList => Entries;
#pragma warning restore IDE1006

    public void AddData(PetPoolTemplate row) => Add(row, row.petWeights);
}
