/*
 * Adds a diamond bank to the level-bonus panel, redrawn from the bank system's state rather than
 * from state kept here. The base panel calls OnCreated once to hook up buttons and events, then
 * OnOpening at every opening; those events, bonus purchases and openings all lead to RefreshBank,
 * which draws the filling, full or waiting look. Update feeds Tick, which rewrites only the
 * countdown between refreshes. BuyBank starts a purchase and changes nothing on screen itself; the
 * bank and purchase events bring the redraw.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Store;

/// <summary>
/// The level-bonus panel with the bonus bank above the list: while filling, the bar and the diamonds saved so far;
/// full, both buy buttons (until the round's bank is bought); waiting, the countdown to the next round.
/// </summary>
public sealed class LevelBounsWithBankView : LevelBounsView
{
    public const string FullTipId = "51021", FillingTipId = "51022", WaitTextId = "51023";
    public const string FillingBar = "bar_jindu", FullBar = "bar_jindu2", IdleAnimation = "Idle", HappyAnimation = "Happy";
    public const string BankSound = "SFX_Common_UI_CashClaim";

    public GameObject? progressGo, countdownGo, tipGo;
    public Image? bar;
    public DynamicTextureHolder? barSkin;
    public Text? diamondCountText, rewardCountText, countdownText, tipText;
    public CustomButton? buyButton1, buyButton2;

    private bool inited;
    private float timer;

    /// <summary>The piggy's looping animation ("Idle" while filling, "Happy" when full).</summary>
    public string PiggyAnimation { get; private set; } = "";

    /// <summary>The bar's sprite now.</summary>
    public string BarSprite { get; private set; } = "";

    /// <summary>The diamonds the bank shows now.</summary>
    public long ShownDiamonds { get; private set; }

    /// <summary>
    /// Replaces the base panel's sound for coin and diamond bonus buys and for the video offer.
    /// </summary>
    protected override string PaidSound => BankSound;

    /// <summary>
    /// Looked up again at each use and not created on demand, so it can be null and each caller
    /// handles that.
    /// </summary>
    private LevelBounsBankSystem? Bank => GetSystem<LevelBounsBankSystem>(autoCreate: false);

    protected override void OnCreated()
    {
        buyButton1?.OnClick.AddListener(BuyBank);
        buyButton2?.OnClick.AddListener(BuyBank);
        Listen<LevelBounsBankStateChangeEvent>(_ => RefreshBank());
        Listen<PurchaseFinishEvent>(_ => RefreshBank());
        // Opens the guard in RefreshBank; the base runs OnCreated before OnOpening, so the first
        // opening already draws the bank.
        inited = true;
    }

    protected override void OnOpening()
    {
        timer = 0;
        RefreshBank();
        SendEvent(new IapTrackEvent(1, EIAPFrom.LevelBounsBank, "", 0));
    }

    /// <summary>
    /// The base calls this after re-reading the bonuses and before redrawing the list, and only
    /// while the panel is active.
    /// </summary>
    protected override void OnBonusesChanged() => RefreshBank();

    public void RefreshBank()
    {
        // System, saved data and table row are all needed; if one is missing, the bank keeps its
        // last look.
        if (!inited || Bank is not { } bank || bank.GetCurData() is not { } data || bank.CurrentRow is not { } row)
            return;
        switch (bank.GetCurState())
        {
            case LevelBounsBankState.waitingNextRound:
                ShownDiamonds = row.diamondCount;
                Set(diamondCountText, ShownDiamonds.ToString(CultureInfo.InvariantCulture));
                progressGo?.SetActive(false);
                countdownGo?.SetActive(true);
                // Written at once, since Tick would otherwise leave the old text for up to a
                // second or so.
                WriteCountdown(data);
                ShowBuy(false);
                tipGo?.SetActive(false);
                break;
            case LevelBounsBankState.inCurrentRound:
                progressGo?.SetActive(true);
                countdownGo?.SetActive(false);
                tipGo?.SetActive(true);
                // Below the needed count the bank is filling. With 3 of 10 upgrades and a
                // showDiamondMul of 5, the bar stands at 0.3 and 15 diamonds are shown.
                if (data.Progress < row.needUpgradeCount)
                {
                    // The float cast prevents an integer division, which would give 0 until the
                    // bank is full.
                    SetBar(row.needUpgradeCount <= 0 ? 0 : data.Progress / (float)row.needUpgradeCount, FillingBar);
                    ShownDiamonds = (long)data.Progress * row.showDiamondMul;
                    ShowBuy(false);
                    Set(tipText, GameUtils.GetLanguage(FillingTipId, FillingTipId));
                    Play(IdleAnimation);
                }
                else
                {
                    SetBar(1, FullBar);
                    // A full bank shows the row's diamondCount, the same figure as the reward
                    // text, instead of progress times the multiplier.
                    ShownDiamonds = row.diamondCount;
                    Play(HappyAnimation);
                    // Once this round's bank is bought the bar stays full, but both buttons and
                    // the tip disappear.
                    ShowBuy(!data.BoughtState);
                    tipGo?.SetActive(!data.BoughtState);
                    if (!data.BoughtState)
                        Set(tipText, GameUtils.GetLanguage(FullTipId, FullTipId));
                }
                Set(diamondCountText, ShownDiamonds.ToString(CultureInfo.InvariantCulture));
                Set(rewardCountText, row.diamondCount.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// WaitTime is compared with the current time in seconds: 1030 against 1000 leaves 30, and a
    /// moment already past is held at 0. If the translated text has a broken placeholder, it is
    /// shown unformatted.
    /// </summary>
    private void WriteCountdown(LevelBounsBankDataT data)
    {
        var text = GameUtils.GetLanguage(WaitTextId, "{0}");
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, text, GameUtils.GetFormatTime(Math.Max(0, data.WaitTime - CustomExtensions.NowSeconds())));
        }
        catch (FormatException)
        {
        }
        Set(countdownText, text);
    }

    private void SetBar(float fill, string sprite)
    {
        if (bar is not null)
            bar.FillAmount = fill;
        // The fill is written on every call, the sprite only when its name changes; BarSprite
        // starts empty, so the first call sets it.
        if (BarSprite != sprite)
        {
            BarSprite = sprite;
            UiUtils.SetSprite(barSkin, sprite);
        }
    }

    private void Play(string animation)
    {
        if (PiggyAnimation != animation)
            PiggyAnimation = animation;
    }

    private void ShowBuy(bool show)
    {
        buyButton1?.GameObject.SetActive(show);
        buyButton2?.GameObject.SetActive(show);
    }

    /// <summary>
    /// Reads the first button only, which is enough because ShowBuy switches both together; without
    /// that button it is false.
    /// </summary>
    public bool BuyShown => buyButton1?.GameObject.ActiveSelf == true;

    private void BuyBank()
    {
        // Without a bank or a product id nothing is tracked and no purchase starts.
        if (Bank?.CurrentProduct is not { Length: > 0 } sku)
            return;
        SendEvent(new IapTrackEvent(2, EIAPFrom.LevelBounsBank, sku, 0));
        GetSystem<ShopSystem>(autoCreate: false)?.StartPurchase(sku, EIAPFrom.LevelBounsBank);
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    /// <summary>While waiting, the countdown is rewritten once more than a second of frames has gathered.</summary>
    public void Tick(float deltaTime)
    {
        // With frames of 0.6 s, the first gathers 0.6 and returns; the second reaches 1.2,
        // rewrites the countdown and restarts from 0, dropping the extra 0.2. The shown time does
        // not drift, because WriteCountdown works from the clock.
        timer += deltaTime;
        if (timer <= 1f)
            return;
        timer = 0;
        if (Bank is { } bank && bank.GetCurState() == LevelBounsBankState.waitingNextRound && bank.GetCurData() is { } data)
            WriteCountdown(data);
    }

    private static void Set(Text? text, string value)
    {
        // Skips a missing text, and one that already holds the value, so repeated refreshes do not
        // reassign it.
        if (text is not null && text.Value != value)
            text.Value = value;
    }
}
