namespace IdleGarrow.App;

/// <summary>Sent when a furniture piece reaches a new level (an unlock sends level 1).</summary>
public struct UpgradeFurnitureEvent
{
    public string furnitureId;
    public int currentLevel;

    public UpgradeFurnitureEvent(string furnitureId, int currentLevel)
    {
        this.furnitureId = furnitureId;
        this.currentLevel = currentLevel;
    }
}
