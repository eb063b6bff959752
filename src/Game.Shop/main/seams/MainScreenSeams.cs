using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The shop figures the main screen and the feature unlocks read: furniture levels, the level bonuses, the timed
/// boosts, the idle abilities and the captured-area bonus. <see cref="MainScreenSources.Shop"/> reads its container's
/// shop economy (<see cref="ShopEconomyMainScreen"/>) unless a test installs its own.
/// </summary>
public interface IMainScreenShop
{
    /// <summary>The level of one furniture piece of the level, 0 while locked.</summary>
    int GetFurnitureLevel(string furnitureId);

    /// <summary>The sum of the levels of all furniture of the level.</summary>
    int GetAllFurnitureLevel();

    /// <summary>The level of the furniture at <paramref name="index"/> of the level's list, 0 when there is none.</summary>
    int GetFurnitureLevelByIndex(int index);

    /// <summary>The multiplier of the bought level bonuses (1 when none).</summary>
    float GetGlobalProfitTotal();

    /// <summary>True when some unbought level bonus costs no more than the coins held.</summary>
    bool GetAnyBounsCanUpgrade();

    /// <summary>The product of the running timed boosts (1 when none).</summary>
    float GetCurrentAddition(bool includeIdleAbility);

    /// <summary>True while any profit boost runs.</summary>
    bool AnyAdditionAction();

    /// <summary>An idle ability's value at its level; the factor kinds (4, 5) include the base 1.</summary>
    float GetIdleAbilityValue(int abilityType);

    /// <summary>Grants one video boost.</summary>
    void GetRVAddition();

    /// <summary>The captured-area profit bonus (a fraction).</summary>
    float GetAreaCaptureBonus();

    /// <summary>The bonus reached with <paramref name="count"/> areas captured.</summary>
    float GetAreaCaptureBonusByAreaIndex(int count);

    /// <summary>The number of enemy areas captured on this level.</summary>
    int GetCurrentAreaIndex();
}

/// <summary>The idle enemies of the level as the next-level entry and the area bar show them.</summary>
public interface IMainScreenEnemies
{
    /// <summary>0 none, 1 small boss, 2 big boss, 3 both.</summary>
    int TotalBossWeight { get; }

    /// <summary>The boss weight still present.</summary>
    int CurrentBossWeight { get; }

    /// <summary>1 − enemies present / total enemies.</summary>
    float GetEnemyProgress();

    /// <summary>"{present}/{total}".</summary>
    string GetEnemyProgressTxt();

    /// <summary>The level's capture areas.</summary>
    int TotalAreaCount { get; }

    /// <summary>Captured areas / total areas.</summary>
    float GetAreaProgress();

    /// <summary>The progress of the current target area, or null when every area is captured.</summary>
    float? GetCurrentTargetAreaProgress();
}

/// <summary>The running idle event as the main view's strip shows it.</summary>
public interface IMainScreenIdleEvent
{
    bool CheckHaveNotFinishEvent();

    string EventId { get; }

    int EventType { get; }

    float GetEventProgressRate();

    /// <summary>The event's single reward-string entry.</summary>
    string GetRewardContent();

    /// <summary>Opens the event's detail panel.</summary>
    void OpenDetail();
}

/// <summary>The rewarded-video offers of the main view (the video feature owns them).</summary>
public interface IMainScreenOffers
{
    bool IsShowCoinOffer { get; }

    bool HasOtherOffer { get; }

    /// <summary>Time shown over display duration of the coin offer.</summary>
    float CoinOfferProgress { get; }

    float OtherOfferProgress { get; }

    string OtherOfferIcon { get; }

    double CanGetCoinCount { get; }

    int CanGetExtraDiamondCount { get; }

    void OpenCoinOffer();

    void OpenOtherOffer();
}

/// <summary>The badge figures of the bottom bar's bag and street-fight tabs.</summary>
public interface IMainScreenBadges
{
    /// <summary>Anything to craft, equip or upgrade in the bag.</summary>
    bool BagRedPoint { get; }

