using System.Globalization;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using PropertyUnitData = IdleGarrow.Battle.PropertyUnitData;

namespace IdleGarrow.Arena;

/// <summary>Colour band and stars of a rarity: colour (r − 1) / 2 + 1, star 2 − r mod 2.</summary>
internal static class PvpRarity
{
    public static int Color(int r) => (r - 1) / 2 + 1;

    public static int Star(int r) => 2 - r % 2;

    /// <summary>An uploaded id: "0" (and empty) is no item.</summary>
    public static string Id(string? id) => string.IsNullOrEmpty(id) || id == "0" ? "" : id;
}

/// <summary>An opponent's gear piece: Hp and Atk without jitter, and one entry per uploaded entry type.</summary>
public sealed class PvpEnemyNormalGearUnitItem
{
    public string gearId = "";
    public int level, rarity, color, star;
    public readonly List<PropertyUnitData> entryList = new(6);

    public PvpEnemyNormalGearUnitItem Init(string id, int level, int rarity)
    {
        entryList.Clear();
        gearId = PvpRarity.Id(id);
        this.level = level;
        this.rarity = rarity;
        color = PvpRarity.Color(rarity);
        star = PvpRarity.Star(rarity);
        entryList.Add(new PropertyUnitData(CharacterProperty.Hp, GameUtils.GetGearHpByLevelAndRarity(rarity, level, true, SharedRandomSource.Instance)));
        entryList.Add(new PropertyUnitData(CharacterProperty.Atk, GameUtils.GetGearAtkByLevelAndRarity(rarity, level, true, SharedRandomSource.Instance)));
        return this;
    }

    /// <summary>One extra entry of type <paramref name="type"/>: the rarity's multiplier × (level − 1) × 0.15 / 100.</summary>
    public void AddEntry(int type)
    {
        var mul = BattleNormalUnitItem.Multiplier(BattleConfig.Current.rarityEntryMulArray, rarity);
        entryList.Add(new PropertyUnitData((CharacterProperty)type, mul * (level - 1) * BattleNormalUnitItem.EntryStepPercent / 100f));
    }
}

/// <summary>An opponent's pet.</summary>
public sealed class PvpEnemyPetUnitItem
{
    public string petId = "";
    public int level, rarity, color, star;
    public float atk;
    public readonly List<PropertyUnitData> entryList = new(4);

    public PvpEnemyPetUnitItem Init(string id, int level, int rarity, float atk, float hp)
    {
        entryList.Clear();
        petId = PvpRarity.Id(id);
        this.level = level;
        this.rarity = rarity;
        this.atk = atk;
        color = PvpRarity.Color(rarity);
        star = PvpRarity.Star(rarity);
        entryList.Add(new PropertyUnitData(CharacterProperty.Hp, hp));
        entryList.Add(new PropertyUnitData(CharacterProperty.Atk, atk));
        return this;
    }
}

/// <summary>An opponent's vehicle: Hp, Atk and the seven anti-property entries (its own special one at the special value).</summary>
public sealed class PvpEnemyVehiclesUnitItem
{
    public string vehiclesId = "";
    public int level, rarity;
    public CharacterProperty targetPropertyType;
    public readonly List<PropertyUnitData> entryList = new(9);

    public PvpEnemyVehiclesUnitItem Init(string id, int level, int rarity)
    {
        entryList.Clear();
        vehiclesId = PvpRarity.Id(id);
        this.level = level;
        this.rarity = rarity;
        targetPropertyType = CharacterProperty.None;
        if (vehiclesId.Length == 0)
            return this;
        if (GearRows.Vehicle(vehiclesId) is not { } row)
        {
            // an uploaded id this build does not know: no vehicle rather than a guess
            vehiclesId = "";
            return this;
        }
        targetPropertyType = (CharacterProperty)row.attrId;
        entryList.Add(new PropertyUnitData(CharacterProperty.Hp, GameUtils.GetVehiclesHpByLevelAndRarity(rarity, level)));
        entryList.Add(new PropertyUnitData(CharacterProperty.Atk, GameUtils.GetVehiclesAtkByLevelAndRarity(rarity, level)));
        var r = GearRows.VehicleRarity(rarity);
        for (var p = CharacterProperty.AntiStun; p <= CharacterProperty.AntiCritical; p++)
            entryList.Add(new PropertyUnitData(p, r is null ? 0 : p == targetPropertyType ? r.vehicleAttrSpecial : r.vehicleAttrBase));
        return this;
    }
}

