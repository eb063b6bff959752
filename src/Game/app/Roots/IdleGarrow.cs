using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The game's registration root, registered after login, the save-folder swap and the launch-time table loading,
/// before the first level scene loads: its utility, then its models, then its systems, each step in a fixed order.
/// Features that are not in this build yet have named places; a feature fills its place with
/// <see cref="SetSystemPlace"/> (or the utility and analytics hooks) without an edit to the order here.
/// </summary>
public sealed class IdleGarrow : ArchitectureProxy<IdleGarrow>
{
    private static readonly HostValue<Dictionary<string, Action<IArchitecture>>> filledPlacesValue = HostValue.Made<Dictionary<string, Action<IArchitecture>>>(static () => new Dictionary<string, Action<IArchitecture>>(StringComparer.Ordinal));
    private static Dictionary<string, Action<IArchitecture>> filledPlaces => filledPlacesValue.Value;

    /// <summary>
    /// The system places: a name, the places it needs registered before it, and how it registers (null for a place
    /// whose system is not in this build). The order is derived from the needs (<see cref="PlaceOrder"/>): a place
    /// declared before something it needs moves down behind it, and a need no place has, a name twice or a cycle
    /// stops the start-up with its names (the game root's tests derive it too).
    /// </summary>
    private static readonly OrderedPlace<Action<IArchitecture>?>[] systemPlaces =
    [
        // first: it collects every model registered in the model step, once, before any system touches a model
        new("ArchiveManager", [], static c => c.RegisterSystem(new ArchiveManager())),
        // the daily and periodic refresh early, so the systems below see today's counters when they first read them
        new("TimeRefreshSystem", ["ArchiveManager"], static c => c.RegisterSystem(new TimeRefreshSystem())),
        // red marks before any level scene: the scene's views ask for their marks as they are built
        new("RedMarkSystem", ["ArchiveManager"], static c => c.RegisterSystem(new RedMarkSystem())),
        // red points read the marks above and the unlock state
        new("RedPointSystem", ["RedMarkSystem"], static c => c.RegisterSystem(new RedPointSystem())),
        // pop-ups queue views; before the systems that ask it to show one at their init
        new("PopupSystem", ["ArchiveManager"], static c => c.RegisterSystem(new PopupSystem())),
        // sixth: the config assets every system below reads in its init. The launch's language load has usually
        // created it on first use already (it reads the language list); it holds no frame slot, so that one stays
        new("GlobalConfigSystem", ["ArchiveManager"], static c =>
        {
            if (c.GetSystem<GlobalConfigSystem>(autoCreate: false) is null)
                c.RegisterSystem(new GlobalConfigSystem());
        }),
        // the camera before the scene systems that focus it
        new("CameraSystem", ["ArchiveManager"], static c => c.RegisterSystem(new CameraSystem())),
        // eighth: the wallet facade, before everything that spends or grants
        new("UserDataSystem", ["GlobalConfigSystem", "TimeRefreshSystem", "RedMarkSystem", "PopupSystem"], static c => c.RegisterSystem(new UserDataSystem())),
        // the level's scene and its pieces, in the order they build each other
        new("SceneSystem", ["UserDataSystem", "CameraSystem"], static c => c.RegisterSystem(new Shop.SceneSystem())),
        new("FurnitureSystem", ["SceneSystem"], static c => c.RegisterSystem(new Shop.FurnitureSystem())),
        new("CharacterSystem", ["FurnitureSystem"], static c => c.RegisterSystem(new Shop.CharacterSystem())),
        new("AdditionSystem", ["CharacterSystem"], static c => c.RegisterSystem(new Shop.AdditionSystem())),
        new("TalentSystem", ["AdditionSystem"], static c => c.RegisterSystem(new Shop.TalentSystem())),
        new("SceneBounsUpgradeSystem", ["TalentSystem"], static c => c.RegisterSystem(new Shop.SceneBounsUpgradeSystem())),
        // idle equipment crafting: the task queue before the crafting that fills it
        new("IdleEquipmentCraftTaskSystem", ["UserDataSystem"], static c =>
        {
            Equipment.EquipmentServices.Register(c);
            c.RegisterSystem(new Equipment.IdleEquipmentCraftTaskSystem());
        }),
        new("IdleEquipmentCraftSystem", ["IdleEquipmentCraftTaskSystem"], static c => c.RegisterSystem(new Equipment.IdleEquipmentCraftSystem())),
        // combat: enemies, then gear, then the fight that uses both
        new("IdleEnemySystem", ["SceneSystem"], static c => c.RegisterSystem(new Shop.IdleEnemySystem())),
        new("BattleGearSystem", ["IdleEnemySystem"], static c => c.RegisterSystem(new Battle.BattleGearSystem())),
        new("BattleSystem", ["BattleGearSystem"], static c => c.RegisterSystem(new Battle.BattleSystem())),
        // the arena after the street fight, whose hero it copies and whose resource counts it extends
        new("PvpBattleSystem", ["BattleSystem"], static c => c.RegisterSystem(new Arena.PvpBattleSystem())),
        new("PvpHandleSystem", ["PvpBattleSystem"], static c => c.RegisterSystem(new Arena.PvpHandleSystem())),
        new("PvpTaskSystem", ["PvpHandleSystem"], static c => c.RegisterSystem(new Arena.PvpTaskSystem())),
        // the arena's views once its systems exist: their templates, their openers by name and the lobby's stage switch
        new("ArenaViews", ["PvpTaskSystem"], static c => Arena.ArenaViews.Install(c)),
        // unlock checks after every system whose state they evaluate
        new("CheckUnlockSystem", ["SceneBounsUpgradeSystem", "IdleEquipmentCraftSystem", "BattleSystem", "ArenaViews"], static c => c.RegisterSystem(new Progress.CheckUnlockSystem())),
        // rewarded videos: the placements, then their callbacks
        new("RewardVideoSystem", ["UserDataSystem"], static c => c.RegisterSystem(new Store.RewardVideoSystem())),
        new("RewardVideoCallBackSystem", ["RewardVideoSystem"], static c => c.RegisterSystem(new Store.RewardVideoCallBackSystem())),
        new("TaskSystem", ["CheckUnlockSystem"], static c => c.RegisterSystem(new Progress.TaskSystem())),
        new("IdleEventSystem", ["TaskSystem"], static c => c.RegisterSystem(new Shop.IdleEventSystem())),
        new("ShopSystem", ["RewardVideoCallBackSystem"], static c => Store.StoreServices.Register(c)),
        new("ZombieDropSystem", ["IdleEnemySystem"], static c => c.RegisterSystem(new Shop.ZombieDropSystem())),
        new("OpenBoxSystem", ["ShopSystem"], static c => c.RegisterSystem(new Equipment.OpenBoxSystem())),
        // the daily features after the box system: the sign-in week fills its daily refresh place as it
        // initialises, the online-time gifts give every row its entry once their model has loaded
        new("SignInDaySystem", ["OpenBoxSystem", "TimeRefreshSystem"], static c =>
        {
            Daily.DailyTemplates.EnsureRegistered();
            c.RegisterSystem(new Daily.SignInDaySystem());
            Daily.TarotGame.InstallMark(c);
        }),
        // the store's offers after the daily features: the timed packs follow the battle, hammer and shop levels,
        // the pop-ups read them at game start, the bonus bank fills as level bonuses are bought
        new("TimedGiftPackageSystem", ["SignInDaySystem", "BattleSystem", "ShopSystem"], static c => c.RegisterSystem(new Store.TimedGiftPackageSystem())),
        new("PopPackageSystem", ["TimedGiftPackageSystem"], static c => c.RegisterSystem(new Store.PopPackageSystem())),
        new("LevelBounsBankSystem", ["PopPackageSystem", "SceneBounsUpgradeSystem"], static c => c.RegisterSystem(new Store.LevelBounsBankSystem())),
        new("DurationRewardSystem", ["SignInDaySystem"], static c => c.RegisterSystem(new Daily.DurationRewardSystem())),
        // the offers after the store: a completed purchase is granted by the store first, then the pass, VIP and
        // subscription read what it gave
        new("PassSystem", ["ShopSystem"], static c => c.RegisterSystem(new Store.PassSystem())),
        new("VipSystem", ["PassSystem"], static c => c.RegisterSystem(new Store.VipSystem())),
        new("SubscribeSystem", ["VipSystem"], static c => c.RegisterSystem(new Store.SubscribeSystem())),
        // the tutorial after every system a guide step watches
        new("AfterLoadGuideSystem", ["TaskSystem", "CheckUnlockSystem", "SubscribeSystem", "DurationRewardSystem"], static c => c.RegisterSystem(new Progress.AfterLoadGuideSystem())),
        new("GuideManager", ["AfterLoadGuideSystem"], static c => c.RegisterSystem(new Progress.GuideManager())),
        // the day clock: it runs only once the scene flow starts it after a level's scene is set up
        new("DayLightSystem", ["SceneSystem"], static c => c.RegisterSystem(new Shop.DayLightSystem())),
        new("RenderSkeletonInUISystem", ["ArchiveManager"], static c => c.RegisterSystem(new UI.RenderSkeletonInUISystem())),
        // analytics once the game's systems exist: its place calls QuorvaneSystem.Run at once after registering it
        new("QuorvaneSystem", ["GuideManager"], static c => Analytics.AnalyticsServices.RegisterRuntime(c)),
        // debug and measuring tools last: they watch the others and must not take an earlier frame slot
        new("DebugInputSystem", ["QuorvaneSystem"], static c =>
        {
            // a developer tool: only when its switch is on (off in the shipped settings)
            if (DebugInputSystem.IsEnabled())
                c.RegisterSystem(new DebugInputSystem(DeveloperKeyDefaults.BindTo));
        }),
        new("FpsCounterSystem", ["DebugInputSystem"], static c => Analytics.AnalyticsServices.RegisterFpsCounter(c)),
    ];

