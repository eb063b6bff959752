/*
 * Answers the staff's questions about the level by passing each one on to the container's systems,
 * the settings asset, the shop floor or the level scene. Systems are looked up on first use and
 * then kept, so this object can be made before they exist. When a system or the scene is missing,
 * its members fall back to a default number, an empty list or null, so callers must check the
 * nullable places before using them.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The staff's level as the game runs it: the wallet's level, the settings asset, the scene values and furniture of
/// the economy, and the places of the level scene.
/// </summary>
public sealed class SceneStaffEnvironment(IArchitecture container, SceneStaticObjectController? scene) : IStaffEnvironment
{
    private SceneSystem? sceneSystem;
    private FurnitureSystem? furniture;
    private AdditionSystem? addition;
    private UserDataSystem? user;
    private GlobalConfigSystem? config;

    /// <summary>
    /// A null result is not kept: ??= asks the container again on the next read, so a system added
    /// later is still picked up.
    /// </summary>
    private SceneSystem? Values => sceneSystem ??= container.GetSystem<SceneSystem>(autoCreate: false);
    private FurnitureSystem? Furniture => furniture ??= container.GetSystem<FurnitureSystem>(autoCreate: false);
    private AdditionSystem? Addition => addition ??= container.GetSystem<AdditionSystem>(autoCreate: false);
    private UserDataSystem? User => user ??= container.GetSystem<UserDataSystem>(autoCreate: false);
    /// <summary>
    /// Only the system is kept. GameConfig is read anew each time, so the numbers switch from
    /// StaffDefaults to the asset once it is there.
    /// </summary>
    private GameConfig? Config => (config ??= container.GetSystem<GlobalConfigSystem>(autoCreate: false))?.GameConfig;

    /// <summary>Whether a speed-doubling idle event runs; the idle events' own answer once they exist.</summary>


    public int LevelId => User?.GetCurrentLevelId() ?? 1;

    public long NowSeconds => CustomExtensions.NowSeconds();

    public bool SpeedDoubleEventRunning => ShopFloor.Of(container).IsCustomerEventRunning();

    public float SpeedAddition => Values?.SpeedAddition ?? 1f;

    public float EmployeeDefaultSpeed => Config?.employeeDefaultSpeed ?? StaffDefaults.EmployeeDefaultSpeed;

    public float RequirementTime => Config?.requirementTime ?? StaffDefaults.RequirementTime;

    public int NeedBulletCount => Config?.needBulletCount ?? StaffDefaults.NeedBulletCount;

    public int ProductMat => Values?.GetProductMat() ?? 0;

    public int MaxProductMat => Values?.GetMaxProductMat() ?? SceneSystem.BaseProductMaxMat;

    /// <summary>
    /// Without a scene system the change is dropped, in line with ProductMat reading 0 then.
    /// </summary>
    public void ChangeProductMatCount(int delta) => Values?.ChangeProductMatCount(delta);

    public int CarryBulletCount => Values?.GetCanCarryBulletCount() ?? SceneSystem.BaseCarryCount;

    /// <summary>
    /// Without the addition system the answer is neutral: 1 for the types CheckAddOne accepts, so a
    /// speed of 2 * 1 stays 2, and 0 for the rest.
    /// </summary>
    public float GetIdleAbilityValue(EIdleAbilityType type) =>
        Addition?.GetIdleAbilityValue(type) ?? (AdditionSystem.CheckAddOne(type) ? 1f : 0f);

    public int GetTotalAttributeByType(EIdleEquipmentAttribute attribute) => ShopEquipment.Attribute(container, container.GetModel<IdleEquipmentModel>(), attribute);

    public IFurniturePart? GetRandomFurniturePart(string furnitureId) => Furniture?.GetRandomFurniturePart(furnitureId);

    public float GetFurnitureProfitTime(string furnitureId) => Furniture?.GetFurnitureProfitTime(furnitureId, false) ?? 1f;

    public double GetFurnitureProfit(string furnitureId) => Furniture?.GetFurnitureProfit(furnitureId) ?? 0;

    /// <summary>
    /// Without an interaction point of its own, the customer is served from 0.8 above its position:
    /// (3, 1, 0) gives (3, 1.8, 0).
    /// </summary>
    public Vector3 GetCustomerInteractionPoint(CustomerController customer) =>
        customer.GetCustomerTargetPointController() is CustomerTargetPointController { interactivePoint: { } point }
            ? point.Position
            : customer.GetPosition() + new Vector3(0f, 0.8f, 0f);

    public Transform? TempEmployeeLeavePoint => scene?.tempEmployeeLeavePoint;

    public IReadOnlyList<DeliveryStandController> DeliveryStands => scene?.deliveryStandControllers ?? (IReadOnlyList<DeliveryStandController>)Array.Empty<DeliveryStandController>();

    public DeliveryStandData? GetValidDeliveryStand(string requirementId, int ownerId) => scene?.GetValidDeliveryStand(requirementId, ownerId);

    public Vector3? GetBulletPilePoint(int index) => scene?.bulletPileController?.GetInteractionPointByIndex(index)?.Position;

    public Vector3? GetProductMatPoint(int index) => SceneFurnituresController.Of(container)?.productMatController?.GetPointByIndex(index)?.Position;

    /// <summary>
    /// leaderPointNode serves only the leader's key, and only when the scene has no born point for
    /// it.
    /// </summary>
    public Transform? GetBornPoint(string key) =>
        scene?.GetBornPoint(key) ?? (key == SceneStaticObjectController.ActorVariable ? scene?.leaderPointNode : null);

    /// <summary>
    /// With 3 points, indexes 0 to 2 give a point, while -1 and 3 give null instead of throwing.
    /// </summary>
    public Transform? CarryNpcBornPoint(int index) =>
        scene is { } s && index >= 0 && index < s.carryBulletNpcBornPoints.Count ? s.carryBulletNpcBornPoints[index] : null;

    public Transform? CoinNpcGeneratePoint => scene?.coinNpcGeneratePoint;

    public Transform? CoinNpcTargetPoint => scene?.coinNpcTargetPoint;

    public EmployeeType ActorType => scene?.currentLevelActorType ?? EmployeeType.Comprehensive;

    public EmployeeType TemporaryType => scene?.currentLevelTemporaryType ?? EmployeeType.Comprehensive;
}