/// <summary>An opponent's supply: its Hp and Atk, and its buff entry.</summary>
public sealed class PvpEnemySupplyUnitItem
{
    public string supplyId = "";
    public int level, color, star;
    public float hp, atk;
    public int _rarity;
    public readonly List<PropertyUnitData> entryList = new(1);

    /// <summary>False when the id has no supply row (nothing is set up).</summary>
    public bool Init(string id, int level)
    {
        entryList.Clear();
        supplyId = id;
        this.level = level;
        if (GearRows.Supply(id) is not { } row)
            return false;
        _rarity = row.rarity;
        color = PvpRarity.Color(_rarity);
        star = PvpRarity.Star(_rarity);
        hp = GameUtils.GetSupplyHpByLevelAndRarity(level, _rarity);
        atk = GameUtils.GetSupplyAtkByLevelAndRarity(level, _rarity);
        entryList.Add(new PropertyUnitData((CharacterProperty)row.attrId, GameUtils.GetSupplyBuffByLevelAndRarity(level, _rarity)));
        return true;
    }

    /// <summary>Hp, Atk and the item's entries, for display.</summary>
    public List<PropertyUnitData> GetTotalEntryList()
    {
        var list = new List<PropertyUnitData>(2 + entryList.Count) { new(CharacterProperty.Hp, hp), new(CharacterProperty.Atk, atk) };
        list.AddRange(entryList);
        return list;
    }
}

/// <summary>
/// The opponent of an arena fight as battle data: figure, level, points, power, rank, banner, the long-range weapon
/// and the rebuilt pet, vehicle, six gear slots and four supply slots, with their property totals.
/// </summary>
public sealed class PvpEnemyBattleData : IPvpOpponentGear
{
    public const float BaseHp = 100;
    public const float BaseAtk = 15;

    public string uid = "";
    public string cfgId = "";
    public int level;
    public string playerName = "";
    public int battlePointCount;
    public float power;
    public int rankIndex;
    public bool isVip;
    public int flagType;
    public BattleEquipmentTemplate? longRangeConfig;

    public readonly PvpEnemyPetUnitItem pvpEnemyPetUnitItem = new();
    public readonly PvpEnemyVehiclesUnitItem pvpEnemyVehiclesUnitItem = new();
    public readonly PvpEnemyNormalGearUnitItem?[] pvpEnemyNormalGearUnitItems = new PvpEnemyNormalGearUnitItem?[PvpOwnLineUp.GearSlots];
    public readonly PvpEnemySupplyUnitItem?[] pvpEnemySupplyUnitItems = new PvpEnemySupplyUnitItem?[PvpOwnLineUp.SupplySlots];
    public readonly List<PvpEnemySupplyUnitItem> pvpEnemyOwnSupplyUnitItems = new(8);

    private readonly Dictionary<CharacterProperty, float> totalPropertyDic = new(17);
    private CharacterProperty highestBattlePropertyType;
    private CharacterProperty highestAntiBattlePropertyType;

    // PERF: gear items are reused from one opponent to the next
    private readonly PvpEnemyNormalGearUnitItem[] gearPool = [new(), new(), new(), new(), new(), new()];

    public void Clear()
    {
        Array.Clear(pvpEnemyNormalGearUnitItems);
        Array.Clear(pvpEnemySupplyUnitItems);
        pvpEnemyOwnSupplyUnitItems.Clear();
    }

