using IdleGarrow.Save;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

public partial class PetModel
{
    private static readonly int[] slot1Candidates = [11, 12, 13, 14, 15, 16, 17];
    private static readonly int[] slot2Candidates = [4, 5, 6, 7, 8, 10];
    private static readonly int[] otherCandidates = [4, 5, 6, 7, 8, 10, 11, 12, 13, 14, 15, 16, 17];

    /// <summary>The random source of the entry picks (tests pass a seeded one).</summary>
    public IRandomSource Random { get; set; } = SharedRandomSource.Instance;

    /// <summary>The pet row of an id; the table lookup by default.</summary>
    public Func<string, PetTemplate?> PetRowOf { get; set; } = static id => PetTemplateByte.Instance?.Tem(id);

    /// <summary>The rarity row of a rarity; the table lookup by default.</summary>
    public Func<int, PetRarityTemplate?> RarityRowOf { get; set; } = static r => PetRarityTemplateByte.Instance?.Tem(r.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The rarities at which the extra entry slots open.</summary>
    public Func<IReadOnlyList<int>> UnlockEntryRarities { get; set; } = static () => PreloadResourceData.unlockPetEntryRarityList;

    protected override void OnInit()
    {
        base.OnInit();
        var places = RefreshPlaces.Of(GetArchitecture());
        places.ResetCurrentDrawPetChestCount.Call = ResetCurrentDrawPetChestCount;
    }

    /// <summary>A new pet of that id and rarity with every entry slot made at once (slots above its rarity with value 0).</summary>
    public PetUnitDataT AddBattlePet(string id, int defaultRarity)
    {
        var pet = new PetUnitDataT { Id = id, Rarity = defaultRarity, TotalCost = 0, UniqueId = Data.CurrentMaxUniqueId, EntryDataList = new() };
        Data.CurrentMaxUniqueId++;
        var petRow = PetRowOf(id);
        var rarityRow = RarityRowOf(defaultRarity);
        if (petRow is null)
            LogError("PetTemplate has no row '" + id + "'");
        if (rarityRow is null)
            LogError("PetRarityTemplate has no row '" + defaultRarity + "'");
        pet.EntryDataList.Add(new PetEntryDataT { EntryType = petRow?.buffType ?? 0, EntryValue = rarityRow?.buffBase ?? 0 });
        var unlocks = UnlockEntryRarities();
        for (var k = 0; k < unlocks.Count; k++)
            AddNewEntry(pet, k + 1, defaultRarity < unlocks[k]);
        (Data.PetList ??= new()).Add(pet);
        Save();
        return pet;
    }

    /// <summary>
    /// Fills entry slot <paramref name="entryIndex"/>: an existing slot gets its rarity's base value; a new one a type
    /// the pet does not have yet, picked from the slot's candidates. No candidate left: skipped with a log line.
    /// </summary>
    public void AddNewEntry(PetUnitDataT targetPetData, int entryIndex, bool isEmpty)
    {
        var entries = targetPetData.EntryDataList ??= new();
        var row = RarityRowOf(targetPetData.Rarity);
        if (entryIndex < entries.Count)
        {
            entries[entryIndex].EntryValue = BaseOf(row, entries[entryIndex].EntryType);
            return;
        }
        var candidates = entryIndex switch
        {
            1 => slot1Candidates,
            2 => slot2Candidates,
            _ => otherCandidates,
        };
        Span<int> left = stackalloc int[otherCandidates.Length];
        var n = 0;
        foreach (var c in candidates)
        {
            if (!entries.Exists(e => e.EntryType == c))
                left[n++] = c;
        }
        if (n == 0)
        {
            LogWarning("pet " + targetPetData.UniqueId + " has no entry type left for slot " + entryIndex);
            return;
        }
        var type = left[Math.Clamp(Random.Range(0, 10 * n) / 10, 0, n - 1)];
        entries.Add(new PetEntryDataT { EntryType = type, EntryValue = isEmpty ? 0 : BaseOf(row, type) });
    }

    private static float BaseOf(PetRarityTemplate? row, int type) =>
        row is null ? 0 : GameUtils.CheckCharacterPropertyTypeIsAnti(type) ? row.antiBuffBase : row.buffBase;

    private static float UpgradeOf(PetRarityTemplate? row, int type) =>
        row is null ? 0 : GameUtils.CheckCharacterPropertyTypeIsAnti(type) ? row.antiBuffUpgrade : row.buffUpgrade;

    /// <summary>Levels a pet up: each level adds its rarity's upgrade step to a randomly picked active entry.</summary>
    public void PetUpgradeLevel(PetUnitDataT unit, int newTotalCost, int deltaLevel)
    {
        unit.TotalCost = newTotalCost;
        var active = (unit.EntryDataList ?? new()).FindAll(e => e.EntryValue > 0);
        var row = RarityRowOf(unit.Rarity);
        if (active.Count == 0 && deltaLevel > 0)
            LogWarning("pet " + unit.UniqueId + " has no active entry to level up");
        for (var i = 0; i < deltaLevel && active.Count > 0; i++)
        {
            var e = active[Math.Clamp(Random.Range(0, 10 * active.Count) / 10, 0, active.Count - 1)];
            e.EntryValue += UpgradeOf(row, e.EntryType);
        }
        Save();
    }

    /// <summary>Raises a pet's rarity (fusion): active entries gain the base difference, and a slot whose unlock rarity is reached opens.</summary>
    public void PetUpgradeRarity(PetUnitDataT unit)
    {
        var old = unit.Rarity;
        unit.Rarity = old + 1;
        var oldRow = RarityRowOf(old);
        var newRow = RarityRowOf(unit.Rarity);
        foreach (var e in unit.EntryDataList ?? new())
        {
            if (e.EntryValue > 0)
                e.EntryValue += BaseOf(newRow, e.EntryType) - BaseOf(oldRow, e.EntryType);
        }
        var unlocks = UnlockEntryRarities();
        for (var k = 0; k < unlocks.Count; k++)
        {
            if (unlocks[k] <= old)
                continue;
            if (unit.Rarity >= unlocks[k])
                AddNewEntry(unit, k + 1, false);
            break;
        }
        Save();
    }

    /// <summary>Removes a pet; the fighting pet, when it is that one, becomes none.</summary>
    public void RemoveBattlePet(long uniqueId)
    {
        var list = Data.PetList ??= new();
        var index = list.FindIndex(p => p.UniqueId == uniqueId);
        if (index >= 0)
            list.RemoveAt(index);
        if (Data.CurrentPetUniqueId == uniqueId)
            Data.CurrentPetUniqueId = 0;
        Save();
    }

    public PetUnitDataT? GetPet(long uniqueId) => Data.PetList?.Find(p => p.UniqueId == uniqueId);

    public void ChangeCurrentBattlePet(PetUnitDataT unit)
    {
        Data.CurrentPetUniqueId = unit.UniqueId;
        Save();
    }

    public void PetAddCost(PetUnitDataT unit, int newTotalCost)
    {
        unit.TotalCost = newTotalCost;
        Save();
    }

    public void SetPetLock(PetUnitDataT unit, bool isLock)
    {
        unit.IsLock = isLock;
        Save();
    }

    public int GetFoodCount() => Data.FoodCount;

    public void ChangeFoodCount(int deltaCount)
    {
        Data.FoodCount += deltaCount;
        Save();
    }

    public int GetPetChestTicketCount() => Data.ChestTicketCount;

    public void ChangePetChestTicketCount(int delta)
    {
        Data.ChestTicketCount += delta;
        Save();
    }

    public int GetCurrentDrawPetChestCount() => Data.CurrentDrawPetChestCount;

    public void ChangeCurrentDrawPetChestCount(int delta)
    {
        Data.CurrentDrawPetChestCount += delta;
        Save();
    }

    public void ResetCurrentDrawPetChestCount()
    {
        Data.CurrentDrawPetChestCount = 0;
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
