using System.Globalization;
using Garrow.Engine;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Where the shop economy reads its table rows, one set per container. Each source reads the shipped table by
/// default; a test puts small fixtures in its own container's set. The parsed level rows are kept here too, so a
/// container's tables and the economy parsed from them go together.
/// </summary>
public sealed class ShopTables
{
    /// <summary>The table sources of <paramref name="container"/>, made on first ask; without one, a new set of the shipped tables.</summary>
    public static ShopTables Of(IArchitecture? container) =>
        container is null ? new ShopTables() : container.GetOrRegisterUtility(static () => new ShopTables());

    public Func<int, LevelTemplate?> Level { get; set; } = DefaultLevel;
    public Func<int, BigMapTemplate?> Map { get; set; } = DefaultMap;
    public Func<string, FurnitureTemplate?> Furniture { get; set; } = DefaultFurniture;
    public Func<IReadOnlyList<LevelBounsTemplate>> Bonuses { get; set; } = DefaultBonuses;
    public Func<IReadOnlyList<IdleAbilityTemplate>> Abilities { get; set; } = DefaultAbilities;
    public Func<IReadOnlyList<TalentTemplate>> Talents { get; set; } = DefaultTalents;
    public Func<IReadOnlyList<TalentMainTemplate>> TalentMains { get; set; } = DefaultTalentMains;
    public Func<IReadOnlyDictionary<string, TalentUpgradeData>> NormalTalentValues { get; set; } = DefaultNormalValues;
    public Func<IReadOnlyDictionary<string, TalentUpgradeData>> SpecialTalentValues { get; set; } = DefaultSpecialValues;
    public Func<IEnumerable<TalentShowData>> TalentShows { get; set; } = DefaultShows;

    /// <summary>The tuning constants; null asks the container's config system (and falls back to the defaults).</summary>
    public Func<GameConfig?>? Config { get; set; }

    private readonly Dictionary<(int Level, int Map), LevelEconomy> levelCache = [];
    private readonly HashSet<int> missingLogged = [];
    private LevelEconomy? lastLevel;
    private int lastMap;

    /// <summary>The parsed row of a level on a map (cached until <see cref="ClearLevelCache"/>).</summary>
    public LevelEconomy EconomyOf(int levelId, int mapId)
    {
        // PERF: asked several times per product, nearly always for the same level
        if (lastLevel is { } l && l.LevelId == levelId && lastMap == mapId)
            return l;
        if (!levelCache.TryGetValue((levelId, mapId), out var hit))
        {
            hit = LevelEconomy.Build(this, levelId, mapId);
            levelCache[(levelId, mapId)] = hit;
        }
        lastLevel = hit;
        lastMap = mapId;
        return hit;
    }

    /// <summary>Forgets the parsed rows (a new level scene, or tables swapped by a test).</summary>
    public void ClearLevelCache()
    {
        lastLevel = null;
        levelCache.Clear();
        missingLogged.Clear();
    }

    /// <summary>True the first time a level without a row is met since the last clear (it is logged once).</summary>
    internal bool FirstMissing(int levelId) => missingLogged.Add(levelId);

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static LevelTemplate? DefaultLevel(int id) => LevelTemplateByte.Instance?.Tem(Key(id));

    private static BigMapTemplate? DefaultMap(int id) => BigMapTemplateByte.Instance?.Tem(Key(id));

    private static FurnitureTemplate? DefaultFurniture(string id) => FurnitureTemplateByte.Instance?.Tem(id);

    private static IReadOnlyList<LevelBounsTemplate> DefaultBonuses() => LevelBounsTemplateByte.Instance?.Data ?? [];

    private static IReadOnlyList<IdleAbilityTemplate> DefaultAbilities() => IdleAbilityTemplateByte.Instance?.Data ?? [];

    private static IReadOnlyList<TalentTemplate> DefaultTalents() => TalentTemplateByte.Instance?.Data ?? [];

    private static IReadOnlyList<TalentMainTemplate> DefaultTalentMains() => TalentMainTemplateByte.Instance?.Data ?? [];

    private static IReadOnlyDictionary<string, TalentUpgradeData> DefaultNormalValues() => PreloadResourceData.talentNormalUpgradeDataDic;

    private static IReadOnlyDictionary<string, TalentUpgradeData> DefaultSpecialValues() => PreloadResourceData.talentSpecialUpgradeDataDic;

    private static IEnumerable<TalentShowData> DefaultShows() => PreloadResourceData.talentShowDataDic.Values;
}

/// <summary>One furniture entry of a level row: id, price growth, base price and the craft level an unlock needs.</summary>
public readonly record struct FurnitureEntry(string Id, double Growth, double BaseCost, int UnlockLevel);

/// <summary>
/// A level row parsed once for the economy's formulas (they run for every product and must not allocate): the
/// furniture entries, the price factor, the star thresholds, the item-count bounds and the map's unlock price.
/// A level without a row has no entries and prices of 0; its absence is logged once.
/// </summary>
public sealed class LevelEconomy
{
    private readonly Dictionary<string, int> entryIndex = new(StringComparer.Ordinal);

