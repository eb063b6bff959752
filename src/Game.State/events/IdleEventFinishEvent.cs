namespace IdleGarrow.App;

/// <summary>An idle event reached its target.</summary>
public struct IdleEventFinishEvent
{
    public string eventId;

    public IdleEventFinishEvent(string eventId)
    {
        this.eventId = eventId;
    }
}
