namespace IdleGarrow.App;

/// <summary>Asks the shop character's skin changer to show an idle equipment's skin.</summary>
public struct ChangeIdleEquipEvent
{
    public IdleEquipmentType type;
    public string spritePath;
    public string slotBack;
    public bool blockFace;

    public ChangeIdleEquipEvent(IdleEquipmentType type, string spritePath, string slotBack, bool blockFace)
    {
        this.type = type;
        this.spritePath = spritePath;
        this.slotBack = slotBack;
        this.blockFace = blockFace;
    }
}
