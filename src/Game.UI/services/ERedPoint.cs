namespace IdleGarrow.UI;

/// <summary>The red-point flags of the idle equipment screens (and mail and VIP).</summary>
public enum ERedPoint
{
    ScienceLevel = 2,
    CraftEquipment = 3,
    Mail = 8,
    Vip = 9,
    CraftUpgrade = 10,
}
