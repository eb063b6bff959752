using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Daily;

/// <summary>
/// The sign-in week: the login-day count in the header and one cell per day; the first locked day shows the time
/// to the next 09:00 UTC, rebuilt once a second.
/// </summary>
public sealed class SignInView : UiBaseView
{
    public Text? titleText;
    public CustomButton? closeButton;
    public List<SignInDayItem> items = [];

    private bool created, isInit;
    private float timer;
    private SignInDaySystem? system;

    /// <summary>The day whose cell shows the timer now (0 for none).</summary>
    public int TimerDay { get; private set; }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            Listen<SignInDayRefreshEvent>(_ => Refresh());
            Listen<SignInDayGetRewardEvent>(_ => Refresh());
            Listen<RefreshLanguageEvent>(_ => Refresh());
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<SignInView>());
            foreach (var item in items)
                item.Bind(this);
        }
        system = GetSystem<SignInDaySystem>(autoCreate: false);
        system?.GetCanGetRewardDay();
        Refresh();
        isInit = true;
        DailyTracking.TrackSignIn(GetArchitecture(), 1, "");
    }

    public SignInDaySystem? System => system;

    public void Refresh()
    {
        if (system is null)
            return;
        if (titleText is not null)
            titleText.Value = MainFormat.Language("446", system.GetThisWeekSignInCount());
        for (var i = 0; i < items.Count; i++)
            items[i].SetData(i + 1);
        TimerDay = -1;
        RefreshTimer();
    }

    private void RefreshTimer()
    {
        if (system is null)
            return;
        var day = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (system.GetSignInState(i + 1) == 2)
            {
                day = i + 1;
                break;
            }
        }
        var text = day > 0 ? GameUtils.GetFormatTime(SignInDaySystem.RemainToNextDayNineTime()) : "";
        for (var i = 0; i < items.Count; i++)
            items[i].SetRemainTime(i + 1 == day, text, TimerDay != day);
        TimerDay = day;
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    /// <summary>The frame: the timer text is rebuilt once a second.</summary>
    public void Tick(float deltaTime)
    {
        if (isInit && OneSecondRefresh.Passed(ref timer, deltaTime))
            RefreshTimer();
    }
}

/// <summary>One day of the week: its label, the rewards, the can-get and got marks, the timer and the claim control.</summary>
public sealed class SignInDayItem : Component
{
    public Text? dayText, remainTimeText;
    public GameObject? canGetMark, gotMark, remainTimeParent;
    public CommonAward? award;

    /// <summary>The claim control; offered only while the day is claimable.</summary>
    public CustomButton? getButton;

    private SignInView? view;
    private readonly List<RewardItem> shown = [];

    public int Day { get; private set; }

    public void Bind(SignInView owner)
    {
        view = owner;
        getButton?.OnClick.AddListener(OnClickReward);
    }

    public void SetData(int day)
    {
        Day = day;
        var system = view?.System;
        if (dayText is not null)
            dayText.Value = MainFormat.Language("445", day);
        var state = system?.GetSignInState(day) ?? 2;
        canGetMark?.SetActive(state == 0);
        gotMark?.SetActive(state == 1);
        getButton?.GameObject.SetActive(state == 0);
        shown.Clear();
        if (system is not null)
        {
            foreach (var s in system.RewardStringsOf(day))
                shown.AddRange(GameUtils.FullCommonItemDatas(s));
        }
        award?.ShowAward(shown);
        CenterAward(shown.Count);
    }

    // the shown rewards sit centred in the cell, however many of its slots they fill
    private void CenterAward(int count)
    {
        var slots = award?.items;
        if (slots is null || slots.Length < 2)
            return;
        var step = slots[1].Transform.LocalPosition.X - slots[0].Transform.LocalPosition.X;
        var n = Math.Min(count, slots.Length);
        for (var i = 0; i < n; i++)
        {
            var p = slots[i].Transform.LocalPosition;
            slots[i].Transform.LocalPosition = new System.Numerics.Vector3((i - (n - 1) / 2f) * step, p.Y, p.Z);
        }
    }

    /// <summary>Shows or hides the timer; the text is set only when it is shown.</summary>
    public void SetRemainTime(bool show, string text, bool changed = true)
    {
        if (changed || remainTimeParent?.ActiveSelf != show)
            remainTimeParent?.SetActive(show);
        if (show && remainTimeText is not null && remainTimeText.Value != text)
            remainTimeText.Value = text;
    }

    public void OnClickReward() => view?.System?.GetReward(Day);
}

/// <summary>
/// The online-time gifts: one cell per row with its bar, time left and reward, and a take-all button; the cells
/// update once a second.
/// </summary>
public sealed class DurationRewardView : UiBaseView
{
    public CustomButton? closeButton, getAllButton;
    public List<DurationRewardItem> items = [];

    private bool created, isInit;
    private float timer;
    private DurationRewardSystem? system;

