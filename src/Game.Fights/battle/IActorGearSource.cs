namespace IdleGarrow.Battle;

/// <summary>
/// What the hero's property sums read of the battle gear: the equipped pieces by slot (null = empty), the pet in
/// battle, the vehicle in use, the owned supplies and the four supply slots (the empty text = an empty slot).
/// </summary>
public interface IActorGearSource
{
    IReadOnlyList<BattleNormalUnitItem?> GetGearList();

    BattlePetUnitItem? GetCurrentPetItem() => null;

    BattleVehiclesUnitItem? GetCurrentBattleVehiclesItem() => null;

    IReadOnlyDictionary<string, BattleSupplyUnitItem>? GetOwnSupplies() => null;

    IReadOnlyList<string>? GetEquipSupplyIds() => null;

    BattleSupplyUnitItem? GetOwnSupplyUnitById(string id) => null;
}
