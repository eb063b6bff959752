namespace IdleGarrow.App;

/// <summary>The furniture panel and its reward figures refresh for that piece.</summary>
public struct RefreshFloatUIEvent
{
    public string furnitureId;

    public RefreshFloatUIEvent(string furnitureId)
    {
        this.furnitureId = furnitureId;
    }
}
