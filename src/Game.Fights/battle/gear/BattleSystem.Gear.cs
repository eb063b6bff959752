using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// the pet, vehicle and supply operations forwarded to the hero's property sums, and the hero's pet in the fight
public sealed partial class BattleSystem
{
    public void EquipPet(BattlePetUnitItem newPet) => actorPropertyInfo?.EquipPet(newPet, true);

    public void DisEquipCurrentPet() => actorPropertyInfo?.DisEquipCurrentPet(false);

    public void EquipVehicles() => actorPropertyInfo?.SetCurrentVehiclesEquip(true, true);

    public void DisEquipCurrentVehicles() => actorPropertyInfo?.SetCurrentVehiclesEquip(false, false);

    public void AddOwnSupply(BattleSupplyUnitItem item, bool needRefreshPower) => actorPropertyInfo?.AddOwnSupply(item, needRefreshPower);

    public void EquipSupplyOnlyProperty(BattleSupplyUnitItem newSupply) => actorPropertyInfo?.EquipSupplyOnlyProperty(newSupply, true);

    public void EquipSupplyWithoutProperty(BattleSupplyUnitItem newSupply) => actorPropertyInfo?.EquipSupplyWithoutProperty(newSupply, true);

    public void DisEquipSupplyOnlyProperty(BattleSupplyUnitItem? newSupply, bool needRefreshPower) =>
        actorPropertyInfo?.DisEquipSupplyOnlyProperty(newSupply, needRefreshPower);

    public void DisEquipSupplyWithoutProperty(BattleSupplyUnitItem? newSupply, bool needRefreshPower) =>
        actorPropertyInfo?.DisEquipSupplyWithoutProperty(newSupply, needRefreshPower);

    /// <summary>The stage shows the pet now in battle, and the hero fights with it.</summary>
    public void ReplaceActorPet()
    {
        RefreshActorPet();
        (Presentation as BattleStagePresentation)?.ReplacePet();
    }

    /// <summary>The stage shows the vehicle now in use.</summary>
    public void ReplaceActorVehicles() => (Presentation as BattleStagePresentation)?.ReplaceVehicles();

    /// <summary>The hero's fight pet again from the pet in battle (its attack, chance and look); none without one.</summary>
    public void RefreshActorPet()
    {
        if (actorController is null)
            return;
        actorController.pet = PetInfoOf(GetSystem<BattleGearSystem>().GetCurrentPetItem());
        (Presentation as BattleStagePresentation)?.RefreshPetValues();
    }

    /// <summary>What a fight needs of a pet item: attack, the rarity's chance, long range for petAttack 2, the look row.</summary>
    public static BattlePetInfo? PetInfoOf(BattlePetUnitItem? item)
    {
        if (item is null || GearRows.Pet(item.unitData.Id) is not { } row)
            return null;
        return new BattlePetInfo
        {
            _atk = item.atk,
            attackProbability = GearRows.PetRarity(item.unitData.Rarity)?.attackProb ?? 0,
            isMelee = row.petAttack != 2,
            show = string.IsNullOrEmpty(row.petWeaponShowInfoId) ? null : PetWeaponShowInfoTemplateByte.Instance?.Tem(row.petWeaponShowInfoId),
        };
    }
}
