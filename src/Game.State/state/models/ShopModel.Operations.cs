/*
 * Keeps purchase keys unique in the shop record and saves only when a key is new.
 */
using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class ShopModel
{
    /// <summary>Records a granted purchase once.</summary>
    public void AddBuy(string key)
    {
        var items = Data.Items ??= new();
        if (items.Contains(key))
            return;
        items.Add(key);
        Save();
    }
}
