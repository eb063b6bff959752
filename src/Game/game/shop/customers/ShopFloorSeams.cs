using System.Numerics;
using Garrow.Engine;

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

/// <summary>What the customers ask of the shop's economy, the wallet and the equipment.</summary>
public interface ICustomerEconomy
{
    /// <summary>The level whose customer pool spawns (the level id as text).</summary>
    string CurrentLevelKey { get; }

    /// <summary>The number of customers the scene brings in at once, before the bonus.</summary>
    int SceneCustomerCount { get; }

    /// <summary>A wish: a furniture id and a count; false when the level has nothing to sell.</summary>
    bool TryGetRequirement(bool ignoreAuto, out string furnitureId, out int count);

    IFurniturePart? GetRandomFurniturePart(string furnitureId);

    bool IsAuto(string furnitureId);

    bool IsWeapon(string furnitureId);

    double GetFurnitureProfit(string furnitureId);

    float GetFurnitureProfitTime(string furnitureId);

    double GetAllFurnitureSecondProfit();

    float DropCoinCountFactor { get; }

    /// <summary>The ability's value as the customer uses it (factor abilities already include the 1).</summary>
    float GetIdleAbilityValue(CustomerAbility ability);

    int GetTotalAttributeByType(int attributeId);

    void ChangeCoin(double value);
}

/// <summary>
/// The shop floor's calls into other features: sound, analytics, drops and the guide are not in this build yet (the
/// defaults do nothing or answer the neutral value); the idle events answer from the idle event system. Each is a
/// settable place, so tests put their own answers in.
/// </summary>
public static class ShopFloorPlaces
{
    public static Action<string, Vector3>? PlaySound { get; set; }

    /// <summary>Plays a sound event heard from a floor position: a test's recorder when one is set, else the sound engine.</summary>
    public static void Sound(string eventName, Vector3 position)
    {
        if (PlaySound is { } recorder)
            recorder(eventName, position);
        else
            VARNIX.Sound.SoundManager.ExecuteEvent(eventName);
    }

    /// <summary>Coin earned on the floor (value, coin count after it).</summary>
    public static Action<double>? TrackGetCoin { get; set; }

    /// <summary>Drops tip coins at a position.</summary>
    public static Action<Vector3, double>? CreateDropObj { get; set; }

    public static Func<bool> IsEnemyEventRunning { get; set; } = DefaultEnemyEvent;

    public static Func<bool> IsCustomerEventRunning { get; set; } = DefaultCustomerEvent;

    public static Func<int> EventTargetCount { get; set; } = DefaultTargetCount;

    public static Action<int>? ChangeEventProgress { get; set; } = DefaultProgress;

    /// <summary>The idle event system of the floor's container (set by the character system at level start), or null.</summary>
    public static IdleEventSystem? Events { get; set; }

    private static bool DefaultEnemyEvent() => Events?.CheckIsEvent(IdleEventType.EnemyEvent) ?? false;

    private static bool DefaultCustomerEvent() => Events?.CheckIsEvent(IdleEventType.CustomerEvent) ?? false;

    // a car-event customer wants at least one item, also when no event says how many
    private static int DefaultTargetCount() => Math.Max(1, Events?.GetEventTargetCount() ?? 1);

    private static void DefaultProgress(int delta) => Events?.ChangeCurrentProgress(delta);

    /// <summary>Whether the equipment-and-battle guide is done; without a guide system it counts as done.</summary>
    public static Func<bool> IsEquipmentGuideCompleted { get; set; } = static () => true;

    public static void Reset()
    {
        PlaySound = null;
        TrackGetCoin = null;
        CreateDropObj = null;
        Events = null;
        IsEnemyEventRunning = DefaultEnemyEvent;
        IsCustomerEventRunning = DefaultCustomerEvent;
        EventTargetCount = DefaultTargetCount;
        ChangeEventProgress = DefaultProgress;
        IsEquipmentGuideCompleted = static () => true;
    }
}
