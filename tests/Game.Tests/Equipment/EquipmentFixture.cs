/*
 * Supplies the equipment tests with hand-written rule tables, scripted randomness and a wired game
 * container. FixtureTables answers lookups from public collections that a test can extend, and
 * ScriptedRandom replays queued draws. EquipmentFixture builds the wallet harness, registers both
 * as utilities, points the model's lookups at the tables, registers the systems and then runs the
 * scene init. That first init happens inside the constructor, so rows it must see go in through
 * the constructor's callback. Disposing the fixture disposes the harness it created.
 */
using Garrow.Game.Tests.State;
using IdleGarrow.Equipment;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>Small rule tables: a few templates, two equipment level rows, craft ranks, science rows, slot unlocks, tasks, boxes.</summary>
internal sealed class FixtureTables : IEquipmentTables
{
    /// <summary>
    /// Lookups read these collections live, so a row added after construction is found by the next
    /// query.
    /// </summary>
    public readonly List<IdleEquipmentTemplate> TemplateRows = [];
    public readonly Dictionary<int, IdleEquipmentLevelTemplate> LevelRows = [];
    /// <summary>
    /// Position decides the level: row 0 answers level 1. Append in level order, because CraftRow
    /// does not look at the key.
    /// </summary>
    public readonly List<CraftLevelTemplate> CraftLevelRows = [];
    public readonly List<ScienceLevelTemplate> ScienceRows = [];
    public readonly List<LevelTemplate> ShopLevelRows = [];
    public readonly List<CraftTaskTemplate> TaskRows = [];
    public readonly Dictionary<string, IdleEquipmentOpenChestTemplate> Chests = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ItemTemplate> Items = new(StringComparer.Ordinal);
    public readonly Dictionary<string, IdleEquipentChestSkinTemplate> Skins = new(StringComparer.Ordinal);

    public FixtureTables()
    {
        // slot 1 and 2 open at shop level 1, slot 3 at level 3 (listed by levels 5 and 3), slot 4 never
        ShopLevelRows.Add(new LevelTemplate { level = "1", equipmentSlotUnlock = "1,2" });
        // Slot 3 is listed at level 5 before level 3, so a search that stopped at the first match
        // would report 5 instead of 3.
        ShopLevelRows.Add(new LevelTemplate { level = "5", equipmentSlotUnlock = "3" });
        ShopLevelRows.Add(new LevelTemplate { level = "3", equipmentSlotUnlock = "3" });
        AddTemplate("c1", 1, 0);
        AddTemplate("c2", 2, 0);
        AddTemplate("c3", 3, 0);
        AddTemplate("r1", 1, 1);
        AddTemplate("e1", 2, 2);
        // Slot 4 is named by no shop row, which makes x4 the piece for closed-slot cases.
        AddTemplate("x4", 4, 1);
        // A cost pair is normal material, then prime. The rarity picks the column, so e1 (rarity
        // 2) at level 1 costs 30 normal and 4 prime.
        LevelRows[1] = Level("10,0", "20,0", "30,4", 0.02f, 0.04f, 0.06f);
        LevelRows[2] = Level("11,0", "23,0", "34,4", 0.024f, 0.048f, 0.072f);
        // Costs stay flat from level 3 on while profits grow with the level: rarity 0 earns 0.09
        // at level 3 and 0.18 at level 6. Level 7 has no row.
        for (var l = 3; l <= 6; l++)
            LevelRows[l] = Level("12,0", "25,0", "36,4", 0.03f * l, 0.05f * l, 0.08f * l);
        // ranks: 1..3 rank 1 (top 3), 4..5 rank 2 (top 5), 6 rank 3 (top craft level)
        int[] ranks = [1, 1, 1, 2, 2, 3];
        int[] tops = [3, 3, 3, 5, 5, 6];
        // The arrays are zero-based and levels start at 1, hence l - 1. Level 2 gets offlineTime 2
        // and rewardBonus 0.1.
        for (var l = 1; l <= 6; l++)
            CraftLevelRows.Add(new CraftLevelTemplate { key = l.ToString(), needExp = 10, craftRank = ranks[l - 1].ToString(), maxLevel = tops[l - 1], offlineTime = l, rewardBonus = 0.05f * l });
        // The rarity odds of a row add up to 1, and columns left unset stay 0. Going from level 1
        // to 2 takes 20 exp and 600 seconds.
        ScienceRows.Add(new ScienceLevelTemplate { key = "1", needExp = 20, upgradeTime = 600, rvSkipTime = 300, rarityIndex_1 = 0.6f, rarityIndex_2 = 0.3f, rarityIndex_3 = 0.1f });
        ScienceRows.Add(new ScienceLevelTemplate { key = "2", needExp = 40, upgradeTime = 0, rvSkipTime = 300, rarityIndex_1 = 0.5f, rarityIndex_2 = 0.5f });
        ScienceRows.Add(new ScienceLevelTemplate { key = "3", needExp = 80, upgradeTime = 60, rvSkipTime = 300, rarityIndex_1 = 1f });
    }

