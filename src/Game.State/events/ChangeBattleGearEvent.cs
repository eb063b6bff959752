namespace IdleGarrow.App;

/// <summary>A battle gear slot changed; None when all slots may have changed.</summary>
public struct ChangeBattleGearEvent
{
    public NormalGearType gearType;

    public ChangeBattleGearEvent(NormalGearType gearType)
    {
        this.gearType = gearType;
    }
}
