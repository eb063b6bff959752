/*
 * Keeps the shop screen's side buttons, badges and figures in step with the game state. The first
 * InitWithPanelData call wires taps and event listeners; that call and later ones then look up the
 * services and run InitSequence. From there, events and a once-a-second pass in Tick run the same
 * check methods again. Several buttons go through Apply, which joins a caller's request, an unlock
 * rule and the shared isHideAll flag. HideAllButton and RevertCurrentButton set that flag, and the
 * shown fields remember what was last drawn so that repeated refreshes write only changes.
 */
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The side buttons over the shop floor: the next-level entry, the idle event strip, the video offers and the
/// feature buttons (level bonus, profit statistics, idle abilities, sign-in, tarot, saved boxes). Each entry shows
/// by the feature unlocks and the shop's state; taps go to the feature that owns them.
/// </summary>
public sealed class MainView : AbstractBasePanel
{
    public GameObject? topMask;

    /// <summary>The player's head; a tap opens the head's menu (mail, settings, account).</summary>
    public HeadItem? headItem;
    public ChangeLevelItem? changeLevelNormalItem;
    public ChangeLevelEnoughItem? changeLevelEnoughItem;
    public GameObject? changeLevelEnoughRedPoint;
    public CustomButton? sceneBounsButton;
    public GameObject? sceneBounsRedPoint;
    public CustomButton? levelBounsBankButton;
    public CustomButton? profitStatisticsButton;
    public GameObject? profitStatisticsRedPoint;
    public Image? profitStatisticsButtonBG;
    public Text? profitStatisticsButtonText;
    public CoinRvItem? coinRvItem;
    public OtherRvItem? otherRvItem;
    public IdleEventItem? idleEventItem;
    public CustomButton? IdleAbilityButton;
    public GameObject? IdleAbilityRedPoint, IdleAbilityYellowPoint;
    public CustomButton? signInButton;
    public CustomButton? tarotButton;
    public CustomButton? luckyWheelButton;
    public Text? textTarotCd;
    public CustomButton? durationRewardButton;
    public GameObject? durationRewardRedPoint;

    /// <summary>The battle pass and subscription buttons.</summary>
    public Store.MainOfferButtons? offerButtons;
    public CustomButton? boxSaveButton;
    public Text? boxSaveCountText;
    public GameObject? rvBtnNode, idleEventNode;

    /// <summary>The two columns of side buttons; they step aside while the furniture card is open.</summary>
    public GameObject? leftColumn, rightColumn;

    /// <summary>The short column of the store's offers beside the left one (wheel, bonus bank).</summary>
    public GameObject? offerColumn;

    /// <summary>
    /// Set at the end of InitWithPanelData; until then Tick skips its once-a-second refreshes,
    /// which need the services looked up there.
    /// </summary>
    private bool isInit;
    private float timer;
    /// <summary>
    /// While true, Apply, ShowBoxSaveButton and CheckCanChangeScene keep their buttons off whatever
    /// the unlock rules say, so an event or the timed refresh can't bring them back.
    /// </summary>
    private bool isHideAll;
    private bool created;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first refresh writes the text even for a
    /// count of 0.
    /// </summary>
    private int shownBoxCount = -1;
    /// <summary>
    /// NaN stands for "nothing drawn yet": it is unequal to every number, so the next computed
    /// multiplier is written whatever its value.
    /// </summary>
    private double shownMultiplier = double.NaN;
    /// <summary>
    /// Null means no colour has been applied yet, while an empty string is the neutral figure. The
    /// two differ, so a neutral first result still paints the plate.
    /// </summary>
    private string? shownMultiplierColor;

    /// <summary>
    /// These stay null until InitWithPanelData runs, and the two systems are looked up without
    /// creating them, so they may be null afterwards too. Callers then fall back: unlock rules read
    /// as false, the saved box count as 0 and the next-level gate as -1.
    /// </summary>
    private UserDataSystem? userDataSystem;
    private CheckUnlockSystem? unlock;
    private IdleEquipmentModel? equipmentModel;

    public bool IsInit => isInit;

    public bool IsHideAll => isHideAll;

    /// <summary>The multiplier the profit button shows.</summary>
    public double ShownMultiplier => shownMultiplier;

