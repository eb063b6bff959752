using IdleGarrow.App;

namespace IdleGarrow.UI;

/// <summary>A resource amount an icon shows: the resource kind and its count.</summary>
public struct ItemIconData
{
    public ResourcesType itemType;
    public double count;

    public ItemIconData(ResourcesType itemType, double count)
    {
        this.itemType = itemType;
        this.count = count;
    }
}

/// <summary>The countdowns a remaining-time label can follow.</summary>
public enum ERemineTimeType
{
    Tarot = 1,
}
