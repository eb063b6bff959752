/*
 * Draws one of three states from the equipment model: an upgrade counting down, a level that can
 * still gain exp, or the top level. InitWithPanelData wires the buttons once, then Refresh fills
 * the whole view, and both science events call Refresh again. While the model holds a finish time
 * above zero, Update redraws only the countdown, about once a second. The buttons hand the work to
 * the craft system or the ad helper and change no model data here. A completed upgrade is
 * announced from a pending mark, checked at opening and after each countdown tick.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>
/// The science level: the current and next level with the rarity odds of random forging at both, the science exp
/// bar and the upgrade button; while an upgrade runs, its countdown with the video and diamond skips.
/// </summary>
public sealed class IdleEquipmentScienceLevelView : AnimationViewBase
{
    public const string VideoPlacement = "SkipScienceUpgradeRV";

    /// <summary>
    /// Fixed culture for the odds, so the percent text does not follow the device's language.
    /// </summary>
    private static readonly CultureInfo enUs = CultureInfo.GetCultureInfo("en-US");

    public Text? currentLevelText;
    public Text? nextLevelText;
    public List<IdleEquipmentDropRateItem> dropRateItems = [];
    public Text? nameText;
    public GameObject? normalBlock;
    public Image? expProgress;
    public Text? expText;
    public CustomButton? upgradeButton;
    public GameObject? runningBlock;
    public Image? timeProgress;
    public Text? timeText;
    public CustomButton? videoButton;
    public Text? videoText;
    public CustomButton? diamondButton;
    public Text? diamondText;
    public CustomButton? previousButton;
    public CustomButton? nextButton;
    public CustomButton? closeButton;
    public List<GameObject> rarityProbability = [];
    /// <summary>
    /// Index into rarityProbability, kept between 0 and Count - 1 by the two arrow handlers and set
    /// back to 0 at each opening.
    /// </summary>
    private int currentShowRarity;
    /// <summary>
    /// Time gathered since the last countdown redraw; Update spends it.
    /// </summary>
    private float tempTime;
    private bool created;
    /// <summary>
    /// Last values drawn by the countdown. They start at -1 so that a first value of 0 still counts
    /// as a change and gets written.
    /// </summary>
    private long shownRemain = -1;
    private int shownPrice = -1;

    public int CurrentShowRarity => currentShowRarity;

    /// <summary>The running block is shown (an upgrade counts down).</summary>
    public bool IsRunning => runningBlock?.ActiveSelf == true;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private IdleEquipmentCraftSystem? Craft => GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);

    /// <summary>
    /// InitWithPanelData can run again on the same view, so the flag keeps a second set of
    /// listeners from being added; with two sets, one click on an arrow would move two steps.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleEquipmentScienceLevelView>());
        previousButton?.OnClick.AddListener(() =>
        {
            if (currentShowRarity <= 0)
                return;
            currentShowRarity--;
            RefreshCurrentShow();
        });
        nextButton?.OnClick.AddListener(() =>
        {
            // Stops at the last object without wrapping round; with an empty list the limit is -1,
            // so the index stays 0.
            if (currentShowRarity >= rarityProbability.Count - 1)
                return;
            currentShowRarity++;
            RefreshCurrentShow();
        });
        upgradeButton?.OnClick.AddListener(() =>
        {
            // At the top level the click does nothing, because there is no further science row to
            // reach.
            if (GetModel<IdleEquipmentModel>() is { } m && m.Data.ScienceLevel < EquipmentServices.Tables(GetArchitecture()).ScienceRowCount)
                Craft?.StarScienceUpgrade();
        });
        videoButton?.OnClick.AddListener(static () => FeatureUtils.ShowRewardedVideo(VideoPlacement));
        diamondButton?.OnClick.AddListener(OnDiamond);
        Listen<BreakDownEquipmentEvent>(_ => Refresh());
        Listen<ScienceUpgradeEvent>(_ => Refresh());
    }

    private void OnDiamond()
    {
        if (Craft is not { } craft)
            return;
        // The price is worked out again from the time left at the click, since the shown one can
        // be up to a tick old. Nothing is deducted here; without user data the check fails and the
        // message appears.
        var price = IdleEquipmentCraftSystem.ScienceSkipDiamondPrice(craft.GetScienceUpgradeRemainTime());
        if (GetSystem<UserDataSystem>(autoCreate: false)?.CheckDiamond(price) == true)
            craft.SkipScienceUpgradeDiamond();
        else
            MessageBox.Create(GameUtils.GetText(EquipmentViewTexts.NoDiamonds, "Not enough diamonds"));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        Refresh();
        currentShowRarity = 0;
        RefreshCurrentShow();
        ShowUpgradeFinishTip();
    }

    public void Refresh()
    {
        if (GetModel<IdleEquipmentModel>() is not { } model)
            return;
        var tables = EquipmentServices.Tables(GetArchitecture());
        var data = model.Data;
        var rows = tables.ScienceRowCount;
        var cur = tables.ScienceRow(data.ScienceLevel);
        // Capped at the last row: with 10 rows, level 3 gives 4 but level 10 gives 10, so both
        // columns then show the same level and odds.
        var nextLevel = Math.Min(data.ScienceLevel + 1, rows);
        var nxt = tables.ScienceRow(nextLevel);
        if (currentLevelText is not null)
            currentLevelText.Value = EquipmentViewKit.Format(EquipmentViewTexts.CurrentLevel, "Current: Lv.{0}", data.ScienceLevel.ToString(CultureInfo.InvariantCulture));
        if (nextLevelText is not null)
            nextLevelText.Value = EquipmentViewKit.Format(EquipmentViewTexts.NextLevel, "Next: Lv.{0}", nextLevel.ToString(CultureInfo.InvariantCulture));
        // Rate knows five rarities and answers any higher index with the fifth, so further rows
        // would only repeat it.
        for (var i = 0; i < dropRateItems.Count && i < 5; i++)
            dropRateItems[i].Init(Rate(cur, i), Rate(nxt, i));
        if (nameText is not null)
            nameText.Value = GameUtils.GetText(tables.CraftRow(data.CraftLevel)?.name ?? string.Empty);
        // A finish time above zero is what marks a running upgrade. The return keeps the exp bar
        // and upgrade button code below from running in that state.
        if (data.ScienceUpgradeFinishTime > 0)
        {
            normalBlock?.SetActive(false);
            runningBlock?.SetActive(true);
            SendEvent(new Store.AdsPopupTrackEvent(2, VideoPlacement, 0));
            // Fills the countdown at once instead of leaving old figures until the next tick.
            RefreshRemianTime();
            return;
        }
        normalBlock?.SetActive(true);
        runningBlock?.SetActive(false);
        if (data.ScienceLevel < rows)
        {
            if (upgradeButton is not null)
                upgradeButton.Interactable = true;
            var need = cur?.needExp ?? 0;
            // A need of 0 shows a full bar and avoids dividing by zero. Surplus exp is clamped in
            // the bar only: 150 of 100 fills it to 1 while the text reads 150/100.
            if (expProgress is not null)
                expProgress.FillAmount = need <= 0 ? 1f : Math.Clamp((float)data.ScienceExp / need, 0f, 1f);
            if (expText is not null)
                expText.Value = data.ScienceExp.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
            EquipmentViewKit.Grey(upgradeButton, Craft?.CheckScienceCanUpgrade() != true);
            return;
        }
        if (expProgress is not null)
            expProgress.FillAmount = 1f;
        if (expText is not null)
            expText.Value = GameUtils.GetText(EquipmentViewTexts.ScienceTop, "Top science level");
        if (upgradeButton is not null)
            upgradeButton.Interactable = false;
    }

    /// <summary>The odds of rarity i (0 Common .. 4 Exotic) of a science row in the standard percent format.</summary>
    public static string Rate(ScienceLevelTemplate? row, int rarity)
    {
        // A missing row counts as 0. The percent format multiplies by 100, so the table holds
        // fractions: 0.25 reads as 25 percent.
        var p = rarity switch
        {
            0 => row?.rarityIndex_1 ?? 0,
            1 => row?.rarityIndex_2 ?? 0,
            2 => row?.rarityIndex_3 ?? 0,
            3 => row?.rarityIndex_4 ?? 0,
            _ => row?.rarityIndex_5 ?? 0,
        };
        return p.ToString("P", enUs);
    }

    public void RefreshRemianTime()
    {
        if (Craft is not { } craft || GetModel<IdleEquipmentModel>() is not { } model)
            return;
        var row = EquipmentServices.Tables(GetArchitecture()).ScienceRow(model.Data.ScienceLevel);
        var remain = craft.GetScienceUpgradeRemainTime();
        var total = row?.upgradeTime ?? 0;
        // The bar drains as time passes: 30 left of 120 gives 0.25. A missing or zero duration
        // leaves it empty.
        if (timeProgress is not null)
            timeProgress.FillAmount = total <= 0 ? 0f : Math.Clamp((float)remain / total, 0f, 1f);
        // the texts change at most once a second: a frame that shows the same second builds no text
        if (remain != shownRemain && timeText is not null)
            timeText.Value = Tools.FormatTimeFromSeconds(remain);
        shownRemain = remain;
        if (videoText is not null)
            videoText.Value = "-" + (row?.rvSkipTime ?? 0).ToString(CultureInfo.InvariantCulture) + "s";
        var price = IdleEquipmentCraftSystem.ScienceSkipDiamondPrice(remain);
        if (price != shownPrice && diamondText is not null)
            diamondText.Value = price.ToString(CultureInfo.InvariantCulture);
        shownPrice = price;
        // Checked on every pass, outside the price comparison, because the balance can change
        // while the price stays the same.
        var enough = GetSystem<UserDataSystem>(autoCreate: false)?.CheckDiamond(price) == true;
        EquipmentViewKit.Grey(diamondButton, !enough);
        PriceInk.Paint(diamondText, enough);
    }

    /// <summary>The diamond price shown now.</summary>
    public int ShownPrice => shownPrice;

    public void RefreshCurrentShow()
    {
        for (var i = 0; i < rarityProbability.Count; i++)
            rarityProbability[i].SetActive(i == currentShowRarity);
    }

    protected override void Update()
    {
        if (GetModel<IdleEquipmentModel>() is not { Data.ScienceUpgradeFinishTime: > 0 })
            return;
        tempTime += EngineTime.DeltaTime;
        if (tempTime < 1f)
            return;
        // Drops the excess rather than carrying it over: 0.9 plus a 0.3 frame redraws at 1.2 and
        // restarts from 0.
        tempTime = 0;
        RefreshRemianTime();
        ShowUpgradeFinishTip();
    }

    public void ShowUpgradeFinishTip()
    {
        // the crafting marks a finished upgrade; the pop-up flag is the same mark kept in the save
        var craft = Craft;
        var popups = GetSystem<PopupSystem>(autoCreate: false);
        // Either mark is enough, and both are cleared before the message is created, so one
        // completion is not announced twice.
        var pending = craft?.ScienceUpgradePending == true || popups?.GetScienceUpgradePopup() == true;
        if (!pending)
            return;
        if (craft is not null)
            craft.ScienceUpgradePending = false;
        popups?.SetScienceUpgradePopup(false);
        var level = GetModel<IdleEquipmentModel>()?.Data.ScienceLevel ?? 0;
        // Expects the model's level to be raised already: at level 4 the message goes from Lv.3 to
        // Lv.4.
        MessageBox.CreateScienceLevel(EquipmentViewKit.Format(EquipmentViewTexts.Level, "Lv.{0}", (level - 1).ToString(CultureInfo.InvariantCulture)),
            EquipmentViewKit.Format(EquipmentViewTexts.Level, "Lv.{0}", level.ToString(CultureInfo.InvariantCulture)));
    }
}
