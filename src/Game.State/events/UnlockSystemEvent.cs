namespace IdleGarrow.App;

/// <summary>Sent once for each feature that unlocks during play.</summary>
public struct UnlockSystemEvent
{
    public ESystemType SystemType;

    public UnlockSystemEvent(ESystemType SystemType)
    {
        this.SystemType = SystemType;
    }
}
