namespace IdleGarrow.App;

/// <summary>The player's resources as single-bit flags; events and count queries carry them.</summary>
[Flags]
public enum ResourcesType
{
    None = 0,
    Diamond = 1,
    Coin = 2,
    Hammer = 4,
    PetFood = 8,
    VehiclesUpgradeLevel = 16,
    VehiclesUpgradeRarity = 32,
    SupplyChestTicket = 64,
    PvpFightTicket = 128,
    PetChestTicket = 256,
    ChangeActorTicket = 512,
    SkipRvItem = 1024,
    MapPiece = 2048,
    Box = 4096,
    Buff = 524288,
}
