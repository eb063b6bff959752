using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Trees;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>The kinds of idle event.</summary>
public enum IdleEventType
{
    None = 0,
    CustomerEvent = 1,
    EnemyEvent = 2,
    CarEvent = 3,
}

/// <summary>The running idle event: its row, its progress and whether it waits for its task's reward.</summary>
public sealed class IdleEventData
{
    public IdleEventData(EventTemplate config) => this.config = config ?? throw new ArgumentNullException(nameof(config));

    public EventTemplate config;
    public int currentProgress;
    public bool isFinish;

    public IdleEventType GetEventType() => (IdleEventType)config.eventType;
    public int GetTargetCount() => config.eventNum;
    public string GetEventId() => config.key ?? string.Empty;
    public string GetRewardContent() => config.rewardStr ?? string.Empty;
    public string GetStartTreeName() => config.startTreeName ?? string.Empty;
    public string GetEndTreeName() => config.endTreeName ?? string.Empty;
    public int GetEndTreeStartType() => config.endTreeStartType;

    public float GetProgressRate() => config.eventNum <= 0 ? 0f : (float)currentProgress / config.eventNum;

    public string GetProgressTxt() => currentProgress.ToString(CultureInfo.InvariantCulture) + "/" + config.eventNum.ToString(CultureInfo.InvariantCulture);

    public string GetProgressRateTxt() => (GetProgressRate() * 100f).ToString("f0", CultureInfo.InvariantCulture) + "%";
}

/// <summary>
/// What the idle events need of the shop floor's enemies (their spawner, event areas and the shop's charge). Until
/// the enemy system sets its container's <see cref="IdleEventEnemies"/> these do nothing.
/// </summary>
public interface IIdleEventEnemies
{
    /// <summary>Creates the current enemy event's enemies in the target number.</summary>
    void ForceGenerateEnemy();

    /// <summary>Clears the event's enemy area.</summary>
    void ClearEventArea();

    /// <summary>Makes the shop's staff charge at once.</summary>
    void ForceHappenCharge();

    /// <summary>Where the camera looks for enemy area <paramref name="index"/>, or null.</summary>
    Vector3? AreaFocus(int index);
}

/// <summary>The enemies of one container's enemy events: the enemy system sets them at each level start.</summary>
public sealed class IdleEventEnemies
{
    public IIdleEventEnemies? Enemies { get; set; }

    /// <summary>The place of <paramref name="architecture"/>, made on first ask.</summary>
    public static IdleEventEnemies Of(IArchitecture architecture) =>
        architecture.GetOrRegisterUtility(static () => new IdleEventEnemies());
}

/// <summary>
/// Runs at most one idle event: a scripted episode a main task asks for (special customers, a zombie attack, a car
/// delivery). It starts with a tree under the scene's idle event node, counts progress to its target, pays its
/// reward once, and ends with a second tree, at once or after the task's reward is claimed. Nothing is saved: the
/// task system starts or restores the event at each scene start.
/// </summary>
public sealed class IdleEventSystem : AbstractSystem, IIdleEventHost, ITaskEventCheck
{
    /// <summary>The finish message's language id (also the text of the fallback when no detail view is there).</summary>
    public const string FinishTextId = "404";

    /// <summary>
    /// The first idle event of the game (level 1's event task), whose happening starts the first event's guide; the
    /// content numbers its events from 1.
    /// </summary>
    public const string FirstEventId = "1";

    public const string FinishSound = "SFX_Common_Area_Complete";

    private IdleEventData? currentHappenEventData;

    /// <summary>The view that shows a finished event with its reward taken (opened through the container's view openers).</summary>
    public const string DetailViewName = "IdleEventDetailView";

    /// <summary>The enemies of enemy events: the container's, which the enemy system installs at each level start; null before.</summary>
    public IIdleEventEnemies? Enemies => IdleEventEnemies.Of(GetArchitecture()).Enemies;

