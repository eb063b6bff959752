namespace IdleGarrow.App;

/// <summary>An arena fight's result.</summary>
public struct PvpResultEvent
{
    public bool victory;

    public PvpResultEvent(bool victory)
    {
        this.victory = victory;
    }
}
