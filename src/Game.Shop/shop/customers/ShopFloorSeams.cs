using System.Numerics;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>A counter queue of the scene: its places in order, front first, and how many customers it holds.</summary>
public interface ICustomerQueue
{
    /// <summary>The place at <paramref name="index"/>, clamped to the last place; false for a queue without places.</summary>
    bool TryGetPointPosition(int index, out Vector3 position);

    /// <summary>True while <paramref name="index"/> is a real place (not beyond the last one).</summary>
    bool CheckNeedMoveToNext(int index);

    int GetCurrentLastPointIndex();

    void ChangeCurrentLastPointIndex(int delta);

    /// <summary>The front customer was served: sends <see cref="App.CustomerLeaveEvent"/> for this queue.</summary>
    void CustomerLeave();
}

/// <summary>The places of the level scene the customers use.</summary>
public interface IShopFloorScene
{
    /// <summary>Parent of every character.</summary>
    Transform? CharacterNode { get; }

    IReadOnlyList<Transform> CustomerBornPoints { get; }

    IReadOnlyList<ICustomerQueue> CustomerQueues { get; }

    Transform? CustomerLeavePoint { get; }

    Transform? CustomerDirectLeavePoint { get; }

    Transform? EventCustomerLeavePoint { get; }

    Transform? IdleEventCustomerBornPoint { get; }

    ICustomerQueue? CarEventCustomerPoint { get; }
}

/// <summary>The idle abilities a customer reads.</summary>
public enum CustomerAbility
{
    CustomerHp,
    ExtraMakePerfect,
    FinishWeapon,
    ProbabilityOfTip,
    RateOfGivingTip,
}

/// <summary>
/// The shop floor's calls into other features: sound, drops, the idle events and the guide. One per container,
/// found with <see cref="ShopFloor.Of"/>; tests register their own.
/// </summary>
public interface IShopFloorServices
{
    /// <summary>Plays a floor sound at a position.</summary>
    void PlaySound(string name, Vector3 position);

    /// <summary>Drops tip coins at a position.</summary>
    void CreateDropObj(Vector3 position, double count);

    bool IsEnemyEventRunning();

    bool IsCustomerEventRunning();

    /// <summary>Whether the car event (the idle event whose customer comes by car) runs unfinished.</summary>
    bool IsCarEventRunning();

    /// <summary>How many items a car-event customer wants.</summary>
    int EventTargetCount();

    /// <summary>Moves the running idle event's progress on.</summary>
    void ChangeEventProgress(int delta);

    /// <summary>Whether the equipment-and-battle guide is done.</summary>
    bool IsEquipmentGuideCompleted();
}

/// <summary>Coin earned on the floor by a customer's payment (the auto-play report and analytics count it).</summary>
public readonly record struct FloorCoinEarnedEvent(double Value);

/// <summary>
/// The floor's services from the systems of one container: the idle events of that container answer the event
/// questions, its drop system drops the coins, the sound engine plays the floor's sounds, its guide manager says
/// whether the equipment guide is done (done without one).
/// </summary>
public class ContainerShopFloorServices(IArchitecture architecture) : IShopFloorServices
{
    private IdleEventSystem? Events => architecture.GetSystem<IdleEventSystem>(autoCreate: false);

    public virtual void PlaySound(string name, Vector3 position) => VARNIX.Sound.SoundManager.ExecuteEvent(name);

    public virtual void CreateDropObj(Vector3 position, double count) =>
        architecture.GetSystem<ZombieDropSystem>(autoCreate: false)?.CreateDropObj(position, count);

    public virtual bool IsEnemyEventRunning() => Events?.CheckIsEvent(IdleEventType.EnemyEvent) ?? false;

    public virtual bool IsCustomerEventRunning() => Events?.CheckIsEvent(IdleEventType.CustomerEvent) ?? false;

    public virtual bool IsCarEventRunning() => Events?.CheckIsEvent(IdleEventType.CarEvent) ?? false;

    // a car-event customer wants at least one item, also when no event says how many
    public virtual int EventTargetCount() => Math.Max(1, Events?.GetEventTargetCount() ?? 1);

    public virtual void ChangeEventProgress(int delta) => Events?.ChangeCurrentProgress(delta);

    public virtual bool IsEquipmentGuideCompleted() =>
        architecture.GetSystem<Progress.GuideManager>(autoCreate: false)?.CheckModelCompleted(Progress.EGuideModel.EquipmentAndBattle) ?? true;
}

/// <summary>Where the floor's services are found.</summary>
public static class ShopFloor
{
    /// <summary>The services of <paramref name="architecture"/>, made from its systems on first ask.</summary>
    public static IShopFloorServices Of(IArchitecture architecture) =>
        architecture.GetOrRegisterUtility<IShopFloorServices>(static a => new ContainerShopFloorServices(a));
}
