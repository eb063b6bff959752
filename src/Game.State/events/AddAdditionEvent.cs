namespace IdleGarrow.App;

/// <summary>A timed profit multiplier started.</summary>
public struct AddAdditionEvent
{
    public AdditionType type;

    public AddAdditionEvent(AdditionType type)
    {
        this.type = type;
    }
}
