namespace IdleGarrow.App;

/// <summary>Sent with count 1 when the player collects a tip pile.</summary>
public sealed class CollectCoinEvent
{
    public int count;
}
