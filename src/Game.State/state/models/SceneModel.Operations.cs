using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class SceneModel
{
    /// <summary>Part unlock levels: the k-th part past a work station's base count unlocks at entry k.</summary>
    public static readonly IReadOnlyList<int> partUnlockLevel = [10, 25];

    /// <summary>Unlock price exponents of the furniture from scene index 5 on (the price is times 2.38 to the entry).</summary>
    public static readonly IReadOnlyList<int> unlockRatio = [1, 3, 6, 10, 15, 21];

    public FurnitureDataT? GetFurnitureData(string furnitureId)
    {
        var list = Data.Furnitures;
        if (list is null)
            return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].Id, furnitureId, StringComparison.Ordinal))
                return list[i];
        }
        return null;
    }

    /// <summary>Empties the furniture and the bought level bonuses (a level change).</summary>
    public void ClearData()
    {
        (Data.Furnitures ??= new()).Clear();
        Data.Upgrades ??= new SceneBounsUpgradeDataT();
        (Data.Upgrades.Levels ??= new()).Clear();
        Save();
    }
}
