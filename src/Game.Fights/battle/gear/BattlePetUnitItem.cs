using IdleGarrow.Save;
using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>
/// One owned pet at run time over its saved record (shared): its level from the food spent, the HP and attack it
/// gives the hero, its colour band and stars. The entries are read from the record itself.
/// </summary>
public sealed class BattlePetUnitItem
{
    public PetUnitDataT unitData = null!;
    public int color;
    public int star;
    public int level;
    public float hp;
    public float atk;

    public BattlePetUnitItem Init(PetUnitDataT data)
    {
        unitData = data;
        level = GameUtils.GetPetLevelByCost(data.TotalCost);
        Refresh(true);
        return this;
    }

    /// <summary>HP and attack of the rarity and level; with <paramref name="isChangeRarity"/> also the colour band and stars.</summary>
    public void Refresh(bool isChangeRarity)
    {
        hp = GameUtils.GetPetHpByLevelAndRarity(unitData.Rarity, level);
        atk = GameUtils.GetPetAtkByLevelAndRarity(unitData.Rarity, level);
        if (isChangeRarity)
        {
            color = (unitData.Rarity - 1) / 2 + 1;
            star = 2 - unitData.Rarity % 2;
        }
    }

    public void UpgradeLevel(int newLevel) => level = newLevel;

    public int MaxLevel => GearRows.PetRarity(unitData.Rarity)?.maxLevel ?? 0;

    public bool CheckIsMaxInCurrentRarity() => level >= MaxLevel;

    /// <summary>The pet in battle first, then rarity, then level, then the table's sort weight (largest first).</summary>
    public int GetSortWeight(long battlePetUniqueId) =>
        (unitData.UniqueId == battlePetUniqueId ? 1_000_000 : 0) + 10_000 * unitData.Rarity + 100 * level + (GearRows.Pet(unitData.Id)?.sortWeight ?? 0);
}
