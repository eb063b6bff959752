using System.Numerics;
using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>
/// What the staff of the shop floor ask of the level: the clock and the level, the settings, the ammunition stock,
/// the economy's parts, times and abilities, and the scene places they walk to.
/// </summary>
public interface IStaffEnvironment
{
    /// <summary>The player's level id (bullets are used from level 2).</summary>
    int LevelId { get; }

    /// <summary>Game clock in whole seconds.</summary>
    long NowSeconds { get; }

    /// <summary>True while an idle event that speeds the staff up runs.</summary>
    bool SpeedDoubleEventRunning { get; }

    /// <summary>The level bonuses' speed factor.</summary>
    float SpeedAddition { get; }

    float EmployeeDefaultSpeed { get; }

    /// <summary>Seconds of taking an order.</summary>
    float RequirementTime { get; }

    /// <summary>Bullets used per piece of goods from level 2.</summary>
    int NeedBulletCount { get; }

    int ProductMat { get; }

    int MaxProductMat { get; }

    void ChangeProductMatCount(int delta);

    /// <summary>Bullets one carrier brings per trip.</summary>
    int CarryBulletCount { get; }

    /// <summary>The ability's value; factor abilities include the 1.</summary>
    float GetIdleAbilityValue(EIdleAbilityType type);

    /// <summary>The equipped idle equipment's total of an attribute.</summary>
    int GetTotalAttributeByType(EIdleEquipmentAttribute attribute);

    IFurniturePart? GetRandomFurniturePart(string furnitureId);

    float GetFurnitureProfitTime(string furnitureId);

    double GetFurnitureProfit(string furnitureId);

    /// <summary>Where an employee stands to serve <paramref name="customer"/>.</summary>
    Vector3 GetCustomerInteractionPoint(CustomerController customer);

    Transform? TempEmployeeLeavePoint { get; }

    IReadOnlyList<DeliveryStandController> DeliveryStands { get; }

    DeliveryStandData? GetValidDeliveryStand(string requirementId, int ownerId);

    /// <summary>Where carrier <paramref name="index"/> picks bullets up and drops them off; null when the scene lacks it.</summary>
    Vector3? GetBulletPilePoint(int index);

    Vector3? GetProductMatPoint(int index);

    /// <summary>The born point of an employee key ("Actor" for the leader); null when the scene lacks it.</summary>
    Transform? GetBornPoint(string key);

    Transform? CarryNpcBornPoint(int index);

    Transform? CoinNpcGeneratePoint { get; }

    Transform? CoinNpcTargetPoint { get; }

    EmployeeType ActorType { get; }

    EmployeeType TemporaryType { get; }
}

/// <summary>The game settings the staff read when no settings asset is loaded.</summary>
public static class StaffDefaults
{
    public const float EmployeeDefaultSpeed = 2f;
    public const float RequirementTime = 1f;
    public const int NeedBulletCount = 3;
    public const float TemporarySpeedFactor = 1.5f;
}
