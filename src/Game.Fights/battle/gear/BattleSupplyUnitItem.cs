using System.Globalization;
using IdleGarrow.Save;
using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>
/// One owned supply at run time over its saved record (shared): the HP and attack owning it gives, and its one buff,
/// given while it sits in an equip slot. A step from level L to L + 1 costs L copies; level 100 is the top.
/// </summary>
public sealed class BattleSupplyUnitItem
{
    public const int MaxLevel = 100;

    public readonly SupplyUnitDataT data;
    public readonly int color;
    public readonly int star;
    public float hp;
    public float atk;
    public readonly Dictionary<CharacterProperty, float> entryDic = new(1);
    private readonly int rarity;
    private readonly CharacterProperty buffType;

    public BattleSupplyUnitItem(SupplyUnitDataT d)
    {
        data = d;
        var row = GearRows.Supply(d.Id);
        rarity = row?.rarity ?? 0;
        buffType = (CharacterProperty)(row?.attrId ?? 0);
        color = (rarity - 1) / 2 + 1;
        star = 2 - rarity % 2;
        Refresh();
    }

    public void Refresh()
    {
        var l = data.Level;
        hp = GameUtils.GetSupplyHpByLevelAndRarity(l, rarity);
        atk = GameUtils.GetSupplyAtkByLevelAndRarity(l, rarity);
        if (buffType != CharacterProperty.None)
            entryDic[buffType] = GameUtils.GetSupplyBuffByLevelAndRarity(l, rarity);
    }

    public bool CheckCanUpgrade() => data.Level < MaxLevel && data.OwnCount >= data.Level;

    /// <summary>
    /// Continuous: as many levels as the copies pay for, then a refresh. Single: one level, only when it can be paid
    /// (a step without the copies would drive the copy count below 0).
    /// </summary>
    public void Upgrade(bool continuousUpgrade)
    {
        if (continuousUpgrade)
        {
            while (CheckCanUpgrade())
                Step();
            Refresh();
            return;
        }
        if (!CheckCanUpgrade())
            return;
        Step();
        Refresh();
    }

    private void Step()
    {
        data.OwnCount -= data.Level;
        data.Level++;
    }

    public int GetRarity() => rarity;

    public CharacterProperty GetBuffType() => buffType;

    public float GetBuffValue() => entryDic.TryGetValue(buffType, out var v) ? v : 0;

    public string GetLevelProgress() => data.Level.ToString(CultureInfo.InvariantCulture) + "/" + MaxLevel;

    public string GetOwnCountProgress() => data.OwnCount.ToString(CultureInfo.InvariantCulture) + "/" + data.Level.ToString(CultureInfo.InvariantCulture);

    public float GetOwnCountRate() => data.Level <= 0 ? 1f : Math.Min(1f, (float)data.OwnCount / data.Level);
}

/// <summary>One supply an all-upgrade raised, with the level it had before.</summary>
public sealed class SupplyUpgradeInfoData
{
    public string id = string.Empty;
    public int oldLevel;
}
