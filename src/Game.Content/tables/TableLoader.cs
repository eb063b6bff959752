using Garrow.Engine;

using Keelwork;
using VARNIX;

namespace IdleGarrow.Tables;

/// <summary>
/// When the tables load: the language table at the launcher's awake step (with the current language's name), the
/// 39 launch tables in their fixed order in 0.1 s slices after login, every other table lazily on first use.
/// </summary>
public static class TableLoader
{
    /// <summary>Real seconds of a frame the launch loads may use before the rest waits for the next frame.</summary>
    public const float SliceSeconds = 0.1f;

    /// <summary>The launch loads, in order (each from "Config/ExcelConfig/" + name + "TemplateByte").</summary>
    public static readonly IReadOnlyList<string> LaunchTables =
    [
        "BigMap", "Furniture", "Level", "Item", "LevelBouns", "IdleAbility", "ImageAtlas", "IdleEquipment",
        "IdleEquipmentAttr", "IdleEquipmentOpenChest", "IdleEquipentChestSkin", "Bullet", "WeaponShowInfo",
        "RewardVideoShowInfo", "Task", "CraftLevel", "CraftTask", "ScienceLevel", "Roller", "IdleEquipmentLevel",
        "BattleOpenChest", "BattleLevel", "Actor", "BattleEquipment", "BattleWeaponShowInfo", "Enemy", "ShopProps",
        "Store", "Customer", "BattleEnemy", "NpcSystemDialog", "BattleCharacterLevel", "DailySignIn", "TarotAwardPool",
        "Tarot", "Event", "LevelChangeUnlock", "TalentMain", "Talent",
    ];

    /// <summary>The tables that load themselves from the resources folder on first use.</summary>
    public static readonly IReadOnlyList<string> LazyTables =
    [
        "ActorSelect", "ArenaDailyTask", "ArenaHonorReward", "ArenaScene", "BattlePassDailyTask", "BattlePassReward",
        "BattleSupplyEquipment", "BattleSupplyEquipmentBaseValue", "BattleSupplyOpenChest", "DurationReward",
        "ItemAccess", "Pet", "PetChest", "PetRarity", "PetWeaponShowInfo", "PigBank", "QuickShop", "RewardHammer",
        "ShopGiveEquipment", "ShopIapBundle", "Vehicle", "VehicleRarity", "VehicleUpgradeLevel", "VIP",
    ];

    /// <summary>Tables without a reader of their own (some feed the preload lookups).</summary>
    public static readonly IReadOnlyList<string> UnreadTables = ["PetPool", "PetUpgrade", "Plant", "PlantPoint", "PVPReward", "ReservedIds", "Zombie"];

    public const string LanguageTable = "Language";

    /// <summary>
    /// Loads the language table from its raw asset with the name of <paramref name="language"/>; on a language change
    /// the same call replaces its rows. False (logged) when the asset is missing or bad.
    /// </summary>
    public static bool LoadLanguageTable(QZLanguage language)
    {
        if (LanguageTemplateByte.ReloadByBytes(RawBytes(LanguageTemplateByte.AssetPath), language.ToString()) is null)
            return false;
        languageLoadsValue.Value++;
        return true;
    }

    private static readonly HostValue<int> languageLoadsValue = new();

    /// <summary>
    /// How many times the language table was loaded: a label that keeps its text while its figure is unchanged
    /// compares this as well, so a live language switch writes it again (<c>ShownFigure</c>).
    /// </summary>
    public static int LanguageLoads => languageLoadsValue.Value;

    /// <summary>The language table in the player's current language (the awake step).</summary>
    public static bool LoadLanguageTable() => LoadLanguageTable(ContentAssets.GetCurrentLanguage());

    /// <summary>One launch load: the raw asset through the cached asset load; a missing asset leaves the table to its lazy load.</summary>
    public static bool LoadLaunchTable(string name)
    {
        var table = TableCatalog.Find(name);
        if (table is null)
        {
            Log.Error("[TableLoader] no table named " + name);
            return false;
        }
        return table.Load(RawBytes(table.AssetPath) ?? [], null);
    }

    /// <summary>The 39 launch loads as actions, in order.</summary>
    public static List<Action> BuildLaunchLoads()
    {
        var actions = new List<Action>(LaunchTables.Count);
        foreach (var name in LaunchTables)
            actions.Add(() => LoadLaunchTable(name));
        return actions;
    }

    /// <summary>Runs the launch loads through the timer's sliced execution; the handle is done when all have loaded.</summary>
    public static RoutineHandle LoadLaunchTables(TimerSystem timer) => timer.ExecuteBySlice(BuildLaunchLoads(), SliceSeconds);

    /// <summary>Runs every launch load at once (tools, tests and benchmarks).</summary>
    public static void LoadLaunchTablesNow()
    {
        foreach (var load in BuildLaunchLoads())
            load();
    }

    private static byte[]? RawBytes(string path) => ContentAssets.Load<RawTemplateBinaryAsset>(path)?.DataBytes;
}
