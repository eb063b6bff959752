using System.Globalization;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>The rule tables the idle equipment systems read, by key; the shipped tables by default, small fixtures in tests.</summary>
public interface IEquipmentTables
{
    IdleEquipmentTemplate? Template(string key);

    IReadOnlyList<IdleEquipmentTemplate> Templates { get; }

    /// <summary>The equipment level row of a level (costs by craft level, profit by item level).</summary>
    IdleEquipmentLevelTemplate? LevelRow(int level);

    CraftLevelTemplate? CraftRow(int craftLevel);

    /// <summary>Every craft level row in file order; the count is the top craft level.</summary>
    IReadOnlyList<CraftLevelTemplate> CraftRows { get; }

    ScienceLevelTemplate? ScienceRow(int scienceLevel);

    int ScienceRowCount { get; }

    /// <summary>The shop level rows in file order (slot unlocks).</summary>
    IReadOnlyList<LevelTemplate> ShopLevels { get; }

    /// <summary>The craft rank task rows in file order.</summary>
    IReadOnlyList<CraftTaskTemplate> Tasks { get; }

    IdleEquipmentOpenChestTemplate? Chest(string boxId);

    ItemTemplate? Item(string key);

    /// <summary>The chest skin of a box: name, icon, price and the chest model with its skin.</summary>
    IdleEquipentChestSkinTemplate? ChestSkin(string boxId) => IdleEquipentChestSkinTemplateByte.Instance?.Tem(boxId);
}

/// <summary>The shipped tables as loaded at launch; a table that did not load answers nothing.</summary>
public sealed class ShippedEquipmentTables : IEquipmentTables
{
    public static readonly ShippedEquipmentTables Instance = new();

    // PERF: the levels read per piece's profit and per badge check are small numbers; their key texts are made once
    private static readonly string[] smallKeys = [.. Enumerable.Range(0, 512).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    private static string Key(int n) => n >= 0 && n < smallKeys.Length ? smallKeys[n] : n.ToString(CultureInfo.InvariantCulture);

    public IdleEquipmentTemplate? Template(string key) => IdleEquipmentTemplateByte.Instance?.Tem(key);

    public IReadOnlyList<IdleEquipmentTemplate> Templates => IdleEquipmentTemplateByte.Instance?.Data ?? [];

    public IdleEquipmentLevelTemplate? LevelRow(int level) => IdleEquipmentLevelTemplateByte.Instance?.Tem(Key(level));

    public CraftLevelTemplate? CraftRow(int craftLevel) => CraftLevelTemplateByte.Instance?.Tem(Key(craftLevel));

    public IReadOnlyList<CraftLevelTemplate> CraftRows => CraftLevelTemplateByte.Instance?.Data ?? [];

    public ScienceLevelTemplate? ScienceRow(int scienceLevel) => ScienceLevelTemplateByte.Instance?.Tem(Key(scienceLevel));

    public int ScienceRowCount => ScienceLevelTemplateByte.Instance?.Data.Count ?? 0;

    public IReadOnlyList<LevelTemplate> ShopLevels => LevelTemplateByte.Instance?.Data ?? [];

    public IReadOnlyList<CraftTaskTemplate> Tasks => CraftTaskTemplateByte.Instance?.Data ?? [];

    public IdleEquipmentOpenChestTemplate? Chest(string boxId) => IdleEquipmentOpenChestTemplateByte.Instance?.Tem(boxId);

    public ItemTemplate? Item(string key) => ItemTemplateByte.Instance?.Tem(key);
}

/// <summary>The container's equipment services: the tables and the random source, each the shipped one unless a test registered its own first.</summary>
public static class EquipmentServices
{
    public static void Register(IArchitecture container)
    {
        if (container.GetUtility<IEquipmentTables>() is null)
            container.RegisterUtility<IEquipmentTables>(ShippedEquipmentTables.Instance);
        if (container.GetUtility<IRandomSource>() is null)
            container.RegisterUtility<IRandomSource>(SharedRandomSource.Instance);
    }

    public static IEquipmentTables Tables(IArchitecture container) => container.GetUtility<IEquipmentTables>() ?? ShippedEquipmentTables.Instance;

    public static IRandomSource Random(IArchitecture container) => container.GetUtility<IRandomSource>() ?? SharedRandomSource.Instance;
}
