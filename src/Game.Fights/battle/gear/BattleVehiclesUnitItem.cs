using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>
/// The vehicle in use: the track's level and rarity (shared by every owned vehicle), the attack and HP they give,
/// and seven anti-property entries, of which the vehicle's own special property takes the special value.
/// </summary>
public sealed class BattleVehiclesUnitItem
{
    public const int TopRarity = 5;

    public int level;
    public int rarity;
    public string vehiclesId;
    public float atk;
    public float hp;
    public readonly List<PropertyUnitData> entryList = new(7);
    public CharacterProperty targetPropertyType;

    public BattleVehiclesUnitItem(string id, int l, int r)
    {
        vehiclesId = id;
        level = l;
        rarity = r;
        targetPropertyType = SpecialOf(id);
        RefreshStats();
        for (var p = CharacterProperty.AntiStun; p <= CharacterProperty.AntiCritical; p++)
            entryList.Add(new PropertyUnitData(p, 0));
        RefreshEntry();
    }

    private static CharacterProperty SpecialOf(string id) =>
        GearRows.Vehicle(id) is { attrId: not 0 } row ? (CharacterProperty)row.attrId : CharacterProperty.None;

    private void RefreshStats()
    {
        atk = GameUtils.GetVehiclesAtkByLevelAndRarity(rarity, level);
        hp = GameUtils.GetVehiclesHpByLevelAndRarity(rarity, level);
    }

    /// <summary>Each entry takes the rarity's base value, the special property the special value.</summary>
    public void RefreshEntry()
    {
        var row = GearRows.VehicleRarity(rarity);
        foreach (var e in entryList)
            e.propertyValue = row is null ? 0 : e.type == targetPropertyType ? row.vehicleAttrSpecial : row.vehicleAttrBase;
    }

    public void UpgradeLevel()
    {
        level++;
        RefreshStats();
    }

    public void UpgradeRarity()
    {
        rarity++;
        level = 1;
        RefreshStats();
        RefreshEntry();
    }

    /// <summary>Another vehicle on the same track: only the special property moves.</summary>
    public void ChangeVehicles(string id)
    {
        vehiclesId = id;
        targetPropertyType = SpecialOf(id);
        RefreshEntry();
    }

    public int MaxLevel => GearRows.VehicleRarity(rarity)?.maxLevel ?? 0;

    public bool CheckRarityMax() => rarity > TopRarity - 1;

    public bool CheckLevelMax() => level >= MaxLevel;

    public float GetLevelRate() => level < MaxLevel ? (float)level / MaxLevel : 1f;

    public string GetLevelProgress() => rarity > TopRarity - 1 ? GameUtils.GetLanguage("329") : level + "/" + MaxLevel;

    public float GetMaxRarityValue(CharacterProperty type) => ValueAt(TopRarity, type);

    public float GetNextRarityValue(CharacterProperty type) => ValueAt(rarity + 1, type);

    private float ValueAt(int r, CharacterProperty type) =>
        GearRows.VehicleRarity(r) is { } row ? type == targetPropertyType ? row.vehicleAttrSpecial : row.vehicleAttrBase : 0;

    /// <summary>
    /// The next upgrade step: (0, 0, false) at the top rarity; at the rarity's top level a star-up (2) paid with
    /// star-up tickets, else a level-up (1) paid with level-up tickets; the cost from the level's row.
    /// </summary>
    public (int Kind, int Cost, bool Enough) GetUpgradePrice(int levelTickets, int rarityTickets)
    {
        if (rarity >= TopRarity)
            return (0, 0, false);
        var row = GearRows.VehicleUpgrade(level);
        var cost = row is null ? 0 : rarity switch
        {
            1 => row.rarity_1,
            2 => row.rarity_2,
            3 => row.rarity_3,
            4 => row.rarity_4,
            _ => row.rarity_5,
        };
        return CheckLevelMax() ? (2, cost, rarityTickets >= cost) : (1, cost, levelTickets >= cost);
    }
}
