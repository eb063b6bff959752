using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>The arena guide's state as the views read it: no guide manager (or no guide content) counts as done.</summary>
public static class ArenaGuide
{
    public static bool Completed(IArchitecture? architecture) =>
        architecture?.GetSystem<PvpBattleSystem>(autoCreate: false)?.ArenaGuideCompleted()
        ?? architecture?.GetSystem<GuideManager>(autoCreate: false)?.CheckModelCompleted(EGuideModel.Pvp) ?? true;

    /// <summary>The arena's clock in whole seconds (the arena system's, so tests and the clock option move it).</summary>
    public static long Now(IArchitecture? architecture) => architecture?.GetSystem<PvpBattleSystem>(autoCreate: false)?.Now() ?? ArenaViewRules.Now;
}

/// <summary>
/// The arena lobby: the own card, one cell per offered opponent, the season's top three on a rendered podium, the
/// season countdown, the current arena, and the buttons to the other arena panels. While the server is asked the
/// loading bar shows instead; the season panels and the arena guide are checked when the answer arrives.
/// </summary>
public sealed class PvpMainView : AbstractBasePanel
{
    public const string PodiumTemplate = "Assets/Game/IdleGarrowThicket/Entities/Other/Pvp/RankTop";
    public const int PodiumSize = 1100;
    public const float PodiumCameraScale = -1;

    /// <summary>Where the next fight's detail was opened from, for analytics: 1 the opponent list, 2 a revenge.</summary>
    private static readonly HostValue<int> pageFromValue = new();
    public static int pageFrom { get => pageFromValue.Value; set => pageFromValue.Value = value; }

    /// <summary>A sub-panel to open once the content shows: 1 the task view, 2 the reward view's season page.</summary>
    private static readonly HostValue<int> autoOpenViewTypeValue = new();
    public static int autoOpenViewType { get => autoOpenViewTypeValue.Value; set => autoOpenViewTypeValue.Value = value; }

    public GameObject? loadingNode, contentNode, rewardRedPoint, taskRedPoint;
    public Image? loadingBar;
    public CustomButton? retryBtn, refreshBtn, recordBtn, rankBtn, rewardBtn, taskBtn, arenaBtn;
    public CustomButton?[] podiumAreas = new CustomButton?[3];
    public HeadItem? headItem;
    public Text? nameTxt, powerTxt, pointsTxt, rankTxt, refreshPriceTxt, seasonTimeTxt, arenaNameTxt;
    public RawImage? podiumImage;
    public RankTopItem?[] rankTopItems = new RankTopItem?[3];
    public SelectPlayerItem? selectPlayerTemplate;
    public Transform? selectPlayerParent;

    public readonly List<SelectPlayerItem> selectPlayerItems = [];
    private readonly ArenaLoading loading = new();
    private PvpBattleSystem? pvpBattleSystem;
    private bool finishGetData, canRefresh, created;
    private float currentTime;
    private float showAfter = -1;
    private bool autoOpenNextFrame;
    private readonly CountdownText season = new();

    public bool FinishGetData => finishGetData;

    public bool CanRefresh => canRefresh;

    public ArenaLoading Loading => loading;

    private UISystem? Ui => GetSystem<UISystem>(autoCreate: false);

