namespace IdleGarrow.State;

/// <summary>The item type code of a reward entry (its first field). There is no 1005.</summary>
public enum EItemType
{
    Diamond = 1000,
    Coin = 1001,
    Hammer = 1002,
    Voucher = 1003,
    Chips = 1004,
    Buff = 1006,
    PassExp = 2000,
    PassRank = 2001,
    Subscribe = 2002,
    HammerLevel = 2003,
    IdleEquipmentMaterial = 3002,
    IdleEquipment = 3003,
    Gear = 3004,
    Pet = 3005,
    Vehicles = 3006,
    Box = 4001,
}
