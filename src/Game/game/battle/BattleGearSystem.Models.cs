using IdleGarrow.Save;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// the gear's reads and writes of the models and the stat formulas
public sealed partial class BattleGearSystem
{
    private string GetDefaultGearId() =>
        _battleModel?.Data.DefaultGetGearList is { Count: > 0 } list ? list[0] : string.Empty;

    private void RemoveCurrentDefaultGearId()
    {
        if (_battleModel?.Data.DefaultGetGearList is not { Count: > 0 } list)
            return;
        list.RemoveAt(0);
        _battleModel.Save();
    }

    private void AddTempGear(NormalGearUnitDataT record)
    {
        if (_gearModel is null)
            return;
        (_gearModel.Data.CurrentTempGearUnitList ??= []).Add(record);
        _gearModel.Save();
    }

    /// <summary>The first looted piece waiting for the player's choice, or null.</summary>
    public NormalGearUnitDataT? GetCurrentTempGear() =>
        _gearModel?.Data.CurrentTempGearUnitList is { Count: > 0 } list ? list[0] : null;

    /// <summary>Takes the first waiting piece off the list (the comparison view's choice).</summary>
    public void RemoveCurrentTempGear()
    {
        if (_gearModel?.Data.CurrentTempGearUnitList is not { Count: > 0 } list)
            return;
        list.RemoveAt(0);
        _gearModel.Save();
    }

    private void SortTempGear()
    {
        if (_gearModel?.Data.CurrentTempGearUnitList is not { Count: >= 2 } list)
            return;
        var keyed = new List<(float Power, int Index, NormalGearUnitDataT Unit)>(list.Count);
        for (var i = 0; i < list.Count; i++)
            keyed.Add((GetDeltaGearPower(list[i], false), i, list[i]));
        keyed.Sort(static (a, b) => a.Power != b.Power ? a.Power.CompareTo(b.Power) : a.Index.CompareTo(b.Index));
        for (var i = 0; i < keyed.Count; i++)
            list[i] = keyed[i].Unit;
        _gearModel.Save();
    }

    private void StoreGear(NormalGearUnitDataT record, int slot)
    {
        if (_gearModel is null)
            return;
        var slots = _gearModel.Data.NormalGearUnitList ??= [];
        while (slots.Count < SlotCount)
            slots.Add(new NormalGearUnitDataT { Id = string.Empty, EntryList = [] });
        slots[slot - 1] = record;
        _gearModel.Save();
    }

    // a whole number from -4 to 3
    private int Jitter() => Random.Range(-4, 4);

    private float GearHp(int rarity, int level) => (rarity == 1 ? 20 : 100 * rarity - 100) + (level - 1) * (3 * rarity + 47) + Jitter();

    private float GearAtk(int rarity, int level) => (level - 1) * (rarity + 19) + 30 * rarity - 20 + Jitter();

    private static int RandomGearQuality(int hammerLevel, IRandomSource random)
    {
        var row = BattleOpenChestTemplateByte.Instance?.Tem(hammerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (row is null)
            return 0;
        Span<float> w = [row.rarityIndex_0, row.rarityIndex_1, row.rarityIndex_2, row.rarityIndex_3, row.rarityIndex_4,
            row.rarityIndex_5, row.rarityIndex_6, row.rarityIndex_7, row.rarityIndex_8, row.rarityIndex_9];
        float total = 0;
        foreach (var x in w)
            total += x * 100;
        if (!(total > 0))
            return 0;
        var roll = random.Range(0f, total);
        float running = 0;
        for (var i = 0; i < w.Length; i++)
        {
            running += w[i] * 100;
            if (running > roll)
                return i + 1;
        }
        return w.Length;
    }
}
