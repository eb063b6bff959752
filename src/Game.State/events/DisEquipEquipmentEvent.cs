namespace IdleGarrow.App;

/// <summary>An idle equipment piece was taken off.</summary>
public struct DisEquipEquipmentEvent
{
    public int uniqueId;
    public int slot;
    public bool blockFace;

    public DisEquipEquipmentEvent(int uniqueId, int slot, bool blockFace)
    {
        this.uniqueId = uniqueId;
        this.slot = slot;
        this.blockFace = blockFace;
    }
}
