using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// Knows when each feature opens, keeps one flag per feature for the running level (recomputed silently at each
/// level load), announces each unlock that happens during play once with <see cref="UnlockSystemEvent"/> and starts
/// the guide model that introduces the feature.
/// </summary>
public sealed class CheckUnlockSystem : AbstractSystem, IFeatureUnlocks
{
    private UserDataModel? userDataModel;
    private readonly List<IUnRegister> handlers = [];

    public bool LevelBounsUnlock, LevelBounsBankUnlock, RvUnlock, AdditionUnlock, IdleEquipmentUnlock, BattleUnlock,
        PvpUnlock, LuckyWheelUnlock, IdleAbilityUnlock, DiamondUnlock, SignInUnlock, TarotUnlock, PassUnlock;

    /// <summary>The guide the unlocks read and start; the guide manager of the container unless a test gives its own.</summary>
    public IUnlockGuides Guides
    {
        get => guides ??= new ManagerGuides(GetArchitecture());
        set => guides = value;
    }

    private IUnlockGuides? guides;

    /// <summary>The number of unlocks announced since the system was created (tests, the debug panel).</summary>
    public int UnlockEventCount { get; private set; }

    bool IFeatureUnlocks.BattleUnlock => BattleUnlock;

    protected override void OnInit()
    {
        userDataModel = GetModel<UserDataModel>();
        if (GetArchitecture().GetUtility<IFeatureUnlocks>() is null)
            GetArchitecture().RegisterUtility<IFeatureUnlocks>(this);
    }

    private int L => userDataModel?.GetUserData().LevelId ?? 1;

    private double Coins => userDataModel?.GetUserData().Coin ?? 0;

    private IMainScreenShop Shop => MainScreen.Of(GetArchitecture()).Shop;

    private int F => Shop.GetAllFurnitureLevel();

    private int FurnitureLevel(string id) => Shop.GetFurnitureLevel(id);

    // ---- the checks

    public bool CheckLevelBouns() => L > 1 || (L == 1 && (Guides.IsCompleted(EGuideModel.BuyFirstLevelBouns)
        || Guides.IsRunning(EGuideModel.BuyFirstLevelBouns) || Coins >= 12));

    public bool CheckLevelBounsBank() => L > 3;

    public bool CheckRvUnlock() => L > 1 || (L == 1 && F >= 20);

    public bool CheckAdditionUnlock() => L > 1;

    /// <summary>The shop level the bag and the street fight open on (with the third piece bought), and the arena's.</summary>
    public const int BagUnlockLevel = 3, PvpUnlockLevel = 5;

    public bool CheckIdleEquipmentUnlock() => L > BagUnlockLevel || (L == BagUnlockLevel && FurnitureLevel("3") > 0);

    public bool CheckBattleUnlock() => L > 3 || (L == 3 && FurnitureLevel("3") > 0);

    public bool CheckLuckyWheelUnlock() => L > 3 || (L == 3 && Shop.GetFurnitureLevelByIndex(2) >= 30);

    public bool CheckIdleAbilityUnlock() =>
        L > 4 || (GetArchitecture().GetSystem<TaskSystem>(autoCreate: false)?.CheckHaveFinish("47") ?? false);

    public bool CheckDiamondUnlock() => L > 1 || (L == 1 && F > 9);

    /// <summary>The daily sign-in's own rule: level above 3, or level 3 with furniture "1" above level 9.</summary>
    public bool CheckSignInUnlock() => L > 3 || (L == 3 && FurnitureLevel("1") > 9);

    public bool CheckTarotUnlock() => L > 3 || (L == 3 && FurnitureLevel("2") >= 60);

    /// <summary>The online-time gifts' rule: level above 4, or level 4 with the furniture levels at 80 or more (or the developer switch).</summary>
    public bool CheckDurationRewardUnlock() => Daily.DailyOptions.Of(GetArchitecture()).UnlockDuration || L > 4 || (L == 4 && F >= 80);

    public bool CheckPassUnlock() => L > 4 || (L == 4 && F > 184);

