using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>
/// The stat and draw formulas of gear, pets, vehicles and supplies. Each is a pure core over rows, counts and a random
/// source; the table entries look the rows up and log a missing one with its table and key.
/// </summary>
public static partial class GameUtils
{
    private static readonly HostValue<HashSet<string>> missingRowsLoggedValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> missingRowsLogged => missingRowsLoggedValue.Value;

    // ---- gear ----

    /// <summary>A gear record from fixed data (shop-given gear and gear rewards): HP base 20 at rarity 1, else 100 x rarity; the HP jitter is drawn first.</summary>
    public static NormalGearUnitDataT GetGearDataByFixData(string id, int level, int rarity, List<int> entries, IRandomSource random)
    {
        var hp = (rarity == 1 ? 20 : 100 * rarity) + (level - 1) * (3 * rarity + 47) + Jitter(random);
        var atk = (level - 1) * (rarity + 19) + 30 * rarity - 20 + Jitter(random);
        return new NormalGearUnitDataT { Id = id, Level = level, Rarity = rarity, Hp = hp, Atk = atk, EntryList = entries };
    }

    /// <summary>Gear HP by level and rarity: base 20 at rarity 1, else 100 x rarity - 100; no jitter for an arena enemy.</summary>
    public static float GetGearHpByLevelAndRarity(int rarity, int level, bool isPvpEnemy, IRandomSource random) =>
        (rarity == 1 ? 20 : 100 * rarity - 100) + (level - 1) * (3 * rarity + 47) + (isPvpEnemy ? 0 : Jitter(random));

    public static float GetGearAtkByLevelAndRarity(int rarity, int level, bool isPvpEnemy, IRandomSource random) =>
        (level - 1) * (rarity + 19) + 30 * rarity - 20 + (isPvpEnemy ? 0 : Jitter(random));

    // a whole number from -4 to 3
    private static int Jitter(IRandomSource random) => random.Range(-4, 4);

    /// <summary>The battle experience a gear piece gives when it is melted.</summary>
    public static float GetGearActorExp(NormalGearUnitDataT gear) =>
        (float)(7.37 * Math.Exp(-0.12 * (gear.Level - 1)) * (1 + 0.3 * (gear.Rarity - 1)));

    // ---- supplies, vehicles, pets ----

    public static float GetSupplyHpByLevelAndRarity(BattleSupplyEquipmentBaseValueTemplate row, int rarity, int level) =>
        row.baseHp + (level - 1) * (3 * rarity + 47);

    public static float GetSupplyAtkByLevelAndRarity(BattleSupplyEquipmentBaseValueTemplate row, int rarity, int level) =>
        row.baseAtk + (level - 1) * (rarity + 19);

    public static float GetSupplyBuffByLevelAndRarity(BattleSupplyEquipmentBaseValueTemplate row, int level) =>
        (float)((1 + 0.2171 * Math.Log(level)) * row.rarityMul / 100.0);

    /// <summary>
    /// Vehicle HP: every lower rarity's full level range (hpMul x (maxLevel - 1)), plus this rarity's hpMul x (level - 1).
    /// <paramref name="rowOfRarity"/> gives the row of a rarity, null when missing (counted 0).
    /// </summary>
    public static float GetVehiclesHpByLevelAndRarity(Func<int, VehicleRarityTemplate?> rowOfRarity, int rarity, int level) =>
        VehicleStat(rowOfRarity, rarity, level, static r => r.hpMul);

    public static float GetVehiclesAtkByLevelAndRarity(Func<int, VehicleRarityTemplate?> rowOfRarity, int rarity, int level) =>
        VehicleStat(rowOfRarity, rarity, level, static r => r.atkMul);

    private static float VehicleStat(Func<int, VehicleRarityTemplate?> rowOfRarity, int rarity, int level, Func<VehicleRarityTemplate, int> mul)
    {
        float total = 0;
        for (var k = 1; k < rarity; k++)
        {
            if (rowOfRarity(k) is { } row)
                total += mul(row) * (row.maxLevel - 1);
        }
        if (rowOfRarity(rarity) is { } own)
            total += mul(own) * (level - 1);
        return total;
    }

    /// <summary>Pet HP: the rarity's base plus, per level above 1, 150 + 100 x the level band of that step.</summary>
    public static float GetPetHpByLevelAndRarity(PetRarityTemplate row, int level, IReadOnlyList<int> bandMaxLevels) =>
        MathF.Floor(row.hpBase + PetSteps(level, bandMaxLevels, 150, 100));

    /// <summary>Pet attack: the rarity's base plus, per level above 1, 25 + 50 x the level band of that step.</summary>
    public static float GetPetAtkByLevelAndRarity(PetRarityTemplate row, int level, IReadOnlyList<int> bandMaxLevels) =>
        MathF.Floor(row.atkBase + PetSteps(level, bandMaxLevels, 25, 50));

