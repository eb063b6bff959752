using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The scene-wide values the bought level bonuses make up (customer allowance, hired staff, employee speed,
/// ammunition stock and cap, carrier load), rebuilt from the saved purchases whenever a level scene starts, and the
/// bonus queries of the furniture formulas and the total multiplier. The bought-bonus lists are cached (rebuilt on a
/// purchase and at scene start) so the per-product formulas allocate nothing.
/// </summary>
public sealed class SceneSystem : AbstractSystem
{
    // PERF: the container's table sources (and equipment answers), asked on the profit path, found once
    private ShopTables? tableSources;

    private ShopTables TableSources => tableSources ??= ShopTables.Of(GetArchitecture());

    public const string FurnitureProfitKey = "furnituProfit";
    public const string GlobalProfitKey = "globalProfit";

    /// <summary>The ammunition cap without bonuses.</summary>
    public const int BaseProductMaxMat = 10;

    /// <summary>The carriers' load without bonuses is this plus the bought load.</summary>
    public const int BaseCarryCount = 3;

    private SceneModel? sceneModel;
    private UserDataSystem? userData;

    private int productMat;
    private readonly int baseProductMaxMat = BaseProductMaxMat;
    private int maxProductMat = BaseProductMaxMat;
    private readonly List<string> employeeList = [];
    private readonly List<string> carryNpcList = [];
    private int customerCount;
    private int carryNpcCanCarryCount;

    // the bought bonuses by kind, in saved order, and the parsed factors the formulas read
    private readonly List<LevelBounsTemplate> furnitureProfitRows = [];
    private readonly List<LevelBounsTemplate> globalProfitRows = [];
    private readonly List<LevelBounsTemplate> produceTimeRows = [];
    private readonly List<(string FurnitureId, float Factor)> furnitureProfitFactors = [];
    private readonly List<(string FurnitureId, float Factor)> produceTimeFactors = [];
    private readonly Dictionary<string, List<LevelBounsTemplate>> profitBoughts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelBounsTemplate> rowsById = new(StringComparer.Ordinal);
    private float globalProfitTotal = 1f;
    private int productMatAddition;

    /// <summary>The product of the bought employee-speed factors.</summary>
    public float SpeedAddition { get; private set; } = 1f;

    private SceneModel Scene => sceneModel ??= GetModel<SceneModel>() ?? throw new InvalidOperationException("no scene model");
    private UserDataSystem User => userData ??= GetSystem<UserDataSystem>();

    protected override void OnInit()
    {
        sceneModel = GetModel<SceneModel>();
        profitBoughts[FurnitureProfitKey] = furnitureProfitRows;
        profitBoughts[GlobalProfitKey] = globalProfitRows;
    }

    protected override void OnReset() => sceneModel = null;

    // ---- bonus rows and records ----

    /// <summary>The bonus row of an id (from the table, indexed at the last rebuild).</summary>
    public LevelBounsTemplate? GetBounsRow(string id)
    {
        if (rowsById.Count == 0)
            IndexRows();
        return rowsById.GetValueOrDefault(id);
    }

    private void IndexRows()
    {
        rowsById.Clear();
        foreach (var row in TableSources.Bonuses())
            rowsById.TryAdd(row.key, row);
    }

    private List<SceneBounsUpgradeLevelDataT> Levels
    {
        get
        {
            var upgrades = Scene.Data.Upgrades ??= new SceneBounsUpgradeDataT();
            return upgrades.Levels ??= new List<SceneBounsUpgradeLevelDataT>();
        }
    }

    public List<SceneBounsUpgradeLevelDataT> GetAllBoughtBouns() => Levels.Where(l => l.Bought).ToList();

    public List<SceneBounsUpgradeLevelDataT> GetAllUnboughtBouns() => Levels.Where(l => !l.Bought).ToList();

    /// <summary>The saved record of a bonus id, or null.</summary>
    public SceneBounsUpgradeLevelDataT? GetBounsData(string id)
    {
        foreach (var level in Levels)
        {
            if (string.Equals(level.Id, id, StringComparison.Ordinal))
                return level;
        }
        return null;
    }

    /// <summary>Rebuilds the cached bought-bonus lists and factors from the saved records.</summary>
    public void RebuildBoughtCache()
    {
        IndexRows();
        furnitureProfitRows.Clear();
        globalProfitRows.Clear();
        produceTimeRows.Clear();
        furnitureProfitFactors.Clear();
        produceTimeFactors.Clear();
        globalProfitTotal = 1f;
        productMatAddition = 0;
        foreach (var level in Levels)
        {
            if (!level.Bought)
                continue;
            if (!rowsById.TryGetValue(level.Id, out var row))
            {
                LogError("bought level bonus " + level.Id + " has no row; its effect is left out");
                continue;
            }
            switch ((BounsUpgradeType)row.upgradeType)
            {
                case BounsUpgradeType.FurnitureProfit:
                    furnitureProfitRows.Add(row);
                    furnitureProfitFactors.Add((row.param0, Float(row.param1, 1f)));
                    break;
                case BounsUpgradeType.GlobalProfit:
                    globalProfitRows.Add(row);
                    globalProfitTotal *= Float(row.param0, 1f);
                    break;
                case BounsUpgradeType.FurnitureProduceTime:
                    produceTimeRows.Add(row);
                    produceTimeFactors.Add((row.param0, Float(row.param1, 1f)));
                    break;
                case BounsUpgradeType.AddAmmo:
                    productMatAddition += Int(row.param0);
                    break;
            }
        }
    }

    /// <summary>"furnituProfit" and "globalProfit": the rows of the bought profit bonuses, in saved order.</summary>
    public IReadOnlyDictionary<string, List<LevelBounsTemplate>> GetLevelBounsProfitBoughts() => profitBoughts;

    /// <summary>The rows of the bought production-time bonuses.</summary>
    public IReadOnlyList<LevelBounsTemplate> GetProfitTimeBoughts() => produceTimeRows;

    /// <summary>The product of the bought profit factors of one piece (1 with none).</summary>
    public float GetFurnitureProfitFactor(string furnitureId) => Product(furnitureProfitFactors, furnitureId);

    /// <summary>The product of the bought production-time factors of one piece (1 with none).</summary>
    public float GetProduceTimeFactor(string furnitureId) => Product(produceTimeFactors, furnitureId);

    private static float Product(List<(string FurnitureId, float Factor)> factors, string id)
    {
        var m = 1f;
        for (var i = 0; i < factors.Count; i++)
        {
            if (string.Equals(factors[i].FurnitureId, id, StringComparison.Ordinal))
                m *= factors[i].Factor;
        }
        return m;
    }

    /// <summary>The product of the bought whole-shop profit factors; 1 with none.</summary>
    public float GetGlobalProfitTotal() => globalProfitTotal;

    /// <summary>The sum of the bought ammunition bonuses.</summary>
    public int GetProductMatAddition() => productMatAddition;

    /// <summary>Some unbought bonus costs no more coin than the player holds (the main view's badge).</summary>
    public bool GetAnyBounsCanUpgrade()
    {
        foreach (var level in Levels)
        {
            if (!level.Bought && GetBounsRow(level.Id) is { } row && User.CheckCoin(Double(row.unlockPrice)))
                return true;
        }
        return false;
    }

    /// <summary>The 1-based position of the threshold equal to the level's maximum; -1 when none.</summary>
    public int GetCurrentLevelMaxStar()
    {
        var data = User.GetUserData();
        var economy = LevelEconomy.Get(TableSources, data.LevelId, data.MapId);
        var i = Array.IndexOf(economy.Thresholds, economy.MaxLevel);
        return economy.HasRow && i >= 0 ? i + 1 : -1;
    }

    // ---- ammunition and carriers ----

    public int GetProductMat() => productMat;

    public int GetMaxProductMat() => maxProductMat;

    public int GetDeltaMatCount() => maxProductMat - productMat;

    /// <summary>Stock += count (never below 0, no upper clamp), then <see cref="MatChangeEvent"/>.</summary>
    public void ChangeProductMatCount(int count)
    {
        productMat = Math.Max(0, productMat + count);
        SendEvent(default(MatChangeEvent));
    }

    public string GetRate() => productMat.ToString(CultureInfo.InvariantCulture) + "/" + maxProductMat.ToString(CultureInfo.InvariantCulture);

    /// <summary>The cap from the bought ammunition bonuses; with fill the stock is filled to it.</summary>
    public void SetMaxProductMat(bool fill)
    {
        maxProductMat = baseProductMaxMat + GetProductMatAddition();
        if (fill)
            productMat = maxProductMat;
    }

    public int GetCanCarryBulletCount() => carryNpcCanCarryCount + BaseCarryCount;

    public void ChangeCarryNpcCanCarryCount(int delta) => carryNpcCanCarryCount += delta;

    /// <summary>Multiplies the employee speed (a bought speed bonus).</summary>
    public void MultiplySpeedAddition(float factor) => SpeedAddition *= factor;

    public IReadOnlyList<string> GetEmployeeAddition() => employeeList;

    public IReadOnlyList<string> GetCarryNpcList() => carryNpcList;

    public int GetCustomerAddition() => customerCount;

    // ---- scene start ----

    /// <summary>Rebuilds the staff, customer, speed and carrier values from the bought bonuses.</summary>
    public void RestoreAddition()
    {
        customerCount = 0;
        carryNpcCanCarryCount = 0;
        SpeedAddition = 1f;
        employeeList.Clear();
        carryNpcList.Clear();
        foreach (var level in Levels)
        {
            if (!level.Bought || GetBounsRow(level.Id) is not { } row)
                continue;
            switch ((BounsUpgradeType)row.upgradeType)
            {
                case BounsUpgradeType.AddCustomer:
                    customerCount += Int(row.param0);
                    break;
                case BounsUpgradeType.AddWaiter:
                    employeeList.Add(row.param0);
                    break;
                case BounsUpgradeType.CharacterSpeed:
                    SpeedAddition *= Float(row.param0, 1f);
                    break;
                case BounsUpgradeType.AddWorker:
                    carryNpcList.Add(row.param0);
                    break;
                case BounsUpgradeType.WorkerLimit:
                    carryNpcCanCarryCount += Int(row.param0);
                    break;
            }
        }
    }

    /// <summary>Level start: the cached bonus lists, a full ammunition stock at the cap, and the staff values.</summary>
    public void AfterSceneInit()
    {
        RebuildBoughtCache();
        SetMaxProductMat(true);
        RestoreAddition();
        productMat = maxProductMat;
    }

    public void ClearDataAfterChangeLevel()
    {
        SpeedAddition = 1f;
        rowsById.Clear();
    }

    // ---- parsing (the content check refuses rows whose numbers do not parse) ----

    internal static float Float(string? text, float fallback) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    internal static int Int(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    internal static double Double(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.PositiveInfinity;
}