    /// <summary>
    /// Keys are not checked for duplicates; Template returns the first row added under a key.
    /// </summary>
    public void AddTemplate(string key, int slot, int rarity) => TemplateRows.Add(new IdleEquipmentTemplate { key = key, slot = slot, rarity = rarity });

    /// <summary>
    /// Rarities 3 and 4 have the same cost and profit on all rows, so only the first three columns
    /// vary by level.
    /// </summary>
    private static IdleEquipmentLevelTemplate Level(string c0, string c1, string c2, float p0, float p1, float p2) =>
        new() { Cost0 = c0, Cost1 = c1, Cost2 = c2, Cost3 = "40,6", Cost4 = "50,8", Profit0 = p0, Profit1 = p1, Profit2 = p2, Profit3 = 0.08f, Profit4 = 0.1f };

    public IdleEquipmentTemplate? Template(string key) => TemplateRows.Find(r => r.key == key);
    public IReadOnlyList<IdleEquipmentTemplate> Templates => TemplateRows;
    public IdleEquipmentLevelTemplate? LevelRow(int level) => LevelRows.GetValueOrDefault(level);
    /// <summary>
    /// Levels are one-based: 6 reads index 5, while 0 or a level past the last row gives null,
    /// which is how callers can tell the table has ended.
    /// </summary>
    public CraftLevelTemplate? CraftRow(int craftLevel) => craftLevel >= 1 && craftLevel <= CraftLevelRows.Count ? CraftLevelRows[craftLevel - 1] : null;
    public IReadOnlyList<CraftLevelTemplate> CraftRows => CraftLevelRows;
    public ScienceLevelTemplate? ScienceRow(int scienceLevel) => scienceLevel >= 1 && scienceLevel <= ScienceRows.Count ? ScienceRows[scienceLevel - 1] : null;
    public int ScienceRowCount => ScienceRows.Count;
    public IReadOnlyList<LevelTemplate> ShopLevels => ShopLevelRows;
    public IReadOnlyList<CraftTaskTemplate> Tasks => TaskRows;
    public IdleEquipmentOpenChestTemplate? Chest(string boxId) => Chests.GetValueOrDefault(boxId);
    public ItemTemplate? Item(string key) => Items.GetValueOrDefault(key);
    public IdleEquipentChestSkinTemplate? ChestSkin(string boxId) => Skins.GetValueOrDefault(boxId);
}

