namespace IdleGarrow.App;

/// <summary>The idle equipment slots (weapon kinds); their names double as sprite names.</summary>
public enum IdleEquipmentType
{
    Pistol = 1,
    SMG = 2,
    AR = 3,
    SG = 4,
    SR = 5,
    RPG = 6,
    MMG = 7,
    LG = 8,
    Grenade = 9,
    Alcohol = 10,
    Melee = 11,
}
