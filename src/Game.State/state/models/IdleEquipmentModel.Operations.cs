using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.State;

public partial class IdleEquipmentModel : IIdleEquipmentRewardOwner
{
    /// <summary>Craft experience a forge gives, by rarity.</summary>
    public static readonly IReadOnlyList<int> RarityExp = [4, 10, 20, 30, 50];

    /// <summary>Science experience a break-down gives, by rarity.</summary>
    public static readonly IReadOnlyList<int> RarityBreakDownExp = [5, 10, 20, 50, 100];

    /// <summary>Blueprints a transform gives, by rarity.</summary>
    public static readonly IReadOnlyList<int> RarityTransformCount = [0, 2, 5, 10, 20];

    public const string RandomMapItemId = "3002:1001";
    public const string NormalMaterialItemId = "3002:1006";
    public const string PrimeMaterialItemId = "3002:1007";

    private readonly HashSet<string> missingLogged = new(StringComparer.Ordinal);
    private readonly List<(int Id, int Value)> attributeTotals = new();
    private readonly List<BagItem> equipmentList = new();
    private readonly List<BagItem> blueprintList = new();
    private readonly HashSet<int> equippedIds = new();
    private readonly List<(int Rarity, int Level, int Seq, BagItem Item)> sortKeys = new();
    private float currentIncrease;

    /// <summary>The template row of a key; the table by default, replaceable for tests.</summary>
    public Func<string, IdleEquipmentTemplate?> TemplateOf { get; set; } = static key => IdleEquipmentTemplateByte.Instance?.Tem(key);

    /// <summary>Every template row in table order.</summary>
    public Func<IReadOnlyList<IdleEquipmentTemplate>> Templates { get; set; } = static () => IdleEquipmentTemplateByte.Instance?.Data ?? [];

