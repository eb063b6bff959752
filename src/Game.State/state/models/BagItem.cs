using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>One entry of a bag view list: an item key "type:id", a count and, for a bag item, its record.</summary>
public sealed class BagItem
{
    public string ItemId = string.Empty;
    public int Count;
    public IdleEquipmentDataT? ItemData;
}
