using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>What the welcome-back panel shows: the time away, the coins already paid and what runs when it closes.</summary>
public sealed class offlineEarningsViewData : BasePanelData
{
    public long offlineTime;
    public double offlineEarnings;
    public Action? onClose;

    public offlineEarningsViewData(long offlineTime, double offlineEarnings, Action? onClose)
    {
        this.offlineTime = offlineTime;
        this.offlineEarnings = offlineEarnings;
        this.onClose = onClose;
    }
}

/// <summary>
/// The welcome-back panel: the coins earned while the game was closed (already paid), with a video that doubles
/// them and 10 diamonds that triple them. The first choice the player makes ends the panel's choices, so a second
/// tap during the close cannot pay again.
/// </summary>
public sealed class OfflineEarningsView : AnimationViewBase
{
    public const int DiamondCost = 10;
    public const string CoinIcon = "icon_03";

    /// <summary>The amount of the last opening; the doubling paths read it.</summary>
    private static readonly HostValue<double> offlineEarningsValue = new();
    public static double offlineEarnings { get => offlineEarningsValue.Value; set => offlineEarningsValue.Value = value; }

    /// <summary>The follow-up of the first close of the run has been done.</summary>
    private static readonly HostValue<bool> isPopOffileValue = new();
    public static bool isPopOffile { get => isPopOffileValue.Value; set => isPopOffileValue.Value = value; }

    public CustomButton? closeButton, rvButton, diamondButton;
    public Text? diamondCostText, offlineEarningsText, timeText, maxTimeText;

    private UserDataSystem? userDataSystem;
    private offlineEarningsViewData? data;
    private double offlineTime;
    private Action? onClose;
    private bool created;
    private bool chosen;

    /// <summary>The time shown, in seconds (capped at the offline cap).</summary>
    public double ShownTime => offlineTime;

    /// <summary>True once a choice ended the panel's choices.</summary>
    public bool Chosen => chosen;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(OnCloseButton);
        rvButton?.OnClick.AddListener(OnVideoButton);
        diamondButton?.OnClick.AddListener(OnDiamondButton);
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        LanguageCaption.RefreshAll(GameObject);
        EnsureCreated();
        chosen = false;
        userDataSystem = GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false);
        this.data = data as offlineEarningsViewData;
        var max = userDataSystem?.MaxOfflineTime ?? float.MaxValue;
        offlineTime = Math.Min(this.data?.offlineTime ?? 0, max);
        offlineEarnings = this.data?.offlineEarnings ?? 0;
        onClose = this.data?.onClose;
        if (offlineEarningsText is not null)
            offlineEarningsText.Value = Tools.GetNumberSampleStr(offlineEarnings);
        var enough = userDataSystem?.CheckDiamond(DiamondCost) ?? false;
        if (diamondCostText is not null)
            diamondCostText.Value = enough ? "10" : PriceInk.Tagged(PriceInk.ShortHex, "10");
        if (enough)
            diamondButton?.SetOriginal();
        else
            diamondButton?.SetGrey();
        if (timeText is not null)
            timeText.Value = MainFormat.Language("328", Tools.FormatTimeFromSeconds((long)offlineTime));
        if (maxTimeText is not null)
            maxTimeText.Value = MainFormat.Language("342", Tools.FormatTimeFromSeconds((long)max));
        SendEvent(new MainTrackEvent("adsPopup", 2, "DoubleOffline"));
    }

    private System.Numerics.Vector3 EarningsPosition => offlineEarningsText?.Transform.Position ?? default;

    // the first choice ends the choices: a second tap while the panel closes pays nothing
    private bool TakeChoice()
    {
        if (chosen)
            return false;
        chosen = true;
        return true;
    }

    private void OnCloseButton()
    {
        if (!TakeChoice())
            return;
        var from = EarningsPosition;
        var a = GetArchitecture();
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<OfflineEarningsView>();
        MainFly.Fly(a, 1001, CoinIcon, from);
    }

    private void OnVideoButton()
    {
        if (chosen)
            return;
        // the welcome-back x2 video; its success comes back as OnVideoWatched while the panel is open
        MainTargets.Open(GetArchitecture(), MainTarget.OfflineVideo);
    }

    /// <summary>What the video's success pays: the earnings once more, then the panel closes.</summary>
    public void OnVideoWatched()
    {
        if (!TakeChoice())
            return;
        MainFly.Fly(GetArchitecture(), 1001, CoinIcon, EarningsPosition);
        userDataSystem?.GetOfflineEarnByRV(offlineEarnings);
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<OfflineEarningsView>();
    }

    private void OnDiamondButton()
    {
        if (chosen || userDataSystem is null)
            return;
        if (userDataSystem.GetOfflineEarnByDiamond(DiamondCost, offlineEarnings) == UserDataSystem.EGetOfflineEarn.DiamondNotEnough)
        {
            MessageBox.Create(State.GameUtils.GetLanguage("227"));
            return;
        }
        chosen = true;
        var from = EarningsPosition;
        var a = GetArchitecture();
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<OfflineEarningsView>();
        MainFly.Fly(a, 1001, CoinIcon, from);
    }

    public override void OnClose()
    {
        base.OnClose();
        var callback = onClose;
        onClose = null;
        callback?.Invoke();
    }

    /// <summary>Opens the panel over the current screen (the offline earnings command's host calls it).</summary>
    public static OfflineEarningsView? Open(IArchitecture architecture, long offlineTimeSec, double earnings, Action onClose)
    {
        MainScreenTemplates.EnsureRegistered();
        var view = architecture.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<OfflineEarningsView>(
            new offlineEarningsViewData(offlineTimeSec, earnings, () =>
            {
                if (isPopOffile)
                    return;
                isPopOffile = true;
                onClose();
            }));
        if (view is null)
            onClose();
        return view;
    }
}
