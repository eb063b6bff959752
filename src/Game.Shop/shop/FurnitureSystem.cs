using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The money side of the level's furniture pieces: what unlocking and each level cost, the stars of a level, the
/// coin of one product, the seconds one product takes, the shop's coin per second, a new customer's wish, and which
/// part of a piece opens at which level. One saved record per piece lives in the scene model; the scene's pieces
/// come through <see cref="Registry"/>.
/// </summary>
public sealed class FurnitureSystem : AbstractSystem
{
    /// <summary>The price of the first piece's unlock, whatever the tables say.</summary>
    public const double FirstUnlockPrice = 5;

    /// <summary>Minimum coin per second of a shop; below level 3 it is <see cref="EarlySecondProfitFloor"/>.</summary>
    public const double SecondProfitFloor = 0.75;
    public const double EarlySecondProfitFloor = 32;

    private SceneModel? sceneModel;
    private UserDataSystem? userData;
    private AdditionSystem? addition;
    private SceneSystem? scene;
    private IdleEquipmentModel? idleEquipmentModel;
    // PERF: the container's tables and equipment answers, asked for every product, found once
    private ShopTables? tables;
    private ShopEquipment? equipment;

    private ShopTables TableSources => tables ??= ShopTables.Of(GetArchitecture());

    private ShopEquipment EquipmentAnswers => equipment ??= ShopEquipment.Of(GetArchitecture());
    private QuickProductRefresh? quickProduct;
    private IFurnitureRegistry registry = EmptyFurnitureRegistry.Instance;
    private IRandomSource? random;
    private ShopIncomeAnswer? income;
    private int tempLevel;

    // reused by the customers' wish so a wish allocates nothing
    private readonly List<FurnitureDataT> candidates = [];
    private readonly List<IFurniturePart> freeParts = [];

    /// <summary>The scene's furniture pieces (empty until a level scene puts its own).</summary>
    public IFurnitureRegistry Registry
    {
        get => registry;
        set => registry = value ?? EmptyFurnitureRegistry.Instance;
    }

    /// <summary>The draws of the wish and of a free part: the container's <see cref="ShopRolls.Wishes"/> unless a test sets its own (null gives it back).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IRandomSource Random
    {
        get => random ?? ShopRolls.Of(GetArchitecture()).Wishes;
        set => random = value;
    }

    /// <summary>The level that the last unlock or level-up set or tried to set.</summary>
    public int TempLevel => tempLevel;

    private SceneModel Scene => sceneModel ??= GetModel<SceneModel>() ?? throw new InvalidOperationException("no scene model");
    private UserDataSystem User => userData ??= GetSystem<UserDataSystem>();
    private AdditionSystem Addition => addition ??= GetSystem<AdditionSystem>();
    private SceneSystem SceneValues => scene ??= GetSystem<SceneSystem>();

    protected override void OnInit()
    {
        sceneModel = GetModel<SceneModel>();
        idleEquipmentModel = GetModel<IdleEquipmentModel>();
        income = new ShopIncomeAnswer(this);
        // the wallet, the level gate and the main screen reach the income through the container; a container that
        // already holds one (a test's fixed income) keeps it
        if (GetUtility<IShopIncome>() is null)
            GetArchitecture().RegisterUtility<IShopIncome>(income);
    }

    protected override void OnReset() => sceneModel = null;

    // ---- level data ----

    /// <summary>The current level's parsed row.</summary>
    public LevelEconomy Economy
    {
        get
        {
            var data = User.GetUserData();
            return LevelEconomy.Get(TableSources, data.LevelId, data.MapId);
        }
    }

    private int LevelId => User.GetUserData().LevelId;

    private List<FurnitureDataT> Records => Scene.Data.Furnitures ??= new List<FurnitureDataT>();

