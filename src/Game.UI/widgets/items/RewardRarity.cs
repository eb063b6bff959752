using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// The rarity frame a reward icon shows behind its item, read from the content row that gives the item a rarity:
/// an idle equipment's own rarity, a gear's given rarity (through its set level), a box's best draw or the pet chest
/// it opens. Items without a rarity in the content (coins, diamonds, tickets, pets, vehicles) show no frame.
/// </summary>
public static class RewardRarity
{
    public const string FramePrefix = "icon_bg0";

    /// <summary>The highest frame number the sheet holds for a rarity.</summary>
    public const int MaxFrame = 5;

    public const int GearType = 3004;
    public const int BoxType = 4001;

    /// <summary>The frame sprite of the item (type, id), or an empty text when the item has no rarity.</summary>
    public static string FrameOf(int type, string? id)
    {
        if (string.IsNullOrEmpty(id))
            return string.Empty;
        var frame = type switch
        {
            // idle equipment rarities start at 0: the frame number is one more
            RewardItem.IdleEquipmentType => IdleEquipmentTemplateByte.Instance?.Tem(id) is { } row ? row.rarity + 1 : 0,
            GearType => GearFrame(id),
            BoxType => BoxFrame(id),
            _ => 0,
        };
        return frame > 0 ? FramePrefix + Math.Min(frame, MaxFrame).ToString(CultureInfo.InvariantCulture) : string.Empty;
    }

    // a granted gear takes the rarity of its set level's given-equipment row (1-9, two rarities a frame)
    private static int GearFrame(string id)
    {
        var gear = BattleEquipmentTemplateByte.Instance?.Tem(id);
        if (gear is null || ShopGiveEquipmentTemplateByte.Instance?.Tem(gear.setLevel) is not { } given || given.rarity <= 0)
            return 0;
        return (given.rarity - 1) / 2 + 1;
    }

    // a box that opens a pet chest shows that chest's rarity; another its best equipment draw (rarity 0 is material)
    private static int BoxFrame(string id)
    {
        var item = ItemTemplateByte.Instance?.Tem(BoxType.ToString(CultureInfo.InvariantCulture), id);
        if (item is not null && !string.IsNullOrEmpty(item.param1))
            return PetChestTemplateByte.Instance?.Tem(item.param1) is { rarity: > 0 } chest ? chest.rarity : 0;
        if (IdleEquipmentOpenChestTemplateByte.Instance?.Tem(id) is not { } box)
            return 0;
        var best = 0;
        foreach (var (rarity, (count, _)) in GameUtils.GetChestWeight(box.chestWeight))
        {
            if (count > 0 && rarity > best)
                best = rarity;
        }
        return best + 1;
    }

    /// <summary>Fills the info's frame from the item's rarity when the conversion left it empty.</summary>
    public static ItemGetInfo WithFrame(ItemGetInfo info, int type, string? id)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (string.IsNullOrEmpty(info.raritySp))
            info.raritySp = FrameOf(type, id);
        return info;
    }
}
