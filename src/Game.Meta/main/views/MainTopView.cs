using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The bottom bar: four tabs (bag, shop, street fight, arena) with lock twins while locked, the video-boost strip
/// and the settings button. Turning a tab on opens its feature above the screen and raises the bar and the resource
/// bar; turning it off closes it and restores them. A tab whose feature is not in this build turns back off.
/// </summary>
public sealed class MainTopView : AbstractBasePanel
{
    public const string ClickSound = "SFX_Common_UI_ButtonClick";

    public CustomButton? settingButton;
    public GameObject? bgGo;
    public Toggle? idleEquipmentButton, shopButton, battleButton, pvpButton;
    public CustomButton? idleEquipmentLockButton, shopLockButton, battleLockButton, pvpLockButton, rvLockButton;
    public GameObject? bagNormalIcon, bagCloseIcon, shopNormalIcon, shopCloseIcon, battleNormalIcon, battleCloseIcon, pvpNormalIcon, pvpCloseIcon;
    public CustomButton? rvButton;
    public Image? rvTimeProgress;
    public Text? rvTimeText, rvPowerText, rvTotalTimeText, rvLockPowerText, rvLockTotalTimeText;
    public GameObject? rvEffect;
    public GameObject? bagRedPoint, bagYellowPoint, battleRedPoint, battleYellowPoint, pvpBattleRedPoint, rvYellowPoint;
    public RectTransform? standardLockButtonRect;

    private bool isInit;
    private float timer;
    private float effectLeft;
    private EShopPage shopPage;
    private int thisViewCurrentSortingOrder;
    private int resourcesViewCurrentSortingOrder;
    private bool created;
    private bool settingTab;

    private CheckUnlockSystem? unlock;
    private ShopSystem? shop;
    private AdditionModel? additionModel;
    private UISystem? ui;

    /// <summary>The page the next shop opening shows.</summary>
    public EShopPage ShopPage => shopPage;

    public bool IsInit => isInit;

    /// <summary>The bag's and the arena's lock bubbles: the level that opens the tab.</summary>
    public const string BagLockTextId = "45900", ArenaLockTextId = "56900";

