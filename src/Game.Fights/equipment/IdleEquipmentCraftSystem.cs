using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>
/// The rules of idle equipment: the bag's blueprints and forged items, the two forging materials, forging and random
/// forging, the slots the shop level opens, equipping, the better-than-worn checks behind the badges, and the craft
/// level's two bonuses. Every value it changes lives in the equipment model; the tables and the random source come
/// from the container. Growth (craft exp, rank-up, science) and break-down sit in the other partial files.
/// </summary>
public sealed partial class IdleEquipmentCraftSystem : AbstractSystem, ICraftOfflineHours
{
    public const string CraftWeaponSound = "SFX_Common_CraftWeapon";
    public const string RandomMapId = "3002:1001";
    private const string EquipmentPrefix = "3003:";

    private readonly Dictionary<int, int> slotUnlockLevel = new();
    private readonly List<int> slotOrder = new();
    private readonly List<string>[] rarityLists = [new(), new(), new(), new(), new()];
    private readonly List<string> drawCandidates = new();
    private readonly float[] craftProbabilityList = new float[5];
    private IdleEquipmentModel? model;
    private IEquipmentTables tables = ShippedEquipmentTables.Instance;
    private IRandomSource random = SharedRandomSource.Instance;
    private int minLevel = 1, maxLevel = 1;

    private IdleEquipmentModel Model => model ??= GetModel<IdleEquipmentModel>() ?? throw new InvalidOperationException("no idle equipment model");

    private UserIdleEquipmentDataT Data => Model.Data;

    protected override void OnInit()
    {
        if (GetArchitecture().GetUtility<ICraftOfflineHours>() is null)
            GetArchitecture().RegisterUtility<ICraftOfflineHours>(this);
        if (GetArchitecture().GetUtility<IShopFloorEquipment>() is null)
            GetArchitecture().RegisterUtility<IShopFloorEquipment>(this);
        model = GetModel<IdleEquipmentModel>();
        tables = EquipmentServices.Tables(GetArchitecture());
        random = EquipmentServices.Random(GetArchitecture());
        EquipmentCellRules.Install(GetArchitecture());
        if (GetSystem<RedPointSystem>(autoCreate: false) is { } points)
        {
            points.ScienceCanUpgrade = CheckScienceCanUpgrade;
            points.CraftEquipmentCheck = CraftEquipmentPoint;
            points.CraftUpgradeCheck = CraftUpgradePoint;
            points.RecomputeOn<BreakDownEquipmentEvent>(ERedPoint.ScienceLevel);
            points.RecomputeOn<ScienceUpgradeEvent>(ERedPoint.ScienceLevel);
            points.RecomputeOn<RefreshIdleEquipmentRedPointEvent>(ERedPoint.CraftEquipment);
            points.RecomputeOn<RefreshCraftEvent>(ERedPoint.CraftEquipment);
            points.RecomputeOn<GetCraftTaskReward>(ERedPoint.CraftUpgrade);
            points.RecomputeOn<RefreshCraftTaskEvent>(ERedPoint.CraftUpgrade);
            points.RecomputeOn<ForgeIdleEquipmentEvent>(ERedPoint.CraftUpgrade);
            points.RecomputeOn<CraftUpgradeEvent>(ERedPoint.CraftUpgrade);
        }
    }

    /// <summary>The craft-equipment point: a random forge is affordable with a random blueprint held, or a better blueprint can be forged.</summary>
    public bool CraftEquipmentPoint() =>
        (Data.RandomMapCount > 0 && CanCraftMap(RandomMapId) == EEquipmentCraftResult.Success) || AnyBetterMapCanCraft();

    /// <summary>The craft-upgrade point: below the top craft level, a current-rank task to claim or a rank-up allowed.</summary>
    public bool CraftUpgradePoint() =>
        Data.CraftLevel < tables.CraftRows.Count
        && ((GetSystem<IdleEquipmentCraftTaskSystem>(autoCreate: false)?.GetAnyCurrentRankTaskCanGet() ?? false) || CheckCraftCanUpgrade());