    /// <summary>A gear item for slot <paramref name="slot"/> (1-based), from the reused ones.</summary>
    internal PvpEnemyNormalGearUnitItem GearItemFor(int slot) => gearPool[slot - 1];

    /// <summary>The long-range weapon of slot 5 (cleared when slot 5 is empty), the property totals and the highest properties.</summary>
    public void GenerateData()
    {
        var gun = pvpEnemyNormalGearUnitItems[4];
        // an empty slot 5 means no long-range weapon, not the previous opponent's
        longRangeConfig = gun is { gearId.Length: > 0 } ? BattleConfig.EquipmentRow(gun.gearId) : null;
        totalPropertyDic.Clear();
        totalPropertyDic[CharacterProperty.Hp] = BaseHp;
        totalPropertyDic[CharacterProperty.Atk] = BaseAtk;
        Add(pvpEnemyPetUnitItem.entryList);
        Add(pvpEnemyVehiclesUnitItem.entryList);
        foreach (var g in pvpEnemyNormalGearUnitItems)
        {
            if (g is not null)
                Add(g.entryList);
        }
        foreach (var s in pvpEnemySupplyUnitItems)
        {
            if (s is not null)
                Add(s.entryList);
        }
        foreach (var s in pvpEnemyOwnSupplyUnitItems)
        {
            AddValue(CharacterProperty.Hp, s.hp);
            AddValue(CharacterProperty.Atk, s.atk);
        }
        highestBattlePropertyType = Highest(CharacterProperty.Stun, CharacterProperty.Critical);
        highestAntiBattlePropertyType = Highest(CharacterProperty.AntiStun, CharacterProperty.AntiCritical);
    }

    private void Add(List<PropertyUnitData> entries)
    {
        for (var i = 0; i < entries.Count; i++)
            AddValue(entries[i].type, entries[i].propertyValue);
    }

    private void AddValue(CharacterProperty type, float value) =>
        totalPropertyDic[type] = totalPropertyDic.TryGetValue(type, out var had) ? had + value : value;

    private CharacterProperty Highest(CharacterProperty from, CharacterProperty to)
    {
        var best = CharacterProperty.None;
        var bestValue = 0f;
        for (var p = from; p <= to; p++)
        {
            if (totalPropertyDic.TryGetValue(p, out var v) && v > bestValue)
            {
                best = p;
                bestValue = v;
            }
        }
        return best;
    }

    public Dictionary<CharacterProperty, float> GetTotalPropertyDic() => totalPropertyDic;

    public float GetCurrentPropertyValueByType(CharacterProperty type) => totalPropertyDic.TryGetValue(type, out var v) ? v : 0;

    public CharacterProperty GetHighestBattlePropertyType() => highestBattlePropertyType;

    public CharacterProperty GetHighestAntiBattlePropertyType() => highestAntiBattlePropertyType;

    /// <summary>The gear of slot <paramref name="slot"/> (1-based), or null.</summary>
    public PvpEnemyNormalGearUnitItem? GetNormalUnitItemByType(int slot) =>
        slot is >= 1 and <= PvpOwnLineUp.GearSlots ? pvpEnemyNormalGearUnitItems[slot - 1] : null;

    public PvpEnemyPetUnitItem GetCurrentPetItem() => pvpEnemyPetUnitItem;

    public PvpEnemyVehiclesUnitItem GetCurrentBattleVehiclesItem() => pvpEnemyVehiclesUnitItem;

    public PvpEnemySupplyUnitItem?[] GetPvpEnemySupplyUnitList() => pvpEnemySupplyUnitItems;

    /// <summary>The knife and gun the opponent's figure carries (the skin helper's question).</summary>
    public string? GetGearId(int gearType) => GetNormalUnitItemByType(gearType) is { gearId.Length: > 0 } g ? g.gearId : null;

    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