    /// <summary>The level row of a level; the table by default.</summary>
    public Func<int, IdleEquipmentLevelTemplate?> LevelRowOf { get; set; } = static level => IdleEquipmentLevelTemplateByte.Instance?.Tem(level.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows the profit toast with the total before and the gain.</summary>
    public Action<string, string> ShowProfit
    {
        get => showProfit ??= (before, gain) => WalletScreen.Of(GetArchitecture()).ShowProfitToast(before, gain);
        set => showProfit = value;
    }

    private Action<string, string>? showProfit;

    protected override void OnInit()
    {
        base.OnInit();
        // the model keeps the counters the crafting owns, so it answers rewards until the crafting system takes over
        RewardOwners.Of(GetArchitecture()).IdleEquipment = this;
        var places = RefreshPlaces.Of(GetArchitecture());
        places.TotalResetFreeBox.Call = TotalResetFreeBox;
        places.ResetFreeBox.Call = ResetFreeBox;
    }

    /// <summary>After a level scene loads: drops equipped items that left the bag, then rebuilds both caches without a toast.</summary>
    public void AfterSceneInit()
    {
        RefreshAlready();
        currentIncrease = GetTotalIncrease();
        RefreshAttributes();
    }

    // ---- bag ----

    public int TotalEquipmentCount
    {
        get => Data.TotalEquipmentCount;
        set => Data.TotalEquipmentCount = value;
    }

    public List<IdleEquipmentDataT> GetBagEquipments() => Data.BagEquipments ??= new();

    public List<IdleEquipmentDataT> GetAlreadyEquiped() => Data.AlreadyEquiped ??= new();

    public void AddEquipmentToBag(string templateId, int level, bool isMap, bool immediatelySave, int from)
    {
        var item = AddEquipmentToBag2(templateId, level, isMap, immediatelySave);
        if (item is null)
            return;
        var rarity = TemplateOf(templateId)?.rarity ?? 0;
        RewardOwners.Of(GetArchitecture()).ReportBlueprint(new BlueprintGainReport(1, from, templateId, rarity, level, Data.ScienceLevel));
    }

    /// <summary>Adds one item with the next unique id (ids are never reused); none for an unknown template or a full counter.</summary>
    public IdleEquipmentDataT? AddEquipmentToBag2(string templateId, int level, bool isMap, bool immediatelySave)
    {
        if (TemplateOf(templateId) is null)
        {
            LogError("No equipment with template id " + templateId);
            return null;
        }
        if (Data.TotalEquipmentCount == int.MaxValue)
            return null;
        var item = new IdleEquipmentDataT { UniqueId = Data.TotalEquipmentCount + 1, TempId = templateId, Level = level, ForgeState = !isMap };
        GetBagEquipments().Add(item);
        Data.TotalEquipmentCount++;
        if (immediatelySave)
            Save();
        return item;
    }

    /// <summary>Adds a box's items and tells which slots got something new (one event, one mark).</summary>
    public void AddEquipmentsToBag(IReadOnlyList<RewardItem> templateDatas, int from)
    {
        var e = new GetNewEquipmentEvent();
        foreach (var entry in templateDatas)
        {
            var template = TemplateOf(entry.id);
            AddEquipmentToBag(entry.id, entry.level, entry.isMap, false, from);
            if (template is null)
                continue;
            e.haveNewMap = true;
            if (Enum.IsDefined(typeof(IdleEquipmentType), template.slot))
                e.newEquipmentDic[(IdleEquipmentType)template.slot] = true;
        }
        SendEvent(e);
        Save();
    }

    public void RemoveEquipmentFromBag(int uniqueId, bool immediatelySave)
    {
        var bag = GetBagEquipments();
        var index = bag.FindIndex(i => i.UniqueId == uniqueId);
        if (index < 0)
            return;
        bag.RemoveAt(index);
        GetAlreadyEquiped().RemoveAll(i => i.UniqueId == uniqueId);
        if (immediatelySave)
            Save();
    }

    public IdleEquipmentDataT? GetEquipmentByUniqueId(int uniqueId) => GetBagEquipments().Find(i => i.UniqueId == uniqueId);

    public IdleEquipmentDataT? GetAlreadyEquipedByUniqueId(int uniqueId) => GetAlreadyEquiped().Find(i => i.UniqueId == uniqueId);

    public bool CheckEquipmentIsEquiped(int uniqueId) => GetAlreadyEquiped().Exists(i => i.UniqueId == uniqueId);

    /// <summary>Drops from the equipped list every item the bag no longer holds.</summary>
    public void RefreshAlready()
    {
        var bag = GetBagEquipments();
        GetAlreadyEquiped().RemoveAll(e => !bag.Exists(b => b.UniqueId == e.UniqueId));
    }

    public int GetTransformMapCountByUniqueId(int uniqueId)
    {
        var item = GetEquipmentByUniqueId(uniqueId);
        var rarity = item is null ? -1 : TemplateOrLog(item.TempId)?.rarity ?? -1;
        return rarity is >= 0 and <= 4 ? RarityTransformCount[rarity] : 0;
    }

    /// <summary>
    /// The list of one bag tab (0 all, 1 equipment, 2 blueprints and random blueprints, 3 materials, 4 blueprints).
    /// Equipment and blueprints are ordered by rarity, then level, both falling; equals keep bag order.
    /// </summary>
    public List<BagItem> GetBagEquipmentsByType(int type, out List<BagItem> list)
    {
        list = new List<BagItem>();
        equipmentList.Clear();
        blueprintList.Clear();
        equippedIds.Clear();
        foreach (var e in GetAlreadyEquiped())
            equippedIds.Add(e.UniqueId);
        foreach (var item in GetBagEquipments())
        {
            if (item.ForgeState)
            {
                if (!equippedIds.Contains(item.UniqueId))
                    equipmentList.Add(ItemEntry(item));
            }
            else
            {
                blueprintList.Add(ItemEntry(item));
            }
        }
        SortByRarityThenLevel(equipmentList);
        SortByRarityThenLevel(blueprintList);
        switch (type)
        {
            case 0:
                list.AddRange(equipmentList);
                AddCounter(list, RandomMapItemId, Data.RandomMapCount);
                list.AddRange(blueprintList);
                AddCounter(list, NormalMaterialItemId, Data.NormalMaterialCount);
                AddCounter(list, PrimeMaterialItemId, Data.PrimeMaterialCount);
                break;
            case 1:
                list.AddRange(equipmentList);
                break;
            case 2:
                list.AddRange(blueprintList);
                AddCounter(list, RandomMapItemId, Data.RandomMapCount);
                break;
            case 3:
                AddCounter(list, NormalMaterialItemId, Data.NormalMaterialCount);
                AddCounter(list, PrimeMaterialItemId, Data.PrimeMaterialCount);
                break;
            case 4:
                list.AddRange(blueprintList);
                break;
        }
        return list;
    }

    private static BagItem ItemEntry(IdleEquipmentDataT item) => new() { ItemId = "3003:" + item.TempId, Count = 1, ItemData = item };

    private static void AddCounter(List<BagItem> list, string itemId, int count)
    {
        if (count > 0)
            list.Add(new BagItem { ItemId = itemId, Count = count });
    }

    // PERF: the template of each item is looked up once; the position breaks ties, so bag order is kept among equals
    private void SortByRarityThenLevel(List<BagItem> list)
    {
        sortKeys.Clear();
        for (var i = 0; i < list.Count; i++)
            sortKeys.Add((TemplateOrLog(list[i].ItemData!.TempId)?.rarity ?? -1, list[i].ItemData!.Level, i, list[i]));
        sortKeys.Sort(static (a, b) =>
            a.Rarity != b.Rarity ? b.Rarity.CompareTo(a.Rarity) : a.Level != b.Level ? b.Level.CompareTo(a.Level) : a.Seq.CompareTo(b.Seq));
        for (var i = 0; i < sortKeys.Count; i++)
            list[i] = sortKeys[i].Item;
    }

    // ---- templates ----

    public IdleEquipmentTemplate? GetTempInfo(string tempId) => TemplateOf(tempId);

    public List<string> SelectTempIdByRarity(int rarity)
    {
        var keys = new List<string>();
        foreach (var row in Templates())
        {
            if (row.rarity == rarity)
                keys.Add(row.key);
        }
        return keys;
    }

    private IdleEquipmentTemplate? TemplateOrLog(string? key)
    {
        var row = TemplateOf(key ?? string.Empty);
        if (row is null && missingLogged.Add("IdleEquipmentTemplate:" + key))
            LogError("IdleEquipmentTemplate has no row '" + key + "', counted 0");
        return row;
    }

    // ---- profit and attributes ----

    /// <summary>The profit fraction an item of that rarity and level adds; 0 for level 0, another rarity, or a missing level row (logged once).</summary>
    public float GetEquipmentBaseProfit(int rarity, int level)
    {
        if (level == 0 || rarity is < 0 or > 4)
            return 0;
        var row = LevelRowOf(level);
        if (row is null)
        {
            if (missingLogged.Add("IdleEquipmentLevelTemplate:" + level))
                LogError("IdleEquipmentLevelTemplate has no row '" + level + "', counted 0");
            return 0;
        }
        return rarity switch
        {
            0 => row.Profit0,
            1 => row.Profit1,
            2 => row.Profit2,
            3 => row.Profit3,
            _ => row.Profit4,
        };
    }

    public float GetTotalIncrease()
    {
        float total = 0;
        foreach (var item in GetAlreadyEquiped())
        {
            if (TemplateOrLog(item.TempId) is { } row)
                total += GetEquipmentBaseProfit(row.rarity, item.Level);
        }
        return total;
    }

    /// <summary>The cached profit increase; setting a larger one shows the profit toast (from 0 always).</summary>
    public float CurrentIncrease
    {
        get => currentIncrease;
        set
        {
            var old = currentIncrease;
            currentIncrease = value;
            if (old == 0)
                ShowProfit("0%", FormatIncrease(value));
            else if (value > old)
                ShowProfit(FormatIncrease(old), FormatIncrease(value - old));
        }
    }

    /// <summary>"+25%" up to 1 (a whole percent); above, "+" and the short number of the percent and "%".</summary>
    public static string FormatIncrease(float x) =>
        x <= 1 ? "+" + x.ToString("P0", CultureInfo.GetCultureInfo("en-US")) : "+" + Tools.GetNumberSampleStr(x * 100) + "%";

    /// <summary>The attribute totals of the equipped items, sorted by attribute id.</summary>
    public List<(int Id, int Value)> GetTotalAttributes()
    {
        var sums = new SortedDictionary<int, int>();
        foreach (var item in GetAlreadyEquiped())
        {
            if (TemplateOrLog(item.TempId) is not { } row)
                continue;
            foreach (var (_, (id, value)) in GameUtils.GetIdleEquipmentAttributeId(row.attrString))
                sums[id] = sums.TryGetValue(id, out var s) ? s + value : value;
        }
        var list = new List<(int, int)>(sums.Count);
        foreach (var (id, value) in sums)
            list.Add((id, value));
        Log("attsList:" + list.Count);
        return list;
    }

    /// <summary>Rebuilds the cached attribute totals (after an equip change).</summary>
    public void RefreshAttributes()
    {
        var totals = GetTotalAttributes();
        attributeTotals.Clear();
        attributeTotals.AddRange(totals);
    }

    /// <summary>The cached total of one attribute; 0 when no equipped item has it.</summary>
    public int GetTotalAttributeByType(int type)
    {
        // PERF: read at every customer payment; walks the cached list only
        var sum = 0;
        for (var i = 0; i < attributeTotals.Count; i++)
        {
            if (attributeTotals[i].Id == type)
                sum += attributeTotals[i].Value;
        }
        return sum;
    }

    // ---- boxes ----

    public void SetLastOpenFreeBox()
    {
        Data.LastOpenFreeBoxTime = (long)VARNIX.Time.DateTime.NowTotalSeconds;
        Save();
    }

    public void SetCanOpenRvBox(bool value)
    {
        Data.CanOpenRvBox = value;
        if (value)
            RedMarkSystem.TriggerType(MarkType.ShopRvBox);
        Save();
    }

    /// <summary>The daily reset: the free box and the ad box open again.</summary>
    public void TotalResetFreeBox()
    {
        Data.LastOpenFreeBoxTime = 0;
        Data.CanOpenRvBox = true;
        RedMarkSystem.TriggerType(MarkType.ShopRvBox);
        Save();
    }

    /// <summary>The reset after the free box's wait: only once the ad box was used.</summary>
    public void ResetFreeBox()
    {
        if (!Data.CanOpenRvBox)
            TotalResetFreeBox();
    }

    // ---- the reward owner's calls ----

    public void ChangeMaterialCount(IdleEquipmentMaterialType type, int delta)
    {
        switch (type)
        {
            case IdleEquipmentMaterialType.RandomMap: Data.RandomMapCount += delta; break;
            case IdleEquipmentMaterialType.Normal: Data.NormalMaterialCount += delta; break;
            case IdleEquipmentMaterialType.Prime: Data.PrimeMaterialCount += delta; break;
            default: return;
        }
        Save();
    }

    public int GetMaterialCount(IdleEquipmentMaterialType type) => type switch
    {
        IdleEquipmentMaterialType.RandomMap => Data.RandomMapCount,
        IdleEquipmentMaterialType.Normal => Data.NormalMaterialCount,
        IdleEquipmentMaterialType.Prime => Data.PrimeMaterialCount,
        _ => 0,
    };

    public void AddBlueprint(string templateId, int level) => AddEquipmentToBag(templateId, level, true, true, 0);

    public int GetCurrentCraftLevel() => Data.CraftLevel;

    public int GetScienceLevel() => Data.ScienceLevel;
}
