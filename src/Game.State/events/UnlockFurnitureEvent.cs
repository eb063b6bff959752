namespace IdleGarrow.App;

/// <summary>Sent when a furniture piece was unlocked.</summary>
public struct UnlockFurnitureEvent
{
    public string furnitureId;

    public UnlockFurnitureEvent(string furnitureId)
    {
        this.furnitureId = furnitureId;
    }
}
