/*
 * Presents a level scene's static object controller as the customers' IShopFloorScene, reading
 * each place from the controller on access but building the queue list once, at construction.
 */
using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>The customers' places read from the level scene's shop-floor registry.</summary>
public sealed class SceneShopFloor(SceneStaticObjectController scene) : IShopFloorScene
{
    /// <summary>
    /// Empty slots are dropped, so positions can shift: [A, null, B] gives B index 1. Queues added
    /// to the scene's list later do not show up here.
    /// </summary>
    private readonly List<ICustomerQueue> queues = scene.customerTargetPointControllers.Where(q => q is not null).Cast<ICustomerQueue>().ToList();

    public Transform? CharacterNode => scene.characterNode;

    public IReadOnlyList<Transform> CustomerBornPoints => scene.customerBornPoints;

    public IReadOnlyList<ICustomerQueue> CustomerQueues => queues;

    public Transform? CustomerLeavePoint => scene.customerLeavePoint;

    public Transform? CustomerDirectLeavePoint => scene.customerDirectLeavePoint;

    public Transform? EventCustomerLeavePoint => scene.eventCustomerLeavePoint;

    public Transform? IdleEventCustomerBornPoint => scene.idleEventCustomerBornPoint;

    public ICustomerQueue? CarEventCustomerPoint => scene.carEventCustomerPoint;
}
