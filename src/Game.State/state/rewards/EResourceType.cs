namespace IdleGarrow.State;

/// <summary>The report category of a gain.</summary>
public enum EResourceType
{
    Coin = 1,
    Battle = 2,
    Box = 3,
    EquipmentMaterial = 4,
    Consumables = 5,
}