    private static float PetSteps(int level, IReadOnlyList<int> bandMaxLevels, int step, int perBand)
    {
        float sum = 0;
        for (var i = 0; i <= level - 2; i++)
        {
            var band = 0;
            while (band < bandMaxLevels.Count - 1 && i >= bandMaxLevels[band] - 1)
                band++;
            sum += step + perBand * band;
        }
        return sum;
    }

    /// <summary>The pet level of an accumulated food cost: the first level whose cumulative cost is above it; the top level at or past the last cost.</summary>
    public static int GetPetLevelByCost(int cost, IReadOnlyList<int> cumulativeCosts)
    {
        for (var i = 1; i < cumulativeCosts.Count; i++)
        {
            if (cost < cumulativeCosts[i])
                return i;
        }
        return cumulativeCosts.Count;
    }

    public static int GetPetLevelByCost(int cost) => GetPetLevelByCost(cost, PreloadResourceData.petUpgradeCostList);

    // ---- power ----

    /// <summary>
    /// Battle power of a property map: t x 8 x Atk + Hp + 6 x Atk x (s + 1), s the sum of Stun..Critical held, t the
    /// sum over the anti set. A missing Hp or Atk counts 0.
    /// </summary>
    public static float GetPowerByPropertyDic(IReadOnlyDictionary<int, float> m, IReadOnlyList<int> antiSet)
    {
        float s = 0, t = 0;
        for (var p = 4; p <= 10; p++)
        {
            if (m.TryGetValue(p, out var v))
                s += v;
        }
        for (var i = 0; i < antiSet.Count; i++)
        {
            if (m.TryGetValue(antiSet[i], out var v))
                t += v;
        }
        m.TryGetValue(1, out var hp);
        m.TryGetValue(2, out var atk);
        return t * (8 * atk) + hp + 6 * atk * (s + 1);
    }

    // ---- draws ----

