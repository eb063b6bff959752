namespace IdleGarrow.Equipment;

/// <summary>The answer of a forge.</summary>
public enum EEquipmentCraftResult
{
    MaterialNotEnough = 0,
    EquipmentAlready = 1,
    Success = 2,
}