    private PvpHandleSystem Handle => GetSystem<PvpHandleSystem>();

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        loading.loadingNode = loadingNode;
        loading.contentNode = contentNode;
        loading.bar = loadingBar;
        loading.retryButton = retryBtn?.GameObject;
        refreshBtn?.OnClick.AddListener(OnRefresh);
        recordBtn?.OnClick.AddListener(() => Handle.PvpRecordInfoRequest());
        rankBtn?.OnClick.AddListener(() => Handle.PvpRankInfoRequest());
        rewardBtn?.OnClick.AddListener(() => ArenaViews.Open<PvpRewardView>(GetArchitecture(), new PvpRewardViewData { defaultPageType = 1 }));
        taskBtn?.OnClick.AddListener(() => ArenaViews.Open<PvpTaskView>(GetArchitecture()));
        arenaBtn?.OnClick.AddListener(() => ArenaViews.Open<PvpAreaView>(GetArchitecture()));
        retryBtn?.OnClick.AddListener(() =>
        {
            Handle.UploadPlayerInfoAndRequestInfo(true);
            ShowLoading();
        });
        for (var k = 0; k < podiumAreas.Length; k++)
        {
            var place = k;
            podiumAreas[k]?.OnClick.AddListener(() => OnPodium(place));
        }
        Listen<UpdateEvent>(_ => OnFrame(EngineTime.DeltaTime));
        Listen<PvpMainLoadingFinishEvent>(_ => OnLoadingFinish());
        Listen<PvpDayRewardGottenEvent>(_ => RefreshRedPoint());
        Listen<PvpTaskGottenEvent>(_ => RefreshRedPoint());
        Listen<PvpHonorRewardGetEvent>(_ => RefreshRedPoint());
        Listen<ResourcesChangeEvent>(_ => RefreshRefreshPrice());
        Listen<FightTicketChangeEvent>(_ => RefreshSelectPlayer());
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            season.Reset();
            if (finishGetData)
                Refresh();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        if (Handle.CheckNeedRefresh())
            ShowLoading();
        else
            ShowContent();
    }

    public override void OnClose()
    {
        base.OnClose();
        showAfter = -1;
        autoOpenNextFrame = false;
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(PvpMainView));
    }

    public void ShowLoading()
    {
        finishGetData = false;
        showAfter = -1;
        loading.Show();
    }

    /// <summary>The server's main info arrived: the bar is filled and the content follows 0.1 s later.</summary>
    public void OnLoadingFinish()
    {
        loading.Finish();
        showAfter = ArenaLoading.ShowDelay;
    }

    public void ShowContent()
    {
        loading.ShowContent();
        pvpBattleSystem = GetSystem<PvpBattleSystem>();
        finishGetData = true;
        currentTime = 0;
        Refresh();
        autoOpenNextFrame = true;
        QuorvaneTrackHelper.TrackArenaInterface(6);
    }

    /// <summary>One frame: the pending content after an answer, the auto-open a frame after the content, the season countdown each second.</summary>
    public void OnFrame(float deltaTime)
    {
        if (autoOpenNextFrame)
        {
            autoOpenNextFrame = false;
            CheckAutoOpenView();
        }
        if (showAfter >= 0)
        {
            showAfter -= deltaTime;
            if (showAfter <= 0)
            {
                showAfter = -1;
                ShowContent();
                // the season panels wait until the arena guide is done: opened with it they would lie over the
                // guide's hand; the lobby's next answer (the one after the guided fight) opens them
                if (ArenaGuide.Completed(GetArchitecture()))
                    CheckSeasonEnd();
                DoGuide();
            }
        }
        if (finishGetData && ArenaViewRules.Tick(ref currentTime, deltaTime))
            RefreshSeasonCooldown();
    }

    public void Refresh()
    {
        RefreshPlayerInfo();
        RefreshSelectPlayer();
        RefreshRankTop();
        RefreshSeasonCooldown();
        RefreshRefreshPrice();
        RefreshRedPoint();
        RefreshArenaInfo();
    }

    public void CheckAutoOpenView()
    {
        var type = autoOpenViewType;
        autoOpenViewType = 0;
        if (type == 2)
            ArenaViews.Open<PvpRewardView>(GetArchitecture(), new PvpRewardViewData { defaultPageType = 2 });
        else if (type == 1)
            ArenaViews.Open<PvpTaskView>(GetArchitecture());
    }

    public void CheckSeasonEnd()
    {
        if (pvpBattleSystem?.GetPvpSelfInfoData() is not { } self)
            return;
        switch (ArenaViewRules.SeasonPanel(self.lastSeasonRank, self.lastSeasonArenaLevel, self.canGetReasonReward))
        {
            case 1:
                ArenaViews.Open<PvpSeasonResultView>(GetArchitecture());
                break;
            case 2:
                ArenaViews.Open<PvpSeasonShowRewardView>(GetArchitecture());
                break;
        }
    }

    public void DoGuide()
    {
        // an answer that comes after the player left the arena starts no guide over a lobby nobody sees
        if (!GameObject.ActiveInHierarchy)
        {
            Log("the lobby is not on screen; the arena guide waits for the next visit");
            return;
        }
        if (EGuideModel.Pvp.CheckValid(GetArchitecture()))
            GetSystem<GuideManager>(autoCreate: false)?.StartModel(EGuideModel.Pvp);
    }

    private float OwnPower => GetSystem<BattleSystem>(autoCreate: false)?.GetActorPropertyInfo()?.GetPower() ?? 0;

    public void RefreshPlayerInfo()
    {
        var user = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData();
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, user?.PlayerName);
        var role = string.IsNullOrEmpty(user?.RoleId) ? "1" : user!.RoleId;
        headItem?.Refresh(role, GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0, ArenaVip.IsVip(GetArchitecture()));
        var self = pvpBattleSystem?.GetPvpSelfInfoData();
        if (rankTxt is not null)
            rankTxt.Value = Tools.GetNumberSampleStr(self?.rankCount ?? 0);
        if (pointsTxt is not null)
            pointsTxt.Value = (self?.pointsCount ?? 0).ToString(CultureInfo.InvariantCulture);
        if (powerTxt is not null)
            powerTxt.Value = Tools.GetNumberSampleStr(OwnPower);
    }

    /// <summary>One cell per opponent: cells beyond a shorter list hide, missing cells are made from the template; none is destroyed.</summary>
    public void RefreshSelectPlayer()
    {
        var list = pvpBattleSystem?.GetPlayerBaseInfoList();
        if (list is null)
            return;
        var tickets = pvpBattleSystem!.GetPvpTicketCount();
        var power = OwnPower;
        if (list.Count < selectPlayerItems.Count)
        {
            for (var i = 0; i < selectPlayerItems.Count; i++)
            {
                if (i < list.Count)
                    selectPlayerItems[i].Refresh(this, list[i], tickets, power);
                else
                    selectPlayerItems[i].Hide();
            }
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (i >= selectPlayerItems.Count)
            {
                if (selectPlayerTemplate is null || UiUtils.CreateDefaultObject(selectPlayerTemplate.GameObject, selectPlayerParent)?.GetComponent<SelectPlayerItem>() is not { } made)
                    return;
                made.GameObject.Name = SelectPlayerItem.CellName;
                selectPlayerItems.Add(made);
            }
            selectPlayerItems[i].Refresh(this, list[i], tickets, power);
        }
    }

    public void RefreshRankTop()
    {
        var top = pvpBattleSystem?.GetRankTopInfoList() ?? [];
        ArenaPodium.Render(GetArchitecture(), nameof(PvpMainView), podiumImage, top);
        for (var k = 0; k < rankTopItems.Length; k++)
        {
            if (k < top.Count)
                rankTopItems[k]?.Refresh(top[k].playerName, top[k].isVip, 0);
            else
                rankTopItems[k]?.Hide();
        }
    }

    public void RefreshSeasonCooldown()
    {
        if (seasonTimeTxt is null)
            return;
        var end = pvpBattleSystem?.GetPvpSelfInfoData()?.seasonEndTime ?? 0;
        seasonTimeTxt.Value = season.Text(ArenaViewRules.Remaining(end, ArenaGuide.Now(GetArchitecture())), ArenaFormat.SeasonCountdownFormat);
    }

    public void RefreshRefreshPrice()
    {
        canRefresh = ArenaViewRules.CanRefresh(GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0);
        if (refreshPriceTxt is null)
            return;
        refreshPriceTxt.Value = "10";
        refreshPriceTxt.Color = canRefresh ? ArenaViewRules.White : ArenaViewRules.Red;
    }

    public void RefreshRedPoint()
    {
        rewardRedPoint?.SetActive(pvpBattleSystem?.CheckDayRewardNotGet() ?? false);
        var tasks = GetSystem<PvpTaskSystem>(autoCreate: false);
        taskRedPoint?.SetActive(tasks is not null && (tasks.CheckHaveTaskNotGetReward() || tasks.CheckHaveHonorNotGetReward()));
    }

    public void RefreshArenaInfo()
    {
        var level = pvpBattleSystem?.GetPvpSelfInfoData()?.arenaLevel ?? 0;
        // an arena without a row is a data error: the name stays as it was
        if (arenaNameTxt is null || ArenaSceneTemplateByte.Instance?.Tem(level.ToString(CultureInfo.InvariantCulture)) is not { } row)
            return;
        arenaNameTxt.Value = ArenaFormat.ArenaName(level, row.name);
    }

    public void OnRefresh()
    {
        if (!canRefresh)
        {
            ArenaViews.OpenQuickShop(GetArchitecture(), ResourcesType.Diamond);
            return;
        }
        Ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            content = GameUtils.GetText(ArenaTexts.RefreshConfirm, "Find new opponents for 10 diamonds?"),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (!ok)
                    return;
                Handle.PvpMainPlayerInfoRequest(true);
                ShowLoading();
            },
        });
    }

    public void OnPodium(int place)
    {
        if (!ArenaGuide.Completed(GetArchitecture()))
            return;
        var top = pvpBattleSystem?.GetRankTopInfoList();
        if (top is null || top.Count <= place)
            return;
        ArenaViews.OpenDetail(GetArchitecture(), top[place].uid, pageType: 2, battleType: 0);
    }
}

