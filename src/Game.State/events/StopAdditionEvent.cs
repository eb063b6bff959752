namespace IdleGarrow.App;

/// <summary>A timed profit multiplier ended.</summary>
public struct StopAdditionEvent
{
    public AdditionType type;

    public StopAdditionEvent(AdditionType type)
    {
        this.type = type;
    }
}
