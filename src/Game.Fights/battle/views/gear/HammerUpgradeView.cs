using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>One rarity's odds at the current hammer level and the next one.</summary>
public sealed class HammerUpgradeInfoItem : Component
{
    public Text? currentTxt;
    public Text? nextTxt;

    public void SetData(float currentValue, float nextValue)
    {
        if (currentTxt is not null)
            currentTxt.Value = Percent(currentValue);
        if (nextTxt is not null)
            nextTxt.Value = Percent(nextValue);
    }

    public void SetCurrent(float currentValue)
    {
        if (currentTxt is not null)
            currentTxt.Value = Percent(currentValue);
        if (nextTxt is not null)
            nextTxt.Value = string.Empty;
    }

    /// <summary>An odds value written as value × 100 with up to two decimals and "%" (0.3 in single precision is 30 %, not 30.000002 %).</summary>
    public static string Percent(float value) => (value * 100).ToString("0.##", CultureInfo.InvariantCulture) + "%";
}

/// <summary>
/// The hammer level (it sets the rarity odds of looted gear): its icon and stars, the odds now and at the next
/// level, and the timed upgrade, started with diamonds, shortened by a rewarded video or finished at once with
/// diamonds. The upgrade outlives the view: its end time is saved and the time refresh completes it.
/// </summary>
public sealed class HammerUpgradeView : AnimationViewBase
{
    public const string VideoPlacement = "HammerRv";
    public const int RarityRows = 10;

    public Text? nameTxt, upgradePriceTxt, currentLevelTxt, nextLevelTxt, currentBattleActorLevelTxt;
    public Text? rvReduceTimeTxt, upgradeTimeTxt, finishNowDiamondTxt, unlockTipTxt, upgradeTipTxt;
    public CustomButton? closeBtn, upgradeBtn, rvBtn, diamondBtn;
    public DynamicTextureHolder? iconSp;
    public List<GameObject> starList = [];
    public GameObject? infoNode, upgradeProgressNode, otherBtnNode, allBtnNode, shopPackHammerLevelItem;
    public Image? progressBar;
    public List<HammerUpgradeInfoItem> infoItemList = [];

    private int upgradeState;
    private BattleOpenChestTemplate? currentLevelConfig;
    private BattleOpenChestTemplate? nextLevelConfig;
    private BattleSystem? battleSystem;
    private HammerUpgradeRefresh? hammerUpgradeRefresh;
    private bool levelMax;
    private bool isUpgrade;
    private float updateTime = 1f;
    private bool created;

    /// <summary>0 not evaluated, 1 running, 2 ready, 3 top level, 4 requirements not met.</summary>
    public int UpgradeState => upgradeState;

