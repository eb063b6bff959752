namespace IdleGarrow.App;

/// <summary>Sent whenever a player resource changes, with the flag of the changed resource.</summary>
public struct ResourcesChangeEvent
{
    public ResourcesType type;

    public ResourcesChangeEvent(ResourcesType type)
    {
        this.type = type;
    }
}
