namespace IdleGarrow.Tables;

/// <summary>One pool of a pet chest: the pool id and the chest's weight for it times 10000.</summary>
public sealed class PetPoolUnitData
{
    public string poolId = string.Empty;
    public float probability;
}
