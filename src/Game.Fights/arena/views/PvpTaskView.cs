/*
 * Shows the honour track and the daily arena tasks, and pays their rewards on the device. The
 * first opening adds the listeners and makes one milestone cell per table row; every opening then
 * fetches the two arena systems and draws the honour page, and the cells reach those systems
 * through the view's Battle and TaskSystem. A task claim adds honour and sends PvpTaskGottenEvent,
 * while a milestone claim grants its reward and records it in PvpBattleSystem; the view redraws
 * when the matching event arrives. OnFrame drives the opening scroll and the task countdown.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

public sealed class PvpTaskScrollView : RecycleView<PvpTaskItem>;

/// <summary>
/// The honour track and the arena's daily tasks on two pages. The track lists every honour milestone beside a bar
/// filled to the player's honour, with a marker; reached milestones are claimed here, on the device. The task page
/// lists the daily tasks with their progress and claims, and the time to the next daily reset.
/// </summary>
public sealed class PvpTaskView : AbstractBasePanel
{
    public const int HonourPage = 1, TaskPage = 2;

    /// <summary>The height given to the bar frame, the progress bar and the mask (a layout value).</summary>
    public float bgHeight = 5403;

    public CustomButton? closeBtn, honourTab, taskTab;
    public GameObject? honourNode, taskNode, honourTabMark, taskTabMark, honourRedPoint, taskRedPoint;
    public ScrollRect? honourScroll;
    public PvpTaskScrollView? taskList;
    public Text? taskTimeTxt, honourTxt;
    public RectTransform? trackFrame, progressNode, markerNode, markerBg, markerIcon, barFrame;
    public Image? progressBar, maskBar;
    public Transform? milestoneParent;
    public PvpHonorItem? milestoneTemplate;

    /// <summary>
    /// RefreshHonor fills cell k from table row k, so this list must keep the table's order.
    /// </summary>
    public readonly List<PvpHonorItem> pvpHonorItems = [];
    /// <summary>
    /// RefreshTask replaces this list whole; the cell callback reads the field when it draws, so it
    /// sees the current one.
    /// </summary>
    private IReadOnlyList<PvpTaskBase> taskListData = [];
    private PvpBattleSystem? pvpBattleSystem;
    private PvpTaskSystem? pvpTaskSystem;
    private float currentRefreshTime = 1;
    private int totalCount;
    private float unitLength;
    private bool created, lookAtNextFrame;
    private readonly CountdownText reset = new();

    public int CurrentPageType { get; private set; } = HonourPage;

    /// <summary>
    /// Stays at -1 until the first RefreshHonor, which must run before LookAtToCurrent can find the
    /// player's place.
    /// </summary>
    public int CurrentHonorIndex { get; private set; } = -1;

    public IReadOnlyList<PvpTaskBase> Tasks => taskListData;

    private void EnsureCreated()
    {
        // Running the rest twice would double the listeners and add a second set of milestone
        // cells.
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpTaskView>());
        honourTab?.OnClick.AddListener(() => SetPage(HonourPage));
        taskTab?.OnClick.AddListener(() => SetPage(TaskPage));
        taskList?.Init((cell, i) =>
        {
            if (i < taskListData.Count)
                cell.Refresh(this, taskListData[i]);
        });
        Listen<PvpTaskGottenEvent>(_ => OnTasksChanged());
        Listen<PvpTaskResetEvent>(_ => OnTasksChanged());
        // A milestone claim does not change the daily tasks, so only the honour track and its mark
        // are redrawn.
        Listen<PvpHonorRewardGetEvent>(_ =>
        {
            RefreshHonor();
            RefreshHonorRedPoint();
        });
        Listen<UpdateEvent>(_ => OnFrame(EngineTime.DeltaTime));
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            reset.Reset();
            Refresh();
        });
        var rows = ArenaHonorRewardTemplateByte.Instance?.Data;
        totalCount = rows?.Count ?? 0;
        if (rows is not null && milestoneTemplate is not null)
        {
            // The rows only set the number of cells here; RefreshHonor fills them later. Cells are
            // not added afterwards, so the table must be loaded before the view is first opened.
            foreach (var _ in rows)
            {
                if (UiUtils.CreateDefaultObject(milestoneTemplate.GameObject, milestoneParent)?.GetComponent<PvpHonorItem>() is { } cell)
                {
                    cell.GameObject.SetActive(true);
                    pvpHonorItems.Add(cell);
                }
            }
            // Only the copies are meant to be seen, so the template is switched off once they are
            // made.
            milestoneTemplate.GameObject.SetActive(false);
        }
        // the progress node is drawn over the milestone cells
        progressNode?.SetAsLastSibling();
        unitLength = totalCount == 0 ? 0 : 1f / totalCount;
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        // Both systems must be set before Refresh, which reads the tasks and the honour through
        // them and would otherwise draw an empty state.
        pvpTaskSystem = GetSystem<PvpTaskSystem>();
        pvpBattleSystem = GetSystem<PvpBattleSystem>();
        CurrentPageType = HonourPage;
        currentRefreshTime = 1;
        Refresh();
        SetBgHeight();
        QuorvaneTrackHelper.TrackArenaInterface(2);
        // The scroll waits for the next OnFrame instead of running while the panel opens, because
        // LookAtToCurrent reads the positions of cells that may have been made only just now.
        lookAtNextFrame = true;
    }

    /// <summary>
    /// A paid task raises the honour, which can bring a milestone within reach, so the honour mark
    /// is checked as well. The track itself is not redrawn here; Refresh does that when the player
    /// returns to its page.
    /// </summary>
    private void OnTasksChanged()
    {
        RefreshTask();
        RefreshTaskRedPoint();
        RefreshHonorRedPoint();
    }

    public void SetPage(int page)
    {
        if (page == CurrentPageType)
            return;
        CurrentPageType = page;
        Refresh();
    }

    public void Refresh()
    {
        var tasks = CurrentPageType == TaskPage;
        honourNode?.SetActive(!tasks);
        taskNode?.SetActive(tasks);
        honourTabMark?.SetActive(!tasks);
        taskTabMark?.SetActive(tasks);
        // Only the shown page is filled, but both marks are updated below, since a tab's mark also
        // has to be right while its page is hidden.
        if (tasks)
            RefreshTask();
        else
            RefreshHonor();
        RefreshHonorRedPoint();
        RefreshTaskRedPoint();
    }

    public void RefreshTask()
    {
        RefreshTaskCooldown();
        // Without a task system the list is empty and ShowList gets 0.
        taskListData = pvpTaskSystem?.GetTaskList() ?? [];
        taskList?.ShowList(taskListData.Count);
    }

    public void RefreshTaskRedPoint() => taskRedPoint?.SetActive(pvpTaskSystem?.CheckHaveTaskNotGetReward() ?? false);

    public void RefreshHonorRedPoint() => honourRedPoint?.SetActive(pvpTaskSystem?.CheckHaveHonorNotGetReward() ?? false);

    public void RefreshTaskCooldown()
    {
        if (taskTimeTxt is not null)
            taskTimeTxt.Value = reset.Text(Math.Max(0, pvpBattleSystem?.GetRemainRefreshTime() ?? 0), ArenaFormat.ResetCountdownFormat);
    }

    public void OnFrame(float deltaTime)
    {
        if (lookAtNextFrame)
        {
            // Cleared before the page is checked, so leaving the honour page before this frame
            // drops the scroll instead of saving it for later.
            lookAtNextFrame = false;
            if (CurrentPageType == HonourPage)
                LookAtToCurrent();
        }
        // The timer restarts at 1 without carrying the overshoot over: with frames of 0.4 seconds
        // it fires on the third, after 1.2 seconds. The countdown does not drift from this, since
        // each redraw reads the remaining time afresh.
        currentRefreshTime -= deltaTime;
        if (currentRefreshTime > 0)
            return;
        currentRefreshTime = 1;
        if (CurrentPageType == TaskPage)
            RefreshTaskCooldown();
    }

    public void SetBgHeight()
    {
        // The bar and the mask get one height, so equal fill fractions cover equal lengths on
        // both. Widths are kept and unassigned parts are skipped.
        foreach (var rect in new[] { barFrame, progressBar?.RectTransform, maskBar?.RectTransform })
        {
            if (rect is not null)
                rect.SizeDelta = rect.SizeDelta with { Y = bgHeight };
        }
    }

    /// <summary>The needs of the milestones in table order (the highest first).</summary>
    public static List<int> Needs()
    {
        var needs = new List<int>();
        if (ArenaHonorRewardTemplateByte.Instance?.Data is { } rows)
        {
            foreach (var row in rows)
                needs.Add(row.needHonor);
        }
        return needs;
    }

    public void RefreshHonor()
    {
        var honour = pvpBattleSystem?.GetPvpHonorCount() ?? 0;
        if (honourTxt is not null)
            honourTxt.Value = Tools.GetNumberSampleStr(honour);
        // The index found here drives what follows: the fill of bar and mask, the way the marker
        // faces and, through CurrentHonorIndex, the scroll position. Needs must therefore list the
        // milestones in the same order as the cells.
        var (i, p) = GameUtils.GetCurrentUnitIndex(honour, Needs());
        CurrentHonorIndex = i;
        var (fill, mask) = ArenaViewRules.HonourFill(i, p, totalCount);
        if (progressBar is not null)
            progressBar.FillAmount = fill;
        if (maskBar is not null)
            maskBar.FillAmount = mask;
        if (markerNode is not null && trackFrame is not null)
        {
            // The marker is first moved onto the frame, and only then is its local position read,
            // so X and Z follow the frame and Y alone is replaced. A fill of 0.25 on a frame 4000
            // high gives a Y of 1000.
            markerNode.Position = trackFrame.Position;
            var local = markerNode.LocalPosition;
            markerNode.LocalPosition = local with { Y = fill * trackFrame.SizeDelta.Y };
        }
        var flipped = ArenaViewRules.HonourMarkerFlipped(i, totalCount);
        if (markerBg is not null)
            markerBg.LocalScale = new Vector3(1, flipped ? -1 : 1, 1);
        // When the marker's background is mirrored, its icon and number move from 60 to -60, so
        // they stay on the background without being turned upside down themselves.
        var y = flipped ? -60 : 60;
        if (markerIcon is not null)
            markerIcon.LocalPosition = new Vector3(-48, y, 0);
        if (honourTxt?.RectTransform is { } honourRect)
            honourRect.LocalPosition = new Vector3(54, y, 0);
        var rows = ArenaHonorRewardTemplateByte.Instance?.Data;
        // The loop stops at the shorter of cells and rows, so a missing template or table leaves
        // nothing to refresh and nothing is read past the end.
        for (var k = 0; k < pvpHonorItems.Count && rows is not null && k < rows.Count; k++)
            pvpHonorItems[k].Refresh(this, rows[k]);
    }

    /// <summary>The honour list scrolled to the cell just above the current milestone.</summary>
    public void LookAtToCurrent()
    {
        if (honourScroll?.Content is not { } content || honourScroll.RectTransform is not { } viewport || pvpHonorItems.Count == 0)
            return;
        var k = ArenaViewRules.HonourLookAt(pvpHonorItems.Count, CurrentHonorIndex);
        // The index is held to the last cell, and the sign of the cell's Y is dropped to get its
        // distance along the list.
        var y = MathF.Abs(pvpHonorItems[Math.Min(k, pvpHonorItems.Count - 1)].Transform.LocalPosition.Y);
        var range = content.SizeDelta.Y - viewport.SizeDelta.Y;
        // Position 1 is the start of the list and 0 its end. With content 5000 high and a viewport
        // of 1000 the range is 4000, so a cell at 1000 gives 0.75 and one at 4500 is held at 0.
        // Content that fits the viewport gives 1, which also avoids dividing by zero.
        honourScroll.VerticalNormalizedPosition = range <= 0 ? 1 : Math.Max(0, 1 - y / range);
    }

    /// <summary>
    /// The cells use this to read and change honour; it is null until InitWithPanelData has run.
    /// </summary>
    public PvpBattleSystem? Battle => pvpBattleSystem;

    public PvpTaskSystem? TaskSystem => pvpTaskSystem;
}

/// <summary>An honour milestone: the honour it needs, its reward, and its reached, locked or claimed state; a reached one is claimed by a tap.</summary>
public sealed class PvpHonorItem : Component
{
    public Text? needTxt, descTxt, rewardCountTxt;
    public DynamicTextureHolder? rewardIcon;
    public GameObject? reachedNode, lockNode, gottenNode, redPoint;
    public CustomButton? clickBtn;
    private PvpTaskView? owner;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public ArenaHonorRewardTemplate? Config { get; private set; }

    public RewardItem? Reward { get; private set; }

    public bool IsGotten { get; private set; }

    public bool IsFinished { get; private set; }

    public void Refresh(PvpTaskView view, ArenaHonorRewardTemplate row)
    {
        owner = view;
        // Bound once per cell; Claim reads Config, Reward and owner at the time of the tap, so
        // later refreshes need no new listener.
        if (!bound && clickBtn is not null)
        {
            bound = true;
            clickBtn.OnClick.AddListener(() => Claim());
        }
        Config = row;
        var battle = view.Battle;
        IsGotten = battle?.CheckGottenHonorReward(row.key) ?? false;
        if (needTxt is not null)
            needTxt.Value = Tools.GetNumberSampleStr(row.needHonor);
        if (descTxt is not null)
            descTxt.Value = GameUtils.GetText(row.describe, row.describe);
        // Kept in the property so that Claim grants the same reward the cell shows.
        Reward = GameUtils.FullCommonItemData(row.reward);
        if (rewardCountTxt is not null)
            rewardCountTxt.Value = "x" + Tools.GetNumberSampleStr(Math.Floor(Reward.count));
        ArenaFormat.Sprite(rewardIcon, GameUtils.ConvertCommonDataToItemGetInfo(Reward).iconSp);
        // A claimed milestone counts as finished whatever the honour is now, and the return keeps
        // the honour check below from showing it as locked or claimable again.
        if (IsGotten)
        {
            gottenNode?.SetActive(true);
            lockNode?.SetActive(false);
            reachedNode?.SetActive(false);
            redPoint?.SetActive(false);
            IsFinished = true;
            return;
        }
        gottenNode?.SetActive(false);
        // Reaching the need exactly is enough: honour 500 opens a milestone that needs 500. From
        // here on, finished also means claimable, so the red point follows it.
        IsFinished = (battle?.GetPvpHonorCount() ?? 0) >= row.needHonor;
        lockNode?.SetActive(!IsFinished);
        reachedNode?.SetActive(IsFinished);
        redPoint?.SetActive(IsFinished);
    }

    /// <summary>A reached milestone's reward, granted here (no server): shown, recorded, announced. True when claimed.</summary>
    public bool Claim()
    {
        if (!IsFinished || IsGotten || Config is not { } row || Reward is not { } reward || owner?.Battle is not { } battle)
            return false;
        // recorded first, so a second tap in the same frame finds it claimed
        IsGotten = true;
        // IsGotten is only this cell's flag, and Refresh reads it back from the battle system, so
        // the claim holds beyond the next redraw only once AddGottenHonorReward below has recorded
        // the key.
        GameUtils.GetItemByCommonData(owner.GetArchitecture(), reward, EResourceFromType.ArenaHonor, row.key);
        owner.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<RewardShowView>(new RewardShowViewData { rewardItemList = [reward], RewardType = 3 });
        // the arena system records and saves the claim and announces it (the open task view and the lobby redraw)
        battle.AddGottenHonorReward(row.key);
        QuorvaneTrackHelper.TrackArenaReputation(2, row.key, "");
        return true;
    }
}

/// <summary>An arena daily task: description, claims made today, progress, and its honour claim.</summary>
public sealed class PvpTaskItem : RecycleViewItem
{
    public CustomButton? claimBtn;
    public GameObject? gottenNode, redPoint;
    public Text? descTxt, claimCountTxt, rewardCountTxt, progressTxt;
    public Image? progressBar;
    /// <summary>
    /// The honour the next claim will pay; 0 means nothing can be claimed, and Claim refuses it.
    /// </summary>
    public int rewardCount;
    public string taskId = string.Empty;
    private PvpTaskView? owner;
    private PvpTaskBase? task;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Refresh(PvpTaskView view, PvpTaskBase shown)
    {
        owner = view;
        task = shown;
        if (!bound && claimBtn is not null)
        {
            bound = true;
            claimBtn.OnClick.AddListener(() => Claim());
        }
        // Set to 0 first, so the early return for a task with no claims left leaves nothing to
        // pay, even if the recycled cell showed a claimable task before.
        rewardCount = 0;
        taskId = shown.GetConfig().key;
        if (descTxt is not null)
            descTxt.Value = shown.GetDescription();
        // A task can be claimed up to this many times a day. The count is shown only when that is
        // more than once: 2 claims out of 3 read "Claimed today: 2/3".
        var n = shown.GetFinishCount();
        var tasks = view.TaskSystem;
        if (claimCountTxt is not null)
        {
            claimCountTxt.GameObject.SetActive(n > 1);
            if (n > 1)
                claimCountTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(ArenaTexts.ClaimsToday, "Claimed today: {0}"),
                    (tasks?.GetFinishCountByTaskId(taskId) ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture));
        }
        if (progressBar is not null)
            progressBar.FillAmount = shown.GetProgressRate();
        if (progressTxt is not null)
            progressTxt.Value = shown.GetProgressInfo();
        // With the day's claims used up, the button gives way to the claimed mark; description and
        // progress were already drawn above and stay visible.
        if (tasks?.CheckHaveFinish(taskId) ?? false)
        {
            claimBtn?.GameObject.SetActive(false);
            gottenNode?.SetActive(true);
            redPoint?.SetActive(false);
            return;
        }
        claimBtn?.GameObject.SetActive(true);
        rewardCount = shown.GetConfig().rewardCount;
        if (rewardCountTxt is not null)
            rewardCountTxt.Value = rewardCount.ToString(CultureInfo.InvariantCulture);
        // An unfinished task keeps its button in view but does not let it be pressed; the red
        // point below follows the same flag.
        if (claimBtn is not null)
            claimBtn.Interactable = shown.isFinished;
        gottenNode?.SetActive(false);
        redPoint?.SetActive(shown.isFinished);
    }

    /// <summary>A finished task's honour: paid, counted and announced. The system is asked again, so a second tap after the last claim pays nothing.</summary>
    public bool Claim()
    {
        if (task is not { isFinished: true } || owner?.TaskSystem is not { } tasks || owner.Battle is not { } battle || tasks.CheckHaveFinish(taskId) || rewardCount <= 0)
            return false;
        // The amount is copied and the field cleared before anything is paid, so another Claim on
        // this cell is refused until a Refresh sets the amount again.
        var paid = rewardCount;
        rewardCount = 0;
        QuorvaneTrackHelper.TrackArenaReputation(4, "", taskId);
        battle.ChangePvpHonorCount(paid);
        // Tracked after the payment, so the total reported with the amount already includes it.
        QuorvaneTrackHelper.TrackGetResource((int)EResourceType.Consumables, 9, paid.ToString(CultureInfo.InvariantCulture),
            battle.GetPvpHonorCount().ToString(CultureInfo.InvariantCulture), EResourceFromType.ArenaTask, taskId);
        // Counted before the event is sent, because the view answers it by reading the task list
        // and the finished state again; sent earlier, the event would redraw the cell with the old
        // count. That redraw also sets rewardCount again if claims remain.
        tasks.AddFinishedTask(taskId);
        owner.SendEvent(new PvpTaskGottenEvent());
        return true;
    }
}
