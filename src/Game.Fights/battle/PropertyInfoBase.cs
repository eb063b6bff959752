using System.Globalization;
using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>
/// One fighter's properties and the summary that ranks it: the total power, the highest battle property and the
/// two highest anti properties.
/// </summary>
public class PropertyInfoBase
{
    protected PropertyData _propertyData = new();
    protected CharacterProperty _highestBattlePropertyType;
    protected CharacterProperty _highestAntiBattlePropertyType;
    protected float _totalPower;
    protected readonly HashSet<CharacterProperty> _highestAntiPropertySet = [];

    /// <summary>Starts from a new, all-zero property set.</summary>
    public virtual void Init() => _propertyData = new PropertyData();

    /// <summary>
    /// Power = (S + 1) x (Atk x 6) + Hp + T x (Atk x 8), single precision: S the sum of Stun..Critical, T the sum
    /// of the (at most two) highest anti properties; Hp and Atk are current values.
    /// </summary>
    public void RefreshPower()
    {
        float s = 0;
        var highest = CharacterProperty.None;
        float highestValue = 0;
        for (var p = CharacterProperty.Stun; p <= CharacterProperty.Critical; p++)
        {
            var v = _propertyData.GetCurrentPropertyValueByType(p);
            s += v;
            if (v > highestValue)
            {
                highestValue = v;
                highest = p;
            }
        }
        _highestBattlePropertyType = highest;

        _highestAntiPropertySet.Clear();
        CharacterProperty best = CharacterProperty.None, second = CharacterProperty.None;
        float bestValue = 0, secondValue = 0;
        for (var p = CharacterProperty.AntiStun; p <= CharacterProperty.AntiCritical; p++)
        {
            var v = _propertyData.GetCurrentPropertyValueByType(p);
            if (v > bestValue)
            {
                second = best;
                secondValue = bestValue;
                best = p;
                bestValue = v;
            }
            else if (v > secondValue)
            {
                second = p;
                secondValue = v;
            }
        }
        if (best != CharacterProperty.None)
            _highestAntiPropertySet.Add(best);
        if (second != CharacterProperty.None)
            _highestAntiPropertySet.Add(second);
        _highestAntiBattlePropertyType = best;

        float t = 0;
        foreach (var p in _highestAntiPropertySet)
            t += _propertyData.GetCurrentPropertyValueByType(p);
        var hp = _propertyData.GetCurrentPropertyValueByType(CharacterProperty.Hp);
        var atk = _propertyData.GetCurrentPropertyValueByType(CharacterProperty.Atk);
        _totalPower = (s + 1) * (atk * 6) + hp + t * (atk * 8);
    }

    public float GetPower() => _totalPower;

    public PropertyData GetPropertyData() => _propertyData;

    public CharacterProperty GetHighestBattlePropertyType() => _highestBattlePropertyType;

    public CharacterProperty GetHighestAntiBattlePropertyType() => _highestAntiBattlePropertyType;

    public HashSet<CharacterProperty> GetHighestAntiPropertySet() => _highestAntiPropertySet;

    /// <summary>The analytics summary: power, max Hp, Atk, Stun, Combo, Steal, Poison, Block, Regen, Critical.</summary>
    public string GetPropertyForQw()
    {
        var d = _propertyData;
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0},{1},{2},", _totalPower, d.GetMaxPropertyValueByType(CharacterProperty.Hp), d.GetCurrentPropertyValueByType(CharacterProperty.Atk))
            + string.Format(c, "{0},{1},", d.GetCurrentPropertyValueByType(CharacterProperty.Stun), d.GetCurrentPropertyValueByType(CharacterProperty.Combo))
            + string.Format(c, "{0},{1},", d.GetCurrentPropertyValueByType(CharacterProperty.Steal), d.GetCurrentPropertyValueByType(CharacterProperty.Poison))
            + string.Format(c, "{0},{1},", d.GetCurrentPropertyValueByType(CharacterProperty.Block), d.GetCurrentPropertyValueByType(CharacterProperty.Regen))
            + string.Format(c, "{0}", d.GetCurrentPropertyValueByType(CharacterProperty.Critical));
    }
}
