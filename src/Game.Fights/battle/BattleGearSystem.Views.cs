using IdleGarrow.State;

namespace IdleGarrow.Battle;

// what the gear views ask of the gear system, without building anything per call
public sealed partial class BattleGearSystem
{
    private readonly Dictionary<CharacterProperty, float> deltaScratch = new(PropertyData.PropertyCount);

    /// <summary>
    /// The record form of <c>GetDeltaGearPower</c> for a piece already built: the same
    /// sums in the same order over one reused map, so the comparison view allocates nothing for it.
    /// </summary>
    public float GetDeltaGearPower(BattleNormalUnitItem newGear, bool isSelf)
    {
        var info = GetSystem<BattleSystem>().GetActorPropertyInfo();
        if (info is null)
            return 0;
        var m = deltaScratch;
        m.Clear();
        var data = info.GetPropertyData();
        for (var p = 1; p <= PropertyData.PropertyCount; p++)
        {
            var unit = data.GetUnit((CharacterProperty)p);
            m.Add((CharacterProperty)p, p == (int)CharacterProperty.Hp ? unit._maxValue : unit._currentValue);
        }
        if (newGear.config is { } row && GetNormalUnitItemByType(row.slot) is { config: not null } old)
        {
            foreach (var (k, v) in old.entryDic)
                m[k] -= v;
        }
        var anti = info.GetHighestAntiPropertySet();
        var baseline = isSelf ? GearRolls.Power(m, anti) : info.GetPower();
        foreach (var (k, v) in newGear.entryDic)
        {
            if (m.ContainsKey(k))
                m[k] += v;
        }
        return MathF.Floor(GearRolls.Power(m, anti) - baseline);
    }
}
