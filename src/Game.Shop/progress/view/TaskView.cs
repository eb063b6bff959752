/*
 * Shows the current task of TaskSystem and lets the player claim it or be led to its target.
 * InitWithPanelData has to run first: it hooks the events once, fetches the system, lays out the
 * strip and draws everything without animation. After that RefreshTaskEvent redraws the bars and
 * the card, and the button goes to GetReward or Goto depending on taskState. A claim moves the
 * chain on, grants the reward and either scrolls the strip by one group or redraws it in place.
 * The window computed by RefreshStrip also feeds the total bar, so the strip is normally refreshed
 * before the bar.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// The task bar of the shop screen: a strip of idle event icons over the chain's total bar, and the card of the
/// current task with its icon, text, progress, reward and one button that leads to the target or claims.
/// </summary>
public sealed class TaskView : AbstractBasePanel
{
    public const int MoveIndex = 1;
    /// <summary>
    /// Shared by the bars, the count and the strip's slide, so they end together; the fade in
    /// ScrollInTemp, twice 0.25 s, matches it too.
    /// </summary>
    public const float ProgressChangeTime = 0.5f;
    public const string GoTextId = "36000";
    public const string ClaimTextId = "36001";
    public const string ClaimSound = "SFX_Common_UI_RewardClaim";

    private static readonly Color goGreen = new(0.1f, 0.48f, 0.24f, 1);

    // the card backgrounds by sprite name, drawn as tints of the shared look
    private static readonly Dictionary<string, Color> cardBackgrounds = new(StringComparer.Ordinal)
    {
        ["renwu1"] = UiLook.Paper,
        ["renwu2"] = new Color(1f, 0.9f, 0.62f, 1),
    };

    /// <summary>
    /// The nodes of the panel from here to motion may be null; each use checks for that and leaves
    /// out the part it would draw.
    /// </summary>
    public GameObject? taskRoot;
    public GameObject? stripNode;
    public RectTransform? barNode;
    public Image? totalBarFill;
    public RectTransform? contentNode;
    public TaskProgressItem? itemTemplate;
    public TaskProgressItem? changeTempItem;
    public CanvasGroup? changeTempGroup;
    public GameObject? cardNode;
    public Image? cardBackground;
    public DynamicTextureHolder? taskIcon;
    public Text? descText;
    public Image? cardBarFill;
    public Text? progressText;
    public DynamicTextureHolder? rewardIcon;
    public Text? rewardText;
    public Button? button;
    public Text? buttonText;
    public GameObject? finishMark;
    public GameObject? finishBurst;
    public TaskBarMotion? motion;

    private TaskSystem? taskSystem;
    private TaskBase? currentTask;
    /// <summary>
    /// The number of icon slots the strip offers; finalCount is how many of them this chain fills,
    /// so 3 groups in 5 slots give 3.
    /// </summary>
    private int maxShowCount = 5;
    private int finalCount;
    private bool needHideIcon;
    private float spaceBetween;
    private Vector3 startPos;
    /// <summary>
    /// Taken from the window at the last RefreshStrip. GetReward reads it before refreshing, so
    /// there it tells whether the strip could scroll before the claim.
    /// </summary>
    private bool canMove;
    private readonly List<TaskProgressItem> eventProgressList = [];
    private RewardItem? currentReward;
    private ItemGetInfo? currentItemGetInfo;
    private int taskState = -1;
    /// <summary>
    /// True while the strip slides after a claim; GetReward refuses until the slide's callback
    /// clears it.
    /// </summary>
    private bool banGetReward;
    /// <summary>
    /// The group index at the last open or claim; a higher index after a claim means that claim
    /// closed a group.
    /// </summary>
    private int lastEventIndex;
    /// <summary>
    /// The progress as last drawn; OnRefresh compares against it to skip events that change nothing
    /// on the card.
    /// </summary>
    private int lastProgress;
    private float nodeOriginalX;
    private bool inFight;
    private bool created;
    private TaskStripWindow window;

    /// <summary>-1 just opened, 1 in progress, 2 claimable, 0 just claimed.</summary>
    public int TaskState => taskState;

    public bool BanGetReward => banGetReward;

    public TaskBase? CurrentTask => currentTask;

    public IReadOnlyList<TaskProgressItem> EventProgressList => eventProgressList;

    public TaskStripWindow Window => window;

    /// <summary>How many times the card popped (a state change after the first refresh).</summary>
    public int Pops { get; private set; }

    // once, on the first open: the stack has set the owning container by then
    private void EnsureCreated()
    {
        if (created)
            return;
        // Panel data can be set more than once on the same view; the flag keeps the handlers and
        // the button listener from being added twice.
        created = true;
        // a copied holder may still drive the template's image: bind each to its own
        taskIcon?.ResetAdapter();
        rewardIcon?.ResetAdapter();
        RegisterEvent<RefreshTaskEvent>(OnRefresh).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<RefreshLanguageEvent>(_ => RedrawTexts()).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<ToBattleLevelEvent>(_ => { inFight = true; ApplyVisibility(); }).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<BackIdleLevelEvent>(_ => { inFight = false; ApplyVisibility(); }).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<EquipEquipmentEvent>(_ => RedrawTexts()).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<DisEquipEquipmentEvent>(_ => RedrawTexts()).UnRegisterWhenSceneObjectDestroyed(this);
        button?.OnClick.AddListener(OnButton);
        // Read here, before any slide has moved the content node.
        nodeOriginalX = contentNode?.LocalPosition.X ?? 0;
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        EnsureCreated();
        // Marks the card as just opened, so the first RefreshCard neither pops nor bursts even
        // when the task is already claimable.
        taskState = -1;
        taskSystem = GetArchitecture().GetSystem<TaskSystem>(autoCreate: false);
        // At least one slot, so a configured zero or negative count cannot empty the strip;
        // without a config it is 5.
        maxShowCount = Math.Max(1, ContentAssets.CurrentGameConfig?.levelShowMaxEventCount ?? 5);
        InitStrip();
        // The task must be known before RefreshStrip, which compares its event id to decide which
        // icon pulses, and RefreshStrip must precede RefreshTotalBar, which reads the window.
        currentTask = taskSystem?.GetCurrentTask();
        RefreshStrip();
        RefreshTotalBar(false);
        RefreshCard(false, false);
        // the button's word in the current language also when there is no task to draw
        DrawButton();
        ApplyVisibility();
        lastEventIndex = taskSystem?.GetCurrentTaskEventIndex() ?? 0;
    }

    private int LevelId => GrantRewardHost.Of(GetArchitecture()).GetCurrentLevelId(GetArchitecture());

    private int GroupCount => taskSystem?.GetEventCount() ?? 0;

    /// <summary>Shown exactly above level 1, outside fights, with a chain to show.</summary>
    private void ApplyVisibility() => taskRoot?.SetActive(!inFight && LevelId > 1 && GroupCount > 0);

    /// <summary>
    /// Works out the slot count and spacing for the current chain. With no groups the spacing is 0,
    /// which avoids a division by zero, and the strip is hidden.
    /// </summary>
    private void InitStrip()
    {
        finalCount = Math.Min(maxShowCount, GroupCount);
        needHideIcon = finalCount < maxShowCount;
        var width = barNode?.SizeDelta.X ?? 800;
        spaceBetween = finalCount > 0 ? width / finalCount : 0;
        // the icons sit on the bar, marking the right ends of equal segments
        var barPos = barNode?.AnchoredPosition ?? Vector2.Zero;
        // With a bar 800 wide and 5 slots the spacing is 160, and the first icon sits 240 left of
        // the bar's position; the others follow at -80, 80, 240 and 400, the last on the right
        // end.
        startPos = new Vector3(barPos.X - (width / 2 - spaceBetween), barPos.Y, 0);
        // The extra icon is only of use when the slots are all filled; a shorter chain fits
        // entirely and has nothing to scroll.
        changeTempItem?.GameObject.SetActive(!needHideIcon);
        // Opening the panel again lifts a ban left by a slide that had not ended.
        banGetReward = false;
        stripNode?.SetActive(finalCount > 0);
    }

    /// <summary>
    /// Slot numbers outside the strip are allowed: -1 is one spacing left of the first icon,
    /// finalCount one spacing right of the last.
    /// </summary>
    private Vector3 SlotPosition(int k) => new(startPos.X + spaceBetween * k, startPos.Y, startPos.Z);

    /// <summary>
    /// Makes copies of the template until slot k exists and keeps them for later refreshes. Null
    /// when the template or its parent is missing or the copy has no item component, and
    /// RefreshStrip then stops filling slots.
    /// </summary>
    private TaskProgressItem? ItemAt(int k)
    {
        while (eventProgressList.Count <= k)
        {
            if (itemTemplate is null || contentNode is null)
                return null;
            var copy = UiUtils.CreateDefaultObject(itemTemplate.GameObject, contentNode);
            if (copy?.GetComponent<TaskProgressItem>() is not { } item)
                return null;
            copy.Name = "Item" + eventProgressList.Count.ToString(CultureInfo.InvariantCulture);
            eventProgressList.Add(item);
        }
        return eventProgressList[k];
    }

    private string CurrentTaskEventId => currentTask?.GetExtraParam() ?? string.Empty;

    public void RefreshStrip()
    {
        var n = GroupCount;
        var i = taskSystem?.GetCurrentTaskEventIndex() ?? 0;
        // With 10 groups, 5 slots and group 3 current, the window starts at 2 and the current icon
        // is in slot 1; with group 7 current it starts at 5 and the icon is in slot 2.
        window = TaskStripWindow.Of(n, maxShowCount, i);
        canMove = window.CanMove;
        for (var k = 0; k < finalCount; k++)
        {
            var group = window.Start + k;
            var item = ItemAt(k);
            if (item is null)
                break;
            // finalCount dates from the last open while n is read now, so a slot can point past
            // the end of a chain that has become shorter.
            if (group >= n)
            {
                item.GameObject.SetActive(false);
                continue;
            }
            item.Refresh(group, taskSystem?.GetEventDataByIndex(group)?.eventId ?? string.Empty, SlotPosition(k), i, CurrentTaskEventId);
        }
        // Icons made for an earlier, longer chain stay in the list and are only hidden.
        for (var k = finalCount; k < eventProgressList.Count; k++)
            eventProgressList[k].GameObject.SetActive(false);
        if (changeTempItem is not null)
        {
            // At rest the extra icon stands left of the strip with the group just before the
            // window, so a window starting at 2 shows group 1 there.
            if (n > 1 && window.Start >= 1 && !needHideIcon)
            {
                var g = window.Start - 1;
                changeTempItem.Refresh(g, taskSystem?.GetEventDataByIndex(g)?.eventId ?? string.Empty, SlotPosition(-1), i, CurrentTaskEventId);
            }
            else
            {
                changeTempItem.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The share of slots behind the current one plus the finished part of its group: slot 1 of 5
    /// with a unit of 0.05 and two tasks done gives 0.2 + 0.1 = 0.3. Without a current task only
    /// the slot share remains.
    /// </summary>
    public float TotalBarValue()
    {
        if (taskSystem is null)
            return 0;
        var unit = taskSystem.GetCurrentEventProgressUnitLength(finalCount);
        var index = currentTask is null ? 0 : taskSystem.GetTaskIndexInCurrentEvent(taskSystem.GetCurrentTaskId());
        return window.Bar(currentTask is null ? 0 : unit, index);
    }

    private void RefreshTotalBar(bool animate)
    {
        if (totalBarFill is null)
            return;
        var value = TotalBarValue();
        if (animate && motion is not null)
            motion.Bar(totalBarFill, value, ProgressChangeTime);
        else
            totalBarFill.FillAmount = value;
        lastProgress = currentTask?.GetCurrentProgress() ?? 0;
    }

    /// <summary>
    /// Brings the card to the current task and moves taskState to 2 or 1. With animate the bar and
    /// count run through motion; finishChange marks a switch to the next task, whose progress text
    /// is then written at once instead of counted.
    /// </summary>
    private void RefreshCard(bool animate, bool finishChange)
    {
        if (LevelId <= 1 || currentTask is null || taskSystem is null)
        {
            cardNode?.SetActive(false);
            return;
        }
        cardNode?.SetActive(true);
        var task = currentTask;
        if (LookOf(task).Claim)
        {
            // Celebrates only the change into claimable: from in progress, or from a claim whose
            // next task is already complete. A card just opened (-1) or already claimable (2)
            // stays still.
            if (taskState is 0 or 1)
            {
                Pop();
                motion?.Burst(finishBurst);
            }
            // Set before DrawCard and DrawButton, since both the tick and the button's word and
            // colour depend on it.
            taskState = 2;
            finishMark?.SetActive(true);
            SetBackground("renwu2");
            DrawCard();
        }
        else
        {
            // True for 0 and 2, so the card pops when a new task replaces a claimed one but not on
            // each progress step.
            if (taskState != -1 && taskState != 1)
                Pop();
            taskState = 1;
            finishMark?.SetActive(false);
            SetBackground("renwu1");
            if (animate && motion is not null)
            {
                // The bar starts from its present fill, so after a claim it runs back from full to
                // the new task's rate.
                if (cardBarFill is not null)
                    motion.Bar(cardBarFill, task.GetProgressRate(), ProgressChangeTime);
                if (progressText is not null)
                {
                    if (finishChange)
                        progressText.Value = task.GetProgressInfo();
                    else
                        motion.Count(progressText, lastProgress, task.GetCurrentProgress(), task.GetTargetProgress(), ProgressChangeTime);
                }
                DrawTexts();
            }
            else
            {
                DrawCard();
            }
        }
        lastProgress = task.GetCurrentProgress();
        DrawButton();
    }

    private void Pop()
    {
        // Counts even when there is no card node or motion to show the pop.
        Pops++;
        if (cardNode is not null)
            motion?.Pop(cardNode.Transform);
    }

    private void SetBackground(string sprite)
    {
        if (cardBackground is not null && cardBackgrounds.TryGetValue(sprite, out var tint))
            cardBackground.Color = tint;
    }

    // the card's count and bar as the task stands, over any count or bar still running from its last change: a
    // claimable card reads full
    private void DrawCard()
    {
        if (currentTask is null)
            return;
        motion?.Settle(progressText, cardBarFill);
        var claim = LookOf(currentTask).Claim;
        if (cardBarFill is not null)
            cardBarFill.FillAmount = claim ? 1f : currentTask.GetProgressRate();
        if (progressText is not null)
            progressText.Value = claim ? TaskText.Progress(currentTask.GetTargetProgress(), currentTask.GetTargetProgress()) : currentTask.GetProgressInfo();
        DrawTexts();
    }

    /// <summary>
    /// Asks the icon table at each call, so a table loaded later is picked up; while there is none,
    /// no icon counts as known.
    /// </summary>
    private static readonly Func<string, bool> iconKnown = static name => ImageAtlasTemplateByte.Instance?.Tem(name) is not null;

    /// <summary>The card's tick, button and icon for a task as it stands.</summary>
    public static TaskCardLook LookOf(TaskBase task) =>
        TaskCardLook.Of(task.isFinished, task.GetCurrentProgress(), task.GetTargetProgress(), task.GetIcon(), task.GetTaskType(), iconKnown);

    /// <summary>The icon the card shows now (tests).</summary>
    public string ShownIcon { get; private set; } = string.Empty;

    private void DrawTexts()
    {
        if (currentTask is null)
            return;
        if (descText is not null)
            descText.Value = currentTask.GetDescription();
        var look = LookOf(currentTask);
        // Needs both the view's state and the task's own look, so a redraw for a language change
        // cannot put a tick on a card still in progress.
        finishMark?.SetActive(taskState == 2 && look.Tick);
        // ShownIcon remembers what was set, so the sprite is not assigned again on redraws of the
        // same task.
        if (taskIcon is not null && look.Icon != ShownIcon)
        {
            // an icon the table lacks shows nothing rather than the last task's picture
            if (look.Icon.Length > 0)
                UiUtils.SetSprite(taskIcon, look.Icon);
            taskIcon.GameObject.SetActive(look.Icon.Length > 0);
            ShownIcon = look.Icon;
        }
        currentReward = GameUtils.FullCommonItemData(currentTask.GetConfig().rewardType);
        currentItemGetInfo = GameUtils.ConvertCommonDataToItemGetInfo(currentReward.type, currentReward.id);
        if (rewardIcon is not null && currentItemGetInfo.iconSp.Length > 0 && ImageAtlasTemplateByte.Instance?.Tem(currentItemGetInfo.iconSp) is not null)
            UiUtils.SetSprite(rewardIcon, currentItemGetInfo.iconSp);
        if (rewardText is not null)
            rewardText.Value = currentReward.SimpleToStr(ShopIncome.Of(GetArchitecture()));
    }

    private void DrawButton()
    {
        // Claim only on a claimable card; every other state leads to the target
        var claim = taskState == 2;
        if (buttonText is not null)
            buttonText.Value = GameUtils.GetText(claim ? ClaimTextId : GoTextId, claim ? "Claim" : "Go");
        if (button?.TargetGraphic is { } g)
            g.Color = claim ? UiLook.Gold : goGreen;
        // white on the dark green, dark ink on the gold: both read at 4.5:1 and more
        if (buttonText is not null)
            buttonText.Color = claim ? UiLook.Ink : Color.White;
    }

    /// <summary>
    /// Renews words, icons and button only; the bars, the progress count and taskState stay as they
    /// are.
    /// </summary>
    private void RedrawTexts()
    {
        DrawTexts();
        DrawButton();
    }

    private void OnRefresh(RefreshTaskEvent e)
    {
        // The event names the task kinds it concerns; other kinds cannot have changed this card.
        if (currentTask is null || !e.Contains(currentTask.GetTaskType()))
            return;
        // nothing shown changed: no redraw (a finished card stays as it is)
        if (currentTask.GetCurrentProgress() == lastProgress && (currentTask.isFinished ? taskState == 2 : taskState == 1))
            return;
        RefreshTotalBar(true);
        RefreshCard(true, false);
    }

    private void OnButton()
    {
        if (currentTask is null)
            return;
        if (taskState == 2)
            GetReward();
        else
            Goto();
    }

    /// <summary>
    /// Leads the player to the current task's target; a target this build cannot lead to (no camera, no view
    /// behind it) answers with the "not open yet" bubble at the button instead of nothing.
    /// </summary>
    public void Goto()
    {
        var task = currentTask;
        if (task is null)
            return;
        if (!Lead(task))
            IdleGarrow.Main.NotOpenYet.Show(button);
    }

    private bool Lead(TaskBase task) => Lead(task.GetTaskType(), task.GetConfig().param0 ?? string.Empty);

    /// <summary>Leads to the target of a task of kind <paramref name="taskType"/> with first parameter <paramref name="param0"/>; false when there is nowhere to lead.</summary>
    internal bool Lead(string taskType, string param0)
    {
        var camera = TaskCamera.Of(GetArchitecture());
        switch (taskType)
        {
            case TaskTypes.UpgradeSlot:
            case TaskTypes.UnlockSlot:
                if (camera is null)
                    return LogNoCamera();
                camera.SelectFurniture(param0);
                return true;
            case TaskTypes.MaxSlot:
                if (camera is null)
                    return LogNoCamera();
                // Null because this kind of task names no single piece to select.
                camera.SelectFurniture(null);
                return true;
            case TaskTypes.HireSurvivor:
                return IdleGarrow.Main.MainTargets.Open(GetArchitecture(), IdleGarrow.Main.MainTarget.LevelBonus, button);
            case TaskTypes.CompleteEvent:
                // The focus is checked before the camera, so an event without a place to look at
                // returns false without the camera log.
                if (IdleEvents.Of(GetArchitecture()).CurrentEventFocus is not { } eventAt)
                    return false;
                if (camera is null)
                    return LogNoCamera();
                camera.MoveToLookAt(eventAt, 0.3f);
                return true;
            case TaskTypes.CaptureArea:
                // The first parameter must be a whole number naming an area that has a focus
                // point; anything else leads nowhere.
                if (!int.TryParse(param0, NumberStyles.Integer, CultureInfo.InvariantCulture, out var area) || IdleEvents.Of(GetArchitecture()).AreaFocus(area) is not { } areaAt)
                    return false;
                if (camera is null)
                    return LogNoCamera();
                camera.MoveToLookAt(areaAt, 0.3f);
                return true;
            case TaskTypes.CompleteFightLevel:
                SendEvent(new ToBattleByFromViewEvent(false));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Keeps the message to one per view, however often the button is pressed.
    /// </summary>
    private bool toldNoCamera;

    private bool LogNoCamera()
    {
        if (!toldNoCamera)
            Log("no shop camera to lead to the task's target");
        toldNoCamera = true;
        return false;
    }

    /// <summary>Claims the current task: refused while the strip scrolls and while the task is not finished.</summary>
    public void GetReward()
    {
        if (banGetReward || taskSystem is null || currentTask is not { isFinished: true } task)
            return;
        // The id and the reward are read before AddFinishedTask, since the system's current task
        // is a different one afterwards; the grant and the tracking need the claimed one.
        var taskId = taskSystem.GetCurrentTaskId();
        UiAudio.Play(ClaimSound);
        var reward = GameUtils.FullCommonItemData(task.GetConfig().rewardType);
        // The reward is granted only after the system has accepted the task as finished; a refusal
        // ends the claim with nothing paid out.
        if (!taskSystem.AddFinishedTask())
            return;
        FlyReward(reward);
        GrantRewardHost.Of(GetArchitecture()).Grant(GetArchitecture(), reward, GrantRewardHost.TaskRewardSource, taskId);
        // At most one end tree is started here: the finished event's comes first, and a capture
        // task's own tree only when no event has finished and its table row names one.
        if (IdleEvents.Of(GetArchitecture()).CheckHaveFinishEvent())
            IdleEvents.Of(GetArchitecture()).StartEventEndTreeAfterFinishTask();
        else if (task.GetTaskType() == TaskTypes.CaptureArea
                 && EventTemplateByte.Instance?.Tem(task.GetExtraParam())?.endTreeName is { Length: > 0 } tree)
            IdleEvents.Of(GetArchitecture()).StartEndTree(tree);
        // Makes the RefreshCard below treat the next task as a change, so the card pops, and
        // bursts as well if that task is already claimable.
        taskState = 0;

        var group = taskSystem.GetCurrentTaskEventIndex();
        // Scrolls only when a group was closed and the old window could move. At either end of the
        // chain the window stays put and only the current slot changes, so a redraw is enough.
        if (group > lastEventIndex && canMove && motion is not null && contentNode is not null)
        {
            lastEventIndex = group;
            banGetReward = true;
            // The window is still the one from before the claim, so its slot is the icon of the
            // group just closed.
            if (window.Slot >= 0 && window.Slot < eventProgressList.Count)
                eventProgressList[window.Slot].ShowFinished();
            currentTask = taskSystem.GetCurrentTask();
            // Right even with the old window: in a scrolling step the current slot is 1 before and
            // after.
            RefreshTotalBar(true);
            RefreshCard(true, true);
            var from = new Vector3(-nodeOriginalX, contentNode.LocalPosition.Y, 0);
            var to = new Vector3(-nodeOriginalX - spaceBetween, contentNode.LocalPosition.Y, 0);
            ScrollInTemp(group);
            motion.Slide(contentNode, from, to, ProgressChangeTime, () =>
            {
                // Slid one spacing left, the old icons stand where the next window draws them.
                // Putting the node back and refreshing in the same call keeps the picture in
                // place, and only then are claims allowed again.
                contentNode.LocalPosition = from;
                RefreshStrip();
                banGetReward = false;
            });
        }
        else
        {
            lastEventIndex = group;
            currentTask = taskSystem.GetCurrentTask();
            // Before the total bar, which needs the new window.
            RefreshStrip();
            RefreshTotalBar(true);
            RefreshCard(true, true);
        }
        ApplyVisibility();
        // Sent after the view has taken the next task, so handlers such as the unlock checks,
        // which may start a guide, meet the updated card.
        SendEvent(default(FinishTaskEvent));
        TaskTracking.TrackMainTask(GetArchitecture(), 2, taskId);
    }

    // the claimed reward's icons fly from the card's reward widget to their counter
    private void FlyReward(RewardItem reward)
    {
        var icon = GameUtils.ConvertCommonDataToItemGetInfo(reward.type, reward.id).iconSp;
        if (string.IsNullOrEmpty(icon))
            return;
        // Starts at the reward icon, else at the reward text, else at the panel itself.
        var from = (rewardIcon?.Transform ?? rewardText?.Transform ?? Transform).Position;
        FeatureUtils.Fly(GetArchitecture(), reward.type, icon, from);
    }

    // during the scroll the extra icon shows the group that comes in on the right
    private void ScrollInTemp(int group)
    {
        if (changeTempItem is null || changeTempGroup is null || motion is null)
            return;
        // The last group of the coming window: with group 4 now current and 5 slots the window
        // becomes 3 to 7, and 4 + 5 - 2 = 7.
        var incoming = group + maxShowCount - 2;
        var eventId = taskSystem?.GetEventDataByIndex(incoming)?.eventId ?? string.Empty;
        // Placed one spacing right of the last slot; the RefreshStrip at the end of the slide puts
        // it back on the left.
        changeTempItem.Refresh(incoming, eventId, SlotPosition(finalCount), group, CurrentTaskEventId);
        motion.FadeInOut(changeTempGroup, 0.25f);
    }
}