/// <summary>Draws in a scripted order: floats from <see cref="Floats"/>, whole numbers from <see cref="Ints"/> (else the low end).</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    public readonly Queue<float> Floats = new();
    public readonly Queue<int> Ints = new();
    public readonly List<(int Min, int MaxExclusive)> IntCalls = [];

    /// <summary>
    /// A queued value is returned as it is, without fitting it into min and max, so a test must
    /// enqueue one that suits the roll.
    /// </summary>
    public float Range(float min, float max) => Floats.Count > 0 ? Floats.Dequeue() : min;

    public int Range(int min, int maxExclusive)
    {
        // Recorded before the draw, so calls that fall back to the low end are listed too.
        IntCalls.Add((min, maxExclusive));
        // The queued number is pulled into the range: 7 for Range(0, 3) gives 2. The inner Max
        // keeps the upper bound from dropping below min, where Clamp would throw on an empty
        // range.
        return Ints.Count > 0 ? Math.Clamp(Ints.Dequeue(), min, Math.Max(min, maxExclusive - 1)) : min;
    }
}

/// <summary>The wallet harness with the equipment models, the red points and the three equipment systems over fixture tables.</summary>
internal sealed class EquipmentFixture : IDisposable
{
    public readonly WalletHarness W;
    public readonly FixtureTables Tables = new();
    /// <summary>
    /// The tables the game code reads. When a source is passed in, rows put in Tables do not reach
    /// the systems.
    /// </summary>
    public readonly IEquipmentTables Source;
    public readonly ScriptedRandom Random = new();
    public readonly List<object> Events = [];
    public readonly IdleEquipmentCraftTaskSystem Tasks;
    public readonly IdleEquipmentCraftSystem Craft;
    public readonly OpenBoxSystem Boxes;
    public readonly RedPointSystem Points;

    public EquipmentFixture(int shopLevel = 1, Action<FixtureTables>? tables = null, IEquipmentTables? source = null)
    {
        Source = source ?? Tables;
        W = new WalletHarness();
        // Runs ahead of the registrations and SceneInit, so the first init already sees the added
        // rows.
        tables?.Invoke(Tables);
        W.User.GetUserData().LevelId = shopLevel;
        W.Container.RegisterUtility<IEquipmentTables>(Source);
        W.Container.RegisterUtility<IRandomSource>(Random);
        Model.TemplateOf = Source.Template;
        Model.Templates = () => Source.Templates;
        Model.LevelRowOf = Source.LevelRow;
        // Showing a profit change is replaced by a no-op, so equipping needs no display here.
        Model.ShowProfit = static (_, _) => { };
        Points = new RedPointSystem();
        W.Container.RegisterSystem(Points);
        Tasks = new IdleEquipmentCraftTaskSystem();
        W.Container.RegisterSystem(Tasks);
        Craft = new IdleEquipmentCraftSystem();
        W.Container.RegisterSystem(Craft);
        Boxes = new OpenBoxSystem();
        W.Container.RegisterSystem(Boxes);
        SceneInit();
    }

    public IdleEquipmentModel Model => W.Container.GetModel<IdleEquipmentModel>()!;
    public UserIdleEquipmentDataT Data => Model.Data;

    /// <summary>The scene-init order of the equipment: tasks, crafting, boxes, then the red points.</summary>
    public void SceneInit()
    {
        // The model is initialised even before the tasks. Tests call this method again to stand
        // for another scene load on the same system objects.
        Model.AfterSceneInit();
        Tasks.AfterSceneInit();
        Craft.AfterSceneInit();
        Boxes.AfterSceneInit();
        Points.AfterSceneInit();
    }

    /// <summary>
    /// Events sent before this call are missed, so call it ahead of the action under test. Several
    /// event types share the one list, in order of arrival.
    /// </summary>
    public void Record<T>() => W.Container.RegisterEvent<T>(e => Events.Add(e!));

    /// <summary>
    /// The model's flag has the opposite sense, hence the negation; by default the piece comes back
    /// as an unforged blueprint.
    /// </summary>
    public IdleEquipmentDataT Add(string key, int level = 1, bool forged = false) => Model.AddEquipmentToBag2(key, level, !forged, false)!;

    public void Dispose()
    {
        W.Dispose();
    }
}