    /// <summary>The event rows by id; the shipped Event table unless a test sets its own.</summary>
    public Func<string, EventTemplate?> Rows { get; set; } = static id => EventTemplateByte.Instance?.Tem(id);

    /// <summary>
    /// Finds the tree of that name under the scene's idle event node; by default a child carrying a
    /// <see cref="TreeRunner"/> of the node the scene's static objects name (else of the object named
    /// <see cref="IdleEventNodeName"/>).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Func<string, TreeRunner?> FindTree
    {
        get => findTree ?? SceneTree;
        set => findTree = value;
    }

    private Func<string, TreeRunner?>? findTree;

    private TreeRunner? SceneTree(string name) =>
        (SceneStaticObjectController.Of(GetArchitecture())?.idleEventNode ?? GameObject.Find(IdleEventNodeName)?.Transform)?.Find(name)?.GameObject.GetComponent<TreeRunner>();

    public const string IdleEventNodeName = "idleEventNode";

    /// <summary>True while the shop floor is on screen in this system's container (the finish opens the detail view there).</summary>
    public bool IsMainStage => Shop.StageState.Of(GetArchitecture()).ShopShown;

    /// <summary>The event enemies created so far (the enemy spawner keeps it).</summary>
    public int currentGenerateEnemyCount { get; set; }

    public IdleEventData? CurrentEvent => currentHappenEventData;

    protected override void OnInit()
    {
        // the task features and the wallet's offline earnings reach the events through the container
        if (GetUtility<IIdleEventHost>() is null)
            GetArchitecture().RegisterUtility<IIdleEventHost>(this);
        if (GetUtility<ITaskEventCheck>() is null)
            GetArchitecture().RegisterUtility<ITaskEventCheck>(this);
        IdleEventTreeActions.Register(this);
    }

    public void AfterSceneInit() => currentHappenEventData = null;

    public void ClearDataAfterChangeLevel() => currentHappenEventData = null;

    // ---- operations

    /// <summary>Starts event <paramref name="eventId"/>: its start tree, its enemies for an enemy event, the show event.</summary>
    public void HappenEvent(string eventId)
    {
        Analytics.ShopTracking.TrackNode(1, eventId);
        GenerateEventDataWithoutHappen(eventId, false);
        var data = currentHappenEventData;
        if (data is null)
            return;
        StartTree(data.GetStartTreeName());
        if (data.GetEventType() == IdleEventType.EnemyEvent)
        {
            currentGenerateEnemyCount = 0;
            Enemies?.ForceGenerateEnemy();
        }
        SendEvent(new ShowIdleEvent());
        if (eventId == FirstEventId)
        {
            EGuideModel.FirstTriggerEvent1.StartIfValid(GetArchitecture(),
                () => GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.CloseAllPanelsExcept());
        }
    }

    /// <summary>Makes the event current with no progress and the given finished flag, starting nothing.</summary>
    public void GenerateEventDataWithoutHappen(string eventId, bool finished)
    {
        var row = string.IsNullOrEmpty(eventId) ? null : Rows(eventId);
        if (row is null)
        {
            LogError("no Event row " + eventId + "; no event started");
            currentHappenEventData = null;
            return;
        }
        currentHappenEventData = new IdleEventData(row) { isFinish = finished };
    }

    /// <summary>
    /// Adds to the current event's progress; at the target the reward is paid once and the event ends or waits for
    /// its task. Progress after the finish is ignored, so a late customer or enemy cannot pay the reward again.
    /// </summary>
    public void ChangeCurrentProgress(int delta)
    {
        var data = currentHappenEventData;
        if (data is null || data.isFinish)
            return;
        data.currentProgress += delta;
        if (data.currentProgress >= data.GetTargetCount())
            Finish(data);
        SendEvent(new IdleEventChangeProgressEvent());
    }