    /// <summary>The lock bubbles' text ids, by tab.</summary>
    public static readonly IReadOnlyDictionary<MainTarget, string> LockTextIds = new Dictionary<MainTarget, string>
    {
        [MainTarget.Bag] = BagLockTextId,
        [MainTarget.Shop] = "213",
        [MainTarget.Battle] = "217",
        [MainTarget.Arena] = ArenaLockTextId,
        [MainTarget.VideoBoost] = "218",
    };

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        Watch(idleEquipmentButton, MainTarget.Bag);
        Watch(shopButton, MainTarget.Shop);
        Watch(battleButton, MainTarget.Battle);
        Watch(pvpButton, MainTarget.Arena);
        LockTap(idleEquipmentLockButton, MainTarget.Bag);
        LockTap(shopLockButton, MainTarget.Shop);
        LockTap(battleLockButton, MainTarget.Battle);
        LockTap(pvpLockButton, MainTarget.Arena);
        LockTap(rvLockButton, MainTarget.VideoBoost);
        rvButton?.OnClick.AddListener(OnRvButton);
        settingButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.Settings, settingButton));

        Listen<UnlockSystemEvent>(OnUnlockSystem);
        Listen<ToIdleEquipmentBagByFromViewEvent>(_ => SetTab(idleEquipmentButton, true));
        Listen<ToBattleByFromViewEvent>(e =>
        {
            if (e.needCloseIdleEquipment)
                SetTab(idleEquipmentButton, false);
            SetTab(battleButton, true);
        });
        Listen<ToShopByFromViewEvent>(e =>
        {
            if (e.needCloseIdleEquipment)
                SetTab(idleEquipmentButton, false);
            shopPage = e.shopPage;
            SetTab(shopButton, true);
        });
        Listen<MainRedPointCheckEvent>(_ => RefreshBattleRedPoint());
        Listen<RefreshLanguageEvent>(_ =>
        {
            RefreshRVAdditive();
            LanguageCaption.RefreshAll(GameObject);
        });
    }

    private void Watch(Toggle? toggle, MainTarget target)
    {
        toggle?.OnValueChanged.AddListener(isOn =>
        {
            if (!settingTab)
                OnTabChanged(target, toggle, isOn);
        });
    }

    private void LockTap(CustomButton? button, MainTarget target)
    {
        button?.OnClick.AddListener(() => ShowLockBubble(button, target));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        EnsureCreated();
        var a = GetArchitecture();
        unlock = a.GetSystem<CheckUnlockSystem>(autoCreate: false);
        shop = a.GetSystem<ShopSystem>(autoCreate: false);
        additionModel = a.GetModel<AdditionModel>();
        ui = a.GetSystem<UISystem>(autoCreate: false);
        RefreshBag();
        ListenForBagBadge(a);
        RefreshBagRedPoint();
        RefreshRV();
        RefreshShop();
        RefreshPvp();
        RefreshBattle();
        RefreshBattleRedPoint();
        RefreshPvpRedPoint();
        RefreshRV();
        var config = a.GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig;
        var level = a.GetModel<UserDataModel>()?.GetUserData().LevelId ?? 1;
        var guideDone = unlock?.Guides.IsCompleted(EGuideModel.RVAddition) ?? true;
        if ((config?.showGuide ?? false) && !guideDone && level <= 1)
            HideDownButton();
        else
            ShowDownButton();
        rvEffect?.SetActive(false);
        RefreshRVAdditive();
        isInit = true;
    }

    private GameConfig Config => GetArchitecture().GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig ?? new GameConfig();

    private bool BagUnlocked => unlock?.IdleEquipmentUnlock ?? false;

    private bool ShopUnlocked => shop?.CheckUnlock() ?? false;

    private bool BattleUnlocked => unlock?.BattleUnlock ?? false;

    private bool PvpUnlocked => unlock?.PvpUnlock ?? false;

    private bool RvUnlocked => unlock?.RvUnlock ?? false;

    // ---- the tabs' locks

    private static void RefreshTab(Toggle? toggle, CustomButton? lockTwin, GameObject? normalIcon, GameObject? closeIcon, bool unlocked)
    {
        lockTwin?.GameObject.SetActive(!unlocked);
        toggle?.GameObject.SetActive(unlocked);
        normalIcon?.SetActive(true);
        closeIcon?.SetActive(false);
    }

    public void RefreshBag() => RefreshTab(idleEquipmentButton, idleEquipmentLockButton, bagNormalIcon, bagCloseIcon, BagUnlocked);

    public void RefreshShop() => RefreshTab(shopButton, shopLockButton, shopNormalIcon, shopCloseIcon, ShopUnlocked);

    public void RefreshBattle() => RefreshTab(battleButton, battleLockButton, battleNormalIcon, battleCloseIcon, BattleUnlocked);

    public void RefreshPvp() => RefreshTab(pvpButton, pvpLockButton, pvpNormalIcon, pvpCloseIcon, PvpUnlocked);

    public void RefreshRV()
    {
        if (RvUnlocked)
        {
            rvLockButton?.GameObject.SetActive(false);
            rvButton?.GameObject.SetActive(true);
            RefreshRVAdditive();
        }
        else
        {
            rvYellowPoint?.SetActive(false);
            rvButton?.GameObject.SetActive(false);
            rvLockButton?.GameObject.SetActive(true);
        }
    }

    /// <summary>The bar as it is while the first guides run: no tabs, no boost, no background.</summary>
    public void HideDownButton()
    {
        idleEquipmentButton?.GameObject.SetActive(false);
        shopButton?.GameObject.SetActive(false);
        battleButton?.GameObject.SetActive(false);
        pvpButton?.GameObject.SetActive(false);
        rvButton?.GameObject.SetActive(false);
        idleEquipmentLockButton?.GameObject.SetActive(false);
        shopLockButton?.GameObject.SetActive(false);
        battleLockButton?.GameObject.SetActive(false);
        pvpLockButton?.GameObject.SetActive(false);
        rvLockButton?.GameObject.SetActive(false);
        bgGo?.SetActive(false);
    }

    /// <summary>Shows the bar again; each tab (hidden by <see cref="HideDownButton"/>) comes back as its lock says.</summary>
    public void ShowDownButton()
    {
        RefreshBag();
        RefreshBattle();
        RefreshRV();
        RefreshPvp();
        RefreshShop();
        bgGo?.SetActive(true);
    }

    private void ShowLockBubble(CustomButton button, MainTarget target)
    {
        var height = standardLockButtonRect?.Rect.Height ?? 0;
        var pos = button.Transform.Position + new Vector3(0, height * 0.5f / 400f, 0);
        var content = LockText(target);
        ui?.OpenPanel<CommonDescView>(new CommonDescViewData { content = content, targetPos = pos });
        LastBubble = (LockTextIds[target], pos);
        LastBubbleText = content;
    }

    /// <summary>What a locked tab answers on a tap: why it is locked, with the level that opens it where one does.</summary>
    public static string LockText(MainTarget target) => target switch
    {
        MainTarget.Bag => string.Format(CultureInfo.InvariantCulture, State.GameUtils.GetLanguage(BagLockTextId, "The bag opens on level {0}"), CheckUnlockSystem.BagUnlockLevel),
        MainTarget.Arena => string.Format(CultureInfo.InvariantCulture, State.GameUtils.GetLanguage(ArenaLockTextId, "The arena opens on level {0}"), CheckUnlockSystem.PvpUnlockLevel),
        _ => State.GameUtils.GetLanguage(LockTextIds[target]),
    };

    /// <summary>The text of the last lock bubble (tests).</summary>
    public string? LastBubbleText { get; private set; }

    /// <summary>The text id and position of the last lock bubble asked for (tests).</summary>
    public (string TextId, Vector3 Position)? LastBubble { get; private set; }

    // ---- the tabs

    /// <summary>Turns a tab on or off as a tap would (its change handler runs).</summary>
    private void SetTab(Toggle? toggle, bool on)
    {
        if (toggle is null || toggle.IsOn == on)
            return;
        var was = settingByCode;
        settingByCode = true;
        toggle.IsOn = on;
        settingByCode = was;
    }

    // the game turning a tab on or off (not the player's tap on it)
    private bool settingByCode;

    // the tabs turned on, the last one on top: only the top one shows its ✕; a tab opened over another leaves the
    // other's feature open below it
    private readonly List<MainTarget> onTabs = [];

    /// <summary>The tabs on now, in the order they were turned on (the last one is shown and has the ✕).</summary>
    public IReadOnlyList<MainTarget> TabsOn => onTabs;

    private Toggle? ToggleOf(MainTarget target) => target switch
    {
        MainTarget.Bag => idleEquipmentButton,
        MainTarget.Shop => shopButton,
        MainTarget.Battle => battleButton,
        MainTarget.Arena => pvpButton,
        _ => null,
    };

    private (GameObject? Normal, GameObject? Close) IconsOf(MainTarget target) => target switch
    {
        MainTarget.Bag => (bagNormalIcon, bagCloseIcon),
        MainTarget.Shop => (shopNormalIcon, shopCloseIcon),
        MainTarget.Battle => (battleNormalIcon, battleCloseIcon),
        MainTarget.Arena => (pvpNormalIcon, pvpCloseIcon),
        _ => (null, null),
    };

    // one ✕ in the bar: the top tab's; a covered tab shows its own icon again
    private void ShowOneClose()
    {
        onTabs.RemoveAll(t => ToggleOf(t) is not { IsOn: true });
        // a tab's feature open over the shop (bag, store, fight, arena) fills the screen above the tabs: the boost
        // strip, raised with the bar, would sit over its lowest row, so it shows over the shop alone, set from the
        // tabs still on after every change (in whatever order a switch turns tabs on and off)
        BoostStrip?.SetActive(onTabs.Count == 0);
        foreach (var target in new[] { MainTarget.Bag, MainTarget.Shop, MainTarget.Battle, MainTarget.Arena })
        {
            var top = onTabs.Count > 0 && onTabs[^1] == target;
            var (normal, close) = IconsOf(target);
            normal?.SetActive(!top);
            close?.SetActive(top);
        }
    }

    private void SetTabQuiet(Toggle? toggle, bool on)
    {
        if (toggle is null)
            return;
        settingTab = true;
        toggle.IsOn = on;
        settingTab = false;
    }

    private void OnTabChanged(MainTarget target, Toggle toggle, bool isOn)
    {
        UiAudio.Play(ClickSound);
        // a tap on a tab whose feature lies under another's (showing its own icon, not the ✕) brings it back to the
        // top: the tabs over it turn off, it stays on
        if (!isOn && !settingByCode && onTabs.IndexOf(target) is var at and >= 0 && at < onTabs.Count - 1)
        {
            SetTabQuiet(toggle, true);
            for (var i = onTabs.Count - 1; i > at; i--)
                SetTab(ToggleOf(onTabs[i]), false);
            ShowOneClose();
            return;
        }
        if (isOn)
            TurnOn(target, toggle);
        else
            TurnOff(target);
        onTabs.Remove(target);
        if (isOn && toggle.IsOn)
            onTabs.Add(target);
        ShowOneClose();
    }

    private AbstractBasePanel? ResourcesPanel => ui?.GetOpenedPanel<ResourcesView>();

    /// <summary>The video boost strip above the tabs (the node holding its button and its lock).</summary>
    public GameObject? BoostStrip => rvButton?.Transform.Parent?.GameObject;

    // the bar's and the resource bar's own orders are saved by the first tab that raises them and given back when
    // the last tab that needs them turns off: a tab opened over another would else save the raised order as the bar's
    // own, and the bars stayed raised over the shop after both closed (the next fight's view then opened above them)
    private bool ownRaised, resourcesRaised;

    private void RaiseOrders(bool withResources)
    {
        if (!ownRaised)
        {
            thisViewCurrentSortingOrder = GetSortingOrder();
            ownRaised = true;
        }
        SetSortingOrder(Config.mainViewOrderInLayer);
        if (withResources && ResourcesPanel is { } bar)
        {
            if (!resourcesRaised)
            {
                resourcesViewCurrentSortingOrder = bar.GetSortingOrder();
                resourcesRaised = true;
            }
            bar.SetSortingOrder(Config.resourcesViewOrderInLayer);
        }
    }

    /// <summary>Whether a tab's feature raises the resource bar with the bar (every tab but the bag).</summary>
    private static bool RaisesResources(MainTarget target) => target != MainTarget.Bag;

    // the tab leaving gives the orders back once no other tab still on needs them raised
    private void RestoreOrders(MainTarget leaving)
    {
        var ownNeeded = false;
        var resourcesNeeded = false;
        foreach (var t in onTabs)
        {
            if (t == leaving || ToggleOf(t) is not { IsOn: true })
                continue;
            ownNeeded = true;
            resourcesNeeded |= RaisesResources(t);
        }
        if (ownRaised && !ownNeeded)
        {
            ownRaised = false;
            SetSortingOrder(thisViewCurrentSortingOrder);
        }
        if (resourcesRaised && !resourcesNeeded)
        {
            resourcesRaised = false;
            ResourcesPanel?.SetSortingOrder(resourcesViewCurrentSortingOrder);
        }
    }

    private void TurnOn(MainTarget target, Toggle toggle)
    {
        var guides = unlock?.Guides;
        switch (target)
        {
            case MainTarget.Bag:
            {
                var order = guides?.IsRunning(EGuideModel.FirstIdleEquipments) == true ? Config.mainViewOrderInLayer - 100 : 0;
                if (!Open(target, toggle, new MainTopOpenArgs(EShopPage.None, order)))
                    return;
                RaiseOrders(withResources: RaisesResources(MainTarget.Bag));
                settingButton?.GameObject.SetActive(false);
                if (bagYellowPoint is { ActiveSelf: true })
                    bagYellowPoint.SetActive(false);
                bagNormalIcon?.SetActive(false);
                bagCloseIcon?.SetActive(true);
                break;
            }
            case MainTarget.Shop:
            {
                var page = guides?.IsRunning(EGuideModel.FirstShop) == true ? EShopPage.Resources
                    : shopPage == EShopPage.None ? EShopPage.Box : shopPage;
                shopPage = EShopPage.None;
                LastShopPage = page;
                if (!Open(target, toggle, new MainTopOpenArgs(page, 0)))
                    return;
                RaiseOrders(withResources: true);
                shopNormalIcon?.SetActive(false);
                shopCloseIcon?.SetActive(true);
                break;
            }
            case MainTarget.Battle:
                if (!Open(target, toggle, default))
                    return;
                RaiseOrders(withResources: true);
                battleNormalIcon?.SetActive(false);
                battleCloseIcon?.SetActive(true);
                FloatPanel.Hide(GetArchitecture());
                break;
            case MainTarget.Arena:
                if (!Open(target, toggle, default))
                    return;
                RaiseOrders(withResources: true);
                pvpNormalIcon?.SetActive(false);
                pvpCloseIcon?.SetActive(true);
                FloatPanel.Hide(GetArchitecture());
                SendEvent(new MainTrackEvent("arenaInterface", 1, ""));
                break;
        }
    }

    /// <summary>The page the last shop opening asked for (tests).</summary>
    public EShopPage LastShopPage { get; private set; }

    // a target that is not built logs one line and the tab turns back off; orders and buttons stay as they were
    private bool Open(MainTarget target, Toggle toggle, MainTopOpenArgs args)
    {
        if (MainTargets.Open(GetArchitecture(), target, args, toggle))
        {
            KeepUnderTheBar(target, args.SortingOrder);
            return true;
        }
        SetTabQuiet(toggle, false);
        return false;
    }

    /// <summary>The panel each tab's feature shows over the shop: the bag's, the store's, the fight's HUD, the arena's lobby.</summary>
    public static readonly IReadOnlyDictionary<MainTarget, string> TabPanelOf = new Dictionary<MainTarget, string>
    {
        [MainTarget.Bag] = MainScreenTargets.PanelOf[MainTarget.Bag],
        [MainTarget.Shop] = MainScreenTargets.PanelOf[MainTarget.Shop],
        // the fight and the arena open stages, not panels: their panels are the fight's HUD and the arena's lobby
        [MainTarget.Battle] = "BattleView",
        [MainTarget.Arena] = "PvpMainView",
    };

    /// <summary>The panel class names this bar looks for, by tab (<see cref="TabPanelOf"/>; a test names its own panels).</summary>
    public IReadOnlyDictionary<MainTarget, string> TabPanelNames { get; set; } = TabPanelOf;

    /// <summary>How much lower each tab's feature lies than the one opened over it.</summary>
    public const int TabPanelStep = 10;

    private AbstractBasePanel? TabPanel(MainTarget target)
    {
        if (ui is null || !TabPanelNames.TryGetValue(target, out var className))
            return null;
        var panels = ui.OpenedPanels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i].GetType().Name == className && !panels[i].IsClosing)
                return panels[i];
        }
        return null;
    }

    // a tab's panel lies under the bars: over another tab (the bars raised to the main view's order) the panel stack
    // put it above them, a full-screen panel with no bar and no close button that only Esc left. The open
    // arguments' own order (the bag's while its guide runs) wins. The features of the tabs it covers lie under it, the
    // nearest one step lower: two tab panels at the one order under the bar were drawn in either order (the fight's
    // HUD over the bag opened after it).
    private void KeepUnderTheBar(MainTarget target, int order)
    {
        if (TabPanel(target) is not { } panel)
            return;
        var under = Config.mainViewOrderInLayer - 100;
        if (order != 0)
            panel.SetSortingOrder(order);
        // a running guide keeps the order it gave (its mask and hand lie over the panel it leads into)
        else if (panel.GetSortingOrder() > under && !GuideRunning(GetArchitecture()))
            panel.SetSortingOrder(under);
        var top = panel.GetSortingOrder();
        var depth = 1;
        for (var i = onTabs.Count - 1; i >= 0; i--)
        {
            var covered = onTabs[i];
            if (covered == target || ToggleOf(covered) is not { IsOn: true } || TabPanel(covered) is not { } below || ReferenceEquals(below, panel))
                continue;
            var at = top - TabPanelStep * depth++;
            if (below.GetSortingOrder() > at)
                below.SetSortingOrder(at);
        }
    }

    /// <summary>Whether a guide is under way (its views set the orders of the panels it leads through).</summary>
    public static bool GuideRunning(IArchitecture architecture) => Progress.Guides.Running(architecture);

    private void TurnOff(MainTarget target)
    {
        switch (target)
        {
            case MainTarget.Bag:
                // the bag may be closed already (Esc, its own close): the screen comes back all the same
                MainTargets.Toggle(GetArchitecture(), target, false, default);
                RestoreOrders(target);
                settingButton?.GameObject.SetActive(true);
                bagNormalIcon?.SetActive(true);
                bagCloseIcon?.SetActive(false);
                break;
            case MainTarget.Shop:
                MainTargets.Toggle(GetArchitecture(), target, false, default);
                RestoreOrders(target);
                shopNormalIcon?.SetActive(true);
                shopCloseIcon?.SetActive(false);
                break;
            case MainTarget.Battle:
                MainTargets.Toggle(GetArchitecture(), target, false, default);
                RestoreOrders(target);
                battleNormalIcon?.SetActive(true);
                battleCloseIcon?.SetActive(false);
                break;
            case MainTarget.Arena:
                // a sub-panel the lobby was asked to open is forgotten once the player leaves the arena
                Arena.PvpMainView.autoOpenViewType = 0;
                MainTargets.Toggle(GetArchitecture(), target, false, default);
                RestoreOrders(target);
                pvpNormalIcon?.SetActive(true);
                pvpCloseIcon?.SetActive(false);
                RefreshPvpRedPoint();
                break;
        }
    }

    /// <summary>Some tab of the bar is on (its feature is open over the shop).</summary>
    public bool AnyTabOn => (idleEquipmentButton?.IsOn ?? false) || (shopButton?.IsOn ?? false) || (battleButton?.IsOn ?? false) || (pvpButton?.IsOn ?? false);

    /// <summary>Turns every tab off (each runs its off branch).</summary>
    public void CloseAll()
    {
        SetTab(idleEquipmentButton, false);
        SetTab(shopButton, false);
        SetTab(battleButton, false);
        SetTab(pvpButton, false);
    }

    /// <summary>Type 0 turns the bag tab on; other types do nothing.</summary>
    public void TriggerToggle(int type)
    {
        if (type == 0)
            SetTab(idleEquipmentButton, true);
    }

    public void OpenShopOnVip() => SetTab(shopButton, true);

    public void AdditionRvCallBack() => RefreshRVAdditive();

    private void OnUnlockSystem(UnlockSystemEvent e)
    {
        switch (e.SystemType)
        {
            case ESystemType.Rv: RefreshRV(); break;
            case ESystemType.IdleEquipment: RefreshBag(); break;
            case ESystemType.Shop: RefreshShop(); break;
            case ESystemType.Battle: RefreshBattle(); break;
            case ESystemType.Pvp: RefreshPvp(); break;
        }
    }

    // ---- badges

    private readonly List<IUnRegister> bagBadgeHandlers = new();
    private RedPointSystem? redPoints;

    // the bag badge follows the equipment's events and the red-point system, not only the panel's opening
    private void ListenForBagBadge(IArchitecture a)
    {
        StopBagBadge();
        void On<T>() => bagBadgeHandlers.Add(a.RegisterEvent<T>(_ => RefreshBagRedPoint()));
        On<OpenBoxEvent>();
        On<RefreshCraftEvent>();
        On<BreakDownEquipmentEvent>();
        On<ScienceUpgradeCompeteEvent>();
        On<ScienceUpgradeEvent>();
        On<RefreshIdleEquipmentRedPointEvent>();
        On<GetNewEquipmentEvent>();
        On<EquipEquipmentEvent>();
        On<DisEquipEquipmentEvent>();
        redPoints = a.GetSystem<RedPointSystem>(autoCreate: false);
        if (redPoints is not null)
            redPoints.Refreshed += OnRedPointRefreshed;
    }

    private void OnRedPointRefreshed(ERedPoint _) => RefreshBagRedPoint();

    public override void OnClose()
    {
        StopBagBadge();
        base.OnClose();
    }

    private void StopBagBadge()
    {
        foreach (var h in bagBadgeHandlers)
            h.UnRegister();
        bagBadgeHandlers.Clear();
        if (redPoints is not null)
            redPoints.Refreshed -= OnRedPointRefreshed;
        redPoints = null;
    }

    public void RefreshBagRedPoint()
    {
        if (!BagUnlocked)
        {
            bagRedPoint?.SetActive(false);
            bagYellowPoint?.SetActive(false);
            return;
        }
        bagYellowPoint?.SetActive(false);
        bagRedPoint?.SetActive(MainScreen.Of(GetArchitecture()).Badges?.BagRedPoint
            ?? GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false)?.BagRedPoint() ?? false);
    }

    public void RefreshBattleRedPoint()
    {
        if (!BattleUnlocked)
        {
            battleRedPoint?.SetActive(false);
            battleYellowPoint?.SetActive(false);
            return;
        }
        bool loot, yellow;
        if (MainScreen.Of(GetArchitecture()).Badges is { } badges)
            (loot, yellow) = (badges.BattleLootWaiting, badges.BattleYellowPoint);
        else
        {
            // the street fight's own state: a looted piece waiting outside a loot run, else hammers in hand
            var battle = GetSystem<Battle.BattleSystem>(autoCreate: false);
            loot = battle is not null && !battle.RunState.haveLoot && GetModel<GearModel>()?.GetCurrentTempGearUnit() is not null;
            yellow = (battle?.GetCurrentHammerCount() ?? 0) > 0;
        }
        battleRedPoint?.SetActive(loot);
        battleYellowPoint?.SetActive(!loot && yellow);
    }

    public void RefreshPvpRedPoint() => pvpBattleRedPoint?.SetActive(PvpUnlocked && (MainScreen.Of(GetArchitecture()).Badges?.PvpRedPoint ?? false));

    // ---- the video boost

    public void RefreshRVAdditive()
    {
        UpdateRv();
        SetText(rvLockPowerText, MainFormat.Language("205", 2));
        SetText(rvLockTotalTimeText, MainFormat.Language("206", 5));
    }

    private ShownFigure shownPower, shownMinutes;

    public void UpdateRv()
    {
        if (!RvUnlocked)
            return;
        var shop = MainScreen.Of(GetArchitecture()).Shop;
        var power = 2 * (double)shop.GetIdleAbilityValue(4);
        var minutes = 5 * (double)shop.GetIdleAbilityValue(5);
        if (shownPower.Changes(power))
            SetText(rvPowerText, MainFormat.Language("205", MainFormat.Figure(power)));
        if (shownMinutes.Changes(minutes))
            SetText(rvTotalTimeText, MainFormat.Language("206", MainFormat.Figure(minutes)));
        var running = additionModel?.CheckRVAddition() ?? false;
        if (rvTimeProgress is not null)
        {
            rvTimeProgress.FillAmount = running ? additionModel!.GetRVAdditionProgress() : 0;
            // the bar stands only while a boost runs, with its time left on it
            if (rvTimeProgress.Transform.Parent?.GameObject is { } barNode && barNode.ActiveSelf != running)
                barNode.SetActive(running);
        }
        if (running)
            SetText(rvTimeText, additionModel!.GetRVAdditionTime());
        else
            SetText(rvTimeText, "");
        if (rvYellowPoint is not null && rvYellowPoint.ActiveSelf == running)
            rvYellowPoint.SetActive(!running);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text.Value != value)
            text.Value = value;
    }

    private void OnRvButton()
    {
        rvEffect?.SetActive(true);
        effectLeft = 3f;
        if (unlock?.Guides.IsRunning(EGuideModel.RVAddition) == true)
        {
            MainScreen.Of(GetArchitecture()).Shop.GetRVAddition();
            RefreshRVAdditive();
        }
        else
            MainTargets.Open(GetArchitecture(), MainTarget.VideoBoost, rvButton);
    }

    protected override void Update()
    {
        Tick(EngineTime.DeltaTime, EngineTime.UnscaledDeltaTime);
        if (!isInit)
            return;
        FollowTabPanel(idleEquipmentButton, MainTarget.Bag, 0);
        FollowTabPanel(shopButton, MainTarget.Shop, 1);
    }

    // the bag's and the store's panels (resolved once), and whether each was seen open since its tab turned on
    private readonly Type?[] tabPanels = new Type?[2];
    private readonly bool[] tabPanelResolved = new bool[2];
    private readonly bool[] tabPanelSeen = new bool[2];

    /// <summary>
    /// A tab whose panel was closed by something else (Esc, the panel's own close) turns off, so its close icon,
    /// the boost strip and the orders come back; before, the tab stayed on with the strip hidden. Only a panel seen
    /// open since the tab turned on counts (a target that opens something else keeps its tab).
    /// </summary>
    private void FollowTabPanel(Toggle? toggle, MainTarget target, int slot)
    {
        if (toggle is null || !toggle.IsOn || ui is null)
        {
            tabPanelSeen[slot] = false;
            return;
        }
        if (!tabPanelResolved[slot])
        {
            tabPanelResolved[slot] = true;
            tabPanels[slot] = MainScreenTargets.PanelOf.TryGetValue(target, out var name) ? MainScreenTargets.PanelType(name) : null;
        }
        if (tabPanels[slot] is not { } type)
            return;
        var open = false;
        var panels = ui.OpenedPanels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i].GetType() == type && !panels[i].IsClosing)
            {
                open = true;
                break;
            }
        }
        if (open)
            tabPanelSeen[slot] = true;
        else if (tabPanelSeen[slot])
        {
            tabPanelSeen[slot] = false;
            SetTab(toggle, false);
        }
    }

    /// <summary>The per-frame work: the boost effect's 3 s (real time) and, past each second, the boost strip.</summary>
    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (effectLeft > 0)
        {
            effectLeft -= unscaledDeltaTime;
            if (effectLeft <= 0)
                rvEffect?.SetActive(false);
        }
        if (!isInit || !OneSecondRefresh.Passed(ref timer, deltaTime))
            return;
        UpdateRv();
    }
}
