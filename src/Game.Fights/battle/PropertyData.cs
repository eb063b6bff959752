using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>
/// A fighter's seventeen property units (None has none). Shared by reference between the fighter's property info
/// and the fighter itself, so a fight's damage lands in the same object the views read.
/// </summary>
public sealed class PropertyData
{
    public const int PropertyCount = 17;

    private readonly Dictionary<CharacterProperty, PropertyUnit> propertyDataDic = new(PropertyCount);

    // PERF: the attack rules read a property several times per step; an array by enum value skips the hashing
    private readonly PropertyUnit[] units = new PropertyUnit[PropertyCount + 1];

    public PropertyData()
    {
        for (var p = 1; p <= PropertyCount; p++)
        {
            var unit = new PropertyUnit((CharacterProperty)p);
            units[p] = unit;
            propertyDataDic.Add((CharacterProperty)p, unit);
        }
    }

    public Dictionary<CharacterProperty, PropertyUnit> GetPropertyDataDic() => propertyDataDic;

    public PropertyUnit GetUnit(CharacterProperty type) => units[(int)type];

    public void SetPropertyValue(CharacterProperty type, float value) => units[(int)type].SetValue(value);

    /// <summary>
    /// With <paramref name="needChangeMaxValue"/> the maximum moves and the current value follows it; without, only
    /// the current value moves (Hp capped at its maximum). Non-HP values are not clamped here: a removal larger
    /// than the value leaves a negative sum, so removing and adding the same item back restores it exactly; the
    /// readers clamp where they use a value.
    /// </summary>
    public void ChangePropertyValue(CharacterProperty type, float delta, bool needChangeMaxValue)
    {
        var unit = units[(int)type];
        if (needChangeMaxValue)
        {
            unit._maxValue += delta;
            unit._currentValue = unit._maxValue;
            return;
        }
        if (type == CharacterProperty.Hp)
        {
            unit.ChangeValue(delta);
            return;
        }
        unit._currentValue += delta;
    }

    public void ResetValueFromMax(CharacterProperty type) => units[(int)type].ResetValueFromMax();

    /// <summary>
    /// Moves only the current value, without the HP cap or the floor at 0 (an equipped supply's HP buff), so taking
    /// the same delta back restores the value exactly.
    /// </summary>
    public void ChangeCurrentValueUncapped(CharacterProperty type, float delta) => units[(int)type]._currentValue += delta;

    /// <summary>The current value; a value approximately 0 reads as exactly 0.</summary>
    public float GetCurrentPropertyValueByType(CharacterProperty type)
    {
        var v = units[(int)type]._currentValue;
        return Approximately(v, 0) ? 0 : v;
    }

    public float GetMaxPropertyValueByType(CharacterProperty type) => units[(int)type]._maxValue;

    public float GetHpRate() => units[(int)CharacterProperty.Hp].GetRate();

    /// <summary>A new map in key order: the maximum for Hp, the current value for the others.</summary>
    public Dictionary<CharacterProperty, float> GetPropertyValueDic()
    {
        var map = new Dictionary<CharacterProperty, float>(PropertyCount);
        for (var p = 1; p <= PropertyCount; p++)
        {
            var unit = units[p];
            map.Add((CharacterProperty)p, p == (int)CharacterProperty.Hp ? unit._maxValue : unit._currentValue);
        }
        return map;
    }

    /// <summary>The engine's approximate equality of two floats.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>0 below 0, 1 above 1.</summary>
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
