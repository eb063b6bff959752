using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// the supplies: one item per owned supply, the four equip slots, chest draws with the epic guarantee, upgrades,
// the chest level, the tickets and the rewarded-video draws
public sealed partial class BattleGearSystem
{
    public const int SupplySlotCount = 4;
    public const int EpicSupplyRarity = 7;
    public const int MaxRvOneDrawGetSupplyCount = 10;

    private readonly Dictionary<string, BattleSupplyUnitItem> ownSupplyDic = new(StringComparer.Ordinal);

    private void ConvertSupply()
    {
        if (supplyModel is null)
            return;
        var slots = supplyModel.GetEquipSupplyList();
        for (var i = 0; i < slots.Count; i++)
            slots[i] ??= string.Empty;
        while (slots.Count < SupplySlotCount)
            slots.Add(string.Empty);
        ownSupplyDic.Clear();
        if (supplyModel.Data.OwnSupplyList is not { } owned)
            return;
        foreach (var record in owned)
        {
            if (!string.IsNullOrEmpty(record.Id))
                ownSupplyDic[record.Id] = new BattleSupplyUnitItem(record);
        }
    }

    public Dictionary<string, BattleSupplyUnitItem> GetOwnSupplyDic() => ownSupplyDic;

    IReadOnlyDictionary<string, BattleSupplyUnitItem>? IActorGearSource.GetOwnSupplies() => ownSupplyDic;

    public BattleSupplyUnitItem? GetOwnSupplyUnitById(string id) => ownSupplyDic.GetValueOrDefault(id);

    public List<string> GetEquipSupplyList() => supplyModel?.GetEquipSupplyList() ?? [];

    IReadOnlyList<string>? IActorGearSource.GetEquipSupplyIds() => supplyModel?.GetEquipSupplyList();

    public int GetEmptySupplyIndex()
    {
        var slots = GetEquipSupplyList();
        for (var i = 0; i < slots.Count; i++)
        {
            if (string.IsNullOrEmpty(slots[i]))
                return i;
        }
        return -1;
    }

    public int GetEquipIndexById(string id) => string.IsNullOrEmpty(id) ? -1 : GetEquipSupplyList().IndexOf(id);

    public bool CheckEquipSupply(string id) => GetEquipIndexById(id) >= 0;

    public string GetFirstEquipSupply() => supplyModel?.GetFirstEquip() ?? string.Empty;

    /// <summary>Puts an owned supply into a slot; the slot's former supply leaves it first (it stays owned).</summary>
    public void EquipSupplyByIndex(int index, string id)
    {
        if (index < 0 || index >= SupplySlotCount || GetOwnSupplyUnitById(id) is not { } item)
        {
            LogError("supply '" + id + "' cannot go into slot " + index);
            return;
        }
        // a supply already in another slot moves rather than counting twice
        var previous = GetEquipIndexById(id);
        if (previous == index)
            return;
        if (previous >= 0)
            DisEquipSupplyByIndex(previous, false);
        DisEquipSupplyByIndex(index, false);
        supplyModel!.EquipSupplyByIndex(index, id);
        GetSystem<BattleSystem>().EquipSupplyOnlyProperty(item);
        SendEvent(new SupplyPropertyChangeEvent());
    }

    public void DisEquipSupplyByIndex(int index, bool needRefreshPower)
    {
        if (supplyModel is null || index < 0 || index >= GetEquipSupplyList().Count)
            return;
        var id = supplyModel.GetEquipSupplyByIndex(index);
        if (string.IsNullOrEmpty(id))
            return;
        supplyModel.DisEquipSupplyByIndex(index);
        GetSystem<BattleSystem>().DisEquipSupplyOnlyProperty(GetOwnSupplyUnitById(id), needRefreshPower);
        if (needRefreshPower)
            SendEvent(new SupplyPropertyChangeEvent());
    }

