/*
 * Shows the two reward-video offers and passes the player's choice on to the video call. Each
 * opening runs InitWithPanelData, which wires the buttons the first time only and then rereads the
 * offer from RewardVideoSystem. The coin panel also runs a small timer in Update that reveals its
 * no-thanks button. The other-offer panel writes back to RewardVideoSystem: it stores the offer's
 * kind and amount there, so these must be set before its video pays out.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The coin offer's panel: the coins (and extra diamonds) the video pays, the five-video diamond bonus with its
/// progress, and a no-thanks button that shows 3 s after each opening. Get plays the "GetCoinRv" video.
/// </summary>
public sealed class CoinRewardVideoView : AnimationViewBase
{
    /// <summary>
    /// Seconds of unscaled time between an opening and the no-thanks button.
    /// </summary>
    public const float NoThanksDelay = 3f;

    public Text? coinCountText, diamondCountText, extraDiamondCountText, tipText;
    public CustomButton? getButton, noThanksButton;
    public Image? progressBar;
    public List<GameObject> finishFlags = [];
    public GameObject? extraDiamondNode, coinNode, diamondNode;

    /// <summary>
    /// Keeps a second opening of the same instance from adding the listeners again, which would
    /// make one click start several videos.
    /// </summary>
    private bool created;
    /// <summary>
    /// Seconds since the opening while the timer runs; -1 means it is stopped.
    /// </summary>
    private float delay = -1;

    /// <summary>Whether the no-thanks button shows now.</summary>
    public bool NoThanksShown => noThanksButton?.GameObject.ActiveSelf == true;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            getButton?.OnClick.AddListener(static () => FeatureUtils.ShowRewardedVideo(nameof(RewardVideoType.GetCoinRv)));
            noThanksButton?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<CoinRewardVideoView>());
            // The coin amount is read again when this event arrives, so an open panel does not
            // keep an outdated number.
            RegisterEvent<StopAdditionEvent>(_ => RefreshCoin()).UnRegisterWhenSceneObjectDestroyed(this);
        }
        var videos = GetSystem<RewardVideoSystem>(autoCreate: false);
        var extra = videos?.CanGetExtraDiamondCount ?? 0;
        extraDiamondNode?.SetActive(extra > 0);
        if (extraDiamondCountText is not null)
            extraDiamondCountText.Value = "+" + Tools.GetNumberSampleStr(extra);
        RefreshCoin();
        if (diamondCountText is not null)
            diamondCountText.Value = "+" + (videos?.Config.rvRewardDiamondCount ?? 10).ToString(CultureInfo.InvariantCulture);
        // Coin videos counted towards the current bonus; it drives the tip, the flags and the bar
        // below, and is 0 without the model.
        var count = GetModel<RewardVideoModel>()?.GetCoinRvCount() ?? 0;
        if (tipText is not null)
            tipText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage("138", "{0}"), RewardVideoSystem.CoinVideosPerBonus - count);
        // Hidden again on each opening, since the last one may have left it showing; setting delay
        // to 0 below starts the wait anew.
        noThanksButton?.GameObject.SetActive(false);
        SendEvent(new AdsPopupTrackEvent(2, nameof(RewardVideoType.GetCoinRv), 0));
        delay = 0;
        for (var i = 0; i < finishFlags.Count; i++)
            finishFlags[i].SetActive(i < count);
        // The first video lights a flag but adds no bar, because that flag stands at the bar's
        // start: counts 0 and 1 give 0, 3 gives 0.5 and 5 gives 1.
        if (progressBar is not null)
            progressBar.FillAmount = Math.Max(count - 1, 0) * 0.25f;
    }

    private void RefreshCoin()
    {
        if (coinCountText is not null)
            coinCountText.Value = "+" + Tools.GetNumberSampleStr(GetSystem<RewardVideoSystem>(autoCreate: false)?.CanGetCoinCount ?? 0);
    }

    protected override void Update()
    {
        if (delay < 0)
            return;
        // Unscaled time keeps the wait the same when the game's time scale changes; with no engine
        // running the timer stands still.
        delay += EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime;
        if (delay < NoThanksDelay)
            return;
        // Stops the timer, so the button is switched on once per opening.
        delay = -1;
        noThanksButton?.GameObject.SetActive(true);
    }
}

/// <summary>
/// The panel of the shown other offer: its name, description, icon and reward text; get plays the video of its
/// kind's placement. Opening it records the amount and kind the callback grants.
/// </summary>
public sealed class OtherRewardVideoView : AnimationViewBase
{
    public CustomButton? closeButton, getButton;
    public Transform? modelNode;
    public Text? nameText, descText, rewardText;
    public DynamicTextureHolder? rewardIcon;

    /// <summary>
    /// The child of modelNode switched on by the last opening, kept so the next one can hide it;
    /// null when the row names none or it was not found.
    /// </summary>
    private GameObject? shownModel;
    private bool created;
    /// <summary>
    /// Kind of the offer last shown, read by the get button when it is clicked.
    /// </summary>
    private RewardVideoType type;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            // The lambda reads the type field at click time, so this single listener plays the
            // right video for later offers too.
            getButton?.OnClick.AddListener(() => FeatureUtils.ShowRewardedVideo(type.ToString()));
            closeButton?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<OtherRewardVideoView>());
        }
        var videos = GetSystem<RewardVideoSystem>(autoCreate: false);
        // Without a shown offer or its table row nothing below runs, so OtherParam and
        // OtherCurrentType keep their earlier values.
        if (videos?.GetCurrentOtherEventUnit() is not { } unit || unit.GetConfig() is not { } row)
        {
            LogError("the other offer panel opened with no offer shown");
            return;
        }
        type = unit.GetRewardVideoType();
        if (nameText is not null)
            nameText.Value = GameUtils.GetLanguage(row.title, row.title);
        if (descText is not null)
            descText.Value = GameUtils.GetLanguage(row.describe, row.describe);
        // The old model goes off before the new one is looked up, otherwise two could show
        // together.
        shownModel?.SetActive(false);
        shownModel = string.IsNullOrEmpty(row.uiImage) ? null : modelNode?.Find(row.uiImage)?.GameObject;
        shownModel?.SetActive(true);
        UiUtils.SetSprite(rewardIcon, row.buttonIcon);
        // Stored before the switch below, whose cases read the amount from here and, for hammers,
        // replace it.
        videos.OtherParam = row.param ?? "";
        videos.OtherCurrentType = type;
        SendEvent(new AdsPopupTrackEvent(2, type.ToString(), 0));
        if (rewardText is null)
            return;
        switch (type)
        {
            case RewardVideoType.TemporaryEmployee:
            case RewardVideoType.QuickProduct:
                // The parameter is a duration in seconds; text that does not parse leaves seconds
                // at 0, which is then shown as the time.
                long.TryParse(videos.OtherParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds);
                rewardText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage("109", "{0}"), GameUtils.GetFormatTime(seconds));
                break;
            case RewardVideoType.GetDiamond:
                rewardText.Value = "+" + videos.OtherParam;
                break;
            case RewardVideoType.GetHammer:
                // Hammers depend on the battle level and not on the row's parameter: the level
                // picks a table row, and its staminaNum is the amount, or 0 when there is no such
                // row.
                var level = GetSystem<Battle.BattleSystem>(autoCreate: false)?.GetActorBattleLevel() ?? 0;
                var hammers = BattleCharacterLevelTemplateByte.Instance?.Tem(level.ToString(CultureInfo.InvariantCulture))?.staminaNum ?? 0;
                // Written back so that the stored amount matches the number shown.
                videos.OtherParam = hammers.ToString(CultureInfo.InvariantCulture);
                rewardText.Value = "+" + videos.OtherParam;
                break;
        }
    }
}
