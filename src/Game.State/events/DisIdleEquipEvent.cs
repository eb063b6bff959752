namespace IdleGarrow.App;

/// <summary>Asks the shop character's skin changer to take an idle equipment's skin off.</summary>
public struct DisIdleEquipEvent
{
    public IdleEquipmentType type;
    public bool blockFace;

    public DisIdleEquipEvent(IdleEquipmentType type, bool blockFace)
    {
        this.type = type;
        this.blockFace = blockFace;
    }
}