/// <summary>An offered opponent in the lobby: head, flag, name, points, power and the red point of a winnable fight.</summary>
public sealed class SelectPlayerItem : Component
{
    /// <summary>Every opponent cell carries this name; the guide's first step points at the first one.</summary>
    public const string CellName = "Opponent";

    public HeadItem? headItem;
    public DynamicTextureHolder? flagImg;
    public Text? nameTxt, pointsTxt, powerTxt;
    public CustomButton? selectBtn, headClick;
    public GameObject? redPoint;
    public string uid = string.Empty;
    private PvpMainView? owner;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Refresh(PvpMainView view, PvpPlayerUnitBaseData data, int tickets, float ownPower)
    {
        owner = view;
        if (!bound)
        {
            bound = true;
            selectBtn?.OnClick.AddListener(ToDetailInfo);
            headClick?.OnClick.AddListener(ToDetailInfo);
        }
        uid = data.uid;
        headItem?.Refresh(data.cfgId, data.level, data.isVip);
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, data.playerName);
        if (pointsTxt is not null)
            pointsTxt.Value = data.battlePointCount.ToString(CultureInfo.InvariantCulture);
        ArenaFormat.SetFlag(flagImg, data.flagType);
        if (powerTxt is not null)
            powerTxt.Value = Tools.GetNumberSampleStr(data.power);
        GameObject.SetActive(true);
        redPoint?.SetActive(ArenaViewRules.CellRedPoint(tickets, ownPower, data.power));
    }

    public void Hide() => GameObject.SetActive(false);

    public void ToDetailInfo()
    {
        var arch = owner?.GetArchitecture();
        if (arch is null)
            return;
        PvpMainView.pageFrom = 1;
        if (ArenaGuide.Completed(arch))
        {
            ArenaViews.OpenDetail(arch, uid, pageType: 1, battleType: 0);
            return;
        }
        // the tutorial: the guide's opponent is built here, no server is asked
        arch.GetSystem<PvpBattleSystem>().InitEnemyDataForGuide();
        ArenaViews.Open<PvpPlayerDetailInfoView>(arch);
    }
}

