/*
 * Adapts the scene's registry to the interface the customer code reads. Each property forwards to
 * the registry on every access and nothing is cached, so a place changed there shows up at the
 * next read. Single places may be null, so callers have to check them.
 */
using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>The customers' places of the loaded level, read from its registry.</summary>
public sealed class LevelFloorScene(SceneStaticObjectController registry) : IShopFloorScene
{
    public SceneStaticObjectController Registry => registry;

    public Transform? CharacterNode => registry.characterNode;

    public IReadOnlyList<Transform> CustomerBornPoints => registry.customerBornPoints;

    public IReadOnlyList<ICustomerQueue> CustomerQueues => registry.customerTargetPointControllers;

    public Transform? CustomerLeavePoint => registry.customerLeavePoint;

    public Transform? CustomerDirectLeavePoint => registry.customerDirectLeavePoint;

    public Transform? EventCustomerLeavePoint => registry.eventCustomerLeavePoint;

    public Transform? IdleEventCustomerBornPoint => registry.idleEventCustomerBornPoint;

    public ICustomerQueue? CarEventCustomerPoint => registry.carEventCustomerPoint;
}
