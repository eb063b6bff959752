using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The "gear" variant of the developer option "--game-battle-ready": on top of the street-fight start, a fresh save
/// is given a pet drawn from chest "10001" (taken into battle), vehicle "1" (in use), ten supplies drawn from the
/// chest (the first in slot 1), 5 pet chest tickets, 300 pet food, vehicle tickets and supply chest tickets. A save
/// that already has pets is left as it is.
/// </summary>
public static class BattleReadyGear
{
    public const string Variant = "gear";
    public const string PetChest = "10001";
    public const int PetTickets = 5, Food = 300, LevelTickets = 60, RarityTickets = 20, SupplyTickets = 130, SupplyDraws = 10;

    /// <summary>Whether the option's next argument names this variant.</summary>
    public static bool Asked(IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == BattleReadySave.Option && args[i + 1] == Variant)
                return true;
        }
        return false;
    }

    /// <summary>Gives the gear (before the gear system builds its items, so they are made from the records).</summary>
    public static void Seed(IArchitecture arch)
    {
        if (arch.GetSystem<BattleGearSystem>(autoCreate: false) is not { } gear || gear.GetPetDic().Count > 0
            || (arch.GetModel<PetModel>()?.Data.PetList?.Count ?? 0) > 0)
            return;
        BattleGearSystem.EnsurePreload();
        if (PetChests.GetPetByChest(gear, PetChest) is not null && gear.GetPetDic().Count > 0)
            gear.ChangeCurrentBattlePet(gear.GetPetDic().Keys.Max());
        gear.AddVehicles(BattleGearSystem.GrantedVehicleId);
        var drawn = gear.AddSupply(SupplyDraws, 1);
        if (drawn.Count > 0)
            gear.EquipSupplyByIndex(0, drawn[0]);
        gear.ChangePetChestTicketCount(PetTickets);
        gear.ChangeFoodCount(Food);
        gear.ChangeVehiclesUpgradeLevelCount(LevelTickets);
        gear.ChangeVehiclesUpgradeRarityCount(RarityTickets);
        gear.ChangeSupplyChestTicketCount(SupplyTickets);
        TaggedLog.Info(nameof(BattleReadyGear), "gear given: a pet from " + PetChest + ", vehicle " + BattleGearSystem.GrantedVehicleId + ", "
            + drawn.Count + " supplies, tickets and food");
    }
}
