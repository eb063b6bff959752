using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// One gear piece at run time, built over its saved record (shared, not copied): its colour band, stars and the
/// property values it adds (Hp, Atk, then each entry type in order of first appearance).
/// </summary>
public sealed class BattleNormalUnitItem
{
    /// <summary>Entries of a level-1 piece are worth 0; each level above adds 0.15 % x the rarity's multiplier.</summary>
    public const float EntryStepPercent = 0.15f;

    private static readonly HostValue<HashSet<int>> missingMultiplierLoggedValue = HostValue.Made<HashSet<int>>(static () => []);
    private static HashSet<int> missingMultiplierLogged => missingMultiplierLoggedValue.Value;

    public readonly NormalGearUnitDataT data;
    public readonly int color;
    public readonly int star;
    public readonly Dictionary<CharacterProperty, float> entryDic = new(6);
    public readonly List<CharacterProperty> propertyTypeList = new(6);
    public readonly List<float> propertyValueList = new(6);

    /// <summary>The piece's equipment row; null when the id names none (logged: the piece is then left out of the sums).</summary>
    public readonly BattleEquipmentTemplate? config;

    public BattleNormalUnitItem(NormalGearUnitDataT d)
        : this(d, BattleConfig.Current.rarityEntryMulArray, BattleConfig.EquipmentRow(d.Id))
    {
    }

    public BattleNormalUnitItem(NormalGearUnitDataT d, float[]? rarityEntryMulArray, BattleEquipmentTemplate? row)
    {
        data = d;
        config = row;
        color = (d.Rarity - 1) / 2 + 1;
        star = 2 - d.Rarity % 2;
        entryDic[CharacterProperty.Hp] = d.Hp;
        entryDic[CharacterProperty.Atk] = d.Atk;
        if (d.EntryList is { } entries)
        {
            var mul = Multiplier(rarityEntryMulArray, d.Rarity);
            for (var i = 0; i < entries.Count; i++)
            {
                var t = (CharacterProperty)entries[i];
                var value = mul * (d.Level - 1) * EntryStepPercent / 100f;
                entryDic[t] = entryDic.TryGetValue(t, out var had) ? had + value : value;
            }
        }
        if (row is null)
            Log.Error("[BattleNormalUnitItem] gear '" + d.Id + "' has no BattleEquipmentTemplate row; it stays in its slot but adds nothing");
        Convert();
    }

    /// <summary>The rarity's entry multiplier; a rarity past the list takes the last value (logged once per rarity).</summary>
    public static float Multiplier(float[]? array, int rarity)
    {
        if (array is null || array.Length == 0)
            return 1f;
        var i = Math.Clamp(rarity - 1, 0, array.Length - 1);
        if (rarity - 1 >= array.Length && missingMultiplierLogged.Add(rarity))
            Log.Error("[BattleNormalUnitItem] rarityEntryMulArray has no value for rarity " + rarity + "; the last one is used");
        return array[i];
    }

    public void Convert()
    {
        propertyTypeList.Clear();
        propertyValueList.Clear();
        foreach (var (k, v) in entryDic)
        {
            propertyTypeList.Add(k);
            propertyValueList.Add(v);
        }
    }

    public NormalGearType GetGearType() => config is null ? NormalGearType.None : (NormalGearType)config.slot;

    public bool CheckHaveEntry(CharacterProperty type, out float value) => entryDic.TryGetValue(type, out value);

    public float GetPropertyValueByType(CharacterProperty type) => entryDic.TryGetValue(type, out var v) ? v : 0;

    public string GetInfoForQw() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", data.Id, data.Rarity, data.Level);

    /// <summary>The power change of the piece (against the piece without it), then Hp, Atk, Stun..Critical without Speed.</summary>
    public string GetPropertyForQw(float deltaPower)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0},{1},{2},", deltaPower, GetPropertyValueByType(CharacterProperty.Hp), GetPropertyValueByType(CharacterProperty.Atk))
            + string.Format(c, "{0},{1},", GetPropertyValueByType(CharacterProperty.Stun), GetPropertyValueByType(CharacterProperty.Combo))
            + string.Format(c, "{0},{1},", GetPropertyValueByType(CharacterProperty.Steal), GetPropertyValueByType(CharacterProperty.Poison))
            + string.Format(c, "{0},{1},", GetPropertyValueByType(CharacterProperty.Block), GetPropertyValueByType(CharacterProperty.Regen))
            + string.Format(c, "{0}", GetPropertyValueByType(CharacterProperty.Critical));
    }

    public string GetDetailPropertyForQw(float deltaPower) => GetInfoForQw() + "," + GetPropertyForQw(deltaPower);
}