    /// <summary>The saved record of a piece, or null.</summary>
    public FurnitureDataT? GetFurnitureData(string id)
    {
        // PERF: read several times per product; an index by id (checked against the list on every hit, so a list
        // that was replaced, cleared or refilled is indexed again) instead of a scan of every record
        var list = Scene.Data.Furnitures;
        if (list is null)
            return null;
        if (recordIndex.TryGetValue(id, out var i) && i < list.Count && string.Equals(list[i].Id, id, StringComparison.Ordinal))
            return list[i];
        if (ReferenceEquals(indexedList, list) && indexedCount == list.Count && !recordIndex.ContainsKey(id))
            return null;
        IndexRecords(list);
        return recordIndex.TryGetValue(id, out i) ? list[i] : null;
    }

    private readonly Dictionary<string, int> recordIndex = new(StringComparer.Ordinal);
    private List<FurnitureDataT>? indexedList;
    private int indexedCount;

    private void IndexRecords(List<FurnitureDataT> list)
    {
        recordIndex.Clear();
        for (var i = 0; i < list.Count; i++)
            recordIndex.TryAdd(list[i].Id, i);
        indexedList = list;
        indexedCount = list.Count;
    }

    /// <summary>The piece's position in the scene's list, -1 when the scene has no such piece.</summary>
    public int GetFurnitureIndex(string id) => registry.IndexOf(id);

    // ---- prices, stars, profit, time ----

    /// <summary>The price of the next level, or of the unlock while the piece is locked; 0 for a piece without a record or not in the scene.</summary>
    public double GetFurnitureLevelUpCost(string id, out int unlockLevel)
    {
        unlockLevel = 0;
        var record = GetFurnitureData(id);
        if (record is null)
            return 0;
        var economy = Economy;
        var entry = economy.Entry(id);
        unlockLevel = entry?.UnlockLevel ?? 0;
        var index = GetFurnitureIndex(id);
        if (index < 0 || !economy.HasRow)
            return 0;
        var special = economy.LevelId == 2 && index == 1;
        if (record.Level >= 1)
        {
            var growth = entry?.Growth ?? 0;
            var baseCost = entry?.BaseCost ?? 0;
            return Math.Floor(baseCost * (Math.Pow(growth, record.Level - 1) * Math.Pow(special ? 10 : 50, index)) * economy.Percentage);
        }
        if (index == 0)
            return FirstUnlockPrice;
        var f = Math.Pow(special ? 10 : 35.6, index) * economy.BaseUnlockPrice * economy.Percentage;
        if (index >= 5)
        {
            var ratios = SceneModel.unlockRatio;
            f *= Math.Pow(2.38, ratios[Math.Min(index - 5, ratios.Count - 1)]);
        }
        return 2 * Math.Round(f, MidpointRounding.ToEven);
    }

    public double GetFurnitureLevelUpCost(string id) => GetFurnitureLevelUpCost(id, out _);

    /// <summary>The stars of the piece's level: how many thresholds it has reached (at most their number).</summary>
    public int GetFurnitureStar(string id)
    {
        var record = GetFurnitureData(id);
        return record is null ? 0 : StarsAt(Economy.Thresholds, record.Level);
    }

    /// <summary>The stars of a level against ascending thresholds; a level past the last one keeps the full count.</summary>
    public static int StarsAt(int[] thresholds, int level)
    {
        for (var i = 0; i < thresholds.Length; i++)
        {
            if (level < thresholds[i])
                return i;
        }
        return thresholds.Length;
    }

    /// <summary>The coin one product pays.</summary>
    public double GetFurnitureProfit(string id)
    {
        var record = GetFurnitureData(id);
        return record is null ? 0 : Profit(record, Economy, Addition.GetTotalAddition(true));
    }

    // the craft level's profit factor; 1 until the crafting is in the container
    private float craftLevelProfit => Equipment.EquipmentFormulas.CraftLevelProfit(GetArchitecture());

    // the total multiplier is the same for every piece, so the shop's sum takes it once
    private double Profit(FurnitureDataT record, LevelEconomy economy, float totalAddition)
    {
        var id = record.Id;
        var index = GetFurnitureIndex(id);
        if (index < 0 || !economy.HasRow)
            return 0;
        var baseProfit = economy.BaseProfit(index, record.Level);
        var m = totalAddition * SceneValues.GetFurnitureProfitFactor(id) * craftLevelProfit;
        var stars = StarsAt(economy.Thresholds, record.Level);
        return Math.Round(Math.Pow(2, stars) * (baseProfit * economy.ProfitGrowth(record.Level)) * m, MidpointRounding.ToEven);
    }