    /// <summary>The bag badge: a forge or an equip worth making, a science upgrade, or the craft-upgrade point.</summary>
    public bool BagRedPoint() =>
        CraftEquipmentPoint() || CheckBetterEquipment() || CheckScienceCanUpgrade()
        || (GetSystem<RedPointSystem>(autoCreate: false)?.GetRedPointState(ERedPoint.CraftUpgrade) ?? false);

    /// <summary>After each level scene load, after the task system's and before the box system's.</summary>
    public void AfterSceneInit()
    {
        tables = EquipmentServices.Tables(GetArchitecture());
        Array.Clear(wornSlotItems);
        random = EquipmentServices.Random(GetArchitecture());
        CacheEquipmentList();
        GetRandomCraftLevelRange();
        GetCraftProbabilityList();
        StartScienceTimer();
        BuildSlotUnlockTable();
        if (CheckCraftCanUpgrade())
            Data.AlreadyCraftUpgrade = true;
        if (Data.RandomMapCount < 0)
            Data.RandomMapCount = 0;
        if (Data.NormalMaterialCount < 0)
            Data.NormalMaterialCount = 0;
        if (Data.PrimeMaterialCount < 0)
            Data.PrimeMaterialCount = 0;
        Model.Save();
    }

    /// <summary>Nothing of the old level is held.</summary>
    public void ClearDataAfterChangeLevel()
    {
    }

    private int ShopLevelId => GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;

    // ---- slots ----

    private void BuildSlotUnlockTable()
    {
        foreach (var row in tables.ShopLevels)
        {
            if (string.IsNullOrEmpty(row.equipmentSlotUnlock)
                || !int.TryParse(row.level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                continue;
            foreach (var piece in row.equipmentSlotUnlock.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot))
                    continue;
                if (!slotUnlockLevel.TryGetValue(slot, out var known))
                {
                    slotUnlockLevel[slot] = level;
                    slotOrder.Add(slot);
                }
                else if (level < known)
                {
                    slotUnlockLevel[slot] = level;
                }
            }
        }
    }

    public bool CheckSlotUnlock(int slot) => slotUnlockLevel.TryGetValue(slot, out var level) && ShopLevelId >= level;

    public int GetSlotUnlockLevel(int slot) => slotUnlockLevel.TryGetValue(slot, out var level) ? level : -1;

    public List<int> GetUnlockedSlots()
    {
        var list = new List<int>();
        foreach (var slot in slotOrder)
        {
            if (CheckSlotUnlock(slot))
                list.Add(slot);
        }
        return list;
    }

    /// <summary>The worn item of a slot, or null. Read per piece's profit: a walk of the short worn list, no allocation.</summary>
    public IdleEquipmentDataT? GetAlreadyEquipmentByType(int slot)
    {
        var worn = Model.GetAlreadyEquiped();
        for (var i = 0; i < worn.Count; i++)
        {
            if (SlotOfWorn(i, worn[i]) == slot)
                return worn[i];
        }
        return null;
    }

    // PERF: read per piece's profit; the slot of each worn entry is kept by position and re-read only when the entry
    // at that position is another object (the worn list is short and changes only on equip, unequip and removal)
    private IdleEquipmentDataT?[] wornSlotItems = new IdleEquipmentDataT?[16];
    private int[] wornSlots = new int[16];

    private int SlotOfWorn(int index, IdleEquipmentDataT item)
    {
        if (index >= wornSlotItems.Length)
        {
            Array.Resize(ref wornSlotItems, index * 2 + 1);
            Array.Resize(ref wornSlots, index * 2 + 1);
        }
        if (!ReferenceEquals(wornSlotItems[index], item) || item.TempId is null)
        {
            wornSlotItems[index] = item;
            wornSlots[index] = tables.Template(item.TempId ?? string.Empty)?.slot ?? -1;
        }
        return wornSlots[index];
    }