    /// <summary>The arena's rule: a level above 4 (or the developer's ready arena).</summary>
    public bool CheckPvpUnlock() => L >= PvpUnlockLevel || Arena.ArenaOptions.Of(GetArchitecture()).Ready;

    public bool CheckSupplyUnlock() => L > 5 || (L == 5 && F > 9);

    // ---- the lifecycle

    public void AfterSceneInit()
    {
        userDataModel ??= GetModel<UserDataModel>();
        LevelBounsUnlock = CheckLevelBouns();
        LevelBounsBankUnlock = CheckLevelBounsBank();
        RvUnlock = CheckRvUnlock();
        AdditionUnlock = CheckAdditionUnlock();
        IdleEquipmentUnlock = CheckIdleEquipmentUnlock();
        BattleUnlock = CheckBattleUnlock();
        LuckyWheelUnlock = CheckLuckyWheelUnlock();
        IdleAbilityUnlock = CheckIdleAbilityUnlock();
        DiamondUnlock = CheckDiamondUnlock();
        SignInUnlock = CheckSignInUnlock();
        TarotUnlock = CheckTarotUnlock();
        PvpUnlock = CheckPvpUnlock();
        PassUnlock = CheckPassUnlock();
        levelBonusGuidePending = false;
        UnregisterHandlers();
        handlers.Add(RegisterEvent<UpgradeFurnitureEvent>(OnUpgradeFurniture));
        handlers.Add(RegisterEvent<CoinChangeEvent>(OnCoinChange));
        handlers.Add(RegisterEvent<LevelChangedEvent>(OnLevelChange));
        handlers.Add(RegisterEvent<FinishTaskEvent>(OnTaskFinish));
    }

    public void ClearDataAfterChangeLevel() => UnregisterHandlers();

    private void UnregisterHandlers()
    {
        foreach (var handle in handlers)
            handle.UnRegister();
        handlers.Clear();
    }

    public void OnLevelChange(LevelChangedEvent e) { }

    // the level bonuses opened while another guide ran (the first guide's own gift can open them): their guide is
    // offered again on the next coin changes, once, instead of being lost with the refused start
    private bool levelBonusGuidePending;

    public void OnCoinChange(CoinChangeEvent e)
    {
        var unlocked = Unlock(ref LevelBounsUnlock, CheckLevelBouns(), ESystemType.LevelBouns);
        if (!unlocked && !levelBonusGuidePending)
            return;
        var started = StartGuide(EGuideModel.BuyFirstLevelBouns, hideFloat: true);
        levelBonusGuidePending = !started && L == 1 && Guides.IsBlockedByAnother(EGuideModel.BuyFirstLevelBouns);
    }

    public void OnTaskFinish(FinishTaskEvent e)
    {
        StartGuide(EGuideModel.ShowIncomeTip, hideFloat: false);
        if (Unlock(ref IdleAbilityUnlock, CheckIdleAbilityUnlock(), ESystemType.IdleAbility))
            StartGuide(EGuideModel.FirstIdleAbility, hideFloat: true);
    }