    /// <summary>The seconds one product takes; 0 for a piece without a record or not in the scene.</summary>
    public float GetFurnitureProfitTime(string id, bool isProtagonis)
    {
        if (GetFurnitureData(id) is null)
            return 0;
        var index = GetFurnitureIndex(id);
        if (index < 0)
            return 0;
        var t = SceneValues.GetProduceTimeFactor(id);
        var s6 = EquipmentAnswers.AttributeOf(idleEquipmentModel, EIdleEquipmentAttribute.FastMaking);
        var c = isProtagonis ? 1f + EquipmentAnswers.AttributeOf(idleEquipmentModel, EIdleEquipmentAttribute.OwnFastMaking) / 100f : 1f;
        var q = quickProduct is { } quick && quick.GetLeftTime() >= 1 ? 2f : 1f;
        return (5f * index + 5f) / (t * (s6 / 100f + c) * q);
    }

    /// <summary>The shop's coin per second: profit over time of every unlocked piece, at least 0.75 (32 below level 3).</summary>
    public double GetAllFurnitureSecondProfit()
    {
        var sum = 0.0;
        var list = Scene.Data.Furnitures;
        if (list is not null)
        {
            var economy = Economy;
            var total = Addition.GetTotalAddition(true);
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Level < 1)
                    continue;
                var time = GetFurnitureProfitTime(list[i].Id, false);
                if (time > 0)
                    sum += Profit(list[i], economy, total) / time;
            }
        }
        sum = Math.Max(sum, SecondProfitFloor);
        if (LevelId < 3)
            sum = Math.Max(sum, EarlySecondProfitFloor);
        return sum;
    }

    // ---- the customers' wish and free parts ----

    /// <summary>A new customer's wish: a piece that can serve and how many items (1 with no candidate, the first piece's id).</summary>
    public (string FurnitureId, int Count) GetRequirement(bool ignoreAuto)
    {
        var list = Records;
        var fallback = list.Count > 0 ? list[0].Id : string.Empty;
        candidates.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record.Level < 1 || !AnyUnpacked(record) || GetFurnitureIndex(record.Id) < 0)
                continue;
            if (TableSources.Furniture(record.Id)?.auto == 1)
            {
                if (ignoreAuto || !HasFreeUnpackedPart(record))
                    continue;
            }
            candidates.Add(record);
        }
        if (candidates.Count == 0)
            return (fallback, 1);
        var picked = candidates[Random.Range(0, 10 * candidates.Count) / 10];
        candidates.Clear();
        var count = 1;
        if (picked.Level >= 10)
        {
            var economy = Economy;
            var n = picked.Level < 25 ? economy.ItemNeedLow : economy.ItemNeedHigh;
            // the draw runs over [10, n): with n at 10 or below there is nothing to draw and one item is asked
            count = n > 10 ? Random.Range(10, n) / 10 : 1;
        }
        if (AutoRequirementIds() is { } fixedIds && fixedIds.Contains(picked.Id))
            count = 1;
        return (picked.Id, count);
    }

    private List<string>? AutoRequirementIds() =>
        (TableSources.Config?.Invoke() ?? GetArchitecture().GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig)?.autoRequirementIdList;

    private static bool AnyUnpacked(FurnitureDataT record)
    {
        if (record.Parts is not { } parts)
            return false;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].State == 2)
                return true;
        }
        return false;
    }

    private static bool PartUnpacked(FurnitureDataT record, int partIndex) =>
        record.Parts is { } parts && partIndex >= 1 && partIndex <= parts.Count && parts[partIndex - 1].State == 2;

    private bool HasFreeUnpackedPart(FurnitureDataT record)
    {
        if (registry.GetController(record.Id) is not { } controller)
            return false;
        var parts = controller.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsUsed && PartUnpacked(record, parts[i].PartIndex))
                return true;
        }
        return false;
    }

    /// <summary>A working part of the piece that nobody uses, drawn uniformly; null when there is none.</summary>
    public IFurniturePart? GetRandomFurniturePart(string id)
    {
        if (GetFurnitureData(id) is not { } record || registry.GetController(id) is not { } controller)
            return null;
        freeParts.Clear();
        var parts = controller.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsUsed && PartUnpacked(record, parts[i].PartIndex))
                freeParts.Add(parts[i]);
        }
        if (freeParts.Count == 0)
            return null;
        var part = freeParts[Random.Range(0, freeParts.Count)];
        freeParts.Clear();
        return part;
    }

    // ---- purchases ----

    // a saved piece that the scene does not have cannot be bought: its price would be 0
    private bool InScene(string id, string what)
    {
        if (GetFurnitureIndex(id) >= 0)
            return true;
        LogWarning(what + " of furniture " + id + " refused: the scene has no such piece");
        return false;
    }

    /// <summary>Buys level 1 of a locked piece when the coin covers its price.</summary>
    public void DoFurnitureUnlock(string id)
    {
        if (GetFurnitureData(id) is not { } record || record.Level > 0)
            return;
        if (!InScene(id, "unlock") || !Economy.HasRow)
            return;
        var price = GetFurnitureLevelUpCost(id);
        if (!User.CheckCoin(price))
            return;
        if (!FurnitureUnlock(id))
            return;
        Pay(id, price);
        registry.GetController(id)?.OnUnlock();
    }

    /// <summary>Buys one level: the level rises, its events go out and the scene record is saved, then the price is paid.</summary>
    public bool DoFurnitureUpgrade(string id)
    {
        if (!InScene(id, "upgrade"))
            return false;
        var price = GetFurnitureLevelUpCost(id);
        var starsBefore = GetFurnitureStar(id);
        if (!User.CheckCoin(price) || !FurnitureLevelUp(id))
            return false;
        Pay(id, price);
        if (GetFurnitureStar(id) > starsBefore)
        {
            ShopRewards.Of(GetArchitecture()).GrantStarReward(User.GetLevelStarReward(), id);
            SendEvent(default(FurnitureUpgradeStarEvent));
        }
        registry.GetController(id)?.OnLevelUp();
        return true;
    }

    private void Pay(string id, double price)
    {
        User.ChangeCoin(-price);
        SendEvent(new ResourceTrackEvent("useResource", 1, 1, price.ToString("f0", CultureInfo.InvariantCulture),
            User.GetResourcesCount(ResourcesType.Coin, false), ShopTrackTarget.UpgradeFurniture, id));
        Addition.RefreshCoinOffer();
        SendEvent(new RefreshFloatUIEvent(id));
    }

    /// <summary>Level 1 and the base parts packed, without payment; false without a record.</summary>
    public bool FurnitureUnlock(string id)
    {
        if (GetFurnitureData(id) is not { } record)
            return false;
        tempLevel = record.Level + 1;
        record.Level += 1;
        var baseParts = Economy.BaseUnlockWorkStationNum;
        for (var n = 1; n <= baseParts; n++)
            UnlockFurniturePart(id, n);
        SendEvent(new UnlockFurnitureEvent(id));
        SendEvent(new UpgradeFurnitureEvent(id, record.Level));
        SendEvent(new FurnitureTrackEvent(1, id, tempLevel));
        Scene.Save();
        return true;
    }

    /// <summary>One level up to the level's maximum, without payment; false without a record or a level row, or at the maximum.</summary>
    public bool FurnitureLevelUp(string id)
    {
        if (GetFurnitureData(id) is not { } record)
            return false;
        var economy = Economy;
        if (!economy.HasRow)
            return false;
        var stars0 = StarsAt(economy.Thresholds, record.Level);
        var next = record.Level + 1;
        tempLevel = next;
        if (next > economy.MaxLevel)
            return false;
        record.Level = next;
        if (StarsAt(economy.Thresholds, next) > stars0)
            SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddProfit));
        if (next == economy.MaxLevel)
            SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddMax));
        if (UnlockFurniturePart(id, GetFirstCanUnlockPartIndex(record)))
            SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddPart));
        SendEvent(new UpgradeFurnitureEvent(record.Id, record.Level));
        SendEvent(default(UpgradeAnyFurnitureEvent));
        SendEvent(new FurnitureTrackEvent(3, id, tempLevel));
        Scene.Save();
        return true;
    }

    /// <summary>
    /// The player picked a part in the scene: its piece hears the selection once, and a packed part is unpacked (its
    /// unpack look runs and the unpack is tracked). The answer says whether a box was opened, so the camera knows
    /// whether to focus the piece.
    /// </summary>
    public PartPickResult DoFurniturePartSelected(IFurniturePart part)
    {
        var controller = part.Furniture;
        var id = controller.GetFurnitureId();
        controller.OnSelected();
        if (!UnpackFurniturePart(id, part.PartIndex))
            return PartPickResult.NothingUnpacked;
        part.OnUnpack();
        SendEvent(new FurnitureTrackEvent(2, id, GetFurnitureLevel(id)));
        return PartPickResult.Unpacked;
    }

    /// <summary>The level's self-unlocking pieces are bought (paid like the panel's unlock), then the scene record is saved.</summary>
    public void DoFurnitureAutoUnlock()
    {
        var economy = Economy;
        var entries = economy.Row?.furnitureId ?? [];
        for (var i = 0; i < economy.AutoUnlock.Length && i < entries.Length; i++)
        {
            if (economy.AutoUnlock[i] != 1)
                continue;
            var text = entries[i];
            var colon = text.IndexOf(':');
            DoFurnitureUnlock(colon < 0 ? text : text[..colon]);
        }
        Scene.Save();
    }

    /// <summary>Tells the piece's scene object to show its equipment again.</summary>
    public void DoFurnitureChangeEquipment(string id) => registry.GetController(id)?.OnChangeEquipment();

    // ---- parts ----

    /// <summary>Part n goes to packed (state 1) whatever it was; false when the piece or the part is missing.</summary>
    public bool UnlockFurniturePart(string id, int partIndex)
    {
        if (FindPart(id, partIndex) is not { } part)
            return false;
        part.State = 1;
        Scene.Save();
        return true;
    }

    /// <summary>Part n goes to unpacked (state 2); false when missing or already unpacked.</summary>
    public bool UnpackFurniturePart(string id, int partIndex)
    {
        if (FindPart(id, partIndex) is not { } part || part.State == 2)
            return false;
        part.State = 2;
        Scene.Save();
        return true;
    }

    private FurniturePartDataT? FindPart(string id, int partIndex)
    {
        if (GetFurnitureData(id)?.Parts is not { } parts)
            return null;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Index == partIndex)
                return parts[i];
        }
        return null;
    }

    /// <summary>The part a level-up may open: the first locked part past the base ones whose level has come; 0 for none.</summary>
    public int GetFirstCanUnlockPartIndex(FurnitureDataT? record)
    {
        if (record?.Parts is not { } parts)
            return 0;
        var s = Economy.BaseUnlockWorkStationNum;
        var levels = SceneModel.partUnlockLevel;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var k = p.Index - s - 1;
            if (p.Index > s && p.State == 0 && k < levels.Count && levels[k] <= tempLevel)
                return p.Index;
        }
        return 0;
    }

    // ---- levels ----

    /// <summary>The sum of the levels of the pieces in the scene.</summary>
    public int GetAllFurnitureLevel()
    {
        var sum = 0;
        var list = Records;
        for (var i = 0; i < list.Count; i++)
        {
            if (Counts(list[i]))
                sum += list[i].Level;
        }
        return sum;
    }

    // a saved piece the scene lacks is out of the sums and checks (while the scene has pieces at all)
    private bool Counts(FurnitureDataT record) => registry.Furnitures.Count == 0 || GetFurnitureIndex(record.Id) >= 0;

    public int GetFurnitureLevel(string id) => GetFurnitureData(id)?.Level ?? 0;

    public int GetFurnitureLevelByIndex(int index)
    {
        var pieces = registry.Furnitures;
        return index >= 0 && index < pieces.Count ? GetFurnitureLevel(pieces[index].GetFurnitureId()) : 0;
    }

    public bool CheckFurnitureLevelMax(string id) => GetFurnitureData(id) is { } record && record.Level >= Economy.MaxLevel;

    /// <summary>Every piece is at the level's maximum (true with no pieces).</summary>
    public bool CheckFurnituresLevel()
    {
        var max = Economy.MaxLevel;
        var list = Records;
        for (var i = 0; i < list.Count; i++)
        {
            if (Counts(list[i]) && list[i].Level != max)
                return false;
        }
        return true;
    }

    public string GetFirstCanLevelUpFurniture()
    {
        var max = Economy.MaxLevel;
        foreach (var record in Records)
        {
            if (Counts(record) && record.Level < max)
                return record.Id;
        }
        return string.Empty;
    }

    /// <summary>The coin covers the next level and the piece is below the maximum (the piece's badge).</summary>
    public bool CheckCanUpgrade(string id) =>
        GetFurnitureData(id) is { } record && GetFurnitureIndex(id) >= 0
        && User.CheckCoin(GetFurnitureLevelUpCost(id)) && record.Level < Economy.MaxLevel;

    // ---- lifecycle ----

    /// <summary>
    /// Level start: the saved pieces show their equipment again and the scene's pieces without a record get a fresh
    /// one; with no saved piece a new scene record is made from the scene's pieces, in scene order. Not saved here
    /// (the level-bonus step saves the scene model).
    /// </summary>
    public void AfterSceneInit()
    {
        TableSources.ClearLevelCache();
        quickProduct = GetArchitecture().GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetVariableDurationRefreshByType<QuickProductRefresh>();
        if (Records.Count == 0)
        {
            Scene.SetNewData();
            Scene.Data.Furnitures ??= new List<FurnitureDataT>();
            Scene.Data.Upgrades ??= new SceneBounsUpgradeDataT();
            Scene.Data.Upgrades.Levels ??= new List<SceneBounsUpgradeLevelDataT>();
        }
        else
        {
            foreach (var record in Records)
                DoFurnitureChangeEquipment(record.Id);
        }
        foreach (var controller in registry.Furnitures)
        {
            var id = controller.GetFurnitureId();
            if (GetFurnitureData(id) is not null)
                continue;
            var record = new FurnitureDataT { Id = id, Level = 0, Parts = new List<FurniturePartDataT>() };
            foreach (var part in controller.Parts)
                record.Parts.Add(new FurniturePartDataT { Index = part.PartIndex, State = 0 });
            Records.Add(record);
        }
    }

    /// <summary>Level change: the saved pieces and bonuses go and the scene model is saved.</summary>
    public void ClearDataAfterChangeLevel()
    {
        Scene.ClearData();
        TableSources.ClearLevelCache();
    }
}

/// <summary>A scene without furniture.</summary>
public sealed class EmptyFurnitureRegistry : IFurnitureRegistry
{
    public static readonly EmptyFurnitureRegistry Instance = new();

    public IReadOnlyList<IFurnitureController> Furnitures => [];

    public int IndexOf(string furnitureId) => -1;

    public IFurnitureController? GetController(string furnitureId) => null;
}

/// <summary>The economy's answer to the wallet: coin per second, level sum, all at cap, idle ability values.</summary>
internal sealed class ShopIncomeAnswer(FurnitureSystem furniture) : IShopIncome
{
    public double GetAllFurnitureSecondProfit() => furniture.GetAllFurnitureSecondProfit();

    public int GetAllFurnitureLevel() => furniture.GetAllFurnitureLevel();

    public bool CheckFurnituresLevel() => furniture.CheckFurnituresLevel();

    // the boost system's value as it is: for the starting coin that is the talent value itself (0 without a talent)
    public float GetIdleAbilityValue(IdleAbilityKind ability) => ability switch
    {
        IdleAbilityKind.StartingCoinBonus => furniture.GetSystem<AdditionSystem>().GetIdleAbilityValue(EIdleAbilityType.StartingCoinBonus),
        _ => 0f,
    };
}