    // a new owned supply: its record, its item, its HP and attack in the sums
    private BattleSupplyUnitItem NewSupply(string id, int ownCount, bool needRefreshPower)
    {
        var record = new SupplyUnitDataT { Id = id, Level = 1, OwnCount = ownCount };
        var item = new BattleSupplyUnitItem(record);
        ownSupplyDic[id] = item;
        supplyModel?.AddSupply(record);
        GetSystem<BattleSystem>().AddOwnSupply(item, needRefreshPower);
        return item;
    }

    /// <summary>Adds copies of a supply (the debug panel): a new supply starts at level 1 with them.</summary>
    public void AddSupply(string id, int count)
    {
        if (GearRows.Supply(id) is null)
            return;
        if (GetOwnSupplyUnitById(id) is { } item)
        {
            item.data.OwnCount += count;
            supplyModel?.Save();
        }
        else
        {
            NewSupply(id, count, true);
        }
        SendEvent(new SupplyPropertyChangeEvent());
        SendEvent(new SupplyGetEvent());
    }

    /// <summary>One copy of a supply: a copy of an owned one, or a new supply.</summary>
    public void AddSupply(string id)
    {
        if (GearRows.Supply(id) is null)
            return;
        if (GetOwnSupplyUnitById(id) is { } item)
        {
            item.data.OwnCount++;
            supplyModel?.Save();
            return;
        }
        NewSupply(id, 0, true);
        SendEvent(new SupplyPropertyChangeEvent());
    }

    /// <summary>
    /// <paramref name="count"/> chest draws (type 1, 2 or 3: the chest kind): the draw made while one is left to the
    /// guarantee gives a rarity-7 supply; the power is refreshed once at the end when a new supply came. Returns the
    /// ids in draw order.
    /// </summary>
    public List<string> AddSupply(int count, int type)
    {
        var result = new List<string>(Math.Max(0, count));
        var newSupply = false;
        for (var i = 0; i < count; i++)
        {
            var remain = GetRemainDrawSupplyChestCount();
            string id;
            if (remain == 1 && PreloadResourceData.supplyQualityIdDic.GetValueOrDefault(EpicSupplyRarity) is { Count: > 0 } epic)
            {
                id = epic[Math.Clamp(Random.Range(0, 10 * epic.Count) / 10, 0, epic.Count - 1)];
                supplyModel?.SetHaveGetEpic(true);
            }
            else
            {
                id = GameUtils.GetRandomSupplyId(GetCurrentDrawLevel(), Random);
            }
            if (id.Length == 0 || GearRows.Supply(id) is null)
                continue;
            if (GetOwnSupplyUnitById(id) is { } item)
            {
                item.data.OwnCount++;
                supplyModel?.Save();
            }
            else
            {
                NewSupply(id, 0, false);
                newSupply = true;
            }
            result.Add(id);
            if (remain > 0)
                AddCurrentDrawSupplyChestCount(1);
        }
        if (newSupply)
            GetSystem<BattleSystem>().GetActorPropertyInfo()?.RefreshPower();
        SendEvent(new SupplyPropertyChangeEvent());
        SendEvent(new SupplyGetEvent());
        ChestCheckUpgrade(count);
        return result;
    }

    /// <summary>One level, only when the copies pay for it; the sums move with the new values.</summary>
    public void SupplyUpgrade(string id)
    {
        if (GetOwnSupplyUnitById(id) is not { } item || !item.CheckCanUpgrade())
            return;
        UpgradeInSums(item, false);
        supplyModel?.Save();
        SendEvent(new SupplyPropertyChangeEvent());
    }

    private void UpgradeInSums(BattleSupplyUnitItem item, bool continuous)
    {
        var battle = GetSystem<BattleSystem>();
        var equipped = CheckEquipSupply(item.data.Id);
        if (equipped)
            battle.DisEquipSupplyOnlyProperty(item, false);
        battle.DisEquipSupplyWithoutProperty(item, false);
        item.Upgrade(continuous);
        if (equipped)
            battle.EquipSupplyOnlyProperty(item);
        battle.EquipSupplyWithoutProperty(item);
    }

