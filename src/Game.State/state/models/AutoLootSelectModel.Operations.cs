/*
 * Changes the selection settings held in Data; each method calls Save straight after, even when
 * the value stays the same.
 */
using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class AutoLootSelectModel
{
    public void AddPropertyCompare(int type)
    {
        (Data.PropertyCompareList ??= new()).Add(type);
        Save();
    }

    public void RemovePropertyCompare(int type)
    {
        // Takes out one match only, so a type added twice remains once; a null list is left null.
        Data.PropertyCompareList?.Remove(type);
        Save();
    }

    public void SetRarityIndex(int index)
    {
        Data.RarityIndex = index;
        Save();
    }

    public void SetLootCountIndex(int index)
    {
        Data.LootCountIndex = index;
        Save();
    }

    public void SetIsAnd(bool value)
    {
        Data.IsAnd = value;
        Save();
    }

    public void SetStopBetter(bool value)
    {
        Data.StopBetter = value;
        Save();
    }
}
