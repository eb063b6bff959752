/*
 * Keeps the supply slots, owned supplies, chest tickets and draw counters in the shared Data
 * record, and saves after each change. On init it hands its two reset methods to the container's
 * RefreshPlaces, through which they can be called without a reference to this model. Chest
 * progress, ad draw progress and the remaining ad draws are advanced by separate methods that do
 * not call one another, so a caller must make each call its draw needs.
 */
using IdleGarrow.Save;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

public partial class SupplyModel
{
    public const int RvDrawsPerDay = 3;

    /// <summary>The draws a chest level needs to rise; the table lookup by default.</summary>
    public Func<int, int?> DrawLevelNeed { get; set; } = static level =>
        BattleSupplyOpenChestTemplateByte.Instance?.Tem(level.ToString(System.Globalization.CultureInfo.InvariantCulture))?.needExp;

    protected override void OnInit()
    {
        base.OnInit();
        // the battle gear system takes these over when it registers (it also tells the views)
        var places = RefreshPlaces.Of(GetArchitecture());
        // Only the delegates are stored here; no counter is reset until a place is called.
        places.ResetRvRemainWatchCountInDay.Call = ResetRvRemainWatchCountInDay;
        places.ResetCurrentDrawSupplyChestCount.Call = ResetCurrentDrawSupplyChestCount;
    }

    public List<string> GetEquipSupplyList() => Data.EquipSupplyIdList ??= new();

    /// <summary>
    /// An index outside the list reads as an empty slot instead of throwing.
    /// </summary>
    public string GetEquipSupplyByIndex(int index) => GetEquipSupplyList() is var l && index >= 0 && index < l.Count ? l[index] : string.Empty;

    /// <summary>
    /// Replaces an existing slot and never grows the list: with two slots, index 2 is ignored and
    /// nothing is saved.
    /// </summary>
    public void EquipSupplyByIndex(int index, string id)
    {
        var list = GetEquipSupplyList();
        if (index < 0 || index >= list.Count)
            return;
        list[index] = id;
        Save();
    }

    /// <summary>
    /// Blanks the slot instead of removing it, so the later slots keep their indexes.
    /// </summary>
    public void DisEquipSupplyByIndex(int index) => EquipSupplyByIndex(index, string.Empty);

    public int GetEquipIndexById(string id) => GetEquipSupplyList().IndexOf(id);

    public bool CheckEquip(string id) => GetEquipIndexById(id) >= 0;

    /// <summary>The first filled slot; the empty text when all are empty.</summary>
    public string GetFirstEquip()
    {
        foreach (var id in GetEquipSupplyList())
        {
            if (!string.IsNullOrEmpty(id))
                return id;
        }
        return string.Empty;
    }

    public void AddSupply(SupplyUnitDataT data)
    {
        (Data.OwnSupplyList ??= new()).Add(data);
        Save();
    }

    public int GetChestTicketCount() => Data.ChestTicketCount;

    public void ChangeChestTicketCount(int deltaCount)
    {
        Data.ChestTicketCount += deltaCount;
        Save();
    }

    public int GetCurrentDrawLevel() => Data.CurrentDrawLevel;

    public int GetCurrentDrawCount() => Data.CurrentDrawCount;

    /// <summary>Adds draw progress; at most one chest level is gained per call, the rest kept as progress.</summary>
    public void ChestCheckUpgrade(int delta)
    {
        var count = Data.CurrentDrawCount + delta;
        // The need is read for the level before the rise. With need 10, progress 8 and delta 15,
        // the count of 23 gives one level and leaves 13, which is held against the next level's
        // need only on the next call.
        if (DrawLevelNeed(Data.CurrentDrawLevel) is { } need)
        {
            if (count >= need)
            {
                Data.CurrentDrawLevel++;
                count -= need;
            }
        }
        else
        {
            // Without a row the level stays, but the added progress is still stored below.
            LogError("BattleSupplyOpenChestTemplate has no row '" + Data.CurrentDrawLevel + "'");
        }
        Data.CurrentDrawCount = count;
        Save();
    }

    public int GetRvWatchCount() => Data.RvWatchCount;

    public int GetRvOneDrawGetSupplyCount() => Data.RvOneDrawGetSupplyCount;

    /// <summary>Counts an ad draw; the tenth raises the supplies per ad draw by one.</summary>
    public void CheckWatchRvUpgrade()
    {
        Data.RvWatchCount++;
        // The stored count runs from 0 to 9; the call that makes it 10 raises the supplies and
        // starts again at 0.
        if (Data.RvWatchCount > 9)
        {
            Data.RvOneDrawGetSupplyCount++;
            Data.RvWatchCount = 0;
        }
        Save();
    }

    public int GetRvRemainWatchCountInDay() => Data.RvRemainWatchCountInDay;

    public void ReduceRvRemainWatchCountInDay()
    {
        Data.RvRemainWatchCountInDay--;
        Save();
    }

    /// <summary>
    /// Sets the allowance instead of adding to it, so unused draws do not carry over: 2 left
    /// becomes 3, not 5.
    /// </summary>
    public void ResetRvRemainWatchCountInDay()
    {
        Data.RvRemainWatchCountInDay = RvDrawsPerDay;
        Save();
    }

    public int GetCurrentDrawSupplyChestCount() => Data.CurrentDrawSupplyChestCount;

    public void AddCurrentDrawSupplyChestCount(int delta)
    {
        Data.CurrentDrawSupplyChestCount += delta;
        Save();
    }

    public void ResetCurrentDrawSupplyChestCount()
    {
        // The count and the epic flag are cleared together, so a new count starts with no epic
        // recorded.
        Data.CurrentDrawSupplyChestCount = 0;
        Data.HaveGetEpic = false;
        Save();
    }

    public bool GetHaveGetEpic() => Data.HaveGetEpic;

    public void SetHaveGetEpic(bool value)
    {
        Data.HaveGetEpic = value;
        Save();
    }
}