/// <summary>A podium place's caption: the name, the VIP mark and (on the season podium) the points.</summary>
public sealed class RankTopItem : Component
{
    public Text? nameTxt, pointTxt;
    public GameObject? vipNode;

    public void Refresh(string playerName, bool isVip, int point)
    {
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, playerName);
        vipNode?.SetActive(isVip);
        if (pointTxt is not null)
            pointTxt.Value = point.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide()
    {
        var empty = GameUtils.GetText(ArenaTexts.EmptyPlace, "---");
        if (nameTxt is not null)
            nameTxt.Value = empty;
        if (pointTxt is not null)
            pointTxt.Value = empty;
        vipNode?.SetActive(false);
    }
}

/// <summary>The arena ladder: one cell per arena of the table, the own arena marked, scrolled near it.</summary>
public sealed class PvpAreaView : AbstractBasePanel
{
    public CustomButton? closeBtn;
    public Transform? content;
    public PvpAreaItem? template;
    public ScrollRect? scrollView;
    public readonly List<PvpAreaItem> pvpAreaItems = [];
    private bool created;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpAreaView>());
        if (ArenaSceneTemplateByte.Instance is not { } rows || template is null)
            return;
        foreach (var row in rows.Data)
        {
            if (UiUtils.CreateDefaultObject(template.GameObject, content)?.GetComponent<PvpAreaItem>() is not { } cell)
                continue;
            cell.GameObject.SetActive(true);
            cell.Init(row);
            pvpAreaItems.Add(cell);
        }
        template.GameObject.SetActive(false);
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        var level = GetSystem<PvpBattleSystem>().GetPvpSelfInfoData()?.arenaLevel ?? 0;
        if (scrollView is not null)
            scrollView.VerticalNormalizedPosition = ArenaViewRules.LadderScroll(level, pvpAreaItems.Count);
        foreach (var cell in pvpAreaItems)
            cell.Refresh(level);
    }
}