    // ---- rarity lists, range, odds ----

    public void CacheEquipmentList()
    {
        foreach (var list in rarityLists)
            list.Clear();
        foreach (var row in tables.Templates)
        {
            if (row.rarity is >= 0 and <= 4)
                rarityLists[row.rarity].Add(row.key);
        }
    }

    /// <summary>The template keys of one rarity, table order (empty for another rarity).</summary>
    public IReadOnlyList<string> GetRarityList(int rarity) => rarity is >= 0 and <= 4 ? rarityLists[rarity] : [];

    public (int Min, int Max) GetRandomCraftLevelRange()
    {
        minLevel = Math.Max(1, Data.CraftLevel - 3);
        maxLevel = Data.CraftLevel;
        return (minLevel, maxLevel);
    }

    public void GetCraftProbabilityList()
    {
        if (tables.ScienceRow(Data.ScienceLevel) is not { } s)
            return;
        craftProbabilityList[0] = s.rarityIndex_1;
        craftProbabilityList[1] = craftProbabilityList[0] + s.rarityIndex_2;
        craftProbabilityList[2] = craftProbabilityList[1] + s.rarityIndex_3;
        craftProbabilityList[3] = craftProbabilityList[2] + s.rarityIndex_4;
        craftProbabilityList[4] = craftProbabilityList[3] + s.rarityIndex_5;
    }

    /// <summary>The five running rarity odds, Common first.</summary>
    public IReadOnlyList<float> CraftProbabilities => craftProbabilityList;

    /// <summary>The rarity a draw r falls into: the first whose running odds reach r; Common when none does.</summary>
    public int RarityOf(float r)
    {
        for (var i = 0; i < craftProbabilityList.Length; i++)
        {
            if (craftProbabilityList[i] >= r)
                return i;
        }
        return 0;
    }

    public (int First, int Last) GetCraftRarityRange()
    {
        var s = tables.ScienceRow(Data.ScienceLevel);
        Span<float> odds = stackalloc float[5];
        if (s is not null)
        {
            odds[0] = s.rarityIndex_1;
            odds[1] = s.rarityIndex_2;
            odds[2] = s.rarityIndex_3;
            odds[3] = s.rarityIndex_4;
            odds[4] = s.rarityIndex_5;
        }
        int first = -1, last = -1;
        for (var i = 0; i < 5; i++)
        {
            if (odds[i] == 0)
                continue;
            if (first < 0)
                first = i;
            last = i;
        }
        return (Math.Max(0, first), Math.Max(0, last));
    }

    /// <summary>A uniform pick among the keys of a rarity whose slot is open; empty text when there is none.</summary>
    public string DrawOpenTemplate(int rarity)
    {
        if (rarity is < 0 or > 4)
            return string.Empty;
        drawCandidates.Clear();
        foreach (var key in rarityLists[rarity])
        {
            if (tables.Template(key) is { } row && CheckSlotUnlock(row.slot))
                drawCandidates.Add(key);
        }
        return drawCandidates.Count == 0 ? string.Empty : drawCandidates[random.Range(0, drawCandidates.Count)];
    }

    // ---- materials and costs ----

    public int GetMaterialCount(IdleEquipmentMaterialType type) => Model.GetMaterialCount(type);

    public void ChangeMaterialCount(IdleEquipmentMaterialType type, int delta) => Model.ChangeMaterialCount(type, delta);

    public List<RewardItem> GetCraftMaterial(string itemId)
    {
        var list = new List<RewardItem>(2);
        FillCraftMaterial(itemId, list);
        return list;
    }

    private void FillCraftMaterial(string itemId, List<RewardItem> list)
    {
        list.Clear();
        if (!TryCostOfRarity(RarityOfItem(itemId), out var normal, out var prime))
            return;
        list.Add(new RewardItem { type = 3002, id = "1006", count = normal });
        if (prime != 0)
            list.Add(new RewardItem { type = 3002, id = "1007", count = prime });
    }