    /// <summary>
    /// The system order derived from <see cref="systemPlaces"/>. UpdateEvent handlers and every event a system
    /// subscribes in its init run in this order.
    /// </summary>
    internal static readonly (string Name, Action<IArchitecture>? Register)[] SystemOrder =
        [.. PlaceOrder.Derive(systemPlaces).Select(static p => (p.Name, p.Value))];

    /// <summary>Fills the named place of the system order; an unknown name is refused (false), so a typo cannot add a system out of order.</summary>
    public static bool SetSystemPlace(string name, Action<IArchitecture>? register)
    {
        if (Array.FindIndex(SystemOrder, p => p.Name == name) < 0)
            return false;
        lock (filledPlaces)
        {
            if (register is null)
                filledPlaces.Remove(name);
            else
                filledPlaces[name] = register;
        }
        return true;
    }

    protected override void Init()
    {
        // the start-up root (and through it the timer root) first: the utilities the models read and the timer's
        // and save system's first UpdateEvent slots must be in place
        _ = AOT.Interface;
        RegisterInto(Container);
    }

    /// <summary>The three steps into <paramref name="container"/> (the shared one through <see cref="ArchitectureProxy{TRoot}.Interface"/>; tests give their own).</summary>
    public static void RegisterInto(IArchitecture container) => RegisterInto(container, Analytics.AnalyticsServices.RegisterModel);