    /// <summary>A looted gear piece waits for a decision.</summary>
    bool BattleLootWaiting { get; }

    /// <summary>Hammers held or a hammer upgrade possible.</summary>
    bool BattleYellowPoint { get; }

    /// <summary>An arena reward or an opponent waits.</summary>
    bool PvpRedPoint { get; }
}

/// <summary>
/// Where a tab of the bottom bar or a side button goes. A target that is not in this build answers false, and
/// the caller logs one line and changes nothing.
/// </summary>
public interface IMainScreenTargets
{
    /// <summary>Opens (or, with <paramref name="open"/> false, closes) the named feature; false when it is not built.</summary>
    bool Toggle(MainTarget target, bool open, MainTopOpenArgs args);
}

/// <summary>The features the bottom bar and the side buttons open.</summary>
public enum MainTarget
{
    Bag,
    Shop,
    Battle,
    Arena,
    Settings,
    LevelBonus,
    IdleAbility,
    SignIn,
    Tarot,
    LevelChange,
    SavedBox,
    VideoBoost,
    OfflineVideo,
    ProfitVideo,
    OtherResources,
    DurationReward,
}

/// <summary>The bottom bar's way into the street-fight and arena stages: the scene flow's stage switch.</summary>
public interface IMainScreenStages
{
    /// <summary>Enters (true) or leaves (false) the stage of <paramref name="target"/>; false when that does not fit the stage on screen.</summary>
    bool StageSwitch(MainTarget target, bool open);
}

/// <summary>What a tab passes to its target: the shop page and the bag view's order during the bag guide.</summary>
public readonly record struct MainTopOpenArgs(App.EShopPage ShopPage, int SortingOrder);

/// <summary>
/// The sources of the main screen in one container: the shop figures default to that container's shop economy, the
/// enemies to a level without idle enemies, and the rest to "not in this build" (null). Features fill them when they
/// start; <see cref="MainScreen.Of"/> finds them.
/// </summary>
public sealed class MainScreenSources
{
    private IMainScreenShop shop;
    private IMainScreenEnemies enemies;
    private readonly IMainScreenShop defaultShop;
    private readonly NoMainScreenEnemies noEnemies;

    public MainScreenSources(IArchitecture? architecture)
    {
        noEnemies = new NoMainScreenEnemies(architecture);
        enemies = noEnemies;
        defaultShop = architecture is null ? NoMainScreenShop.Instance : new ShopEconomyMainScreen(architecture);
        shop = defaultShop;
    }

    public IMainScreenShop Shop
    {
        get => shop;
        set => shop = value ?? defaultShop;
    }

    public IMainScreenEnemies Enemies
    {
        get => enemies;
        set => enemies = value ?? noEnemies;
    }

    /// <summary>The running idle event; null: the strip stays hidden.</summary>
    public IMainScreenIdleEvent? IdleEvent { get; set; }

    /// <summary>The video offers; null: both offer buttons stay hidden.</summary>
    public IMainScreenOffers? Offers { get; set; }

    /// <summary>The tab badges; null: the bag, street-fight and arena badges stay hidden.</summary>
    public IMainScreenBadges? Badges { get; set; }

    /// <summary>The feature panels and stages; null: every target is missing.</summary>
    public IMainScreenTargets? Targets { get; set; }

    /// <summary>The street-fight and arena stages' switch (the scene flow fills it at the first load); null: both stage targets are missing.</summary>
    public IMainScreenStages? Stages { get; set; }
}

/// <summary>Where the main screen's sources are found.</summary>
public static class MainScreen
{
    /// <summary>
    /// The sources of <paramref name="architecture"/>, registered with their defaults on first ask; without a
    /// container, a set that answers "not in this build".
    /// </summary>
    public static MainScreenSources Of(IArchitecture? architecture) =>
        architecture is null ? new MainScreenSources(null) : architecture.GetOrRegisterUtility(static a => new MainScreenSources(a));

    /// <summary>The sources of the current (game) container.</summary>
    public static MainScreenSources Current => Of(Architecture.CurrentArchitecture);
}