    /// <summary>The cost column of an item: 0 for a random blueprint, the template's rarity for "3003:" + key, else -1.</summary>
    private int RarityOfItem(string itemId)
    {
        if (itemId == RandomMapId)
            return 0;
        if (itemId.StartsWith(EquipmentPrefix, StringComparison.Ordinal))
            return tables.Template(itemId[EquipmentPrefix.Length..])?.rarity ?? -1;
        return -1;
    }

    /// <summary>The current craft level's cost of a rarity column; false (no cost) without a row, a column or a readable text.</summary>
    private bool TryCostOfRarity(int rarity, out int normal, out int prime)
    {
        normal = prime = 0;
        if (tables.LevelRow(Data.CraftLevel) is not { } row)
            return false;
        var cost = rarity switch
        {
            0 => row.Cost0,
            1 => row.Cost1,
            2 => row.Cost2,
            3 => row.Cost3,
            4 => row.Cost4,
            _ => null,
        };
        return TryParseCost(cost, out normal, out prime);
    }

    // PERF: the badge checks walk the bag; this reads the cost without building a list
    private bool CanAffordRarity(int rarity) =>
        !TryCostOfRarity(rarity, out var normal, out var prime) || (Data.NormalMaterialCount >= normal && Data.PrimeMaterialCount >= prime);

    /// <summary>A cost text "normal,prime"; a text that is not two whole numbers is no cost (logged).</summary>
    private bool TryParseCost(string? cost, out int normal, out int prime)
    {
        normal = prime = 0;
        if (string.IsNullOrEmpty(cost))
            return false;
        var comma = cost.IndexOf(',');
        if (comma < 0
            || !int.TryParse(cost.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out normal)
            || !int.TryParse(cost.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out prime))
        {
            LogError("cost text '" + cost + "' is not two numbers joined by a comma");
            normal = prime = 0;
            return false;
        }
        return true;
    }

    private bool Covers(List<RewardItem> cost)
    {
        foreach (var entry in cost)
        {
            if (entry.id == "1006" && Data.NormalMaterialCount < entry.count)
                return false;
            if (entry.id == "1007" && Data.PrimeMaterialCount < entry.count)
                return false;
        }
        return true;
    }

    public EEquipmentCraftResult CanCraftMap(string itemId) =>
        CanAffordRarity(RarityOfItem(itemId)) ? EEquipmentCraftResult.Success : EEquipmentCraftResult.MaterialNotEnough;

    /// <summary><see cref="CanCraftMap"/> of the blueprint of template <paramref name="tempId"/>, without making its item id (a bag cell asks it on every refill).</summary>
    public EEquipmentCraftResult CanCraftMapOfTemplate(string tempId) =>
        CanAffordRarity(tables.Template(tempId)?.rarity ?? -1) ? EEquipmentCraftResult.Success : EEquipmentCraftResult.MaterialNotEnough;

    private void Spend(List<RewardItem> cost)
    {
        foreach (var entry in cost)
        {
            var n = entry.GetIntegerCount();
            int left, id;
            if (entry.id == "1006")
            {
                Data.NormalMaterialCount -= n;
                left = Data.NormalMaterialCount;
                id = 1;
            }
            else
            {
                Data.PrimeMaterialCount -= n;
                left = Data.PrimeMaterialCount;
                id = 2;
            }
            SendEvent(new ResourceTrackEvent("useResource", 4, id, n.ToString(CultureInfo.InvariantCulture), Tools.GetNumberSampleStr(left), 24, string.Empty));
        }
    }

    // ---- forging ----