    /// <summary>The odds rows' values as shown (current, next) for the tests and the shots.</summary>
    public bool LevelMax => levelMax;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeBtn?.OnClick.AddListener(() => (Owner ?? GetSystem<UISystem>()).ClosePanel<HammerUpgradeView>());
            upgradeBtn?.OnClick.AddListener(OnUpgrade);
            rvBtn?.OnClick.AddListener(() => FeatureUtils.ShowRewardedVideo(VideoPlacement));
            diamondBtn?.OnClick.AddListener(OnFinishNow);
            Listen<HammerUpgradeFinishEvent>(_ =>
            {
                if (GameObject.ActiveInHierarchy)
                    RefreshAll();
            });
            Listen<ResourcesChangeEvent>(_ =>
            {
                if (!GameObject.ActiveInHierarchy)
                    return;
                RefreshPrice();
                RefreshFinishNowDiamond();
            });
            Listen<UpdateEvent>(_ => OnFrame((float)EngineTime.DeltaTime));
        }
        upgradeState = 0;
        battleSystem = GetSystem<BattleSystem>();
        hammerUpgradeRefresh = GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetVariableDurationRefreshByType<HammerUpgradeRefresh>();
        if (hammerUpgradeRefresh is null)
            LogError("no hammer upgrade timer; the upgrade cannot run");
        RefreshAll();
        SendEvent(new HammerUpgradeTrackEvent(1, string.Empty));
    }

    /// <summary>Icon, stars, levels, the odds rows, the price and the upgrade state.</summary>
    public void RefreshAll()
    {
        var battle = battleSystem ?? GetSystem<BattleSystem>();
        var h = battle.GetCurrentHammerLevel();
        var a = battle.GetActorBattleLevel();
        // "Hammer Lv.{0}" names the hammer's level; the hero's fight level has its own text below
        if (nameTxt is not null)
            nameTxt.Value = Format(LootViewTexts.HammerName, h);
        UiUtils.SetSprite(iconSp, HammerIcon(h));
        for (var i = 0; i < starList.Count; i++)
            starList[i].SetActive(StarShown(h, i));
        if (currentBattleActorLevelTxt is not null)
            currentBattleActorLevelTxt.Value = a.ToString(CultureInfo.InvariantCulture);
        var table = BattleOpenChestTemplateByte.Instance;
        currentLevelConfig = table?.Tem(h.ToString(CultureInfo.InvariantCulture));
        if (currentLevelConfig is null)
            LogError("no hammer row " + h + "; the upgrade is not offered");
        var rows = BattleSystem.HammerLevelCount;
        levelMax = h >= rows;
        nextLevelConfig = levelMax ? null : table?.Tem((h + 1).ToString(CultureInfo.InvariantCulture));
        RefreshPrice();
        if (currentLevelTxt is not null)
            currentLevelTxt.Value = Format(LootViewTexts.CurrentCharLevel, currentLevelConfig?.charLevel ?? 0);
        RefreshItem();
        RefreshPack();
        CheckRefreshUpgrade();
    }

    public void RefreshPrice()
    {
        if (upgradePriceTxt is null || currentLevelConfig is null)
            return;
        upgradePriceTxt.Value = currentLevelConfig.upgradeCost.ToString(CultureInfo.InvariantCulture);
        PriceInk.Paint(upgradePriceTxt, HasDiamonds(currentLevelConfig.upgradeCost));
    }

    private void RefreshItem()
    {
        for (var i = 0; i < infoItemList.Count && i < RarityRows; i++)
        {
            var current = currentLevelConfig is null ? 0 : RarityOdds(currentLevelConfig, i);
            if (nextLevelConfig is { } next)
                infoItemList[i].SetData(current, RarityOdds(next, i));
            else
                infoItemList[i].SetCurrent(current);
        }
    }

    // the store's hammer-level pack on offer, in the store's widget; hidden while none is
    private void RefreshPack()
    {
        if (shopPackHammerLevelItem is null)
            return;
        var store = FightsStore.Of(GetArchitecture());
        var id = store?.HammerLevelPackId() ?? string.Empty;
        shopPackHammerLevelItem.SetActive(id.Length > 0);
        if (id.Length > 0)
            store!.ShowHammerLevelPack(shopPackHammerLevelItem, id);
    }

    /// <summary>Which of states 1 to 4 holds, and the nodes, buttons and texts of it.</summary>
    public void CheckRefreshUpgrade()
    {
        if (levelMax || currentLevelConfig is not { } row)
        {
            allBtnNode?.SetActive(true);
            unlockTipTxt?.GameObject.SetActive(false);
            upgradeBtn?.GameObject.SetActive(false);
            infoNode?.SetActive(true);
            upgradeProgressNode?.SetActive(false);
            otherBtnNode?.SetActive(false);
            upgradeTipTxt?.GameObject.SetActive(false);
            if (nextLevelTxt is not null)
                nextLevelTxt.Value = string.Empty;
            isUpgrade = false;
            upgradeState = 3;
            return;
        }
        if (nextLevelTxt is not null)
            nextLevelTxt.Value = Format(LootViewTexts.NextCharLevel, nextLevelConfig?.charLevel ?? 0);
        var battle = battleSystem ?? GetSystem<BattleSystem>();
        var a = battle.GetActorBattleLevel();
        var expNeed = GetModel<BattleModel>()?.MaxLevelSource(battle.GetCurrentHammerLevel(), a).ExpNeed ?? float.MaxValue;
        var shopLevel = GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
        var state = StateFor(false, battle.GetActorBattleExp() >= expNeed, a >= row.charLevel, shopLevel >= row.upgradeLevelRequire);
        if (state == 4)
        {
            upgradeTipTxt?.GameObject.SetActive(false);
            upgradeProgressNode?.SetActive(false);
            allBtnNode?.SetActive(false);
            var lowShop = shopLevel < row.upgradeLevelRequire;
            unlockTipTxt?.GameObject.SetActive(lowShop);
            if (lowShop && unlockTipTxt is not null)
                unlockTipTxt.Value = Format(LootViewTexts.NeedsShopLevel, LevelName(row.upgradeLevelRequire));
            infoNode?.SetActive(true);
            isUpgrade = false;
            upgradeState = 4;
            return;
        }
        allBtnNode?.SetActive(true);
        unlockTipTxt?.GameObject.SetActive(false);
        isUpgrade = hammerUpgradeRefresh?.GetCanUpdateTime() ?? false;
        if (isUpgrade)
        {
            updateTime = 1f;
            upgradeBtn?.GameObject.SetActive(false);
            upgradeTipTxt?.GameObject.SetActive(false);
            otherBtnNode?.SetActive(true);
            if (rvReduceTimeTxt is not null)
                rvReduceTimeTxt.Value = "-" + GameUtils.GetFormatTime(row.rvSkipTime);
            infoNode?.SetActive(false);
            upgradeProgressNode?.SetActive(true);
            if (upgradeState != 1)
            {
                upgradeState = 1;
                // the skip-by-video offer is on screen: analytics hears it on the bus
                SendEvent(new Store.AdsPopupTrackEvent(2, GameUtils.GetRvFromIndexByName(VideoPlacement), 0));
            }
            UpdateUpgradeTime();
            return;
        }
        upgradeBtn?.GameObject.SetActive(true);
        infoNode?.SetActive(true);
        otherBtnNode?.SetActive(false);
        upgradeProgressNode?.SetActive(false);
        upgradeTipTxt?.GameObject.SetActive(true);
        if (upgradeTipTxt is not null)
            upgradeTipTxt.Value = GameUtils.GetLanguage(LootViewTexts.ReadyToUpgrade);
        upgradeState = 2;
    }

    /// <summary>The time left, the progress bar and the price of finishing now.</summary>
    public void UpdateUpgradeTime()
    {
        RefreshFinishNowDiamond();
        var left = LeftSeconds();
        if (upgradeTimeTxt is not null)
            upgradeTimeTxt.Value = GameUtils.GetFormatTime(left);
        if (progressBar is not null && currentLevelConfig is { upgradeTime: > 0 } row)
            progressBar.FillAmount = Math.Clamp(1f - (float)left / row.upgradeTime, 0f, 1f);
    }

    public void UpdateTime() => UpdateUpgradeTime();

    private long LeftSeconds() => Math.Max(0, hammerUpgradeRefresh?.GetLeftTime() ?? 0);

    /// <summary>The diamonds that finish the running upgrade now.</summary>
    public int GetFinishNowDiamondCount() =>
        currentLevelConfig is { } row ? FinishNowDiamonds(LeftSeconds(), row.upgradeTime, row.upgradeCost) : 1;

    private void RefreshFinishNowDiamond()
    {
        if (finishNowDiamondTxt is null || !isUpgrade)
            return;
        var cost = GetFinishNowDiamondCount();
        finishNowDiamondTxt.Value = cost.ToString(CultureInfo.InvariantCulture);
        PriceInk.Paint(finishNowDiamondTxt, HasDiamonds(cost));
    }

    /// <summary>The once-a-second refresh of the countdown while an upgrade runs.</summary>
    public void OnFrame(float deltaTime)
    {
        if (!isUpgrade || !GameObject.ActiveInHierarchy)
            return;
        updateTime -= deltaTime;
        if (updateTime > 0)
            return;
        updateTime = 1f;
        UpdateUpgradeTime();
    }

    /// <summary>The upgrade button: pays the diamonds and starts the timer; without them, "227".</summary>
    public void OnUpgrade()
    {
        if (currentLevelConfig is not { } row || upgradeState != 2)
            return;
        if (!HasDiamonds(row.upgradeCost))
        {
            MessageBox.Create(GameUtils.GetLanguage(LootViewTexts.NotEnoughDiamonds));
            return;
        }
        if (hammerUpgradeRefresh is not { } timer)
        {
            LogError("no hammer upgrade timer; nothing is paid");
            return;
        }
        SendEvent(new HammerUpgradeTrackEvent(2, string.Empty));
        var user = GetSystem<UserDataSystem>();
        user.ChangeDiamond(-row.upgradeCost, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, row.upgradeCost.ToString(CultureInfo.InvariantCulture),
            user.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceToType.None, "hammerLevelUpgrade"));
        timer.SetNextTime(CustomExtensions.NowSeconds() + row.upgradeTime);
        CheckRefreshUpgrade();
        SendEvent(new HammerUpgradeStartEvent());
        SendEvent(new MainRedPointCheckEvent());
    }

    /// <summary>The diamond button: finishes the running upgrade at once for its price; without the diamonds, "227".</summary>
    public void OnFinishNow()
    {
        if (hammerUpgradeRefresh is not { } timer || !isUpgrade)
            return;
        var cost = GetFinishNowDiamondCount();
        if (!HasDiamonds(cost))
        {
            MessageBox.Create(GameUtils.GetLanguage(LootViewTexts.NotEnoughDiamonds));
            return;
        }
        var user = GetSystem<UserDataSystem>();
        user.ChangeDiamond(-cost, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, cost.ToString(CultureInfo.InvariantCulture),
            user.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceToType.None, "hammerUpgradeSkip"));
        SendEvent(new HammerUpgradeTrackEvent(3, LeftSeconds().ToString(CultureInfo.InvariantCulture)));
        timer.ImmediatelyFinish();
    }

    private bool HasDiamonds(long cost) => GetSystem<UserDataSystem>(autoCreate: false)?.CheckDiamond(cost) ?? false;

    private static string Format(string id, object value) => string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(id), value);

    private static string LevelName(int levelId)
    {
        var row = LevelTemplateByte.Instance?.Tem(levelId.ToString(CultureInfo.InvariantCulture));
        return row is null ? levelId.ToString(CultureInfo.InvariantCulture) : GameUtils.GetLanguage(row.levelIndexName);
    }

    /// <summary>White when the player holds enough, red otherwise.</summary>
    public static Color PriceColor(bool enough) => PriceInk.Of(enough);

    /// <summary>The hammer's icon: three levels per picture, "icon_tsdj0" + ((h − 1) / 3 + 1).</summary>
    public static string HammerIcon(int hammerLevel) => "icon_tsdj0" + ((hammerLevel - 1) / 3 + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Star i (from 0) shows when (h − 1) mod 3 ≥ i: one to three stars per picture.</summary>
    public static bool StarShown(int hammerLevel, int star) => (hammerLevel - 1) % 3 >= star;

    /// <summary>
    /// Finishing now costs the upgrade's price in proportion to the time left, truncated, never below 1 and never
    /// above the price (a clock set back leaves more time than the row's); a row without a time costs 1.
    /// </summary>
    public static int FinishNowDiamonds(long leftSeconds, int upgradeTime, int upgradeCost)
    {
        if (upgradeTime <= 0 || upgradeCost <= 1)
            return 1;
        var cost = (int)((double)leftSeconds / upgradeTime * upgradeCost);
        return Math.Clamp(cost, 1, upgradeCost);
    }

    /// <summary>The state of the upgrade from its conditions: 3 top level, 4 a requirement unmet, else 1 or 2 by the timer.</summary>
    public static int StateFor(bool levelMax, bool expReached, bool actorLevelReached, bool shopLevelReached) =>
        levelMax ? 3 : expReached && actorLevelReached && shopLevelReached ? 2 : 4;

    /// <summary>The chance of rarity index i (0..9) at a hammer level.</summary>
    public static float RarityOdds(BattleOpenChestTemplate row, int i) => i switch
    {
        0 => row.rarityIndex_0,
        1 => row.rarityIndex_1,
        2 => row.rarityIndex_2,
        3 => row.rarityIndex_3,
        4 => row.rarityIndex_4,
        5 => row.rarityIndex_5,
        6 => row.rarityIndex_6,
        7 => row.rarityIndex_7,
        8 => row.rarityIndex_8,
        9 => row.rarityIndex_9,
        _ => 0,
    };
}
