using IdleGarrow.App;
using IdleGarrow.State;

namespace IdleGarrow.Battle;

// the vehicles: the owned set, the one item of the vehicle in use, its level and star-up, and the tickets
public sealed partial class BattleGearSystem
{
    /// <summary>The vehicle a player is given from this shop level on.</summary>
    public const int VehicleGrantLevel = 12;

    public const string GrantedVehicleId = "1";

    private readonly HashSet<string> ownVehiclesSet = new(StringComparer.Ordinal);
    private BattleVehiclesUnitItem? battleVehiclesUnitItem;

    private void ConvertVehicles()
    {
        var level = GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
        if (level >= VehicleGrantLevel && GetCurrentVehiclesId().Length == 0 && !CheckOwnVehicles())
        {
            AddVehicles(GrantedVehicleId);
            return;
        }
        ownVehiclesSet.Clear();
        if (vehiclesModel?.Data.OwnIdList is { } owned)
        {
            foreach (var id in owned)
                ownVehiclesSet.Add(id);
        }
        battleVehiclesUnitItem = null;
        var current = GetCurrentVehiclesId();
        if (current.Length > 0)
            battleVehiclesUnitItem = new BattleVehiclesUnitItem(current, TrackLevel, TrackRarity);
    }

    private int TrackLevel => Math.Max(1, vehiclesModel?.Data.Level ?? 1);

    private int TrackRarity => Math.Max(1, vehiclesModel?.Data.Rarity ?? 1);

    public string GetCurrentVehiclesId() => vehiclesModel?.Data.CurrentId ?? string.Empty;

    public bool CheckOwnVehicles() => ownVehiclesSet.Count > 0 || (vehiclesModel?.Data.OwnIdList?.Count ?? 0) > 0;

    public bool CheckHaveVehicles(string id) => ownVehiclesSet.Contains(id) || (vehiclesModel?.CheckHaveVehicles(id) ?? false);

    /// <summary>Gains a vehicle once (no event); the first one owned is put in use and joins the hero's sums.</summary>
    public void AddVehicles(string id)
    {
        if (CheckHaveVehicles(id))
            return;
        if (GearRows.Vehicle(id) is null)
        {
            LogError("vehicle '" + id + "' has no VehicleTemplate row; it is not given");
            return;
        }
        vehiclesModel?.AddVehicles(id);
        ownVehiclesSet.Add(id);
        if (battleVehiclesUnitItem is not null)
            return;
        // the first vehicle is put in use, so its values join the sums now: a following switch takes out only what
        // was put in
        battleVehiclesUnitItem = new BattleVehiclesUnitItem(id, TrackLevel, TrackRarity);
        GetSystem<BattleSystem>().EquipVehicles();
    }

    public BattleVehiclesUnitItem? GetCurrentBattleVehiclesItem() => battleVehiclesUnitItem;

    /// <summary>Puts another owned vehicle in use: the old values out, the new in, the stage's vehicle swapped.</summary>
    public void ChangeCurrentVehiclesId(string id)
    {
        if (!CheckHaveVehicles(id) || GearRows.Vehicle(id) is null)
        {
            LogError("vehicle '" + id + "' is not owned or has no row; it is not put in use");
            return;
        }
        var battle = GetSystem<BattleSystem>();
        battle.DisEquipCurrentVehicles();
        if (battleVehiclesUnitItem is not null)
            battleVehiclesUnitItem.ChangeVehicles(id);
        else
            battleVehiclesUnitItem = new BattleVehiclesUnitItem(id, TrackLevel, TrackRarity);
        vehiclesModel?.ChangeCurrentVehiclesId(id);
        battle.EquipVehicles();
        battle.ReplaceActorVehicles();
        SendEvent(new VehiclesChangeEvent());
    }

    public int GetVehiclesUpgradeLevelCount() => vehiclesModel?.GetUpgradeLevelCount() ?? 0;

    public void ChangeVehiclesUpgradeLevelCount(int delta)
    {
        vehiclesModel?.ChangeUpgradeLevelCount(delta);
        SendEvent(new VehiclesUpgradeTicketChangeEvent());
    }

    public int GetVehiclesUpgradeRarityCount() => vehiclesModel?.GetUpgradeRarityCount() ?? 0;

    public void ChangeVehiclesUpgradeRarityCount(int delta) => vehiclesModel?.ChangeUpgradeRarityCount(delta);

    /// <summary>The next step of the vehicle in use with the tickets held; (0, 0, false) without one.</summary>
    public (int Kind, int Cost, bool Enough) GetVehiclesUpgradePrice() =>
        battleVehiclesUnitItem?.GetUpgradePrice(GetVehiclesUpgradeLevelCount(), GetVehiclesUpgradeRarityCount()) ?? (0, 0, false);

    /// <summary>The track's level + 1 (the caller pays and checks the limit).</summary>
    public void VehiclesUpgradeLevel()
    {
        if (battleVehiclesUnitItem is not { } item)
        {
            LogError("no vehicle in use to level up");
            return;
        }
        var battle = GetSystem<BattleSystem>();
        battle.DisEquipCurrentVehicles();
        item.UpgradeLevel();
        vehiclesModel?.VehiclesUpgradeLevel();
        battle.EquipVehicles();
        SendEvent(new VehiclesPropertyChangeEvent());
    }

    /// <summary>The track's rarity + 1 at level 1 (the caller pays and checks the limit).</summary>
    public void VehiclesUpgradeRarity()
    {
        if (battleVehiclesUnitItem is not { } item)
        {
            LogError("no vehicle in use to star up");
            return;
        }
        var battle = GetSystem<BattleSystem>();
        battle.DisEquipCurrentVehicles();
        item.UpgradeRarity();
        vehiclesModel?.VehiclesUpgradeRarity();
        battle.EquipVehicles();
        SendEvent(new VehiclesPropertyChangeEvent());
    }
}