    /// <summary>As <see cref="RegisterInto(IArchitecture)"/>, with the analytics model registered at its place by <paramref name="registerAnalyticsModel"/> (tests).</summary>
    internal static void RegisterInto(IArchitecture container, Action<IArchitecture> registerAnalyticsModel)
    {
        RegisterUtilities(container);
        // models before systems: systems read their models in their own init
        RegisterModels(container, registerAnalyticsModel);
        RegisterSystems(container);
    }

    private static void RegisterUtilities(IArchitecture container)
    {
        // the level's lifecycle passes the scene flow sends (their tables name every feature's systems)
        container.RegisterUtility<ILevelLifecycle>(new GameLevelLifecycle());
        // MailSystemUtility as IMailSystemUtility, before the models and systems that send mail
        container.RegisterUtility<QZLibraryGameMail.Utilities.IMailSystemUtility>(new Main.MailSystemUtility(container));
        // the street fight on screen: its stage (the battle system's presentation), its views and the stage switch
        container.RegisterUtility<Battle.IBattlePresentation>(new Battle.BattleStagePresentation());
        container.RegisterUtility<Battle.IBattleScreens>(new Battle.BattleScreens(container));
        container.RegisterUtility<Battle.IBattleStageSwitch>(new Battle.BattleStageSwitch(container));
        container.RegisterUtility<Arena.IPvpBattlePresentation>(new Arena.ArenaStagePresentation());
        // the weapons in the arena figures' hands: the stage's drawn pictures
        container.RegisterUtility<UI.IGearPictures>(new Battle.StageGearPictures());
        // the gear views' seams: the property bubble's gear look, the hammer video's skip, the hammer level-up on the stage
        Battle.GearViewServices.Register(container);
        // the save system's account flows: the waiting view, the sign-out and the guest bind (a test's container may hold its own)
        if (container.GetUtility<State.IAccountFlowHost>() is null)
            container.RegisterUtility<State.IAccountFlowHost>(new Main.AccountFlowHost(container));
    }

    private static void RegisterModels(IArchitecture container, Action<IArchitecture> registerAnalyticsModel)
    {
        // the 23 models up to the shop model, the preference models first (each loads its file as it registers)
        StateModelRegistry.RegisterBeforeAnalytics(container);
        // JyxQuorvaneCustomModel: before the analytics system that reads it
        registerAnalyticsModel(container);
        // the pop-up model and the feature models after it
        StateModelRegistry.RegisterAfterAnalytics(container);
    }

    private static void RegisterSystems(IArchitecture container)
    {
        foreach (var (name, register) in SystemOrder)
        {
            Action<IArchitecture>? filled;
            lock (filledPlaces)
                filledPlaces.TryGetValue(name, out filled);
            (filled ?? register)?.Invoke(container);
        }
    }
}
