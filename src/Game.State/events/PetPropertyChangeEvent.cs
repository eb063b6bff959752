namespace IdleGarrow.App;

/// <summary>A pet's properties changed: seasonType 1 after feeding raised the level, 2 after a fusion.</summary>
public struct PetPropertyChangeEvent
{
    public bool isCurrentEquip;
    public int seasonType;

    public PetPropertyChangeEvent(bool isCurrentEquip, int seasonType)
    {
        this.isCurrentEquip = isCurrentEquip;
        this.seasonType = seasonType;
    }
}
