namespace IdleGarrow.App;

/// <summary>The day-light phase changed: 1 day, 2 evening, 3 night.</summary>
public struct DayChangeEvent
{
    public int type;

    public DayChangeEvent(int type)
    {
        this.type = type;
    }
}