    private void Finish(IdleEventData data)
    {
        Analytics.ShopTracking.TrackNode(2, data.GetEventId());
        if (data.GetEventType() == IdleEventType.EnemyEvent)
        {
            Enemies?.ClearEventArea();
            Enemies?.ForceHappenCharge();
        }
        var reward = GameUtils.FullCommonItemData(data.GetRewardContent());
        GameUtils.GetItemByCommonData(GetArchitecture(), reward, EResourceFromType.LevelEvent, data.GetEventId());
        var openers = ViewOpeners.Of(GetArchitecture());
        if (!IsMainStage || GuideManager.IsMaskIn(GetArchitecture()) || !openers.HasOpener(DetailViewName))
        {
            MessageBoxExtend.Create(GameUtils.GetLanguage(FinishTextId), reward);
            GetUtility<VARNIX.Sound.ISoundEventPlayer>()?.ExecuteEvent(FinishSound, null);
        }
        else
        {
            openers.Open(DetailViewName, data);
        }
        Log("event " + data.GetEventId() + " finished");
        SendEvent(new IdleEventFinishEvent(data.GetEventId()));
        if (data.GetEndTreeStartType() != 0)
        {
            data.isFinish = true;
            return;
        }
        StartTree(data.GetEndTreeName());
        if (ReferenceEquals(currentHappenEventData, data))
            currentHappenEventData = null;
    }

    /// <summary>The event's task was claimed: the end tree when it waits for that, then no event.</summary>
    public void StartEventEndTreeAfterFinishTask()
    {
        var data = currentHappenEventData;
        if (data is null)
            return;
        if (data.GetEndTreeStartType() == 1)
            StartTree(data.GetEndTreeName());
        currentHappenEventData = null;
    }

    /// <summary>Asks the task system to start or restore the current task's event.</summary>
    public void CheckTaskEventHappen() => GetArchitecture().GetSystem<TaskSystem>(autoCreate: false)?.CheckEventHappen();

    public void StartEndTree(string treeName) => StartTree(treeName);

    private void StartTree(string name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        var runner = FindTree(name);
        if (runner is null)
        {
            LogWarning("no tree " + name + " under the idle event node");
            return;
        }
        runner.Play();
    }

    // ---- queries

    public bool CheckIsEvent(IdleEventType type) => currentHappenEventData is { isFinish: false } d && d.GetEventType() == type;

    public bool CheckSpeedDouble() => CheckIsEvent(IdleEventType.CustomerEvent) || CheckIsEvent(IdleEventType.CarEvent);

    public bool CheckHaveNotFinishEvent() => currentHappenEventData is { isFinish: false };

    public bool CheckHaveFinishEvent() => currentHappenEventData is { isFinish: true };

    public int GetEventType() => (int)(currentHappenEventData?.GetEventType() ?? IdleEventType.None);

    public int GetEventTargetCount() => currentHappenEventData?.GetTargetCount() ?? 0;

    public float GetEventProgressRate() => currentHappenEventData?.GetProgressRate() ?? 0f;

    public string GetEventProgressTxt() => currentHappenEventData?.GetProgressTxt() ?? string.Empty;

    public string GetEventProgressRateTxt() => currentHappenEventData?.GetProgressRateTxt() ?? string.Empty;

    public string GetTitle() => GameUtils.GetLanguage(currentHappenEventData?.config.title ?? string.Empty);

    public string GetDesc() => GameUtils.GetLanguage(currentHappenEventData?.config.description ?? string.Empty);

    public string GetEventId() => currentHappenEventData?.GetEventId() ?? string.Empty;

    public string GetRewardContent() => currentHappenEventData?.GetRewardContent() ?? string.Empty;

    public void SetFinish(bool finish)
    {
        if (currentHappenEventData is { } d)
            d.isFinish = finish;
    }

    int IIdleEventHost.CurrentEventType => GetEventType();

    /// <summary>The idle event node's position while an event runs.</summary>
    Vector3? IIdleEventHost.CurrentEventFocus =>
        currentHappenEventData is null ? null : GameObject.Find(IdleEventNodeName)?.Transform.Position;

    Vector3? IIdleEventHost.AreaFocus(int index) => Enemies?.AreaFocus(index);
}
