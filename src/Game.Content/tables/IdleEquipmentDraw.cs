namespace IdleGarrow.Tables;

/// <summary>
/// The box draw of one equipment of a rarity. It draws uniformly among the equipment of that rarity whose slot is
/// unlocked, so it always ends; with no such equipment the draw is skipped (null).
/// </summary>
public static class IdleEquipmentDraw
{
    public static IdleEquipmentTemplate? DrawUnlocked(int rarity, Func<int, bool> isSlotUnlocked, IRandomSource? random = null)
    {
        var table = IdleEquipmentTemplateByte.Instance;
        if (table is null)
            return null;
        List<IdleEquipmentTemplate>? candidates = null;
        foreach (var row in table.Data)
        {
            if (row.rarity == rarity && isSlotUnlocked(row.slot))
                (candidates ??= []).Add(row);
        }
        if (candidates is null)
            return null;
        return candidates[(random ?? PreloadResourceData.random).Range(0, candidates.Count)];
    }
}