    public (EEquipmentCraftResult Result, IdleEquipmentDataT? Item, int Exp) EquipmentCraft(int uniqueId)
    {
        var item = Model.GetEquipmentByUniqueId(uniqueId);
        if (item is null)
            return (EEquipmentCraftResult.MaterialNotEnough, null, 0);
        if (item.ForgeState)
            return (EEquipmentCraftResult.EquipmentAlready, null, 0);
        var cost = GetCraftMaterial(EquipmentPrefix + item.TempId);
        var template = tables.Template(item.TempId ?? string.Empty);
        if (template is null || cost.Count == 0 || !Covers(cost))
            return (EEquipmentCraftResult.MaterialNotEnough, null, 0);
        item.ForgeState = true;
        Spend(cost);
        var exp = template.rarity is >= 0 and <= 4 ? IdleEquipmentModel.RarityExp[template.rarity] : 0;
        if (IsBetterThanNow(uniqueId))
            UiAudio.Play(CraftWeaponSound);
        AddForgeExp(exp);
        Model.Save();
        SendEvent(new ForgeIdleEquipmentEvent(uniqueId, item, exp));
        SendEvent(new RefreshCraftEvent());
        SendEvent(new BlueprintUseTrackEvent(1, 1, item.TempId ?? string.Empty, template.rarity, item.Level, Data.ScienceLevel));
        return (EEquipmentCraftResult.Success, item, exp);
    }

    private void AddForgeExp(int exp)
    {
        if (CraftGetExp(exp))
            OnCraftLevelUp();
        if (CheckCraftCanUpgrade())
            Data.AlreadyCraftUpgrade = true;
    }

    /// <summary>Spends one random blueprint and the Common cost for a random forged item.</summary>
    public EEquipmentCraftResult EquipmentCraftRandom()
    {
        // without a random blueprint there is nothing to forge from: a count of 0 must not make a piece from nothing
        if (Data.RandomMapCount <= 0)
        {
            if (Data.RandomMapCount < 0)
            {
                Data.RandomMapCount = 0;
                Model.Save();
            }
            return EEquipmentCraftResult.MaterialNotEnough;
        }
        var cost = GetCraftMaterial(RandomMapId);
        if (cost.Count == 0 || !Covers(cost))
            return EEquipmentCraftResult.MaterialNotEnough;
        var level = random.Range(minLevel, maxLevel + 1);
        var rarity = RarityOf(random.Range(0f, 1f));
        var key = DrawOpenTemplate(rarity);
        if (key.Length == 0)
            return EEquipmentCraftResult.MaterialNotEnough;
        var item = Model.AddEquipmentToBag2(key, level, false, false);
        if (item is null)
            return EEquipmentCraftResult.MaterialNotEnough;
        var exp = IdleEquipmentModel.RarityExp[0];
        if (IsBetterThanNow(item.UniqueId))
            UiAudio.Play(CraftWeaponSound);
        AddForgeExp(exp);
        Data.RandomMapCount -= 1;
        SendEvent(new BlueprintUseTrackEvent(1, 1, RandomMapId, 0, maxLevel, Data.ScienceLevel));
        Spend(cost);
        SendEvent(new ForgeIdleEquipmentEvent(item.UniqueId, item, exp));
        SendEvent(new RefreshCraftEvent());
        Model.Save();
        return EEquipmentCraftResult.Success;
    }

    // ---- better-than checks ----

    private float ProfitOf(IdleEquipmentDataT item, out IdleEquipmentTemplate? template)
    {
        template = tables.Template(item.TempId ?? string.Empty);
        return template is null ? 0 : GetEquipmentBaseProfit(template.rarity, item.Level);
    }

    /// <summary>The profit column of the rarity in the item level's row; 0 for level 0, another rarity or a missing row.</summary>
    public float GetEquipmentBaseProfit(int rarity, int level)
    {
        if (level == 0 || rarity is < 0 or > 4 || tables.LevelRow(level) is not { } row)
            return 0;
        return rarity switch
        {
            0 => row.Profit0,
            1 => row.Profit1,
            2 => row.Profit2,
            3 => row.Profit3,
            _ => row.Profit4,
        };
    }

