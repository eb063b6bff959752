/*
 * Draws the arena's rank rewards and sends their claims to the server: the list of daily and
 * season bands, last season's podium, and the season reward panel that the podium's button opens.
 * A panel wires its buttons and events on first opening only, then reads the player's state from
 * PvpBattleSystem and fills its cells. A claim must pass a OnceGate before PvpHandleSystem gets
 * the request, and the reward and main-info events release the gate. Both reward panels look bands
 * up through PvpRewardView.Rows and draw rewards through PvpRewardUnitItem.Fill, so a change to
 * either shows in both.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>The page the reward view opens on: 1 daily, 2 season.</summary>
public sealed class PvpRewardViewData : BasePanelData
{
    /// <summary>
    /// Only 2 opens the season page; InitWithPanelData turns every other number into the daily
    /// page.
    /// </summary>
    public int defaultPageType = 1;
}

public sealed class PvpRewardScrollView : RecycleView<PvpRewardItem>;

/// <summary>
/// The arena's rank rewards on two pages, daily and season: one band row per reward row of the arena level, the
/// player's own daily band highlighted and claimable by a tap, and each page's countdown. Each page keeps its own
/// rows, so a reward event that refreshes the hidden page never changes the rows under the shown list.
/// </summary>
public sealed class PvpRewardView : AbstractBasePanel
{
    public const int DailyPage = 1, SeasonPage = 2;
    /// <summary>
    /// These are the reward types of the table and run opposite to the page numbers: daily is page
    /// 1 but type 2, season is page 2 but type 1. Passing a page where a type is expected would
    /// list the other page's rewards.
    /// </summary>
    public const int SeasonType = 1, DailyType = 2;

    public CustomButton? closeBtn, dailyTab, seasonTab;
    public GameObject? dailyNode, seasonNode, dailyTabMark, seasonTabMark, dailyRedPoint;
    public PvpRewardScrollView? dailyList, seasonList;
    public Text? rankTxt, seasonTimeTxt, dailyTimeTxt, rankTipTxt;
    /// <summary>
    /// Rows clears and refills both lists in place, and the cell callbacks read them by index when
    /// a cell is drawn, so each refill is followed by ShowList with the new count.
    /// </summary>
    private readonly List<PVPRewardTemplate> dailyRows = [];
    private readonly List<PVPRewardTemplate> seasonRows = [];
    private PvpBattleSystem? pvpBattleSystem;
    /// <summary>
    /// Each timer advances only while its own page is shown, because OnFrame passes just that one
    /// to ArenaViewRules.Tick.
    /// </summary>
    private float currentSeasonTime, currentDayTime;
    private bool created;
    private readonly CountdownText seasonCountdown = new(), dayCountdown = new();

    public int CurrentPageType { get; private set; } = DailyPage;

    public IReadOnlyList<PVPRewardTemplate> DailyRows => dailyRows;

    public IReadOnlyList<PVPRewardTemplate> SeasonRows => seasonRows;

    /// <summary>The player's own arena info as the rows read it.</summary>
    public PvpSelfInfoData? Self => pvpBattleSystem?.GetPvpSelfInfoData();

    private void EnsureCreated()
    {
        // The panel can be initialised more than once, and a second pass would add the listeners
        // again, so that one tap would run its action twice.
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpRewardView>());
        dailyTab?.OnClick.AddListener(() => SetPage(DailyPage));
        seasonTab?.OnClick.AddListener(() => SetPage(SeasonPage));
        dailyList?.Init((cell, i) =>
        {
            // An index past the end leaves the cell as it was instead of throwing.
            if (i < dailyRows.Count)
                cell.Refresh(this, dailyRows[i]);
        });
        seasonList?.Init((cell, i) =>
        {
            if (i < seasonRows.Count)
                cell.Refresh(this, seasonRows[i]);
        });
        // This event has two listeners: this one redraws the rows and the red point, and a later
        // one lets the band be tapped again. The daily rows are rebuilt even while the season page
        // is shown.
        Listen<PvpDayRewardGottenEvent>(_ =>
        {
            RefreshDayReward();
            RefreshRedPoint();
        });
        Listen<PvpSeasonRewardGottenEvent>(_ => RefreshSeasonReward());
        // the claim's answer, or any later main info: the band takes taps again
        Listen<PvpDayRewardGottenEvent>(_ => ReleaseClaim());
        Listen<PvpMainLoadingFinishEvent>(_ => ReleaseClaim());
        Listen<UpdateEvent>(_ => OnFrame(EngineTime.DeltaTime));
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            // Both countdowns are reset before Refresh, which asks the shown page's countdown for
            // its text again; the other one is asked when its page is next drawn.
            seasonCountdown.Reset();
            dayCountdown.Reset();
            Refresh();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // Without the right data, null included, the panel stops here: no listener is added and
        // nothing is drawn.
        if (data is not PvpRewardViewData d)
            return;
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        pvpBattleSystem = GetSystem<PvpBattleSystem>();
        CurrentPageType = d.defaultPageType == SeasonPage ? SeasonPage : DailyPage;
        Refresh();
        QuorvaneTrackHelper.TrackArenaInterface(3);
    }

    public void SetPage(int page)
    {
        if (page == CurrentPageType)
            return;
        // Refresh reads the page from this property, so it is set first. Refresh draws the season
        // page for 2 and the daily page for any other number.
        CurrentPageType = page;
        Refresh();
    }

    /// <summary>
    /// The daily page shows yesterday's rank and the season page the current one; without a battle
    /// system the rank is taken as 0.
    /// </summary>
    public void Refresh()
    {
        var season = CurrentPageType == SeasonPage;
        dailyNode?.SetActive(!season);
        seasonNode?.SetActive(season);
        dailyTabMark?.SetActive(!season);
        seasonTabMark?.SetActive(season);
        if (season)
        {
            var r = pvpBattleSystem?.GetCurrentRank() ?? 0;
            RefreshSeasonReward();
            RefreshSeasonCooldown();
            SetText(rankTipTxt, GameUtils.GetText(ArenaTexts.SeasonRankTip, "Season rank"));
            SetText(rankTxt, RankText(r));
        }
        else
        {
            var r = pvpBattleSystem?.GetLastDayRank() ?? 0;
            RefreshDayReward();
            RefreshDayCooldown();
            SetText(rankTipTxt, GameUtils.GetText(ArenaTexts.DailyRankTip, "Yesterday's rank"));
            // A daily rank of 0 or less means there was none yesterday, so it is put into words
            // instead of being printed as a number.
            SetText(rankTxt, r <= 0 ? GameUtils.GetText(ArenaTexts.NoDailyRank, "No rank yesterday") : RankText(r));
        }
        RefreshRedPoint();
    }

    private static string RankText(int rank) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(ArenaTexts.Rank, "Rank {0}"), rank);

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    /// <summary>
    /// Refresh calls this on either page, so the daily mark is kept up to date while the season
    /// page is open. Without a battle system the mark is hidden.
    /// </summary>
    public void RefreshRedPoint() => dailyRedPoint?.SetActive(pvpBattleSystem?.CheckDayRewardNotGet() ?? false);

    /// <summary>The rows of one arena level and reward type, in table order (none for a level or type without rows).</summary>
    public static void Rows(int arenaLevel, int type, List<PVPRewardTemplate> into)
    {
        // Cleared before the lookup, so a missing level or type leaves an empty list and not the
        // rows of the previous call.
        into.Clear();
        if (PreloadResourceData.pvpRewardDic.TryGetValue(arenaLevel, out var byType) && byType.TryGetValue(type, out var rows))
            into.AddRange(rows);
    }

    public void RefreshDayReward()
    {
        // Daily rewards go by yesterday's arena level, season rewards by the current one. A level
        // of 0, or missing player info, is raised to 1 here, so the daily page then lists the rows
        // of level 1; the season page looks its level up unchanged.
        Rows(Math.Max(1, Self?.lastDayArenaLevel ?? 0), DailyType, dailyRows);
        dailyList?.ShowList(dailyRows.Count);
    }

    public void RefreshSeasonReward()
    {
        Rows(Self?.arenaLevel ?? 0, SeasonType, seasonRows);
        seasonList?.ShowList(seasonRows.Count);
    }

    /// <summary>
    /// A remaining time below 0 is shown as 0, and so is a missing battle system.
    /// </summary>
    public void RefreshDayCooldown() =>
        SetText(dailyTimeTxt, dayCountdown.Text(Math.Max(0, pvpBattleSystem?.GetRemainRefreshTime() ?? 0), ArenaFormat.ResetCountdownFormat));

    /// <summary>
    /// The time left is worked out afresh from the season's end time and the present time at each
    /// call, so a late tick does not shift the countdown. Missing player info counts as an end time
    /// of 0.
    /// </summary>
    public void RefreshSeasonCooldown() =>
        SetText(seasonTimeTxt, seasonCountdown.Text(ArenaViewRules.Remaining(Self?.seasonEndTime ?? 0, ArenaGuide.Now(GetArchitecture())), ArenaFormat.SeasonCountdownFormat));

    public void OnFrame(float deltaTime)
    {
        // The gate is ticked whichever page is shown, since the player can switch pages while a
        // claim awaits its answer. The hidden page's text is not redrawn here; Refresh does that
        // on the switch.
        claim.Tick(deltaTime);
        if (CurrentPageType == SeasonPage)
        {
            if (ArenaViewRules.Tick(ref currentSeasonTime, deltaTime))
                RefreshSeasonCooldown();
        }
        else if (ArenaViewRules.Tick(ref currentDayTime, deltaTime))
        {
            RefreshDayCooldown();
        }
    }

    /// <summary>The daily claim of the own band, sent to the server; a second tap before its answer does nothing.</summary>
    public void ClaimDaily(PvpRewardItem row)
    {
        // Enter comes last because it takes the gate: a tap on a season row, on another band or
        // with nothing to claim fails earlier and leaves the gate free for a valid claim. Missing
        // player info fails the first test.
        if (Self is not { canGetDayReward: true } || !row.RankIsIn || row.Type != DailyType || !claim.Enter())
            return;
        // The first argument is 1 for the daily claim and 2 for the season claim in
        // PvpSeasonShowRewardView; in both, the list holds the rewards first and the row's key
        // second.
        GetSystem<PvpHandleSystem>().PvpUpdatePlayerBaseInfoRequest(1, false, [row.RewardList, row.RewardId]);
    }

    /// <summary>
    /// ClaimDaily takes this gate, OnFrame ticks it, and the daily reward event, the main-info
    /// event and closing the panel release it.
    /// </summary>
    private readonly OnceGate claim = new() { holdSeconds = OnceGate.RequestSeconds };

    /// <summary>The claim's outcome arrived (or the view opened again): the band takes taps again.</summary>
    public void ReleaseClaim() => claim.Release();

    public bool ClaimBusy => claim.Busy;

    public override void OnClose()
    {
        // Releasing on close keeps a claim still waiting for its answer from blocking the band
        // when the panel is opened again.
        base.OnClose();
        ReleaseClaim();
    }
}

/// <summary>A reward band: its places (crown or "Top" range), its rewards, and the highlight of the player's own daily band.</summary>
public sealed class PvpRewardItem : RecycleViewItem
{
    public Text? rankTxt;
    public DynamicTextureHolder? crownImg, bgImg;
    public GameObject? redPoint;
    public Transform? rewardParent;
    public PvpRewardUnitItem? rewardTemplate;
    public CustomButton? bgBtn;
    /// <summary>
    /// The cells are kept when the row is recycled for another band: Fill refreshes them, adds
    /// missing ones and hides the surplus.
    /// </summary>
    public readonly List<PvpRewardUnitItem> pvpRewardUnitItems = [];
    private PvpRewardView? owner;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public List<RewardItem> RewardList { get; private set; } = [];

    public int Type { get; private set; }

    public bool RankIsIn { get; private set; }

    public string RewardId { get; private set; } = string.Empty;

    public string Background { get; private set; } = string.Empty;

    public void Refresh(PvpRewardView view, PVPRewardTemplate row)
    {
        owner = view;
        // The listener is added once per cell and reads the owner and the cell's properties at the
        // time of the tap, so a recycled cell claims the band it shows now, not the one it showed
        // when it was bound.
        if (!bound && bgBtn is not null)
        {
            bound = true;
            bgBtn.OnClick.AddListener(() => owner?.ClaimDaily(this));
        }
        Type = row.type;
        RewardId = row.key;
        // Only the upper end of the band decides: a band of 2 to 2 draws Crown(2), while 4 to 10
        // hides the crown and shows a text label.
        var crown = row.rankMax <= 3;
        crownImg?.GameObject.SetActive(crown);
        rankTxt?.GameObject.SetActive(!crown);
        if (crown)
            ArenaFormat.Sprite(crownImg, ArenaViewRules.Crown(row.rankMax));
        else if (rankTxt is not null)
            rankTxt.Value = ArenaViewRules.BandLabel(row.rankMin, row.rankMax);
        RewardList = GameUtils.FullCommonItemDatas(row.reward);
        PvpRewardUnitItem.Fill(pvpRewardUnitItems, RewardList, rewardTemplate, rewardParent, needShowTip: true);
        var self = view.Self;
        // Yesterday's rank and the daily claim flag are passed for season rows as well, with the
        // row's type beside them. Missing player info gives rank 0 and no claim. The resulting
        // RankIsIn is what ClaimDaily tests on a tap.
        var look = ArenaViewRules.BandLook(row.type, row.rankMin, row.rankMax, self?.lastDayRankCount ?? 0, self?.canGetDayReward ?? false);
        RankIsIn = look.RankIsIn;
        Background = look.Background;
        ArenaFormat.Sprite(bgImg, look.Background);
        redPoint?.SetActive(look.RedPoint);
    }
}

/// <summary>One reward of a band: icon, background and count, and a tip button for flags and idle equipment.</summary>
public sealed class PvpRewardUnitItem : Component
{
    /// <summary>
    /// Rewards of these two types can show a tip button. Idle equipment also gets its own
    /// background and icon scale in Refresh.
    /// </summary>
    public const int FlagType = 2999, IdleEquipmentItemType = 3002;

    public Text? countTxt;
    public DynamicTextureHolder? bgImg, icon;
    public CustomButton? tipBtn;
    public string itemId = string.Empty;
    public int type;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    /// <summary>The cells of a reward list: made on demand from the template, refreshed in order, the rest hidden.</summary>
    public static void Fill(List<PvpRewardUnitItem> cells, IReadOnlyList<RewardItem> rewards, PvpRewardUnitItem? template, Transform? parent, bool needShowTip)
    {
        for (var i = 0; i < rewards.Count; i++)
        {
            if (i >= cells.Count)
            {
                // Without a template, or when the copy has no PvpRewardUnitItem, filling stops:
                // the rewards already drawn stay and the rest get no cell. Leaving the loop also
                // keeps cells[i] below from being read past the end.
                if (template is null || UiUtils.CreateDefaultObject(template.GameObject, parent, needResetScale: false)?.GetComponent<PvpRewardUnitItem>() is not { } made)
                    break;
                cells.Add(made);
            }
            cells[i].Refresh(rewards[i], needShowTip);
        }
        // Hides cells left over from a longer list. With 3 cells and 1 reward, cells 1 and 2 are
        // hidden but stay in the list for later use.
        for (var i = rewards.Count; i < cells.Count; i++)
            cells[i].Hide();
    }

    public void Refresh(RewardItem entry, bool needShowTip)
    {
        if (!bound && tipBtn is not null)
        {
            bound = true;
            tipBtn.OnClick.AddListener(OpenTip);
        }
        // A reused cell may have been hidden by an earlier, shorter list, so it is switched on
        // again.
        GameObject.SetActive(true);
        type = entry.type;
        // The "or" belongs to the pattern, so needShowTip applies to both types: when it is false,
        // neither a flag nor idle equipment shows the button.
        tipBtn?.GameObject.SetActive(needShowTip && type is FlagType or IdleEquipmentItemType);
        // OpenTip looks the item up under this key, type and id joined by a colon: type 2999 with
        // id 7 gives 2999:7.
        itemId = type.ToString(CultureInfo.InvariantCulture) + ":" + entry.id;
        var info = GameUtils.ConvertCommonDataToItemGetInfo(entry);
        if (countTxt is not null)
            countTxt.Value = info.content;
        if (type == IdleEquipmentItemType)
        {
            // The background's number is the rarity plus one: rarity 2 gives icon_bg03, and an
            // item missing from the table counts as rarity 0 and gives icon_bg01.
            var rarity = IdleEquipmentTemplateByte.Instance?.Tem(entry.id)?.rarity ?? 0;
            ArenaFormat.Sprite(bgImg, "icon_bg0" + (rarity + 1).ToString(CultureInfo.InvariantCulture));
            ArenaFormat.Sprite(icon, info.iconSp);
            if (icon is not null)
                icon.Transform.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1);
        }
        else
        {
            // Cells are reused across reward types, so this branch must set the full scale back
            // after a cell has shown equipment at 0.6.
            ArenaFormat.Sprite(bgImg, "bg_Common");
            ArenaFormat.Sprite(icon, info.iconSp);
            if (icon is not null)
                icon.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public bool TipShown => tipBtn?.GameObject.ActiveSelf ?? false;

    private void OpenTip()
    {
        // An item without a table row opens no tip. itemId and type are those of the last Refresh,
        // so the tip matches the reward shown now.
        if (ItemTemplateByte.Instance?.Tem(itemId) is not { } row)
            return;
        var (atlas, scale) = type switch
        {
            IdleEquipmentItemType => (GameUtils.GetImageAtlas(row.icon)?.atlasName ?? "", 0.6f),
            FlagType => ("Pvp", 0.5f),
            _ => ("ItemAtlas", 1f),
        };
        ArchitectureScope.Of(this)?.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<CommonItemDescView>(new CommonItemDescViewData
        {
            atlasName = atlas,
            targetPos = Transform.Position,
            icon = row.icon,
            name = GameUtils.GetText(row.itemName, row.itemName),
            desc = GameUtils.GetText(row.itemDesc, row.itemDesc),
            scale = scale,
        });
    }
}

/// <summary>The last season's top three on the podium, shown when the player finished in the top three.</summary>
public sealed class PvpSeasonResultView : AbstractBasePanel
{
    public CustomButton? nextBtn;
    public RawImage? podiumImage;
    public RankTopItem?[] rankTopItems = new RankTopItem?[3];
    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            nextBtn?.OnClick.AddListener(() =>
            {
                // The podium closes first and then hands over to the season reward panel, where
                // the claim is made.
                GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpSeasonResultView>();
                ArenaViews.Open<PvpSeasonShowRewardView>(GetArchitecture());
            });
            Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
        }
        LanguageCaption.RefreshAll(GameObject);
        var list = GetSystem<PvpBattleSystem>().GetLastSeasonRankTopInfoList();
        // The view's name is passed with the podium's rendering, and OnClose passes the same name
        // to remove it, so the two must change together.
        ArenaPodium.Render(GetArchitecture(), nameof(PvpSeasonResultView), podiumImage, list);
        // Slot k takes entry k of the list. With 2 entries the third slot is hidden, entries past
        // the slots are ignored, and an unassigned slot is skipped.
        for (var k = 0; k < rankTopItems.Length; k++)
        {
            if (k < list.Count)
                rankTopItems[k]?.Refresh(list[k].playerName, list[k].isVip, list[k].pointCount);
            else
                rankTopItems[k]?.Hide();
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(PvpSeasonResultView));
    }
}

/// <summary>The player's last-season rank, flag and season reward, with the claim (sent to the server, once per answer).</summary>
public sealed class PvpSeasonShowRewardView : AbstractBasePanel
{
    public CustomButton? claimBtn;
    public GameObject? flagNode;
    public DynamicTextureHolder? flagImg;
    public Text? flagNameTxt, flagDescTxt, rankTxt;
    public Transform? rewardParent;
    public PvpRewardUnitItem? rewardTemplate;
    public readonly List<PvpRewardUnitItem> pvpRewardUnitItems = [];
    private readonly OnceGate claim = new() { holdSeconds = OnceGate.RequestSeconds };
    private bool created;

    /// <summary>
    /// Set together with RewardId on opening, from the band that holds last season's rank, and sent
    /// unchanged by Claim.
    /// </summary>
    public List<RewardItem> RewardItems { get; private set; } = [];

    public string RewardId { get; private set; } = string.Empty;

    public string? FlagItem { get; private set; }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            claimBtn?.OnClick.AddListener(() => Claim());
            // a refused claim leaves the panel open: the next answer of any kind lets the button act again
            Listen<PvpSeasonRewardGottenEvent>(_ => claim.Release());
            Listen<PvpMainLoadingFinishEvent>(_ => claim.Release());
            Listen<UpdateEvent>(_ => claim.Tick(EngineTime.DeltaTime));
            Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
        }
        LanguageCaption.RefreshAll(GameObject);
        // A claim left unanswered at an earlier opening could still hold the gate, and the button
        // would then do nothing.
        claim.Release();
        var self = GetSystem<PvpBattleSystem>().GetPvpSelfInfoData();
        var r = self?.lastSeasonRank ?? 0;
        FlagItem = ArenaViewRules.SeasonFlagItem(r);
        var flag = FlagItem is null ? null : ItemTemplateByte.Instance?.Tem(FlagItem);
        // The flag part is hidden both when the rank earns no flag item and when that item has no
        // table row.
        flagNode?.SetActive(flag is not null);
        if (flag is not null)
        {
            ArenaFormat.Sprite(flagImg, flag.icon);
            if (flagNameTxt is not null)
                flagNameTxt.Value = GameUtils.GetText(flag.itemName, flag.itemName);
            if (flagDescTxt is not null)
                flagDescTxt.Value = GameUtils.GetText(flag.itemDesc, flag.itemDesc);
        }
        if (rankTxt is not null)
            rankTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(ArenaTexts.SeasonResultRank, "Rank {0}"), r);
        // Cleared before the search, so a rank outside the listed bands does not keep the reward
        // of an earlier opening.
        RewardItems = [];
        RewardId = string.Empty;
        var rows = new List<PVPRewardTemplate>();
        // The rows are those of last season's arena level, which may differ from the current one.
        PvpRewardView.Rows(self?.lastSeasonArenaLevel ?? 0, PvpRewardView.SeasonType, rows);
        foreach (var row in rows)
        {
            // Both ends belong to the band and the first match wins: with bands 4 to 10 and 11 to
            // 50, rank 10 takes the first.
            if (row.rankMin <= r && r <= row.rankMax)
            {
                RewardItems = GameUtils.FullCommonItemDatas(row.reward);
                RewardId = row.key;
                break;
            }
        }
        // Tips are off here, so flags and idle equipment appear without a tip button.
        PvpRewardUnitItem.Fill(pvpRewardUnitItems, RewardItems, rewardTemplate, rewardParent, needShowTip: false);
    }

    /// <summary>Sends the season claim; a second tap before the answer does nothing. True when sent.</summary>
    public bool Claim()
    {
        if (!claim.Enter())
            return false;
        GetSystem<PvpHandleSystem>().PvpUpdatePlayerBaseInfoRequest(2, false, [RewardItems, RewardId]);
        return true;
    }
}
