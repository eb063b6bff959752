using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>The pet panels' rules that do not depend on a drawn panel (the tests read them directly).</summary>
public static class PetRules
{
    public const int TopRarity = 10;
    public const int MinBagCells = 8;

    /// <summary>The rarity's top buff: (buffBase + buffUpgrade x (maxLevel - 1)) x 100, as "N%".</summary>
    public static string MaxBuffText(int rarity) => MaxBuffNumber(rarity) + "%";

    /// <summary>The top buff of a rarity in percent without its sign, for texts that carry their own ("Max bonus {0}%").</summary>
    public static string MaxBuffNumber(int rarity) =>
        GearRows.PetRarity(rarity) is { } row
            ? ((row.buffBase + row.buffUpgrade * (row.maxLevel - 1)) * 100).ToString("0.##", CultureInfo.InvariantCulture)
            : "0";

    /// <summary>Property entries of a rarity: 1 below 6, 2 at 6, 3 at 7 and 8, 4 from 9.</summary>
    public static int EntryCount(int rarity) => rarity switch
    {
        < 6 => 1,
        6 => 2,
        < 9 => 3,
        _ => 4,
    };

    /// <summary>Cells of a pet list: every pet, at least eight.</summary>
    public static int BagCells(int pets) => Math.Max(pets, MinBagCells);

    /// <summary>The pets sorted for display, largest sort weight first.</summary>
    public static List<BattlePetUnitItem> Sorted(IEnumerable<BattlePetUnitItem> pets, long battlePetUid)
    {
        var list = new List<BattlePetUnitItem>(pets);
        list.Sort((a, b) => b.GetSortWeight(battlePetUid).CompareTo(a.GetSortWeight(battlePetUid)));
        return list;
    }

    /// <summary>
    /// Fusion material for a target: not locked, not the target, not the battle pet; the same rarity, and from
    /// rarity 6 on also the same pet.
    /// </summary>
    public static List<BattlePetUnitItem> Candidates(IEnumerable<BattlePetUnitItem> pets, BattlePetUnitItem target, long battlePetUid)
    {
        var t = target.unitData;
        return Sorted(pets.Where(p => !p.unitData.IsLock && p.unitData.UniqueId != t.UniqueId && p.unitData.UniqueId != battlePetUid
            && p.unitData.Rarity == t.Rarity && (t.Rarity <= 5 || p.unitData.Id == t.Id)), battlePetUid);
    }

    /// <summary>Whether a pet may be fused: selected, not locked, below rarity 10 and its next rarity has a row.</summary>
    public static bool CanFuse(BattlePetUnitItem? pet) =>
        pet is { unitData.IsLock: false } && pet.unitData.Rarity < TopRarity && GearRows.HasPetRarity(pet.unitData.Rarity + 1);

    /// <summary>What a feed button does with the food held: toast at the top level, feed when enough, else the quick shop.</summary>
    public enum FeedAction
    {
        TopLevel,
        Feed,
        QuickShop,
    }

    public static FeedAction Feed(bool isLevelMax, int food, int amount) =>
        isLevelMax ? FeedAction.TopLevel : food >= amount ? FeedAction.Feed : FeedAction.QuickShop;

    /// <summary>
    /// The rarity a fusion preview's entry i (1..3) unlocks at: the unlock list's entry i - 1, or 0 when the list
    /// is too short (the preview then hides that item).
    /// </summary>
    public static int UnlockRarity(IReadOnlyList<int> unlocks, int entry) => entry - 1 >= 0 && entry - 1 < unlocks.Count ? unlocks[entry - 1] : 0;

    /// <summary>Cost progress of a level: (spent in the level, the level's cost); null at or past the list's end.</summary>
    public static (int Spent, int Need)? CostProgress(int level, int totalCost, IReadOnlyList<int> costs)
    {
        if (level < 1 || level >= costs.Count)
            return null;
        return (totalCost - costs[level - 1], costs[level] - costs[level - 1]);
    }

    /// <summary>The box id a chest reports: 9, 10, 11 for "10001".."10003", 0 for any other.</summary>
    public static int BoxIdOfChest(string chestId) => chestId switch
    {
        "10001" => 9,
        "10002" => 10,
        "10003" => 11,
        _ => 0,
    };

    /// <summary>A chest's probability rows from its "rarity,probability;..." text; bad entries are skipped.</summary>
    public static List<(int Rarity, float Probability)> Probabilities(string probShow)
    {
        var list = new List<(int, float)>();
        foreach (var entry in probShow.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            if (f.Length >= 2 && int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r)
                && float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var p))
                list.Add((r, p));
        }
        return list;
    }

    /// <summary>Whether the chest can be bought with what is held (type 1 tickets, else diamonds); a price equal to the balance can.</summary>
    public static bool CanBuy(PetChestTemplate row, int tickets, long diamonds) =>
        row.type != PetPoolData.NotForSaleType && (row.type == 1 ? tickets >= row.price : diamonds >= row.price);
}