    public bool IsBetterThanNow(int uniqueId) => Model.GetEquipmentByUniqueId(uniqueId) is { } item && IsBetterThanNow(item);

    /// <summary>The item's slot is open and empty, or the item's profit beats the worn one's.</summary>
    public bool IsBetterThanNow(IdleEquipmentDataT item)
    {
        var profit = ProfitOf(item, out var template);
        if (template is null || !CheckSlotUnlock(template.slot))
            return false;
        var worn = GetAlreadyEquipmentByType(template.slot);
        if (worn is null)
            return true;
        return profit > ProfitOf(worn, out _);
    }

    public bool CheckBetterEquipment()
    {
        foreach (var item in Model.GetBagEquipments())
        {
            if (item.ForgeState && IsBetterThanNow(item))
                return true;
        }
        return false;
    }

    /// <summary>Every forged bag item better than its slot's worn one, bag order; the slot does not narrow the list.</summary>
    public List<IdleEquipmentDataT> GetBetterEquipmentByType(int slot)
    {
        var list = new List<IdleEquipmentDataT>();
        foreach (var item in Model.GetBagEquipments())
        {
            if (item.ForgeState && IsBetterThanNow(item))
                list.Add(item);
        }
        return list;
    }

    public List<IdleEquipmentDataT> GetAllMap()
    {
        var list = new List<IdleEquipmentDataT>();
        foreach (var item in Model.GetBagEquipments())
        {
            if (!item.ForgeState)
                list.Add(item);
        }
        return list;
    }

    public bool AnyBetterMapCanCraft()
    {
        foreach (var item in Model.GetBagEquipments())
        {
            if (item.ForgeState)
                continue;
            var rarity = tables.Template(item.TempId ?? string.Empty)?.rarity ?? -1;
            if (CanAffordRarity(rarity) && IsBetterThanNow(item))
                return true;
        }
        return false;
    }

    // ---- equipping ----

    public void EquipEquipment(int uniqueId)
    {
        var item = Model.GetEquipmentByUniqueId(uniqueId);
        if (item is null || tables.Template(item.TempId ?? string.Empty) is not { } template || !CheckSlotUnlock(template.slot))
            return;
        var worn = Model.GetAlreadyEquiped();
        if (GetAlreadyEquipmentByType(template.slot) is { } old)
            worn.Remove(old);
        worn.Add(item);
        Model.Save();
        SendEvent(new EquipEquipmentEvent { uniqueId = uniqueId, slot = template.slot });
        AfterWornChange(template.slot);
    }

    public void UnEquipEquipment(int uniqueId)
    {
        var item = Model.GetAlreadyEquipedByUniqueId(uniqueId);
        if (item is null)
            return;
        Model.GetAlreadyEquiped().Remove(item);
        Model.Save();
        var slot = tables.Template(item.TempId ?? string.Empty)?.slot ?? 0;
        SendEvent(new DisEquipEquipmentEvent { uniqueId = uniqueId, slot = slot, blockFace = false });
        AfterWornChange(slot);
    }

    private void AfterWornChange(int slot)
    {
        Model.CurrentIncrease = Model.GetTotalIncrease();
        Model.RefreshAttributes();
        GetSystem<Shop.CharacterSystem>(autoCreate: false)?.RefreshEmployeeSpeed();
        GetSystem<Shop.FurnitureSystem>(autoCreate: false)?.DoFurnitureChangeEquipment(slot.ToString(CultureInfo.InvariantCulture));
    }

    // ---- craft level bonuses ----

    /// <summary>1 + the current craft level's reward bonus; 1 without a row.</summary>
    public float GetCraftLevelProfit() => tables.CraftRow(Data.CraftLevel) is { } row ? 1 + row.rewardBonus : 1f;

    /// <summary>The current craft level's extra offline hours; 0 without a row.</summary>
    public float GetCraftLevelOfflineTime() => tables.CraftRow(Data.CraftLevel)?.offlineTime ?? 0f;
}
