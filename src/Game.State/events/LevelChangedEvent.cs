namespace IdleGarrow.App;

/// <summary>Sent after a level change, once the new level's scene has loaded and its after-scene set-up has run, with the new level id.</summary>
public struct LevelChangedEvent
{
    public int levelId;

    public LevelChangedEvent(int levelId)
    {
        this.levelId = levelId;
    }
}
