namespace IdleGarrow.Equipment;

// the crafting's answers to the shop floor below it (IShopFloorEquipment, registered as the crafting starts)
public sealed partial class IdleEquipmentCraftSystem : IShopFloorEquipment
{
    public bool OpenDetailForFurniture(string? furnitureId) => IdleEquipmentDetailView.OpenForFurniture(GetArchitecture(), furnitureId);

    public bool OpenSaveLastBox(Action then) => GetSystem<OpenBoxSystem>(autoCreate: false)?.OpenSaveLastBox(then) == true;
}