    /// <summary>Every supply that can rise goes up as far as its copies pay; one save and one event at the end.</summary>
    public List<SupplyUpgradeInfoData> AllSupplyUpgrade()
    {
        var result = new List<SupplyUpgradeInfoData>();
        foreach (var item in ownSupplyDic.Values)
        {
            if (!item.CheckCanUpgrade())
                continue;
            result.Add(new SupplyUpgradeInfoData { id = item.data.Id, oldLevel = item.data.Level });
            UpgradeInSums(item, true);
        }
        supplyModel?.Save();
        SendEvent(new SupplyPropertyChangeEvent());
        return result;
    }

    public bool CheckHaveOwnSupplyCanUpgrade()
    {
        foreach (var item in ownSupplyDic.Values)
        {
            if (item.CheckCanUpgrade())
                return true;
        }
        return false;
    }

    public int GetSupplyChestTicketCount() => supplyModel?.GetChestTicketCount() ?? 0;

    public void ChangeSupplyChestTicketCount(int deltaCount)
    {
        supplyModel?.ChangeChestTicketCount(deltaCount);
        SendEvent(new SupplyChestTicketChangeEvent());
    }

    public int GetCurrentDrawLevel() => supplyModel?.GetCurrentDrawLevel() ?? 1;

    public int GetCurrentDrawCount() => supplyModel?.GetCurrentDrawCount() ?? 0;

    /// <summary>Draw progress toward the next chest level; not counted at the top level.</summary>
    public void ChestCheckUpgrade(int deltaCount)
    {
        if (GetCurrentDrawLevel() < GearRows.SupplyChestRowCount)
            supplyModel?.ChestCheckUpgrade(deltaCount);
    }

    public int GetRemainDrawSupplyChestCount() => PreloadResourceData.epicNeedChestSupplyCount - (supplyModel?.GetCurrentDrawSupplyChestCount() ?? 0);

    public void AddCurrentDrawSupplyChestCount(int delta) => supplyModel?.AddCurrentDrawSupplyChestCount(delta);

    public bool GetHaveGetEpicSupply() => supplyModel?.GetHaveGetEpic() ?? false;

    public void SetHaveGetEpicSupply(bool v) => supplyModel?.SetHaveGetEpic(v);

    /// <summary>A new guarantee period (the two-day refresh), the chest panel told.</summary>
    public void ResetCurrentDrawSupplyChestCount()
    {
        supplyModel?.ResetCurrentDrawSupplyChestCount();
        SendEvent(new SupplyChestDrawCountResetEvent());
    }

    public int GetRvRemainWatchCountInDay() => supplyModel?.GetRvRemainWatchCountInDay() ?? 0;

    public void ReduceRvRemainWatchCountInDay() => supplyModel?.ReduceRvRemainWatchCountInDay();

    /// <summary>The day's three video draws back (the daily refresh), the chest panel told.</summary>
    public void ResetRvRemainWatchCountInDay()
    {
        supplyModel?.ResetRvRemainWatchCountInDay();
        SendEvent(new ResetSupplyRvRemainWatchCountInDayEvent());
    }

    public int GetRvOneDrawGetSupplyCount() => supplyModel?.GetRvOneDrawGetSupplyCount() ?? 3;

    public int GetRvWatchCount() => supplyModel?.GetRvWatchCount() ?? 0;

    /// <summary>Counts one watched video; every tenth raises the supplies per video draw, up to 10.</summary>
    public void CheckWatchRvUpgrade()
    {
        if (GetRvOneDrawGetSupplyCount() < MaxRvOneDrawGetSupplyCount)
            supplyModel?.CheckWatchRvUpgrade();
    }
}
