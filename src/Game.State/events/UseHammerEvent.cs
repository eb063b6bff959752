namespace IdleGarrow.App;

/// <summary>Hammers were spent on a loot.</summary>
public struct UseHammerEvent
{
    public int useCount;

    public UseHammerEvent(int useCount)
    {
        this.useCount = useCount;
    }
}