/// <summary>An arena of the ladder: its picture, "n.Name" and the mark of the player's arena.</summary>
public sealed class PvpAreaItem : Component
{
    public GameObject? currentNode;
    public Text? nameTxt;
    public DynamicTextureHolder? bgImg;
    public int arenaIndex;

    public void Init(ArenaSceneTemplate row)
    {
        arenaIndex = int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        ArenaFormat.Sprite(bgImg, row.icon);
        if (nameTxt is not null)
            nameTxt.Value = ArenaFormat.ArenaName(arenaIndex, row.name);
    }

    public void Refresh(int ownArena) => currentNode?.SetActive(arenaIndex == ownArena);
}

/// <summary>
/// A countdown's text, made again only when the shown time changes: the time shows days and hours, hours and
/// minutes, or minutes and seconds, so most one-second refreshes of a long countdown build no string.
/// </summary>
public sealed class CountdownText
{
    private long shownKey = long.MinValue;
    private string text = string.Empty;

    /// <summary>What the formatted time depends on: the hour past a day, the minute past an hour, else the second.</summary>
    public static long Key(long remaining) => remaining >= 86400 ? remaining / 3600 : remaining >= 3600 ? remaining / 60 : remaining;

    public string Text(long remaining, Func<long, string> format)
    {
        var key = Key(remaining);
        if (key != shownKey)
        {
            shownKey = key;
            text = format(remaining);
        }
        return text;
    }

    /// <summary>A language change: the next refresh builds the text again.</summary>
    public void Reset() => shownKey = long.MinValue;
}

/// <summary>The arena views' shared formatting.</summary>
public static class ArenaFormat
{
    public static string ArenaName(int level, string nameId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}", level, GameUtils.GetText(nameId, nameId));

    // PERF: one string per refresh: the formatted time and the text around it
    public static string SeasonCountdown(long remaining) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(ArenaTexts.SeasonEndsIn, "Season ends in {0}"), GameUtils.GetFormatTime(remaining));

    public static readonly Func<long, string> SeasonCountdownFormat = SeasonCountdown;

    public static readonly Func<long, string> ResetCountdownFormat = ResetCountdown;

    public static string ResetCountdown(long remaining) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(ArenaTexts.ResetsIn, "Resets in {0}"), GameUtils.GetFormatTime(remaining));

    /// <summary>A sprite on a holder of a cloned cell: a holder whose sprite changes draws into its own image again first.</summary>
    public static void Sprite(DynamicTextureHolder? holder, string? sprite)
    {
        if (holder is null || string.IsNullOrEmpty(sprite))
            return;
        if (holder.SpriteName != sprite)
            holder.ResetAdapter();
        UiUtils.SetSprite(holder, sprite);
    }

    public static void SetFlag(DynamicTextureHolder? flag, int flagType)
    {
        if (flag is null)
            return;
        var sprite = ArenaViewRules.FlagSprite(flagType);
        flag.GameObject.SetActive(sprite is not null);
        if (sprite is not null)
            Sprite(flag, sprite);
    }
}