    public void OnUpgradeFurniture(UpgradeFurnitureEvent e)
    {
        var id = e.furnitureId;
        Unlock(ref DiamondUnlock, CheckDiamondUnlock(), ESystemType.Diamond);
        // the wheel's rule is a piece's level: it opens the moment that piece gets there, not at the next level load
        Unlock(ref LuckyWheelUnlock, CheckLuckyWheelUnlock(), ESystemType.LuckyWheel);
        if (id == "2" && Unlock(ref TarotUnlock, CheckTarotUnlock(), ESystemType.Tarot) && StartGuide(EGuideModel.Tarot, hideFloat: false))
            return;
        if (id == "1" && L == 1 && FurnitureLevel("1") == 10 && StartGuide(EGuideModel.FirstOpenOccupiedView, hideFloat: false))
            return;
        if (id == "1" && Unlock(ref SignInUnlock, CheckSignInUnlock(), ESystemType.SignIn) && StartGuide(EGuideModel.SignIn, hideFloat: false))
            return;
        Unlock(ref AdditionUnlock, CheckAdditionUnlock(), ESystemType.Addition);
        Unlock(ref RvUnlock, CheckRvUnlock(), ESystemType.Rv);
        Unlock(ref IdleEquipmentUnlock, CheckIdleEquipmentUnlock(), ESystemType.IdleEquipment);
        if (Unlock(ref BattleUnlock, CheckBattleUnlock(), ESystemType.Battle) && StartGuide(EGuideModel.EquipmentAndBattle, hideFloat: true))
            return;
        // the pass opens on level 4 once the furniture levels pass 184; its guide starts with it (or on a later
        // upgrade of that level when it could not then)
        Unlock(ref PassUnlock, CheckPassUnlock(), ESystemType.Pass);
        if (PassUnlock && StartGuide(EGuideModel.PassPaper, hideFloat: true))
            return;
        // the online gifts open on level 4 at 80 furniture levels, the supplies on level 5 past 9; neither has a
        // starter of its own, so each guide starts with its feature's rule here (or on a later upgrade of that level)
        if (L == 4 && CheckDurationRewardUnlock() && StartGuide(EGuideModel.DurationReward, hideFloat: true))
            return;
        if (L == 5 && CheckSupplyUnlock() && StartGuide(EGuideModel.ClickSupply, hideFloat: true))
            return;
        // the store's first visit, on level 2 (where the store opens) once a few pieces are up; its check would also
        // take a later level, but a save that arrives there past it (a developer's ready save) is left alone
        if (L == 2 && Store.ShopFloorStore.Of(GetArchitecture())?.ShopUnlocked() == true)
            StartGuide(EGuideModel.FirstShop, hideFloat: true);
    }

    // a flag turns from false to true at most once, with one event
    private bool Unlock(ref bool flag, bool check, ESystemType type)
    {
        if (flag || !check)
            return false;
        flag = true;
        UnlockEventCount++;
        SendEvent(new UnlockSystemEvent(type));
        return true;
    }

    private bool StartGuide(EGuideModel model, bool hideFloat)
    {
        var guides = Guides;
        if (!guides.IsValid(model))
            return false;
        var architecture = GetArchitecture();
        guides.Start(model, () =>
        {
            // the furniture float panel is one of the kept panels; hiding it belongs to its own view
            if (hideFloat)
                FloatPanel.Hide(architecture);
            architecture.GetSystem<UISystem>(autoCreate: false)?.CloseAllPanelsExcept();
        });
        return true;
    }

    private sealed class ManagerGuides(IArchitecture architecture) : IUnlockGuides
    {
        private GuideManager? Manager => architecture.GetSystem<GuideManager>(autoCreate: false);

        public bool IsCompleted(EGuideModel model) => Manager?.CheckModelCompleted(model) ?? true;

        public bool IsRunning(EGuideModel model) => Manager is { } m && m.CurModel == model && model != EGuideModel.None;

        public bool IsValid(EGuideModel model) => model.CheckValid(architecture);

        public void Start(EGuideModel model, Action startAction) => Manager?.StartModel(model, startAction);

        public bool IsBlockedByAnother(EGuideModel model) =>
            Manager is { } m && m.CurModel != EGuideModel.None && m.CurModel != model && !m.CheckModelCompleted(model);
    }
}

/// <summary>What the unlocks ask of the guide: completion, the running model, validity, and the start.</summary>
public interface IUnlockGuides
{
    bool IsCompleted(EGuideModel model);

    bool IsRunning(EGuideModel model);

    bool IsValid(EGuideModel model);

    void Start(EGuideModel model, Action startAction);

    /// <summary>Whether <paramref name="model"/>, not completed, could not start only because another model runs.</summary>
    bool IsBlockedByAnother(EGuideModel model) => false;
}

/// <summary>The furniture float panel as the unlocks and the bottom bar use it: hidden with its animation when open.</summary>
public static class FloatPanel
{
    /// <summary>Hides the open furniture float panel of <paramref name="architecture"/>; nothing when it is not open.</summary>
    public static void Hide(IArchitecture architecture) =>
        architecture.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<Shop.FloatView>()?.HidePanel();
}
