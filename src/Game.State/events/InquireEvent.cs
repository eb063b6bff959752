namespace IdleGarrow.App;

/// <summary>Sent with count 1 for each item a customer pays at a counter.</summary>
public sealed class InquireEvent
{
    public string furnitureId = string.Empty;
    public int count;
}
