/*
 * Shows the pass on screen and turns button presses into calls on PassSystem, ShopSystem or
 * UISystem. PassLook holds the calculations that need no panel: bar fill, countdown text,
 * track-offer rule and task order. Each panel wires its buttons and listeners once, behind a
 * created flag, and looks its systems up again on a later InitWithPanelData, so reopening shows
 * current state without doubling handlers. PassView is the hub that opens the task, exp and track
 * panels. They don't call back into it: changes reach it as events such as RefreshPassEvent and
 * GetPassExp. The list callbacks read panel fields when a cell is drawn, so those fields must be
 * set before ShowList.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>The texts and orders the pass panels show, kept apart from the panels so they read the same everywhere.</summary>
public static class PassLook
{
    public const string MaxLevelTextId = "329";

    /// <summary>The exp bar: full with "329" at the top level, else the exp into the level over 100.</summary>
    public static (float Fill, string Text) ExpBar(int exp)
    {
        // The cap is tested before the remainder is taken, because exp of exactly MaxLevel *
        // ExpPerLevel leaves a remainder of 0 and would draw an empty bar at the top level.
        if (Math.Min(exp / PassSystem.ExpPerLevel, PassSystem.MaxLevel) >= PassSystem.MaxLevel)
            return (1f, GameUtils.GetText(MaxLevelTextId, "Max level"));
        // With an ExpPerLevel of 100, exp 250 leaves 50, which gives a fill of 0.5 and the text
        // "50/100". The "/100" is literal text, so a change to ExpPerLevel must be repeated there.
        var into = exp % PassSystem.ExpPerLevel;
        return (into / (float)PassSystem.ExpPerLevel, into.ToString(CultureInfo.InvariantCulture) + "/100");
    }

    /// <summary>The round countdown, "hh:mm:ss" with total hours; empty when the end is unset or passed.</summary>
    public static string Countdown(long remaining)
    {
        // Zero counts as passed, so the text goes from "00:00:01" straight to empty. Hours are not
        // wrapped into days: 3661 seconds give "01:01:01" and 90000 give "25:00:00".
        if (remaining <= 0)
            return string.Empty;
        // interpolated with the invariant culture: no boxing, only the text itself is made
        return string.Create(CultureInfo.InvariantCulture, $"{remaining / 3600:00}:{remaining / 60 % 60:00}:{remaining % 60:00}");
    }

    /// <summary>Whether the Pro or Elite button opens the track offer: only while that track is not owned.</summary>
    public static bool RankButtonOpens(PassDataT? data, EPassRank rank) =>
        data is not null && rank switch
        {
            EPassRank.Pro => !data.IsPro,
            EPassRank.Elite => !data.IsElite,
            _ => false,
        };

    /// <summary>
    /// The task list order: finished unclaimed tasks, then tasks in progress, then claimed ones, each group in id order
    /// ("1", "2", ... up to the row count). An id without a row or a record is left out.
    /// </summary>
    public static List<(string Id, DailyTaskDataT Record, BattlePassDailyTaskTemplate Row)> TaskOrder(
        IReadOnlyList<BattlePassDailyTaskTemplate> rows, Func<string, DailyTaskDataT?> record)
    {
        // The three groups are filled in one pass over ascending ids and then joined, so each
        // keeps its id order without a sort.
        var finished = new List<(string, DailyTaskDataT, BattlePassDailyTaskTemplate)>();
        var running = new List<(string, DailyTaskDataT, BattlePassDailyTaskTemplate)>();
        var claimed = new List<(string, DailyTaskDataT, BattlePassDailyTaskTemplate)>();
        // Ids are counted from 1 and matched as text, so the order comes from the number and not
        // from the position in the table. With three rows only "1", "2" and "3" are tried; a row
        // with any other key is not listed.
        for (var i = 1; i <= rows.Count; i++)
        {
            var id = i.ToString(CultureInfo.InvariantCulture);
            BattlePassDailyTaskTemplate? row = null;
            foreach (var r in rows)
            {
                // The first row with the key wins when a key occurs twice.
                if (r.key == id)
                {
                    row = r;
                    break;
                }
            }
            if (row is null || record(id) is not { } rec)
                continue;
            // The claimed flag is tested first, since a claimed task can still hold full progress
            // and would otherwise land among the finished ones.
            if (rec.TaskState)
                claimed.Add((id, rec, row));
            else if (int.TryParse(row.param0, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target) && (target <= 0 || rec.TaskProgress / (float)target >= 1f))
                finished.Add((id, rec, row));
            else
                running.Add((id, rec, row));
        }
        // The finished list is extended and returned itself, so running must be appended before
        // claimed to keep the promised order.
        finished.AddRange(running);
        finished.AddRange(claimed);
        return finished;
    }
}

/// <summary>
/// The pass panel: level and exp bar, round countdown, the level list with the three tracks, and the buttons to the
/// task, exp and track panels. The resource bar is raised above it while it is open.
/// </summary>
public sealed class PassView : UiBaseView
{
    public Text? levelText, expText, countdownText;
    public Image? expFill;
    public CustomButton? buyExpButton, taskButton, proButton, eliteButton, closeButton;
    public GameObject? taskRedPoint, proOwned, eliteOwned;
    public PassLevelScrollView? levelList;

    /// <summary>
    /// created guards the one-time wiring; inited is true between opening and closing and lets Tick
    /// work.
    /// </summary>
    private bool created, inited;
    private float timer;
    private PassSystem? pass;
    /// <summary>
    /// The sorting order the resource bar had before this panel raised it. int.MinValue means
    /// nothing is stored.
    /// </summary>
    private int resourceOrder = int.MinValue;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // Handlers are added only the first time, since InitWithPanelData can run again on the
        // same view and a second set would act twice per press or event.
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassView>());
            buyExpButton?.OnClick.AddListener(() => UISystem.OpenPanelByName(nameof(PassBuyExpView)));
            taskButton?.OnClick.AddListener(() => UISystem.OpenPanelByName(nameof(PassTaskView)));
            proButton?.OnClick.AddListener(() => OpenRank(EPassRank.Pro));
            eliteButton?.OnClick.AddListener(() => OpenRank(EPassRank.Elite));
            // The callback reads the pass field when a cell is drawn, so cells use the system
            // found by the latest FullRefresh. Without data a cell is left as it is.
            levelList?.Init((cell, i) =>
            {
                if (pass?.GetData() is { } d)
                    cell.UpdateIndex(i, d);
            }, null);
            Listen<RefreshPassEvent>(_ => FullRefresh());
            Listen<GetPassExp>(_ => ExpRefresh());
            Listen<GetPassTaskReward>(e =>
            {
                // The refresh runs only when the current level is at least the level that the
                // event's lastExp stood for. Otherwise both the bar and the red point stay
                // untouched.
                if (pass is not null && pass.GetCurrentLevel() >= PassSystem.GetExpLevel(e.lastExp))
                {
                    ExpRefresh();
                    taskRedPoint?.SetActive(pass.GetAnyTaskCanGet());
                }
            });
            // Levels count from 1 and cells from 0, so a reward of level 1 redraws cell 0.
            Listen<GetPassLevelReward>(e => levelList?.UpdateCell(e.level - 1));
            // A new track changes what the cells show but not how many there are, so the list is
            // updated in place and not built again with ShowList.
            Listen<GetPassRank>(_ =>
            {
                levelList?.UpdateList();
                OwnedMarks();
            });
            Listen<GotoEvent>(_ => UISystem.ClosePanel<PassView>());
        }
        // This sets pass, so it has to come before the tracking call, which would otherwise be
        // skipped on the first opening.
        FullRefresh();
        pass?.TrackPanelOpened();
        inited = true;
        RaiseResourceBar();
    }

    /// <summary>
    /// Null until the first FullRefresh, and after one that finds no PassSystem.
    /// </summary>
    public PassSystem? System => pass;

    private void OpenRank(EPassRank rank)
    {
        // A press on an owned track, or one made before there is pass data, does nothing.
        if (!PassLook.RankButtonOpens(pass?.GetData(), rank))
            return;
        UISystem.OpenPanelByName(nameof(PassBuyRankView), new PassBuyRankData { rank = rank });
    }

    public void FullRefresh()
    {
        // Looked up without creating it, so a missing system shows an empty panel: no countdown,
        // no marks and a list of zero levels.
        pass = GetSystem<PassSystem>(autoCreate: false);
        RefreshCountdown();
        taskRedPoint?.SetActive(pass?.GetAnyTaskCanGet() == true);
        OwnedMarks();
        // The list gets its length before ExpRefresh, which updates its cells and places the mask
        // for the current level.
        levelList?.ShowList(pass?.GetData()?.PassLevelList?.Count ?? 0);
        ExpRefresh();
    }

    private void OwnedMarks()
    {
        var d = pass?.GetData();
        proOwned?.SetActive(d?.IsPro == true);
        eliteOwned?.SetActive(d?.IsElite == true);
    }

    public void ExpRefresh()
    {
        // Without data the level, bar and list keep what they last showed.
        if (pass?.GetData() is not { } d)
            return;
        var level = pass.GetCurrentLevel();
        if (levelText is not null)
            levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        var (fill, text) = PassLook.ExpBar(d.CurrenExp);
        if (expFill is not null)
            expFill.FillAmount = fill;
        if (expText is not null)
            expText.Value = text;
        levelList?.UpdateList();
        levelList?.InitMaskRect(level);
    }

    public void RefreshCountdown()
    {
        if (countdownText is null)
            return;
        // An unset end is passed on as 0 and an end in the past as a negative number; Countdown
        // turns both into an empty text.
        var end = pass?.GetData()?.NextFreshTime ?? 0;
        countdownText.Value = PassLook.Countdown(end == 0 ? 0 : end - CustomExtensions.NowSeconds());
    }

    private void RaiseResourceBar()
    {
        if (UISystem.GetOpenedPanel<Main.ResourcesView>() is not { } bar)
            return;
        // Stored only once per opening. A second InitWithPanelData while the panel is open would
        // otherwise store the raised order as the one to restore. With the panel at 200 and the
        // bar at 50, the bar goes to 300 and returns to 50 on close.
        if (resourceOrder == int.MinValue)
            resourceOrder = bar.GetSortingOrder();
        bar.SetSortingOrder(GetSortingOrder() + 100);
    }

    public override void OnClose()
    {
        inited = false;
        // The bar may have closed in the meantime, so it is looked up again and restored only if
        // it is open. The stored order is dropped either way, so the next opening reads a new one.
        if (resourceOrder != int.MinValue && UISystem.GetOpenedPanel<Main.ResourcesView>() is { } bar)
            bar.SetSortingOrder(resourceOrder);
        resourceOrder = int.MinValue;
        base.OnClose();
    }

    /// <summary>
    /// Without a running engine the step is 0 and EngineTime is not read.
    /// </summary>
    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    /// <summary>The frame: the countdown is rebuilt once a second.</summary>
    public void Tick(float deltaTime)
    {
        // inited is tested first, so the timer does not advance while the panel is closed.
        if (inited && OneSecondRefresh.Passed(ref timer, deltaTime))
            RefreshCountdown();
    }
}

/// <summary>The daily pass tasks: finished first, then running, then claimed; the countdown to the next 09:00 UTC.</summary>
public sealed class PassTaskView : UiBaseView
{
    public PassTaskScrollView? taskList;
    public Text? countdownText;
    public CustomButton? closeButton, backgroundButton;

    private bool created, inited;
    private float timer;
    private PassSystem? pass;

    /// <summary>
    /// Replaced as a whole by Order and read by index in the cell callback, so a cell's index is a
    /// place in this order and not a task id.
    /// </summary>
    public List<(string Id, DailyTaskDataT Record, BattlePassDailyTaskTemplate Row)> taskStates { get; private set; } = [];

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassTaskView>());
            backgroundButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassTaskView>());
            taskList?.Init((cell, i) =>
            {
                // An index outside the current list is skipped, which leaves that cell unchanged.
                if (i >= 0 && i < taskStates.Count)
                    cell.UpdateIndex(i, taskStates[i].Row, taskStates[i].Record);
            }, null);
            Listen<RefreshPassEvent>(_ =>
            {
                Order();
                RefreshCountdown();
            });
            // A claim moves the task to the last group, so the whole order is made again instead
            // of updating one cell.
            Listen<GetPassTaskReward>(_ => Order());
        }
        // Looked up before Order, which would show an empty list without it.
        pass = GetSystem<PassSystem>(autoCreate: false);
        Order();
        RefreshCountdown();
        pass?.TrackTaskPanelOpened();
        inited = true;
    }

    public void Order()
    {
        var rows = pass?.TaskRows() ?? [];
        // The new order must be in place before ShowList, because the cells drawn from it read
        // taskStates.
        taskStates = pass is null ? [] : PassLook.TaskOrder(rows, pass.GetTaskData);
        taskList?.ShowList(taskStates.Count);
    }

    public void RefreshCountdown()
    {
        // This counts to the daily boundary, not to the round end that PassView shows, so it needs
        // no pass data.
        if (countdownText is not null)
            countdownText.Value = GameUtils.GetFormatTime(Daily.SignInDaySystem.RemainToNextDayNineTime());
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    public void Tick(float deltaTime)
    {
        if (inited && OneSecondRefresh.Passed(ref timer, deltaTime))
            RefreshCountdown();
    }
}

/// <summary>The exp purchase: a video for 5 exp, or 30 diamonds for 50; the diamond price is red while short.</summary>
public sealed class PassBuyExpView : UiBaseView
{
    public CustomButton? videoButton, diamondButton, closeButton, backgroundButton;
    public Text? diamondPriceText;

    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassBuyExpView>());
            backgroundButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassBuyExpView>());
            // Only starts the video; neither the exp nor the panel is touched here.
            videoButton?.OnClick.AddListener(() => FeatureUtils.ShowRewardedVideo(PassSystem.VideoPlacement));
            diamondButton?.OnClick.AddListener(BuyByDiamond);
            // Reads the diamond balance again after a store purchase, so a red price can turn
            // white while the panel stays open.
            Listen<IapSuccessEvent>(_ => RefreshPrice());
        }
        RefreshPrice();
    }

    public void BuyByDiamond()
    {
        // A missing system and a refused purchase are treated alike: the panel stays open and no
        // icon flies.
        if (GetSystem<PassSystem>(autoCreate: false)?.BuyExpByDiamond() != true)
            return;
        GetUtility<IStoreScreen>()?.Fly((int)EItemType.PassExp, PassRvRewardOwners.ExpIcon, nameof(PassBuyExpView));
        UISystem.ClosePanel<PassBuyExpView>();
    }

    /// <summary>White while 30 diamonds are held, else red; both buttons grey at the exp cap.</summary>
    public void RefreshPrice()
    {
        // A missing user data system counts as too few diamonds and gives the red price.
        var enough = GetSystem<UserDataSystem>(autoCreate: false)?.CheckDiamond(PassSystem.DiamondPrice) == true;
        if (diamondPriceText is not null)
        {
            CurrencyMarks.ShowDiamondPrice(diamondPriceText, PassSystem.DiamondPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
            diamondPriceText.Color = enough ? Color.White : UiLook.Danger;
        }
        // The buttons follow CanBuyExp and not the balance, so the diamond button can be pressed
        // while the price is red. BuyExpByDiamond then decides, and its refusal leaves the panel
        // open.
        var canBuy = GetSystem<PassSystem>(autoCreate: false)?.CanBuyExp == true;
        if (videoButton is not null)
            videoButton.Interactable = canBuy;
        if (diamondButton is not null)
            diamondButton.Interactable = canBuy;
    }
}

/// <summary>The Pro or Elite track offer: its 15 rewards, the price and the buy button; a finished purchase closes it.</summary>
public sealed class PassBuyRankView : UiBaseView
{
    public DynamicTextureHolder? titleSprite, rankSprite, listBackground;
    public Text? titleText, multipleText, rankText, priceText;
    public PassBuyRankScrollView? rewardList;
    public CustomButton? buyButton, closeButton, backgroundButton;

    private bool created;
    private EPassRank rank;
    private PassSystem? pass;

    /// <summary>
    /// The row on offer, set on opening and read by Buy and by the purchase listener. While it is
    /// null neither of them does anything.
    /// </summary>
    public StoreTemplate? StoreRow { get; private set; }

    /// <summary>
    /// What differs between the two offers: three sprite names, the text ids of title and rank, the
    /// multiplier text and the key of the store row. A rank without an entry can't be bought, since
    /// its StoreRow is set to null.
    /// </summary>
    public static readonly IReadOnlyDictionary<EPassRank, (string Title, string Rank, string Bg, string TitleId, string Multiple, string RankId, string StoreKey)> Looks =
        new Dictionary<EPassRank, (string, string, string, string, string, string, string)>
        {
            [EPassRank.Pro] = ("tanchuang_2", "pro", "tanchuang_2bg", "375", "x5", "380", "battlepasspro"),
            [EPassRank.Elite] = ("tanchuang_1", "elite", "tanchuang_1bg", "376", "x10", "381", "battlepasselite"),
        };

    /// <summary>The store row of a key; by default the loaded store table.</summary>
    public Func<string, StoreTemplate?> StoreRowOf { get; set; } = static key => StoreTemplateByte.Instance?.Tem(key);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassBuyRankView>());
            backgroundButton?.OnClick.AddListener(() => UISystem.ClosePanel<PassBuyRankView>());
            buyButton?.OnClick.AddListener(Buy);
            rewardList?.Init((cell, i) =>
            {
                // Cell 0 stands for level 1. The callback reads pass and rank when the cell is
                // drawn, so one registration serves both tracks.
                if (pass?.GetLevelReward(i + 1, rank) is { } reward)
                {
                    // Switched on explicitly, as the same cell may have been hidden for a level
                    // without a reward.
                    cell.GameObject.SetActive(true);
                    cell.UpdateIndex(i, rank, reward);
                }
                else
                {
                    // a level past the table has no reward to show
                    cell.GameObject.SetActive(false);
                }
            }, null);
            Listen<PurchaseFinishEvent>(e =>
            {
                // Only the product on offer closes the panel; the end of another purchase leaves
                // it open.
                if (StoreRow is { } row && e.sku == row.IapId)
                    UISystem.ClosePanel<PassBuyRankView>();
            });
        }
        // Opened without rank data, the panel keeps the rank, row and texts of the last opening.
        if (data is not PassBuyRankData d)
            return;
        rank = d.rank;
        pass = GetSystem<PassSystem>(autoCreate: false);
        // Comes after rank and pass are set, since drawing the cells reads both.
        rewardList?.ShowList(PassSystem.MaxLevel);
        if (!Looks.TryGetValue(rank, out var look))
        {
            StoreRow = null;
            return;
        }
        UiUtils.SetSprite(titleSprite, look.Title);
        UiUtils.SetSprite(rankSprite, look.Rank);
        UiUtils.SetSprite(listBackground, look.Bg);
        if (titleText is not null)
            titleText.Value = GameUtils.GetText(look.TitleId, "");
        if (multipleText is not null)
            multipleText.Value = look.Multiple;
        if (rankText is not null)
            rankText.Value = GameUtils.GetText(look.RankId, "");
        StoreRow = StoreRowOf(look.StoreKey);
        if (StoreRow is { } row)
        {
            var info = GameUtils.GetSkuInfoQuery(GetArchitecture(), row.IapId);
            // The price reported for the product is preferred. If the query is not valid or its
            // text is empty, the table's own price is shown.
            if (priceText is not null)
                priceText.Value = info.valid && info.fullPrice.Length > 0 ? info.fullPrice : row.productPrice;
            // The panel sends 1 when it shows an offer and 2 when the buy button is pressed.
            // Without a store row neither is sent.
            SendEvent(new IapTrackEvent(1, EIAPFrom.Pass, row.IapId, 0));
        }
    }

    /// <summary>
    /// Starts the purchase and leaves the panel open; the PurchaseFinishEvent listener closes it.
    /// </summary>
    public void Buy()
    {
        if (StoreRow is not { } row)
            return;
        SendEvent(new IapTrackEvent(2, EIAPFrom.Pass, "", 0));
        GetSystem<ShopSystem>(autoCreate: false)?.StartPurchase(row.IapId, EIAPFrom.Pass);
    }
}
