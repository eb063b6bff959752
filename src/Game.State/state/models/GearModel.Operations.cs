using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class GearModel
{
    /// <summary>The power change if a found piece replaced the equipped one of its slot; the battle gear system sets it.</summary>
    public Func<NormalGearUnitDataT, float> DeltaPower { get; set; } = static _ => 0f;

    /// <summary>Puts a piece into the slot of its gear type (1..6).</summary>
    public void ChangeGear(NormalGearUnitDataT newGearData, int type)
    {
        var slots = Data.NormalGearUnitList ??= new();
        if (type < 1 || type > slots.Count)
            return;
        slots[type - 1] = newGearData;
        Save();
    }

    public NormalGearUnitDataT? GetGearByType(int type) =>
        Data.NormalGearUnitList is { } slots && type >= 1 && type <= slots.Count ? slots[type - 1] : null;

    public void AddTempNormalGear(NormalGearUnitDataT data)
    {
        (Data.CurrentTempGearUnitList ??= new()).Add(data);
        Save();
    }

    public NormalGearUnitDataT? GetCurrentTempGearUnit() => Data.CurrentTempGearUnitList is { Count: > 0 } list ? list[0] : null;

    public void RemoveCurrentTempNormalGear()
    {
        if (Data.CurrentTempGearUnitList is not { Count: > 0 } list)
            return;
        list.RemoveAt(0);
        Save();
    }

    /// <summary>Orders the found gear by rising power change, so the weakest is shown first.</summary>
    public void SortTempGearByPower()
    {
        if (Data.CurrentTempGearUnitList is not { Count: >= 2 } list)
            return;
        var keyed = new List<(float Power, int Index, NormalGearUnitDataT Unit)>(list.Count);
        for (var i = 0; i < list.Count; i++)
            keyed.Add((DeltaPower(list[i]), i, list[i]));
        keyed.Sort(static (a, b) => a.Power != b.Power ? a.Power.CompareTo(b.Power) : a.Index.CompareTo(b.Index));
        for (var i = 0; i < keyed.Count; i++)
            list[i] = keyed[i].Unit;
        Save();
    }
}
