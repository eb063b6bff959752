using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using Garrow.Engine;
using IdleGarrow.Tables;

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
    /// The system order: a name and how it registers, or null for a place whose system is not in this build.
    /// UpdateEvent handlers and every event a system subscribes in its init run in this order.
    /// </summary>
    internal static readonly (string Name, Action<IArchitecture>? Register)[] SystemOrder =
    [
        // first: it collects every model registered in the model step, once, before any system touches a model
        ("ArchiveManager", static c => c.RegisterSystem(new ArchiveManager())),
        // the daily and periodic refresh early, so the systems below see today's counters when they first read them
        ("TimeRefreshSystem", static c => c.RegisterSystem(new TimeRefreshSystem())),
        // red marks before any level scene: the scene's views ask for their marks as they are built
        ("RedMarkSystem", static c => c.RegisterSystem(new RedMarkSystem())),
        // red points read the marks above and the unlock state
        ("RedPointSystem", static c => c.RegisterSystem(new RedPointSystem())),
        // pop-ups queue views; before the systems that ask it to show one at their init
        ("PopupSystem", static c => c.RegisterSystem(new PopupSystem())),
        // sixth: the config assets every system below reads in its init. The launch's language load has usually
        // created it on first use already (it reads the language list); it holds no frame slot, so that one stays
        ("GlobalConfigSystem", static c =>
        {
            if (c.GetSystem<GlobalConfigSystem>(autoCreate: false) is null)
                c.RegisterSystem(new GlobalConfigSystem());
        }),
        // the camera before the scene systems that focus it
        ("CameraSystem", static c => c.RegisterSystem(new CameraSystem())),
        // eighth: the wallet facade, before everything that spends or grants
        ("UserDataSystem", static c => c.RegisterSystem(new UserDataSystem())),
        // the level's scene and its pieces, in the order they build each other
        ("SceneSystem", static c => c.RegisterSystem(new Shop.SceneSystem())),
        ("FurnitureSystem", static c => c.RegisterSystem(new Shop.FurnitureSystem())),
        ("CharacterSystem", static c => c.RegisterSystem(new Shop.CharacterSystem())),
        ("AdditionSystem", static c => c.RegisterSystem(new Shop.AdditionSystem())),
        ("TalentSystem", static c => c.RegisterSystem(new Shop.TalentSystem())),
        ("SceneBounsUpgradeSystem", static c => c.RegisterSystem(new Shop.SceneBounsUpgradeSystem())),
        // idle equipment crafting: the task queue before the crafting that fills it
        ("IdleEquipmentCraftTaskSystem", static c =>
        {
            Equipment.EquipmentServices.Register(c);
            c.RegisterSystem(new Equipment.IdleEquipmentCraftTaskSystem());
        }),
        ("IdleEquipmentCraftSystem", static c => c.RegisterSystem(new Equipment.IdleEquipmentCraftSystem())),
        // combat: enemies, then gear, then the fight that uses both
        ("IdleEnemySystem", static c => c.RegisterSystem(new Shop.IdleEnemySystem())),
        ("BattleGearSystem", static c => c.RegisterSystem(new Battle.BattleGearSystem())),
        ("BattleSystem", static c => c.RegisterSystem(new Battle.BattleSystem())),
        // the arena after the street fight, whose hero it copies and whose resource counts it extends
        ("PvpBattleSystem", static c => c.RegisterSystem(new Arena.PvpBattleSystem())),
        ("PvpHandleSystem", static c => c.RegisterSystem(new Arena.PvpHandleSystem())),
        ("PvpTaskSystem", static c => c.RegisterSystem(new Arena.PvpTaskSystem())),
        // the arena's views once its systems exist: their templates, their openers by name and the lobby's stage switch
        ("ArenaViews", static c => Arena.ArenaViews.Install(c)),
        // unlock checks after every system whose state they evaluate
        ("CheckUnlockSystem", static c => c.RegisterSystem(new Progress.CheckUnlockSystem())),
        // rewarded videos: the placements, then their callbacks
        ("RewardVideoSystem", static c => c.RegisterSystem(new Store.RewardVideoSystem())),
        ("RewardVideoCallBackSystem", static c => c.RegisterSystem(new Store.RewardVideoCallBackSystem())),
        ("TaskSystem", static c => c.RegisterSystem(new Progress.TaskSystem())),
        ("IdleEventSystem", static c => c.RegisterSystem(new Shop.IdleEventSystem())),
        ("ShopSystem", static c => Store.StoreServices.Register(c)),
        ("ZombieDropSystem", static c => c.RegisterSystem(new Shop.ZombieDropSystem())),
        ("OpenBoxSystem", static c => c.RegisterSystem(new Equipment.OpenBoxSystem())),
        // the daily features after the box system: the sign-in week fills its daily refresh place as it
        // initialises, the online-time gifts give every row its entry once their model has loaded
        ("SignInDaySystem", static c =>
        {
            Daily.DailyTemplates.EnsureRegistered();
            c.RegisterSystem(new Daily.SignInDaySystem());
            Daily.TarotGame.InstallMark(c);
        }),
        // the store's offers after the daily features: the timed packs follow the battle, hammer and shop levels,
        // the pop-ups read them at game start, the bonus bank fills as level bonuses are bought
        ("TimedGiftPackageSystem", static c => c.RegisterSystem(new Store.TimedGiftPackageSystem())),
        ("PopPackageSystem", static c => c.RegisterSystem(new Store.PopPackageSystem())),
        ("LevelBounsBankSystem", static c => c.RegisterSystem(new Store.LevelBounsBankSystem())),
        ("DurationRewardSystem", static c => c.RegisterSystem(new Daily.DurationRewardSystem())),
        // the offers after the store: a completed purchase is granted by the store first, then the pass, VIP and
        // subscription read what it gave
        ("PassSystem", static c => c.RegisterSystem(new Store.PassSystem())),
        ("VipSystem", static c => c.RegisterSystem(new Store.VipSystem())),
        ("SubscribeSystem", static c => c.RegisterSystem(new Store.SubscribeSystem())),
        // the tutorial after every system a guide step watches
        ("AfterLoadGuideSystem", static c => c.RegisterSystem(new Progress.AfterLoadGuideSystem())),
        ("GuideManager", static c => c.RegisterSystem(new Progress.GuideManager())),
        // the day clock: it runs only once the scene flow starts it after a level's scene is set up
        ("DayLightSystem", static c => c.RegisterSystem(new Shop.DayLightSystem())),
        ("RenderSkeletonInUISystem", static c => c.RegisterSystem(new UI.RenderSkeletonInUISystem())),
        // analytics once the game's systems exist: its place calls QuorvaneSystem.Run at once after registering it
        ("QuorvaneSystem", static c => Analytics.AnalyticsServices.RegisterRuntime(c)),
        // debug and measuring tools last: they watch the others and must not take an earlier frame slot
        ("DebugInputSystem", static c =>
        {
            // a developer tool: only when its switch is on (off in the shipped settings)
            if (DebugInputSystem.IsEnabled())
                c.RegisterSystem(new DebugInputSystem());
        }),
        ("FpsCounterSystem", static c => Analytics.AnalyticsServices.RegisterFpsCounter(c)),
    ];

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