    public int LevelId { get; private init; }
    public LevelTemplate? Row { get; private init; }
    public bool HasRow => Row is not null;
    public FurnitureEntry[] Entries { get; private init; } = [];
    public double Percentage { get; private init; }
    public float BaseUnlockPrice { get; private init; }
    public int BaseUnlockWorkStationNum { get; private init; }
    public int[] AutoUnlock { get; private init; } = [];
    public int MaxLevel { get; private init; }
    public int[] Thresholds { get; private init; } = [];
    public int ItemNeedLow { get; private init; }
    public int ItemNeedHigh { get; private init; }
    public float AreaBonus { get; private init; }

    // PERF: the powers of the profit formula, computed once with the same Math.Pow calls the formula would make
    private double[] levelGrowth = [];
    private double[] indexBase = [];

    /// <summary>1.08^(level - 1), the profit growth of a furniture level.</summary>
    public double ProfitGrowth(int level) =>
        level >= 1 && level < levelGrowth.Length ? levelGrowth[level] : Math.Pow(1.08, level - 1);

    /// <summary>The base profit of a piece at an index above 0: 8 x 40^index (8 x 10 for level 2's second piece).</summary>
    public double IndexProfitBase(int index) =>
        index >= 0 && index < indexBase.Length ? indexBase[index] : 8 * Math.Pow(LevelId == 2 && index == 1 ? 10 : 40, index);

    // the first piece's base profit by its level: 6 at level 1, 7 at level 2, 8 at any other (the locked level 0 too)
    private static readonly double[] firstPieceBaseByLevel = [8, 6, 7];
    private const double FirstPieceBaseAbove = 8;

    /// <summary>The base profit of the piece at <paramref name="index"/> at <paramref name="level"/>: the first piece's by its level, any other by its index.</summary>
    public double BaseProfit(int index, int level)
    {
        if (index != 0)
            return IndexProfitBase(index);
        return level >= 0 && level < firstPieceBaseByLevel.Length ? firstPieceBaseByLevel[level] : FirstPieceBaseAbove;
    }

    /// <summary>The first entry of that piece, or null.</summary>
    public FurnitureEntry? Entry(string id) => entryIndex.TryGetValue(id, out var i) ? Entries[i] : null;

    /// <summary>The parsed row of a level on a map in <paramref name="tables"/> (cached there).</summary>
    public static LevelEconomy Get(ShopTables tables, int levelId, int mapId) => tables.EconomyOf(levelId, mapId);

    internal static LevelEconomy Build(ShopTables tables, int levelId, int mapId)
    {
        var row = tables.Level(levelId);
        if (row is null)
        {
            if (tables.FirstMissing(levelId))
                TaggedLog.Error(nameof(LevelEconomy), "no level row " + levelId + "; furniture prices and profits are 0");
            return new LevelEconomy { LevelId = levelId };
        }
        var entries = new List<FurnitureEntry>();
        foreach (var text in row.furnitureId ?? [])
        {
            var f = text.Split(':');
            // an entry needs at least id, growth and base cost; the craft level is 0 when left out
            if (f.Length < 3)
                continue;
            entries.Add(new FurnitureEntry(f[0], Double(f[1]), Double(f[2]), f.Length > 3 ? Int(f[3]) : 0));
        }
        var need = (row.itemNeedNum ?? "").Split(',');
        var economy = new LevelEconomy
        {
            LevelId = levelId,
            Row = row,
            Entries = [.. entries],
            Percentage = Double(row.currentLevelCostPercentage),
            BaseUnlockPrice = tables.Map(mapId)?.baseUnlockPrice ?? 0f,
            BaseUnlockWorkStationNum = row.baseUnlockWorkStationNum,
            AutoUnlock = row.autoUnlockWorkStation ?? [],
            MaxLevel = row.furnitureMaxLevel,
            Thresholds = row.startUpgradeLevel ?? [],
            ItemNeedLow = need.Length > 0 ? Int(need[0]) : 0,
            ItemNeedHigh = need.Length > 1 ? Int(need[1]) : 0,
            AreaBonus = row.levelAreaBonus,
        };
        for (var i = 0; i < economy.Entries.Length; i++)
            economy.entryIndex.TryAdd(economy.Entries[i].Id, i);
        economy.levelGrowth = new double[Math.Clamp(economy.MaxLevel + 1, 0, 100_000)];
        for (var level = 1; level < economy.levelGrowth.Length; level++)
            economy.levelGrowth[level] = Math.Pow(1.08, level - 1);
        economy.indexBase = new double[Math.Max(economy.Entries.Length, 0)];
        for (var index = 0; index < economy.indexBase.Length; index++)
            economy.indexBase[index] = 8 * Math.Pow(levelId == 2 && index == 1 ? 10 : 40, index);
        return economy;
    }

    private static double Double(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static int Int(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