    public DurationRewardSystem? System => system;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<DurationRewardView>());
            getAllButton?.OnClick.AddListener(() =>
            {
                if (system?.HaveAnyCanGetReward() == true)
                    system.GetAllReward();
            });
            Listen<DurationRewardStateChangeEvent>(_ => Refresh());
            Listen<RefreshLanguageEvent>(_ => Refresh());
        }
        system = GetSystem<DurationRewardSystem>(autoCreate: false);
        Refresh();
        DailyTracking.TrackDurationReward(GetArchitecture(), 1, "");
    }

    public void Refresh()
    {
        isInit = false;
        if (system is null)
            return;
        var rows = system.Rows();
        for (var i = 0; i < items.Count; i++)
        {
            items[i].GameObject.SetActive(i < rows.Count);
            if (i < rows.Count)
                items[i].Init(this, rows[i]);
        }
        SetGetAll();
        timer = 0;
        isInit = true;
    }

    private void SetGetAll()
    {
        if (getAllButton is null || system is null)
            return;
        Shade(getAllButton, system.HaveAnyCanGetReward());
    }

    /// <summary>A button normal or grey (still tappable: the take checks the gift's time again).</summary>
    public static void Shade(CustomButton button, bool normal)
    {
        if (normal)
            button.SetOriginal();
        else
            button.SetGrey();
        if (button.GameObject.GetComponent<Image>() is { } back)
        {
            var color = normal ? UiLook.Gold : greyColor;
            if (back.Color != color)
                back.Color = color;
        }
    }

    // light enough for the dark caption to read on it (7:1)
    private static readonly Garrow.Engine.Rendering.Color greyColor = new(0.72f, 0.72f, 0.75f, 1);

    /// <summary>A cell's take: only when the gift's cooldown has run.</summary>
    public void Take(string rewardKey)
    {
        if (system is not null && system.HasCooled(rewardKey))
            system.GetRewardState(rewardKey);
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    public void Tick(float deltaTime)
    {
        if (!isInit || !OneSecondRefresh.Passed(ref timer, deltaTime))
            return;
        foreach (var item in items)
        {
            if (item.GameObject.ActiveSelf)
                item.OnUpdate();
        }
        SetGetAll();
    }
}

/// <summary>One gift: its reward icon and "+count", the cooldown bar, the ready or time-left text and its take button.</summary>
public sealed class DurationRewardItem : Component
{
    public Image? bar;
    public Text? stateText, countText;
    public DynamicTextureHolder? icon;
    public CustomButton? getButton;

    private DurationRewardView? view;
    private DurationRewardTemplate? row;
    private string readyText = "", coolingText = "{0}";
    private long shownLeft = -1;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public string RewardKey => row?.rewardKey ?? "";

    public void Init(DurationRewardView owner, DurationRewardTemplate template)
    {
        var system = owner.System;
        if (system?.GetEntry(template.rewardKey) is null)
            return;
        view = owner;
        row = template;
        readyText = GameUtils.GetLanguage("429", "Ready");
        coolingText = GameUtils.GetLanguage("430", "{0}");
        var reward = GameUtils.FullCommonItemData(system.RewardStringOf(template));
        var sprite = GameUtils.ConvertCommonDataToItemGetInfo(reward).iconSp;
        // an item without a picture shows no icon rather than a blank square
        if (icon?.GameObject.GetComponent<Image>() is { } picture)
            picture.Enabled = !string.IsNullOrEmpty(sprite);
        if (!string.IsNullOrEmpty(sprite))
            UiUtils.SetSprite(icon, sprite);
        if (countText is not null)
            countText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}",
                Tools.GetNumberSampleStr(reward.GetFinalCount(ShopIncome.Of(owner.GetArchitecture()))));
        // one listener for the cell's life: it takes whatever gift the cell shows now
        if (!bound)
        {
            bound = true;
            getButton?.OnClick.AddListener(() => view?.Take(RewardKey));
        }
        shownLeft = -1;
        OnUpdate();
    }

    public void OnUpdate()
    {
        if (row is null || view?.System?.GetEntry(row.rewardKey) is not { } entry)
            return;
        // a clock set back makes the elapsed time negative: the bar stays at empty
        var elapsed = Math.Max(0, CustomExtensions.NowSeconds() - entry.LastGetTime);
        var ready = elapsed >= row.time;
        var left = ready ? 0 : row.time - elapsed;
        if (bar is not null)
            bar.FillAmount = ready || row.time <= 0 ? 1f : (float)elapsed / row.time;
        if (left != shownLeft && stateText is not null)
        {
            stateText.Value = ready ? readyText : string.Format(CultureInfo.InvariantCulture, coolingText, Tools.FormatTimeFromSeconds(left));
            shownLeft = left;
        }
        if (getButton is null)
            return;
        DurationRewardView.Shade(getButton, ready);
    }

    /// <summary>The text the cell shows now.</summary>
    public string StateText => stateText?.Value ?? "";

    public float Bar => bar?.FillAmount ?? 0;
}
