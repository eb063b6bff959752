using IdleGarrow.App;
using IdleGarrow.Progress;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// What the shop's furniture and idle abilities earn. The shop economy registers its answer as a utility of the
/// container; <see cref="ShopIncome.Of"/> reads it (a shop without an economy has no income).
/// </summary>
public interface IShopIncome
{
    /// <summary>Coins per second of all furniture.</summary>
    double GetAllFurnitureSecondProfit();

    /// <summary>The sum of the furniture levels of the current level.</summary>
    int GetAllFurnitureLevel();

    /// <summary>True when every furniture piece of the level is at its level cap.</summary>
    bool CheckFurnituresLevel();

    /// <summary>The value of an idle ability of the current level as the boost system gives it: the talent value for the starting coin (0 without one).</summary>
    float GetIdleAbilityValue(IdleAbilityKind ability);
}

/// <summary>The idle abilities the wallet reads.</summary>
public enum IdleAbilityKind
{
    StartingCoinBonus = 1,
}

/// <summary>Where the shop income is found.</summary>
public static class ShopIncome
{
    /// <summary>The income registered in <paramref name="architecture"/>; <see cref="NoShopIncome"/> without a container or an economy.</summary>
    public static IShopIncome Of(IArchitecture? architecture) => architecture?.GetUtility<IShopIncome>() ?? NoShopIncome.Instance;
}

/// <summary>A shop without furniture or abilities: no income, no levels, nothing at its cap, ability values of 0 (no talent).</summary>
public sealed class NoShopIncome : IShopIncome
{
    public static readonly NoShopIncome Instance = new();

    public double GetAllFurnitureSecondProfit() => 0;

    public int GetAllFurnitureLevel() => 0;

    public bool CheckFurnituresLevel() => false;

    public float GetIdleAbilityValue(IdleAbilityKind ability) => 0f;
}

/// <summary>
/// What the wallet asks of features that come later: counts of the battle, gear, arena and character resources, the
/// craft level's offline hours, the level's task and enemy progress and the battle unlock. Unset, each answers as a
/// shop without that feature.
/// </summary>
public interface IUserDataFeatures
{
    /// <summary>The count of a resource another system owns (hammers, pet food, tickets, honour ...).</summary>
    int GetResourceCount(ResourcesType type);

    /// <summary>Hours of offline earnings the craft level adds.</summary>
    float GetCraftLevelOfflineTime();

    /// <summary>True while the level has a main task not done.</summary>
    bool HasOpenMainTask();

    /// <summary>The share of the level's idle enemies beaten (1 = none left).</summary>
    float GetEnemyProgress();

    /// <summary>Whether the battle feature is unlocked.</summary>
    bool BattleUnlock { get; }
}

/// <summary>
/// The counts of the battle gear's resources (pet food, vehicle tickets, supply and pet chest tickets), registered in
/// the container by the gear system; null for a type it does not hold.
/// </summary>
public interface IGearResourceCounts
{
    int? GetResourceCount(ResourcesType type);
}

/// <summary>
/// The later features' answers to the wallet in one container (made with none on first ask); a feature puts its
/// answer here when it starts, and the wallet, the level gate and the main screen of that container read it.
/// </summary>
public sealed class UserDataFeaturePlace
{
    private IUserDataFeatures features = NoUserDataFeatures.Instance;

    /// <summary>What the later features answer (counts, craft hours, task and enemy progress, battle unlock); none until one installs its own.</summary>
    public IUserDataFeatures Features
    {
        get => features;
        set => features = value ?? NoUserDataFeatures.Instance;
    }

    /// <summary>The place of <paramref name="architecture"/>; without a container, one that answers none.</summary>
    public static UserDataFeaturePlace Of(IArchitecture? architecture) =>
        architecture is null ? new UserDataFeaturePlace() : architecture.GetOrRegisterUtility(static () => new UserDataFeaturePlace());
}

/// <summary>No later feature: 0 counts, no craft hours, no open task, no enemies left, battle locked.</summary>
public sealed class NoUserDataFeatures : IUserDataFeatures
{
    public static readonly NoUserDataFeatures Instance = new();

    public int GetResourceCount(ResourcesType type) => 0;

    public float GetCraftLevelOfflineTime() => 0;

    public bool HasOpenMainTask() => false;

    public float GetEnemyProgress() => 1;

    public bool BattleUnlock => false;
}

/// <summary>The tutorial guides the wallet starts (the level change and the profit boost).</summary>
public interface IGuideHooks
{
    /// <summary>Whether the guide model may start now.</summary>
    bool CanStart(EGuideModel model);

    /// <summary>Starts the guide model; <paramref name="onStart"/> runs as its start action.</summary>
    void Start(EGuideModel model, Action onStart);
}

/// <summary>No tutorial: no guide may start.</summary>
public sealed class NoGuideHooks : IGuideHooks
{
    public static readonly NoGuideHooks Instance = new();

    public bool CanStart(EGuideModel model) => false;

    public void Start(EGuideModel model, Action onStart) { }
}

/// <summary>An analytics report of a resource gained ("getResource") or spent ("useResource"), sent on the event bus.</summary>
public readonly record struct ResourceTrackEvent(string Action, int ResourceType, int ResourceId, string Amount, string Balance, int Source, string SubSource);

/// <summary>An analytics report of the next level becoming reachable ("unlockScene").</summary>
public readonly record struct UnlockSceneTrackEvent(int Action, string LevelId);

/// <summary>An analytics report of a hammer upgrade ("fightRank").</summary>
public readonly record struct HammerUpgradeTrackEvent(int Action, string Text);

/// <summary>Sources and targets of the resource reports.</summary>
public static class TrackSource
{
    public const int Initial = 1;
    public const int LuckWheel = 6;
    public const int OfflineReward = 8;
    public const int OfflineRewardTarget = 4;
}

/// <summary>The task-event check the wallet runs after paying offline earnings; the idle event system registers it.</summary>
public interface ITaskEventCheck
{
    /// <summary>Starts the task's idle event when the current main task asks for one.</summary>
    void CheckTaskEventHappen();
}

/// <summary>The tarot's countdown started again (or was cleared): its time labels read the new start.</summary>
public readonly struct TarotTimeResetEvent
{
}
