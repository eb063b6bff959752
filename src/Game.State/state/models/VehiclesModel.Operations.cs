/*
 * Changes the loaded vehicle record in place, each change ending in Save so that it reaches the
 * file. Levels, rarity and the two upgrade counters are single values for the whole record, not
 * per vehicle.
 */
using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class VehiclesModel
{
    /// <summary>Adds an owned vehicle; the first becomes the current one.</summary>
    public void AddVehicles(string id)
    {
        // The list accepts duplicates, so ask CheckHaveVehicles first.
        if (string.IsNullOrEmpty(Data.CurrentId))
            Data.CurrentId = id;
        (Data.OwnIdList ??= new()).Add(id);
        Save();
    }

    /// <summary>
    /// A null list owns nothing.
    /// </summary>
    public bool CheckHaveVehicles(string id) => Data.OwnIdList?.Contains(id) ?? false;

    public void ChangeCurrentVehiclesId(string id)
    {
        Data.CurrentId = id;
        Save();
    }

    public int GetUpgradeLevelCount() => Data.UpgradeLevelCount;

    public void ChangeUpgradeLevelCount(int delta)
    {
        Data.UpgradeLevelCount += delta;
        Save();
    }

    public int GetUpgradeRarityCount() => Data.UpgradeRarityCount;

    public void ChangeUpgradeRarityCount(int delta)
    {
        Data.UpgradeRarityCount += delta;
        Save();
    }

    public void VehiclesUpgradeLevel()
    {
        Data.Level++;
        Save();
    }

    public void VehiclesUpgradeRarity()
    {
        Data.Rarity++;
        // Levels restart within each rarity: rarity 2, level 30 becomes rarity 3, level 1.
        Data.Level = 1;
        Save();
    }
}
