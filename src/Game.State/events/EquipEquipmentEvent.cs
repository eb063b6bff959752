namespace IdleGarrow.App;

/// <summary>An idle equipment piece was put on.</summary>
public struct EquipEquipmentEvent
{
    public int uniqueId;
    public int slot;

    public EquipEquipmentEvent(int uniqueId, int slot)
    {
        this.uniqueId = uniqueId;
        this.slot = slot;
    }
}