    /// <summary>
    /// A weighted draw: each weight x 100, a roll in [0, total), the 1-based position of the first running sum above the
    /// roll. All weights 0 (or none) gives 0.
    /// </summary>
    public static int DrawWeightedPosition(ReadOnlySpan<float> weights, IRandomSource random)
    {
        float total = 0;
        for (var i = 0; i < weights.Length; i++)
            total += weights[i] * 100;
        if (!(total > 0))
            return 0;
        var roll = random.Range(0f, total);
        // the roll never reaches the total, so the last weight keeps its share
        if (!(roll < total))
            roll = MathF.BitDecrement(total);
        if (roll < 0)
            roll = 0;
        float running = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            running += weights[i] * 100;
            if (running > roll)
                return i + 1;
        }
        return weights.Length;
    }

    /// <summary>The gear rarity (1..10) a hammer of that level draws; 0 with all weights 0.</summary>
    public static int GetRandomGearQuality(BattleOpenChestTemplate row, IRandomSource random)
    {
        Span<float> w = stackalloc float[10];
        w[0] = row.rarityIndex_0; w[1] = row.rarityIndex_1; w[2] = row.rarityIndex_2; w[3] = row.rarityIndex_3; w[4] = row.rarityIndex_4;
        w[5] = row.rarityIndex_5; w[6] = row.rarityIndex_6; w[7] = row.rarityIndex_7; w[8] = row.rarityIndex_8; w[9] = row.rarityIndex_9;
        return DrawWeightedPosition(w, random);
    }

    public static int GetRandomGearQuality(int hammerLevel, IRandomSource random)
    {
        var key = hammerLevel.ToString(CultureInfo.InvariantCulture);
        var row = BattleOpenChestTemplateByte.Instance?.Tem(key);
        return row is null ? MissingRow<int>("BattleOpenChestTemplate", key, 0) : GetRandomGearQuality(row, random);
    }

    /// <summary>The supply rarity (1..9) a supply chest of that level draws; 0 with all weights 0.</summary>
    public static int GetRandomSupplyQuality(BattleSupplyOpenChestTemplate row, IRandomSource random)
    {
        Span<float> w = stackalloc float[9];
        w[0] = row.rarityIndex_1; w[1] = row.rarityIndex_2; w[2] = row.rarityIndex_3; w[3] = row.rarityIndex_4; w[4] = row.rarityIndex_5;
        w[5] = row.rarityIndex_6; w[6] = row.rarityIndex_7; w[7] = row.rarityIndex_8; w[8] = row.rarityIndex_9;
        return DrawWeightedPosition(w, random);
    }

    public static int GetRandomSupplyQuality(int chestLevel, IRandomSource random)
    {
        var key = chestLevel.ToString(CultureInfo.InvariantCulture);
        var row = BattleSupplyOpenChestTemplateByte.Instance?.Tem(key);
        return row is null ? MissingRow<int>("BattleSupplyOpenChestTemplate", key, 0) : GetRandomSupplyQuality(row, random);
    }

    /// <summary>A supply id of a drawn rarity; the empty text (logged) for a 0 draw or a rarity with no ids.</summary>
    public static string GetRandomSupplyId(int rarity, IReadOnlyDictionary<int, List<string>> idsByRarity, IRandomSource random)
    {
        if (rarity == 0 || !idsByRarity.TryGetValue(rarity, out var ids) || ids.Count == 0)
        {
            Log.Error("[GameUtils] no supply id for drawn rarity " + rarity);
            return string.Empty;
        }
        var index = Math.Clamp(random.Range(0, 10 * ids.Count) / 10, 0, ids.Count - 1);
        return ids[index];
    }

    public static string GetRandomSupplyId(int chestLevel, IRandomSource random) =>
        GetRandomSupplyId(GetRandomSupplyQuality(chestLevel, random), PreloadResourceData.supplyQualityIdDic, random);

    // ---- thresholds ----

    /// <summary>The VIP level of a spend: the first row whose cost is above it; the row count when none is.</summary>
    public static int GetVipLevelByConsumeValue(float spend, IReadOnlyList<float> costs)
    {
        for (var i = 0; i < costs.Count; i++)
        {
            if (spend < costs[i])
                return i;
        }
        return costs.Count;
    }

    /// <summary>
    /// The arena honour position over milestones ordered by falling need: (n - 1 - i, progress toward the next one),
    /// i the first milestone reached; (-1, h / last need) before the first; (-1, 0) with no milestones.
    /// </summary>
    public static (int Index, float Progress) GetCurrentUnitIndex(int honour, IReadOnlyList<int> needs)
    {
        var n = needs.Count;
        if (n == 0)
            return (-1, 0);
        for (var i = 0; i < n; i++)
        {
            if (needs[i] <= honour)
            {
                if (i == 0)
                    return (n - 1, 0);
                var span = needs[i - 1] - needs[i];
                return (n - 1 - i, span == 0 ? 0 : (float)(honour - needs[i]) / span);
            }
        }
        return (-1, needs[n - 1] == 0 ? 0 : (float)honour / needs[n - 1]);
    }

    /// <summary>The profit band of a profit against the level's [a, b]: 0 up to a, 1 up to b, 2 above; -1 for not a number.</summary>
    public static int GetProfitState(double profit, double a, double b)
    {
        if (double.IsNaN(profit))
            return -1;
        if (profit <= a)
            return 0;
        return profit <= b ? 1 : 2;
    }

    /// <summary>Hammer upgrade check over its values, in order: exp, shop level, battle level, no upgrade running, a next row, diamonds.</summary>
    public static bool CheckCanUpgradeHammer(float actorExp, float expNeed, int levelId, BattleOpenChestTemplate row, int actorLevel, bool upgradeRunning, int hammerLevel, int hammerRowCount, double diamonds) =>
        actorExp >= expNeed
        && levelId >= row.upgradeLevelRequire
        && actorLevel >= row.charLevel
        && !upgradeRunning
        && hammerLevel < hammerRowCount
        && diamonds >= row.upgradeCost;

    public static float GetEventAddSpeed(int levelId) => levelId == 2 ? 2.0f : 1.5f;

    public static int PassExpToLevel(int exp) => exp / 100;

    /// <summary>The analytics text of an idle equipment record: "unique id,rarity,level"; empty for none.</summary>
    public static string GetIdleEquipmentDataQWStr(IdleEquipmentDataT? data, int rarity) =>
        data is null ? string.Empty : string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", data.UniqueId, rarity, data.Level);

    /// <summary>The battle level cap of the hammer level and the experience the battle level needs; (0, 0) (logged) when a row is missing.</summary>
    public static (int MaxLevel, float ExpNeed) GetBattleMaxLevel(int hammerLevel, int actorLevel)
    {
        var hammerKey = hammerLevel.ToString(CultureInfo.InvariantCulture);
        var levelKey = actorLevel.ToString(CultureInfo.InvariantCulture);
        var hammer = BattleOpenChestTemplateByte.Instance?.Tem(hammerKey);
        var level = BattleCharacterLevelTemplateByte.Instance?.Tem(levelKey);
        var cap = hammer?.charLevel ?? MissingRow("BattleOpenChestTemplate", hammerKey, 0);
        var need = level?.upgradeExpRequire ?? MissingRow("BattleCharacterLevelTemplate", levelKey, 0f);
        return (cap, need);
    }

    // a missing row is an error of the data: logged once per table and key, answered with the neutral value
    private static T MissingRow<T>(string table, string key, T neutral)
    {
        if (missingRowsLogged.Add(table + ":" + key))
            Log.Error("[GameUtils] " + table + " has no row '" + key + "'");
        return neutral;
    }
}
