/*
 * Shows the player's VIP state and passes claims on to VipSystem, which holds the spend, the level
 * and the claim times. The store cell opens the VIP panel, and the panel opens the level browser
 * at the current level. Views read VipSystem afresh on each refresh and keep only display state,
 * such as the selected level and the one-second timer. The VIP panel refreshes when it opens, when
 * the spend changes and, for its claims, after a tap and about once a second. Widget fields are
 * filled by VipTemplates and are checked for null before use.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>The VIP progress texts the store cell and the VIP panel share.</summary>
public static class VipLook
{
    /// <summary>The bar and its text: full at the top level, else the way from this level's cost to the next one's.</summary>
    public static (float Fill, string Text) Progress(VipSystem vip, string symbol)
    {
        // The next level is capped at the table's size, so the level reaches it only at the top,
        // or at 0 with an empty table, which gives a full bar and 0/0.
        var l = vip.GetCurrentVipLevel();
        var n = Math.Min(l + 1, vip.GetMaxLevel());
        var spend = vip.ConsumeValue;
        if (l >= n)
        {
            // At the top both numbers are that level's cost, so spend beyond it is not shown.
            var top = vip.Cost(l);
            return (1f, string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}{3}", symbol, top, symbol, top));
        }
        var next = vip.Cost(n);
        // The bar measures the way within the level while the text shows the total spend. With
        // costs 10 and 30 and a spend of 15, the level is 1, the fill is (15 - 10) / (30 - 10) =
        // 0.25 and the text reads 15.00/30 with the currency symbol before each number.
        var fill = l == 0 ? spend / next : (spend - vip.Cost(l)) / (next - vip.Cost(l));
        return (Math.Clamp(fill, 0f, 1f), string.Format(CultureInfo.InvariantCulture, "{0}{1:F2}/{2}{3}", symbol, spend, symbol, next));
    }
}

/// <summary>One VIP reward: its icon, name and amount.</summary>
public sealed class VipRewardItem : Component
{
    public DynamicTextureHolder? icon;
    public Text? nameText, descText;

    /// <summary>
    /// A null or empty icon name keeps the sprite already shown; name and amount are overwritten on
    /// each call.
    /// </summary>
    public void SetData(string? iconName, string name, string desc)
    {
        if (!string.IsNullOrEmpty(iconName))
        {
            UiUtils.SetSprite(icon, iconName);
            // Resizes the image to the new sprite's own size, which replaces the size set by the
            // template.
            icon?.GetComponent<Image>()?.SetNativeSize();
        }
        if (nameText is not null)
            nameText.Value = name;
        if (descText is not null)
            descText.Value = desc;
    }
}

/// <summary>The VIP panel: level, progress, the two timed claims and the auto-loot speed.</summary>
public sealed class VipDetailView : UiBaseView
{
    public Text? titleText, toNextText, intervalText, speedText, ticketCount, hammerCount, curLevelText, nextLevelText, progressText;
    public Image? progressFill, claim1Fill, claim2Fill;
    public Text? claim1Text, claim2Text;

    /// <summary>Says that this store's purchases raise no VIP level (empty for a store that charges money).</summary>
    public Text? testNoticeText;
    public CustomButton? claim1Button, claim2Button, closeButton, detailButton;

    /// <summary>The text id of the test-store notice.</summary>
    public const string TestNoticeId = "52032";

    /// <summary>
    /// The first flag keeps the listeners from being added twice, the second holds back the timer
    /// until the panel has been filled once.
    /// </summary>
    private bool created, inited;
    private float timer;
    private VipSystem? vip;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // Opening can run this again on the same instance. A second round of AddListener would
        // make one tap call Claim twice. The handlers read the vip field when tapped, so they use
        // the system looked up by the latest opening.
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<VipDetailView>());
            claim1Button?.OnClick.AddListener(() => Claim(1));
            claim2Button?.OnClick.AddListener(() => Claim(2));
            detailButton?.OnClick.AddListener(() => UISystem.OpenPanelByName(nameof(VipLevelDetailView),
                new VipLevelDetailData { level = vip?.GetCurrentVipLevel() ?? 1 }));
            // VipSystem sends this event after it has saved the spend, updated the level and
            // opened the claims, so the refresh sees the new state.
            Listen<OnUpdateConsumeValueEvent>(_ => Refresh());
        }
        vip = GetSystem<VipSystem>(autoCreate: false);
        Refresh();
        vip?.TrackPanelOpened();
        inited = true;
    }

    private void Claim(int which)
    {
        if (vip is null)
            return;
        if (which == 1)
            vip.OnClaimItem1();
        else
            vip.OnClaimItem2();
        // Runs whether the claim was granted or refused, because the bars follow the stored times:
        // a granted claim has just moved its time ahead, which turns its button off.
        RefreshClaims();
    }

    public void Refresh()
    {
        if (vip is null)
            return;
        var symbol = GameUtils.GetCurrencySymbol(GetArchitecture());
        // Same level pair as in VipLook.Progress; the two must agree, or the numbers beside the
        // bar would not match its fill.
        var l = vip.GetCurrentVipLevel();
        var n = Math.Min(l + 1, vip.GetMaxLevel());
        var (fill, text) = VipLook.Progress(vip, symbol);
        if (progressFill is not null)
            progressFill.FillAmount = fill;
        Set(progressText, text);
        Set(curLevelText, l.ToString(CultureInfo.InvariantCulture));
        Set(nextLevelText, n.ToString(CultureInfo.InvariantCulture));
        Set(titleText, MainFormat.Language("518", l));
        Set(testNoticeText, vip.CountsTestPurchasesOut ? GameUtils.GetLanguage(TestNoticeId, "Test purchases raise no VIP level") : "");
        var toNext = GameUtils.GetLanguage("519", "{0} / {1}");
        // At the top the text gets 0 and the level itself, otherwise the spend still missing and
        // the next level: a spend of 15 against a cost of 30 gives 15.00. The translated text is
        // used as a format, so a stray brace in it throws.
        Set(toNextText, l >= n
            ? string.Format(CultureInfo.InvariantCulture, toNext, 0, l)
            : string.Format(CultureInfo.InvariantCulture, toNext, symbol + (vip.Cost(n) - vip.ConsumeValue).ToString("F2", CultureInfo.InvariantCulture), n));
        // Level 0 has no row, so these four texts keep their present content.
        if (vip.Row(l) is { } row)
        {
            Set(intervalText, MainFormat.Language("520", row.intervals));
            Set(speedText, "x" + row.autoSpeed.ToString("F1", CultureInfo.InvariantCulture));
            Set(ticketCount, row.Adticket.ToString(CultureInfo.InvariantCulture));
            Set(hammerCount, row.hammer.ToString(CultureInfo.InvariantCulture));
        }
        RefreshClaims();
    }

    /// <summary>
    /// Writes only a changed value, which spares the text a needless update, as the claims are
    /// refreshed every second.
    /// </summary>
    private static void Set(Text? t, string v)
    {
        if (t is not null && t.Value != v)
            t.Value = v;
    }

    /// <summary>Each claim: open (full bar, no text, button on) once its time has come, else the share waited and the time left.</summary>
    public void RefreshClaims()
    {
        if (vip?.Data is not { } d || vip.Row(vip.GetCurrentVipLevel()) is not { } row)
            return;
        // Read once, so both claims are measured against the same moment.
        var now = CustomExtensions.NowSeconds();
        One(d.NextCanClaimItem1 - now, row.intervals, claim1Fill, claim1Text, claim1Button);
        One(d.NextCanClaimItem2 - now, row.intervals, claim2Fill, claim2Text, claim2Button);
    }

    private static void One(long remaining, float hours, Image? fill, Text? text, CustomButton? button)
    {
        var open = remaining <= 0;
        // Remaining time is in seconds and the interval in hours. With 24 hours and 21600 seconds
        // left the fill is 1 - 21600 / 86400 = 0.75. The clamp holds the bar at empty if the wait
        // exceeds the interval, as after the clock is set back.
        if (fill is not null)
            fill.FillAmount = open ? 1f : Math.Clamp(1f - remaining / (hours * 3600f), 0f, 1f);
        Set(text, open ? string.Empty : GameUtils.GetFormatTime(remaining));
        if (button is not null)
            button.Interactable = open;
    }

    /// <summary>
    /// Unscaled time keeps the countdown running when the game's time scale changes; without a
    /// running engine the step is 0.
    /// </summary>
    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    public void Tick(float deltaTime)
    {
        // Before the first opening the check stops at the flag, so the timer does not build up.
        if (!inited || !OneSecondRefresh.Passed(ref timer, deltaTime))
            return;
        RefreshClaims();
        // A claim can open through time alone, with no event to announce it, so the red point is
        // checked here too.
        GetSystem<RedPointSystem>(autoCreate: false)?.RefreshVipRedPoint();
    }
}

/// <summary>The level the VIP level browser opens on.</summary>
public sealed class VipLevelDetailData : BasePanelData
{
    public int level;
}

/// <summary>The VIP level browser: one level's interval, rewards and speed, with previous and next.</summary>
public sealed class VipLevelDetailView : UiBaseView
{
    public Text? levelText, intervalText, speedText;
    public VipRewardItem? ticketItem, hammerItem;
    public CustomButton? previousButton, nextButton, closeButton;

    private bool created;
    private VipSystem? vip;

    /// <summary>
    /// Once Show has found a table this lies between 1 and its last level.
    /// </summary>
    public int Selected { get; private set; } = 1;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<VipLevelDetailView>());
            previousButton?.OnClick.AddListener(() => Show(Selected - 1));
            nextButton?.OnClick.AddListener(() => Show(Selected + 1));
        }
        vip = GetSystem<VipSystem>(autoCreate: false);
        var level = data is VipLevelDetailData d ? d.level : 1;
        // A player without VIP passes 0 and starts on level 1; Show limits the upper end.
        Show(level <= 0 ? 1 : level);
    }

    public void Show(int level)
    {
        var max = vip?.GetMaxLevel() ?? 0;
        // Must come before the clamp, since Math.Clamp throws when the maximum is below the
        // minimum, as with 1 and 0.
        if (vip is null || max == 0)
            return;
        Selected = Math.Clamp(level, 1, max);
        var row = vip.Row(Selected)!;
        if (levelText is not null)
            levelText.Value = MainFormat.Language("22", Selected);
        if (intervalText is not null)
            intervalText.Value = MainFormat.Language("520", row.intervals);
        if (speedText is not null)
            speedText.Value = row.autoSpeed.ToString(CultureInfo.InvariantCulture);
        // Uses the same reward formats as the claims in VipSystem, so the browser lists what a
        // claim grants: 3 tickets become 1003:1007:3.
        Reward(ticketItem, string.Format(CultureInfo.InvariantCulture, VipSystem.TicketReward, row.Adticket));
        Reward(hammerItem, string.Format(CultureInfo.InvariantCulture, VipSystem.HammerReward, row.hammer));
        previousButton?.GameObject.SetActive(Selected > 1);
        nextButton?.GameObject.SetActive(Selected < max);
    }

    private static void Reward(VipRewardItem? item, string text)
    {
        // A text that cannot be parsed leaves the cell's earlier content in place.
        if (item is null || !GameUtils.TryFullCommonItemData(text, out var reward))
            return;
        item.SetData(null, GameUtils.GetText(ItemTemplateByte.Instance?.Tem(reward.type.ToString(CultureInfo.InvariantCulture), reward.id)?.itemName ?? "", reward.id), "x" + reward.count.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The VIP cell of the store: level, progress to the next level, the panel button from VIP 1 and the red point.</summary>
public sealed class ShopVipItem : Component
{
    public Text? nameText, tipText, progressText, curLevelText, nextLevelText;
    public Image? progressFill;
    public CustomButton? detailButton;
    public GameObject? redPoint;

    private IArchitecture? architecture;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    /// <summary>
    /// Can be called again to refresh the cell: the texts are rewritten while the tap handler is
    /// added once and uses the architecture given last.
    /// </summary>
    public void Init(IArchitecture a)
    {
        architecture = a;
        if (!bound && detailButton is not null)
        {
            bound = true;
            detailButton.OnClick.AddListener(() =>
            {
                // Registers templates at the tap, before the panel is opened by name.
                OfferTemplates.EnsureRegistered();
                architecture?.GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName(nameof(VipDetailView));
            });
        }
        if (a.GetSystem<VipSystem>(autoCreate: false) is not { } vip)
            return;
        var l = vip.GetCurrentVipLevel();
        var n = Math.Min(l + 1, vip.GetMaxLevel());
        if (l < n)
            detailButton?.GameObject.SetActive(l >= 1);
        if (nameText is not null)
            nameText.Value = GameUtils.GetText("524", "VIP");
        if (tipText is not null)
            tipText.Value = MainFormat.Language("525", n);
        var (fill, text) = VipLook.Progress(vip, GameUtils.GetCurrencySymbol(ArchitectureScope.Of(this)));
        if (progressFill is not null)
            progressFill.FillAmount = fill;
        if (progressText is not null)
            progressText.Value = text;
        if (curLevelText is not null)
            curLevelText.Value = l.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText is not null)
            nextLevelText.Value = n.ToString(CultureInfo.InvariantCulture);
        // Needs some spend as well as a lit VIP red point. A missing red point system yields null,
        // which does not equal true, so the mark is hidden.
        redPoint?.SetActive(vip.ConsumeValue != 0 && a.GetSystem<RedPointSystem>(autoCreate: false)?.GetRedPointState(ERedPoint.Vip) == true);
    }
}