    /// <summary>
    /// Runs its body once, however often the panel is initialised. A second pass would add each tap
    /// handler and listener again, so one tap or event would be handled twice.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        var a = GetArchitecture();
        // the camera's limits follow the part of the floor the standing views leave free
        GameObject.GetOrAddComponent<FloorCover>();
        changeLevelNormalItem?.Bind(a);
        changeLevelEnoughItem?.Bind();
        idleEventItem?.Bind(a);
        sceneBounsButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.LevelBonus, sceneBounsButton));
        profitStatisticsButton?.OnClick.AddListener(OpenProfitStatistics);
        IdleAbilityButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.IdleAbility, IdleAbilityButton));
        boxSaveButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.SavedBox, boxSaveButton));
        signInButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.SignIn, signInButton));
        tarotButton?.OnClick.AddListener(OnTarot);
        luckyWheelButton?.OnClick.AddListener(OnClickLuckyWheel);
        levelBounsBankButton?.OnClick.AddListener(() => ViewOpeners.Of(GetArchitecture()).Open(LevelBounsWithBankViewName));
        durationRewardButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.DurationReward, durationRewardButton));
        Listen<Daily.DurationRewardStateChangeEvent>(_ => CheckDurationRewardRedPoint());
        offerButtons?.Bind(a);
        headItem?.clickBg?.OnClick.AddListener(() => a.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<Settings.SettingPopView>());
        Listen<ChangeActorFinishEvent>(_ => RefreshHead());

        // A furniture upgrade raises the furniture level total that CheckCanChangeScene tests on
        // level 1, so the next-level entry can first appear here.
        Listen<UpgradeFurnitureEvent>(_ =>
        {
            CheckCanChangeScene();
            ShowDurationRewardButton();
        });
        Listen<CaptureAreaFinishEvent>(_ => CheckCanChangeScene());
        Listen<FinishTaskEvent>(_ => CheckCanChangeScene());
        Listen<CoinChangeEvent>(_ => CheckRedPoint());
        Listen<BounsChangeEvent>(_ => CheckBounsRedPointBought());
        Listen<EquipEquipmentEvent>(_ => RefreshProfitStatisticsButton());
        Listen<DisEquipEquipmentEvent>(_ => RefreshProfitStatisticsButton());
        Listen<ShowRewardVideoEvent>(OnShowRewardVideo);
        Listen<HideRewardVideoEvent>(OnHideRewardVideo);
        Listen<ShowIdleEvent>(_ => CheckIdleEvent());
        Listen<IdleEventFinishEvent>(_ => idleEventItem?.GameObject.SetActive(false));
        Listen<IdleEventChangeProgressEvent>(_ =>
        {
            if (idleEventItem is not null && idleEventItem.GameObject.ActiveInHierarchy)
                idleEventItem.RefreshProgress();
        });
        // A starting boost forces the button on. When a boost stops, passing false only asks the
        // rule again, so the button stays if the feature is unlocked or another boost is still
        // running.
        Listen<AddAdditionEvent>(_ => ShowProfitStatisticsButton(true));
        Listen<StopAdditionEvent>(_ => ShowProfitStatisticsButton(false));
        Listen<UnlockSystemEvent>(OnUnlockSystem);
        // RefreshProfitStatisticsButton also sends this event, so a coin offer on display is set
        // up again on each of its calls, including the one made every second.
        Listen<RefreshBounsEvent>(_ =>
        {
            if (coinRvItem is not null && coinRvItem.GameObject.ActiveSelf)
                coinRvItem.Init();
        });
        // Runs the show sequence again so that each item redraws itself, then refreshes the
        // captions. The saved-box button is left out: its count is plain digits in the invariant
        // culture and doesn't depend on the language.
        Listen<RefreshLanguageEvent>(_ =>
        {
            InitSequence(withBoxes: false);
            LanguageCaption.RefreshAll(GameObject);
        });
    }

    /// <summary>
    /// The order matters: listeners first, then the services, then InitSequence, which reads those
    /// services, and isInit last, to let the timed refresh start. Resetting shownMultiplier makes
    /// the profit text be written again even if the figure is the same as before.
    /// </summary>
    public override void InitWithPanelData(BasePanelData? data)
    {
        EnsureCreated();
        var a = GetArchitecture();
        userDataSystem = a.GetSystem<UserDataSystem>(autoCreate: false);
        unlock = a.GetSystem<CheckUnlockSystem>(autoCreate: false);
        equipmentModel = a.GetModel<IdleEquipmentModel>();
        shownMultiplier = double.NaN;
        InitSequence(withBoxes: true);
        RefreshHead();
        isInit = true;
        // the top decoration belongs to every level from the second on, also after a level change
        topMask?.SetActive(LevelId >= 2 && !isHideAll);
    }

    private void RefreshHead()
    {
        if (headItem is null || userDataSystem?.GetUserData() is not { } user)
            return;
        // An empty or missing role id falls back to role "1", and a missing battle model gives
        // level 0, so the head can be drawn for a user who has chosen no role.
        var roleId = string.IsNullOrEmpty(user.RoleId) ? "1" : user.RoleId;
        headItem.Refresh(roleId, GetArchitecture().GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0, false);
    }

    /// <summary>
    /// Passing false to the Show methods doesn't hide anything by itself; it makes each one decide
    /// by its unlock rule. ShowProfitStatisticsButton must come before
    /// RefreshProfitStatisticsButton, because the refresh skips the figure while the button is
    /// inactive.
    /// </summary>
    private void InitSequence(bool withBoxes)
    {
        ShowLevelBounsButton(false);
        CheckBounsRedPointBought();
        ShowProfitStatisticsButton(false);
        RefreshProfitStatisticsButton();
        ShowIdleAbilityButton(false);
        ShowSignInButton(false);
        ShowTarotButton(false);
        ShowLuckyWheelButton(false);
        ShowLevelBounsBankButton(false);
        ShowDurationRewardButton();
        offerButtons?.Refresh(isHideAll);
        CheckRvBtn();
        CheckIdleEvent();
        if (withBoxes)
            ShowBoxSaveButton();
        ChangeLevelButtonRefresh();
    }

    /// <summary>
    /// Falls back from the system to the stored user data and then to level 1, so it can be read
    /// before InitWithPanelData has found the system.
    /// </summary>
    private int LevelId => userDataSystem?.GetCurrentLevelId() ?? GetArchitecture().GetModel<UserDataModel>()?.GetUserData().LevelId ?? 1;

    private LevelTemplate? LevelRow => MainFormat.LevelRowOf(LevelId);

    // ---- hidden-all

    public void HideAllButton()
    {
        // The flag goes up before the buttons go off, so later checks keep them off. For the video
        // offers and the idle event, the surrounding nodes are switched instead of the items,
        // because CheckRvBtn and CheckIdleEvent set the items' own state without testing the flag.
        isHideAll = true;
        topMask?.SetActive(false);
        rvBtnNode?.SetActive(false);
        idleEventNode?.SetActive(false);
        changeLevelNormalItem?.GameObject.SetActive(false);
        changeLevelEnoughItem?.GameObject.SetActive(false);
        profitStatisticsButton?.GameObject.SetActive(false);
        sceneBounsButton?.GameObject.SetActive(false);
        IdleAbilityButton?.GameObject.SetActive(false);
        signInButton?.GameObject.SetActive(false);
        tarotButton?.GameObject.SetActive(false);
        luckyWheelButton?.GameObject.SetActive(false);
        levelBounsBankButton?.GameObject.SetActive(false);
        durationRewardButton?.GameObject.SetActive(false);
        boxSaveButton?.GameObject.SetActive(false);
        offerButtons?.Refresh(true);
    }

    public void RevertCurrentButton()
    {
        // Must be cleared first: the calls below test this flag and would otherwise leave their
        // buttons hidden.
        isHideAll = false;
        topMask?.SetActive(LevelId >= 2);
        ChangeLevelButtonRefresh();
        profitStatisticsButton?.GameObject.SetActive(true);
        rvBtnNode?.SetActive(true);
        idleEventNode?.SetActive(true);
        sceneBounsButton?.GameObject.SetActive(true);
        ShowIdleAbilityButton(false);
        ShowSignInButton(false);
        ShowTarotButton(false);
        ShowDurationRewardButton();
        ShowBoxSaveButton();
        offerButtons?.Refresh(false);
    }

    // ---- the show rules

    private void Apply(CustomButton? button, bool show, Func<bool> rule)
    {
        if (button is null)
            return;
        // A show of true skips the rule, and false means "ask the rule", not "hide". The forced
        // state isn't stored, so the next call with false decides afresh. While everything is
        // hidden, neither show nor the rule counts, and the rule isn't run.
        button.GameObject.SetActive(!isHideAll && (show || rule()));
    }

    /// <summary>
    /// By rule, this needs both the guide step for the first furniture purchase and the level bonus
    /// unlock; a missing unlock system counts as locked.
    /// </summary>
    public void ShowLevelBounsButton(bool show) => Apply(sceneBounsButton, show, () =>
        (unlock?.Guides.IsCompleted(EGuideModel.BuyFirstFuniture) ?? false) && (unlock?.CheckLevelBouns() ?? false));

    public void ShowProfitStatisticsButton(bool show) => Apply(profitStatisticsButton, show, () =>
        (unlock?.CheckAdditionUnlock() ?? false) || MainScreen.Of(GetArchitecture()).Shop.AnyAdditionAction());

    public void ShowIdleAbilityButton(bool show) => Apply(IdleAbilityButton, show, () => unlock?.CheckIdleAbilityUnlock() ?? false);

    public void ShowSignInButton(bool show) => Apply(signInButton, show, () => unlock?.CheckSignInUnlock() ?? false);

    public void ShowTarotButton(bool show) => Apply(tarotButton, show, () => unlock?.CheckTarotUnlock() ?? false);

    /// <summary>The wheel's button shows once the wheel is unlocked (from level 4, or level 3 with its third piece at 30).</summary>
    public void ShowLuckyWheelButton(bool show) => Apply(luckyWheelButton, show, () => unlock?.LuckyWheelUnlock ?? false);

    /// <summary>Opens the lucky wheel (no test: the button only shows once it is unlocked).</summary>
    public void OnClickLuckyWheel() => ViewOpeners.Of(GetArchitecture()).Open(LuckyWheelViewName);

    public const string LuckyWheelViewName = "LuckyWheelView";

    /// <summary>The online-time button shows by its unlock rule; its red point while a gift is ready.</summary>
    public void ShowDurationRewardButton()
    {
        // The button's state must be settled before the red point is checked, since that check
        // reads whether the button is active.
        Apply(durationRewardButton, false, () => unlock?.CheckDurationRewardUnlock() ?? false);
        CheckDurationRewardRedPoint();
    }

    public void CheckDurationRewardRedPoint()
    {
        if (durationRewardRedPoint is null)
            return;
        var shown = durationRewardButton is not null && durationRewardButton.GameObject.ActiveSelf;
        // A hidden button gives no red point, and the reward system isn't asked at all in that
        // case. If the system is missing, the answer is also no.
        var ready = shown && (GetArchitecture().GetSystem<Daily.DurationRewardSystem>(autoCreate: false)?.HaveAnyCanGetReward() ?? false);
        if (durationRewardRedPoint.ActiveSelf != ready)
            durationRewardRedPoint.SetActive(ready);
    }

    /// <summary>The bonus bank's button shows once the bank is unlocked (level id 4 on).</summary>
    public void ShowLevelBounsBankButton(bool show) => Apply(levelBounsBankButton, show, () => unlock?.CheckLevelBounsBank() ?? false);

    public const string LevelBounsWithBankViewName = "LevelBounsWithBankView";

    public void ShowBoxSaveButton()
    {
        var count = userDataSystem?.GetSavedBoxCount() ?? 0;
        // Unlike the buttons that use Apply, this one has no unlock rule: it shows only while at
        // least one box is saved, and the timed refresh in Tick calls it again every second.
        boxSaveButton?.GameObject.SetActive(!isHideAll && count > 0);
        if (count != shownBoxCount && boxSaveCountText is not null)
        {
            // The count is remembered only when there is a text to write it to, so shownBoxCount
            // matches what is on screen.
            shownBoxCount = count;
            boxSaveCountText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---- badges

    public void CheckBounsRedPointBought()
    {
        sceneBounsRedPoint?.SetActive(MainScreen.Of(GetArchitecture()).Shop.GetAnyBounsCanUpgrade());
        ShowLevelBounsButton(false);
    }

    public void CheckRedPoint()
    {
        sceneBounsRedPoint?.SetActive(MainScreen.Of(GetArchitecture()).Shop.GetAnyBounsCanUpgrade());
        // The red point needs a gate result of exactly 0. A missing user data system gives -1 and
        // so turns it off.
        changeLevelEnoughRedPoint?.SetActive((userDataSystem?.CheckCanGoNextLevel() ?? -1) == 0);
    }

    // ---- next level

    public void ChangeLevelButtonRefresh()
    {
        if (!isHideAll)
            CheckCanChangeScene();
    }

    public void CheckCanChangeScene()
    {
        // From level 2 on the entry shows regardless of furniture; on level 1 the summed furniture
        // levels must reach 10. For example, on level 1 a total of 9 hides both variants and 10
        // shows one of them.
        var shown = !isHideAll && (LevelId >= 2 || MainScreen.Of(GetArchitecture()).Shop.GetAllFurnitureLevel() >= 10);
        if (!shown)
        {
            changeLevelNormalItem?.GameObject.SetActive(false);
            changeLevelEnoughItem?.GameObject.SetActive(false);
            changeLevelEnoughRedPoint?.SetActive(false);
            return;
        }
        var gate = userDataSystem?.CheckCanGoNextLevel() ?? -1;
        // Results 0 and 1 both pick the "enough" variant, but only 0 lights the red point below.
        // Any other value, including the -1 used when the system is missing, picks the normal
        // variant, so exactly one of the two is switched on.
        var enough = gate is 0 or 1;
        changeLevelEnoughItem?.GameObject.SetActive(enough);
        changeLevelNormalItem?.GameObject.SetActive(!enough);
        if (enough)
            changeLevelEnoughItem?.Refresh();
        else
            changeLevelNormalItem?.Refresh(LevelRow);
        changeLevelEnoughRedPoint?.SetActive(gate == 0);
    }

    // ---- profit statistics button

    /// <summary>The total profit multiplier: level bonuses × (boosts × (area bonus + equipment share + 1)).</summary>
    public double TotalMultiplier(IdleEquipmentModel? equipment)
    {
        var shop = MainScreen.Of(GetArchitecture()).Shop;
        var worn = equipment?.GetAlreadyEquiped().Count ?? 0;
        // With nothing worn the share is 1, otherwise the total increase plus 1. The count is 0
        // when equipment is null, so the null case never reaches GetTotalIncrease. As an example,
        // level bonuses of 2, boosts of 3, an area bonus of 0.5 and an increase of 0.25 give 2 ×
        // (3 × (0.5 + 1.25)) = 10.5.
        var e = worn == 0 ? 1 : equipment!.GetTotalIncrease() + 1;
        return shop.GetGlobalProfitTotal() * (shop.GetCurrentAddition(true) * (shop.GetAreaCaptureBonus() + e));
    }

    public void RefreshProfitStatisticsButton()
    {
        // The figure is worked out only while the button can be seen. A change made while it is
        // hidden is picked up by the first refresh after it appears, at the latest on the next
        // timed pass.
        if (profitStatisticsButton is not null && profitStatisticsButton.GameObject.ActiveInHierarchy)
        {
            var m = TotalMultiplier(equipmentModel);
            if (m != shownMultiplier)
            {
                shownMultiplier = m;
                if (profitStatisticsButtonText is not null)
                    profitStatisticsButtonText.Value = MainFormat.MultiplierText(m);
            }
            // Without marks for this level, the plate, text colour and red point stay as they
            // were; only the figure above is updated.
            if (MainFormat.TryGetMarks(LevelRow, out var t0, out var t1, out _))
            {
                // a neutral figure keeps the side buttons' plate: x100% is where every shop starts, not a fault
                var color = MainFormat.FigureColor(m, t0, t1);
                if (color != shownMultiplierColor)
                {
                    shownMultiplierColor = color;
                    var back = color.Length == 0 ? MainFormat.NeutralPlate : MainFormat.ToColor(color);
                    if (profitStatisticsButtonBG is not null)
                        profitStatisticsButtonBG.Color = back;
                    if (profitStatisticsButtonText is not null)
                        profitStatisticsButtonText.Color = color.Length == 0 ? Garrow.Engine.Rendering.Color.White : MainFormat.TextOn(back);
                }
                // Set on every pass, outside the colour comparison, because the figure can cross
                // the first mark t0 without the colour name being what decides it. A figure equal
                // to t0 still lights the point.
                profitStatisticsRedPoint?.SetActive(m <= t0);
            }
        }
        // Sent even when the button is hidden or the figure hasn't changed, because the coin
        // offer's refresh hangs on this event and not on the button.
        SendEvent(default(RefreshBounsEvent));
    }

    /// <summary>The colour name the profit button shows now (empty for a neutral figure and before the first refresh with marks).</summary>
    public string ShownMultiplierColor => shownMultiplierColor ?? "";

    private void OpenProfitStatistics()
    {
        // Registration comes before the panel is requested, so the screen's templates are in place
        // when OpenPanel runs.
        MainScreenTemplates.EnsureRegistered();
        GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.OpenPanel<ProfitStatisticsView>();
    }

    // ---- offers and the idle event

    public void CheckRvBtn()
    {
        // A missing offers object counts as no offer, which hides both items. Init runs after the
        // item is switched on, and only for an offer that is present.
        var offers = MainScreen.Of(GetArchitecture()).Offers;
        var other = offers?.HasOtherOffer ?? false;
        var coin = offers?.IsShowCoinOffer ?? false;
        otherRvItem?.GameObject.SetActive(other);
        if (other)
            otherRvItem?.Init();
        coinRvItem?.GameObject.SetActive(coin);
        if (coin)
            coinRvItem?.Init();
    }

    private void OnShowRewardVideo(ShowRewardVideoEvent e)
    {
        // Only GetCoinRv maps to the coin item; every other target type shares the other item.
        // OnHideRewardVideo uses the same mapping, so a hide event reaches the item its show event
        // turned on.
        RvItemBase? item = e.targetType == RewardVideoType.GetCoinRv ? coinRvItem : otherRvItem;
        if (item is null || MainScreen.Of(GetArchitecture()).Offers is null)
            return;
        item.GameObject.SetActive(true);
        item.Init();
    }

    private void OnHideRewardVideo(HideRewardVideoEvent e)
    {
        RvItemBase? item = e.targetType == RewardVideoType.GetCoinRv ? coinRvItem : otherRvItem;
        item?.GameObject.SetActive(false);
    }

    public void CheckIdleEvent()
    {
        var running = MainScreen.Of(GetArchitecture()).IdleEvent?.CheckHaveNotFinishEvent() ?? false;
        idleEventItem?.GameObject.SetActive(running);
        if (running)
            idleEventItem?.Refresh();
    }

    // ---- taps and unlocks

    private void OnTarot()
    {
        if (userDataSystem is null)
            return;
        // When the tarot isn't open yet, the call hands back the remaining time, and the tap shows
        // that time in a message instead of opening the feature.
        if (userDataSystem.CheckTarotHasOpen(out var remain))
            MainTargets.Open(GetArchitecture(), MainTarget.Tarot);
        else
            MessageBox.Create(MainFormat.Language("476", State.GameUtils.GetFormatTime(remain)));
    }

    /// <summary>
    /// Passing true shows the button at once without asking its rule, though a hidden-all state
    /// still wins. The pass has no button of its own here and is handled by refreshing the offer
    /// buttons; types not listed are ignored.
    /// </summary>
    private void OnUnlockSystem(UnlockSystemEvent e)
    {
        switch (e.SystemType)
        {
            case ESystemType.LevelBouns: ShowLevelBounsButton(true); break;
            case ESystemType.Addition: ShowProfitStatisticsButton(true); break;
            case ESystemType.IdleAbility: ShowIdleAbilityButton(true); break;
            case ESystemType.SignIn: ShowSignInButton(true); break;
            case ESystemType.LevelBounsBank: ShowLevelBounsBankButton(true); break;
            case ESystemType.Tarot: ShowTarotButton(true); break;
            case ESystemType.LuckyWheel: ShowLuckyWheelButton(true); break;
            case ESystemType.Pass: offerButtons?.Refresh(isHideAll); break;
        }
    }

    protected override void Update() => Tick(EngineTime.DeltaTime);

    private Shop.FloatView? card;

    /// <summary>The columns are hidden while the furniture card is open over the floor, so it never covers them.</summary>
    public bool ColumnsAside { get; private set; }

    private void StepAsideForTheCard()
    {
        // Looked up every frame until the card's view is found, then kept. A kept view may be
        // closed or inactive, so the next line tests both the card's own state and the view's
        // activity.
        this.card ??= (Owner as UISystem)?.GetOpenedPanel<Shop.FloatView>();
        var aside = this.card is { IsCardShown: true } card && card.GameObject.ActiveInHierarchy;
        // The columns are touched only when the state flips. Switching whole columns leaves each
        // button's own active state alone, so what was showing before returns when the card
        // closes.
        if (aside == ColumnsAside)
            return;
        ColumnsAside = aside;
        leftColumn?.SetActive(!aside);
        offerColumn?.SetActive(!aside);
        rightColumn?.SetActive(!aside);
    }

    /// <summary>The per-frame work: past each second of <paramref name="deltaTime"/>s the profit and saved-box buttons refresh.</summary>
    public void Tick(float deltaTime)
    {
        // Runs every frame and before the isInit test, so the columns react to the card at once
        // and not up to a second late.
        StepAsideForTheCard();
        // The order of the tests matters: before initialisation Passed isn't called, so no time is
        // counted in timer until the panel is ready.
        if (!isInit || !OneSecondRefresh.Passed(ref timer, deltaTime))
            return;
        RefreshProfitStatisticsButton();
        ShowBoxSaveButton();
        CheckDurationRewardRedPoint();
        offerButtons?.Refresh(isHideAll);
    }
}