/// <summary>A shop without the economy's systems: no furniture levels, no bonuses, no boosts.</summary>
public sealed class NoMainScreenShop : IMainScreenShop
{
    public static readonly NoMainScreenShop Instance = new();

    public int GetFurnitureLevel(string furnitureId) => 0;

    public int GetAllFurnitureLevel() => 0;

    public int GetFurnitureLevelByIndex(int index) => 0;

    public float GetGlobalProfitTotal() => 1f;

    public bool GetAnyBounsCanUpgrade() => false;

    public float GetCurrentAddition(bool includeIdleAbility) => 1f;

    public bool AnyAdditionAction() => false;

    public float GetIdleAbilityValue(int abilityType) => 1f;

    public void GetRVAddition() => Garrow.Engine.Log.Info("[MainScreen] no boosts in this build: the video boost is not granted");

    public float GetAreaCaptureBonus() => 0f;

    public float GetAreaCaptureBonusByAreaIndex(int count) => 0f;

    public int GetCurrentAreaIndex() => 0;
}

/// <summary>A level without idle enemies: no bosses, nothing left to beat, no capture areas.</summary>
/// <remarks>Its enemy progress is that of the later features of its container (none: nothing left to beat).</remarks>
public sealed class NoMainScreenEnemies(IArchitecture? architecture) : IMainScreenEnemies
{
    public static readonly NoMainScreenEnemies Instance = new(null);

    public int TotalBossWeight => 0;

    public int CurrentBossWeight => 0;

    public float GetEnemyProgress() => UserDataFeaturePlace.Of(architecture).Features.GetEnemyProgress();

    public string GetEnemyProgressTxt() => "0/0";

    public int TotalAreaCount => 0;

    public float GetAreaProgress() => 0f;

    public float? GetCurrentTargetAreaProgress() => null;
}

/// <summary>
/// The main screen's standing views as the features below the main screen reach them (the scene flow's openings and
/// stage switches, the guide, the floor's panels, the fly effects). The main screen answers
/// (<c>MainWalletScreen.Install</c>, with the game's roots); without an answer nothing opens and every question
/// answers "not open", as it did when the view was not open.
/// </summary>
public interface IMainScreenViews
{
    /// <summary>Opens the main view (its buttons lead somewhere from then on).</summary>
    void OpenMainView();

    void OpenMainTopView();

    /// <summary>Opens the resource bar with <paramref name="ids"/>, or with the level's own list when none is given.</summary>
    void OpenResourcesView(List<string>? ids);

    /// <summary>The main view's buttons hidden for a stage of its own (the fights), or back as they were.</summary>
    void ShowMainButtons(bool shown);

    /// <summary>Shows or hides the top view, the resource bar and the main view's top mask (each only when open).</summary>
    void SetTopVisible(bool visible);

    /// <summary>The top view's bottom-bar tab <paramref name="index"/> toggled, as its button does.</summary>
    void TriggerTopToggle(int index);

    /// <summary>The open resource bar's counter of an item type, or the bar's default point when it shows no such counter; null when the bar is not open.</summary>
    Garrow.Engine.Transform? ResourceBarTarget(int itemType);

    /// <summary>The open main view's idle-ability button, or null.</summary>
    Garrow.Engine.Transform? IdleAbilityButton();

    void CloseOfflineEarnings();

    /// <summary>Opens the level map over the level change.</summary>
    void OpenMapLevel();
}

/// <summary>Finds the main screen's views in a container.</summary>
public static class MainScreenViews
{
    public static IMainScreenViews? Of(IArchitecture? architecture) => architecture?.GetUtility<IMainScreenViews>();
}

/// <summary>
/// The main screen's view templates (its panels, the property detail, the settings), registered by the main screen's
/// assembly (<c>MainWalletScreen.Install</c>, with the game's roots): the fights' views that open them ask through here.
/// </summary>
public static class MainScreenTemplateHook
{
    /// <summary>Registers the main screen's templates (nothing until the main screen put its registration here).</summary>
    public static Action? Register { get; set; }

    public static void EnsureRegistered() => Register?.Invoke();
}
