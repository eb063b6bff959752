/*
 * Lets shop economy tests run against real systems with an in-memory scene. ShopFixture points the
 * container's table, equipment and reward sources at its own collections, builds the pieces, then
 * registers the systems; a test edits the rows, calls StartScene or BuildRecords, and checks
 * records or the log. Pieces, their parts, the star reward hook and the quick shop opener write to
 * one shared log, so the order of calls across them can be asserted. Restart makes a second
 * fixture that shares the tables, scene and log but has a new container.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Shop;

/// <summary>An in-memory scene piece: its parts, and every scene call it receives written to a shared log.</summary>
internal sealed class TestPiece : IFurnitureController
{
    /// <summary>
    /// Owned by the fixture and shared by its pieces and parts, so entries stand in the order the
    /// calls arrived.
    /// </summary>
    private readonly List<string> log;
    private readonly List<TestPart> parts = [];

    public TestPiece(string id, int partCount, List<string> log)
    {
        Id = id;
        this.log = log;
        for (var i = 1; i <= partCount; i++)
            parts.Add(new TestPart(this, i, log));
    }

    public string Id { get; }
    public IReadOnlyList<IFurniturePart> Parts => parts;
    /// <summary>
    /// Part numbers start at 1 while the list starts at 0: Part(1) is parts[0], and Part(0) throws.
    /// </summary>
    public TestPart Part(int index) => parts[index - 1];

    /// <summary>
    /// Init, deselect and interact calls leave no log entry, so a test cannot assert them through
    /// the log.
    /// </summary>
    public void OnInit(object[]? param) { }
    public void OnUnlock() => log.Add("OnUnlock " + Id);
    public void OnLevelUp() => log.Add("OnLevelUp " + Id);
    public void OnSelected() => log.Add("OnSelected " + Id);
    public void OnDeselected() { }
    public void OnInteractive() { }
    public void OnChangeEquipment() => log.Add("OnChangeEquipment " + Id);
    public string GetFurnitureId() => Id;
    public bool GetIsEvent() => false;
}

/// <summary>
/// Entries name the piece and the 1-based part, such as "OnUnpack 3/2" for the second part of piece
/// "3".
/// </summary>
internal sealed class TestPart(TestPiece piece, int index, List<string> log) : IFurniturePart
{
    public int PartIndex => index;
    public bool IsUsed { get; set; }
    public IFurnitureController Furniture => piece;
    public Vector3 InteractionPoint => Vector3.Zero;
    public void OnUnpack() => log.Add("OnUnpack " + piece.Id + "/" + index);
}

/// <summary>The scene's pieces in order, looked up by a dictionary.</summary>
internal sealed class TestRegistry : IFurnitureRegistry
{
    private readonly List<IFurnitureController> pieces = [];
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    public TestRegistry(IEnumerable<TestPiece> list)
    {
        foreach (var piece in list)
        {
            // The index is the piece's place in the list, taken before it is added. With a
            // repeated id the later piece wins lookups, though both stay in the list.
            index[piece.Id] = pieces.Count;
            pieces.Add(piece);
        }
    }

    public IReadOnlyList<IFurnitureController> Furnitures => pieces;
    /// <summary>
    /// An unknown id gives -1 here and null from GetController, while Piece throws, so a mistyped
    /// id in a test fails at once.
    /// </summary>
    public int IndexOf(string furnitureId) => index.TryGetValue(furnitureId, out var i) ? i : -1;
    public IFurnitureController? GetController(string furnitureId) => index.TryGetValue(furnitureId, out var i) ? pieces[i] : null;
    public TestPiece Piece(string id) => (TestPiece)pieces[index[id]];
}

/// <summary>
/// The wallet harness (models, save system, wallet, scripted clock) with the six shop systems registered in their
/// order, small table fixtures in place of the shipped tables, and an in-memory scene of pieces "1".."6".
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// The table delegates read these collections when called, so a test can add or change rows
    /// after construction. A restarted fixture holds the same instances.
    /// </summary>
    public readonly Dictionary<int, LevelTemplate> Levels = [];
    public readonly Dictionary<string, FurnitureTemplate> FurnitureRows = new(StringComparer.Ordinal);
    public readonly List<LevelBounsTemplate> BonusRows = [];
    public readonly List<IdleAbilityTemplate> AbilityRows = [];
    public readonly List<TalentTemplate> TalentRows = [];
    public readonly List<TalentMainTemplate> TalentMainRows = [];
    public readonly Dictionary<string, TalentUpgradeData> NormalValues = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TalentUpgradeData> SpecialValues = new(StringComparer.Ordinal);
    public readonly List<string> Log = [];
    public readonly GameConfig Config = new() { autoRequirementIdList = [] };
    /// <summary>
    /// Read each time the map row is asked for, since the Map delegate builds a new row per call.
    /// </summary>
    public float BaseUnlockPrice = 1f;
    public readonly Dictionary<int, int> Attributes = [];
    public float EquipmentIncrease { get; set; }
    public int CraftLevel { get; set; }

    public ShopFixture(int pieces = 6, int partsPerPiece = 4, bool shipped = false)
    {
        Wallet = new WalletHarness();
        // In this mode the row collections above stay empty and the pieces argument is ignored;
        // changing the rows has no effect on the tables.
        if (shipped)
        {
            // the shipped tables through the default sources; the scene has the shipped level's pieces
            var ids = LevelTemplateByte.Instance!.Tem("1")!.furnitureId.Select(e => e.Split(':')[0]);
            // Only the text before the first colon of each entry is the piece id: "1:1.1:8:1"
            // gives "1".
            Registry = new TestRegistry(ids.Select(id => new TestPiece(id, partsPerPiece, Log)));
            ShopRewards.Of(C).GrantStarReward = (item, id) => Log.Add("star reward " + item.type + ":" + item.GetIntegerCount() + " " + id);
            RegisterSystems();
            return;
        }
        // An id without a row gives null rather than an exception, as it does for furniture below.
        Tables.Level = id => Levels.GetValueOrDefault(id);
        Tables.Map = _ => new BigMapTemplate { key = "1001", levelId = "1,2,3", baseUnlockPrice = BaseUnlockPrice };
        Tables.Furniture = id => FurnitureRows.GetValueOrDefault(id);
        Tables.Bonuses = () => BonusRows;
        Tables.Abilities = () => AbilityRows;
        Tables.Talents = () => TalentRows;
        Tables.TalentMains = () => TalentMainRows;
        Tables.NormalTalentValues = () => NormalValues;
        Tables.SpecialTalentValues = () => SpecialValues;
        Tables.TalentShows = () => [];
        Tables.Config = () => Config;
        // These read the fixture's properties at call time, so a test can change equipment values
        // between two steps.
        ShopEquipment.Of(C).TotalIncrease = () => EquipmentIncrease;
        ShopEquipment.Of(C).TotalAttribute = id => Attributes.GetValueOrDefault(id);
        ShopEquipment.Of(C).CraftLevel = () => CraftLevel;
        ShopRewards.Of(C).GrantStarReward = (item, id) => Log.Add("star reward " + item.type + ":" + item.GetIntegerCount() + " " + id);
        // Clears cached levels once the sources are replaced, so later lookups go through the
        // delegates above.
        Tables.ClearLevelCache();
        for (var i = 1; i <= pieces; i++)
            FurnitureRows[Id(i)] = new FurnitureTemplate { key = Id(i), auto = 0 };
        // The three levels match the map row's "1,2,3"; a test that needs another level must add
        // its row to both.
        Levels[1] = Level(1, pieces);
        Levels[2] = Level(2, pieces);
        Levels[3] = Level(3, pieces);
        Registry = new TestRegistry(Enumerable.Range(1, pieces).Select(i => new TestPiece(Id(i), partsPerPiece, Log)));
        // Must come last: the furniture system is handed Registry by value, which would still be
        // null before the line above.
        RegisterSystems();
    }

    /// <summary>
    /// Culture-invariant digits, so that piece ids, row keys and level numbers match as strings on
    /// every machine.
    /// </summary>
    public static string Id(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level row: every piece grows 1.1 from base 8 (craft level 1), max level 30, stars at 5|10|30, base 2 parts.</summary>
    public static LevelTemplate Level(int id, int pieces) => new()
    {
        key = Id(id),
        level = Id(id),
        furnitureId = [.. Enumerable.Range(1, pieces).Select(i => Id(i) + ":1.1:8:1")],
        currentLevelCostPercentage = "1",
        baseUnlockWorkStationNum = 2,
        autoUnlockWorkStation = [.. Enumerable.Range(1, pieces).Select(i => i == 1 ? 1 : 0)],
        furnitureMaxLevel = 30,
        startUpgradeLevel = [5, 10, 30],
        itemNeedNum = "20,40",
        starReward = "1000:1000:5",
        levelAreaBonus = 0.1f,
        toNextLevelCost = "1000",
    };

    public WalletHarness Wallet { get; }
    public TestRegistry Registry { get; }
    /// <summary>
    /// The systems are null until RegisterSystems runs, which every constructor path does as its
    /// final step.
    /// </summary>
    public FurnitureSystem Furniture { get; private set; } = null!;
    public SceneSystem Scene { get; private set; } = null!;
    public CharacterSystem Character { get; private set; } = null!;
    public AdditionSystem Addition { get; private set; } = null!;
    public TalentSystem Talent { get; private set; } = null!;
    public SceneBounsUpgradeSystem Bonus { get; private set; } = null!;
    public IArchitecture C => Wallet.Container;

    /// <summary>The table sources of this fixture's container.</summary>
    public ShopTables Tables => ShopTables.Of(C);

    /// <summary>A restart's container reads the same tables as the start before it.</summary>
    private void CopyTables(ShopTables from)
    {
        // Copies delegates, not rows, so both containers read the same collections. A source added
        // to ShopTables and set by this fixture must be copied here too, or a restart would not
        // carry it over.
        var to = Tables;
        to.Level = from.Level;
        to.Map = from.Map;
        to.Furniture = from.Furniture;
        to.Bonuses = from.Bonuses;
        to.Abilities = from.Abilities;
        to.Talents = from.Talents;
        to.TalentMains = from.TalentMains;
        to.NormalTalentValues = from.NormalTalentValues;
        to.SpecialTalentValues = from.SpecialTalentValues;
        to.TalentShows = from.TalentShows;
        to.Config = from.Config;
    }
    public SceneModel SceneModel => C.GetModel<SceneModel>()!;
    /// <summary>
    /// Created anew for each fixture, so floor recordings do not carry over a restart, unlike the
    /// log.
    /// </summary>
    public RecordingShopFloor Floor { get; } = new();

    private void RegisterSystems()
    {
        // Logs the request and reports success without opening a view, so a test can see that the
        // quick shop was asked for.
        IdleGarrow.UI.ViewOpeners.Of(C).Register(SceneBounsUpgradeSystem.QuickShopView, kind =>
        {
            Log.Add("quick shop " + kind);
            return true;
        });
        // Each system is stored in its property as it is registered; the order of these lines is
        // the registration order.
        C.RegisterSystem(Scene = new SceneSystem());
        C.RegisterSystem(Furniture = new FurnitureSystem { Registry = Registry });
        C.RegisterSystem(Character = new CharacterSystem { Floor = Floor });
        C.RegisterSystem(Addition = new AdditionSystem());
        C.RegisterSystem(Talent = new TalentSystem());
        C.RegisterSystem(Bonus = new SceneBounsUpgradeSystem());
    }

    /// <summary>A second start on the same folder (the saved files are read again); this fixture's tables and scene are kept.</summary>
    public ShopFixture Restart(double seconds = 1)
    {
        var next = new ShopFixture(this, Wallet.Restart(seconds));
        return next;
    }

    /// <summary>
    /// Wallet is assigned first because C, and everything reached through it, comes from the
    /// wallet's container. The log is shared, so entries from before the restart are still in it;
    /// clear it or count from its end when asserting new calls.
    /// </summary>
    private ShopFixture(ShopFixture from, WalletHarness wallet)
    {
        Wallet = wallet;
        Levels = from.Levels;
        FurnitureRows = from.FurnitureRows;
        BonusRows = from.BonusRows;
        AbilityRows = from.AbilityRows;
        TalentRows = from.TalentRows;
        TalentMainRows = from.TalentMainRows;
        NormalValues = from.NormalValues;
        SpecialValues = from.SpecialValues;
        Config = from.Config;
        Log = from.Log;
        Registry = from.Registry;
        CopyTables(ShopTables.Of(from.C));
        ShopRewards.Of(C).GrantStarReward = ShopRewards.Of(from.C).GrantStarReward;
        // The copied delegates stay bound to the fixture that created them, so equipment values
        // set on that first fixture keep applying after a restart.
        var equipment = ShopEquipment.Of(from.C);
        ShopEquipment.Of(C).TotalIncrease = equipment.TotalIncrease;
        ShopEquipment.Of(C).TotalAttribute = equipment.TotalAttribute;
        ShopEquipment.Of(C).CraftLevel = equipment.CraftLevel;
        RegisterSystems();
    }

    public int LevelId
    {
        get => Wallet.User.GetUserData().LevelId;
        set
        {
            // The level cache is cleared with the id, so the next lookup reads the new level's
            // row.
            Wallet.User.GetUserData().LevelId = value;
            Tables.ClearLevelCache();
        }
    }

    public double Coin
    {
        get => Wallet.User.GetUserData().Coin;
        // The wallet takes a change, not a total, so the setter passes the difference: with
        // TempCoin at 30, setting 100 adds 70.
        set => Wallet.System.ChangeCoin(value - Wallet.User.TempCoin);
    }

    /// <summary>The level-start steps of the economy, in the after-scene command's order, then the auto-unlock.</summary>
    public void StartScene()
    {
        // The first five calls repeat BuildRecords, so keep the two in step. The auto-unlock comes
        // last, once the records it works on are built.
        Furniture.AfterSceneInit();
        Scene.AfterSceneInit();
        Addition.AfterSceneInit();
        Talent.AfterSceneInit();
        Bonus.AfterSceneInit();
        Furniture.DoFurnitureAutoUnlock();
    }

    /// <summary>Records without the auto-unlock (all pieces locked).</summary>
    public void BuildRecords()
    {
        Furniture.AfterSceneInit();
        Scene.AfterSceneInit();
        Addition.AfterSceneInit();
        Talent.AfterSceneInit();
        Bonus.AfterSceneInit();
    }

    /// <summary>
    /// The null-forgiving mark checks nothing: if there is no record, null is returned and the
    /// caller fails on first use.
    /// </summary>
    public FurnitureDataT Record(string id) => Furniture.GetFurnitureData(id)!;

    /// <summary>Sets a piece's level directly, its parts unpacked.</summary>
    public void SetLevel(string id, int level, int unpackedParts = 2)
    {
        // Writes the record directly, without going through the furniture system, so no unlock or
        // level-up call is logged. At level 5 with the default 2, parts with Index up to 2 get
        // state 2 and the rest 0; at level 0 every part gets 0.
        var record = Record(id);
        record.Level = level;
        foreach (var part in record.Parts)
            part.State = part.Index <= unpackedParts && level > 0 ? 2 : 0;
    }

    public LevelBounsTemplate AddBonus(string key, BounsUpgradeType type, string param0, string param1 = "", string price = "100", int diamonds = 10, int level = 1)
    {
        // The returned row is the one the table serves, so a test can still adjust its fields.
        // Keys are not checked for duplicates, and the row also reaches fixtures restarted from
        // this one.
        var row = new LevelBounsTemplate { key = key, level = Id(level), upgradeType = (int)type, param0 = param0, param1 = param1, param2 = "", unlockPrice = price, diamondPrice = diamonds };
        BonusRows.Add(row);
        return row;
    }

    public void Dispose()
    {
        Wallet.Dispose();
    }
}
