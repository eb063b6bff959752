/*
 * Looks up a saved ability by scanning the list; it returns the stored record itself, so edits to
 * it need Save.
 */
using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class IdleAbilitiesModel
{
    public IdleAbilityItemDataT? GetIdleAbilityData(string id)
    {
        var list = Data.IdleAbilityDataList;
        if (list is null)
            return null;
        for (var i = 0; i < list.Count; i++)
        {
            // Case matters; the first match wins.
            if (string.Equals(list[i].Id, id, StringComparison.Ordinal))
                return list[i];
        }
        return null;
    }
}
