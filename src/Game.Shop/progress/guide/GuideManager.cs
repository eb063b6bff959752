using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>An analytics report of a guide model (action 1 its start and each step, 2 its end) on the event bus.</summary>
public readonly record struct GuideTrackEvent(int Action, string Id);

/// <summary>Sent once a MaskClick step's highlight is in place.</summary>
public readonly record struct GuideStepStartEvent;

/// <summary>
/// Runs the tutorial's guide models, at most one at a time: steps through a model's steps with one handler each,
/// remembers which models the player has completed (one preference per model, named after it), and holds the
/// saving of the player's state while a model runs, so a guide cut short by the end of the app starts again from
/// its beginning and nothing it changed is on disk.
/// </summary>
public sealed class GuideManager : AbstractSystem
{
    private GuideConfig? config;
    private bool isInit;
    private EGuideModel curModel;
    private GuideData? curData;
    private int curIndex = -1;
    private GuideBaseHandler? curHandler;
    private object[] curArgvs = [];
    private Action? completed;
    private GuideListener? listener;

    /// <summary>True while a guide model runs (read by views and scene code that act differently then).</summary>
    public bool IsGuide { get; private set; }

    /// <summary>True while a scripted scene holds the player's controls (the behaviour-tree action sets it).</summary>
    public bool IsMask { get; internal set; }

    /// <summary>True while a guide model runs in <paramref name="architecture"/>'s guide manager.</summary>
    public static bool IsGuideIn(IArchitecture? architecture) => architecture?.GetSystem<GuideManager>(autoCreate: false)?.IsGuide == true;

    /// <summary>True while a scripted scene holds the player's controls in <paramref name="architecture"/>.</summary>
    public static bool IsMaskIn(IArchitecture? architecture) => architecture?.GetSystem<GuideManager>(autoCreate: false)?.IsMask == true;

    /// <summary>A guide step runs from now on, with no model behind it (tests of the code that waits during a guide).</summary>
    internal void HoldAsGuide() => IsGuide = true;

    public EGuideModel CurModel => curModel;

    /// <summary>The running model's current step, or null.</summary>
    public GuideStepData? CurStep => curData is { } d && curIndex >= 0 && curIndex < d.stepDatas.Count ? d.stepDatas[curIndex] : null;

    /// <summary>The running step's handler, or null.</summary>
    public GuideBaseHandler? CurHandler => curHandler;

    public int CurIndex => curIndex;

    public bool IsInit => isInit;

    protected override void OnInit()
    {
        if (Garrow.Engine.EngineRuntime.CurrentOrNull is not null)
            GuideTemplates.EnsureRegistered();
        GuideTreeActions.Register();
        listener ??= new GuideListener();
        listener.Init(GetArchitecture());
        config = GetSystem<GlobalConfigSystem>().GuideConfig;
        if (config is not null)
            isInit = true;
        else
            LogError("Not Found GuideConfig!");
        // the wallet's guide starts (the profit boost and the level change) go through this manager
        if (GetArchitecture().GetUtility<IGuideHooks>() is null)
            GetArchitecture().RegisterUtility<IGuideHooks>(new WalletGuideHooks(GetArchitecture()));
    }

    /// <summary>Gives the manager its content (tests, and a content swap); the running model, if any, goes on.</summary>
    public void SetConfig(GuideConfig? content)
    {
        config = content;
        isInit = content is not null;
    }

    private bool ShowGuide => GetSystem<GlobalConfigSystem>().GameConfig?.showGuide ?? false;

    public GuideData? GetModelData(EGuideModel model) => config?.GetModelData(model);

    public bool CheckModelCompleted(EGuideModel model)
    {
        if (!isInit || GetModelData(model) is not { isValid: true } || !ShowGuide)
            return true;
        return GuideExtensions.GetPref(GetArchitecture(), model) == 1;
    }

    public bool CheckGuideValid(EGuideModel model)
    {
        if (!ShowGuide || curModel != EGuideModel.None)
            return false;
        if (GetModelData(model) is not { isValid: true } data)
            return false;
        if (data.needCompletedModel != EGuideModel.None && !CheckModelCompleted(data.needCompletedModel))
            return false;
        return !CheckModelCompleted(model);
    }

    public void StartModel(EGuideModel model, Action? startAction = null, Action? completed = null, params object[] argvs)
    {
        if (!ShowGuide)
            return;
        if (curModel != EGuideModel.None)
        {
            LogError("guide " + curModel + " is still running; " + model + " does not start");
            return;
        }
        if (GetModelData(model) is not { } data)
        {
            // nothing to run: refused, so no start leaves saving held with no end to give it back
            LogError("guide " + model + " has no data; not started");
            return;
        }
        this.completed = completed;
        curModel = model;
        Log("guide " + model + " started");
        GuideExtensions.Start(model, GetArchitecture());
        IsGuide = true;
        try
        {
            startAction?.Invoke();
        }
        catch (Exception e)
        {
            LogError("the start action of guide " + model + " failed: " + e.Message);
        }
        curData = data;
        curArgvs = argvs ?? [];
        curIndex = -1;
        SendEvent(new GuideTrackEvent(1, data.id));
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<GuideMaskView>();
        NextStep();
    }

    public void NextStep()
    {
        curHandler?.Dispose();
        curHandler = null;
        if (curData is not { } data)
            return;
        // a handler that completes inside its own start comes back here: walk on in a loop, not by recursion
        while (true)
        {
            if (curIndex >= data.stepDatas.Count - 1)
            {
                CurModelCompleted(false);
                return;
            }
            curIndex++;
            var step = data.stepDatas[curIndex];
            var handler = GuideExtensions.GetGuideHandle(step.type);
            if (handler is null || !step.isValid)
                continue;
            curHandler = handler;
            SendEvent(new GuideTrackEvent(1, data.id + "-" + curIndex));
            Log("guide " + curModel + " step " + curIndex + ": " + step.type + (step.param.Length > 0 ? " " + step.param : ""));
            var index = curIndex;
            stepping = true;
            advanced = false;
            handler.Excute(GetArchitecture(), step, OnGuideStepCompleted, curArgvs);
            stepping = false;
            // the step is still waiting, or the model ended or moved on from inside it
            if (!advanced || curModel == EGuideModel.None || curIndex != index || !ReferenceEquals(curData, data))
                return;
            curHandler?.Dispose();
            curHandler = null;
        }
    }

    private bool stepping;
    private bool advanced;

    public void OnGuideStepCompleted()
    {
        if (curModel == EGuideModel.None)
            return;
        if (stepping)
        {
            advanced = true;
            return;
        }
        NextStep();
    }

    public void CurModelCompleted(bool isSkip)
    {
        if (curModel == EGuideModel.None)
            return;
        var model = curModel;
        Log("guide " + model + " finished");
        if (curData is { } data)
            SendEvent(new GuideTrackEvent(2, data.id));
        GuideExtensions.Completed(model, GetArchitecture());
        curModel = EGuideModel.None;
        IsGuide = false;
        curHandler?.Dispose();
        curHandler = null;
        curData = null;
        curIndex = -1;
        var callback = completed;
        completed = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            LogError("the end callback of guide " + model + " failed: " + e.Message);
        }
        var ui = GetSystem<UISystem>(autoCreate: false);
        ui?.ClosePanel<GuideSkipView>();
        ui?.ClosePanel<GuideClickView>();
        ui?.ClosePanel<GuideMaskView>();
    }

    /// <summary>Marks <paramref name="targetModel"/> completed without stopping the running model.</summary>
    public void ModelCompleted(EGuideModel targetModel, bool isSkip)
    {
        Log("guide " + targetModel + " finished");
        GuideExtensions.Completed(targetModel, GetArchitecture(), keepHold: curModel != EGuideModel.None);
    }

    public void ForceCompleted() => CurModelCompleted(false);

    /// <summary>Ends the running model as skipped (the skip button; a handler whose target is missing). Dialogue steps cannot be skipped.</summary>
    public void SkipCurGuideModel()
    {
        if (curModel == EGuideModel.None || curData is not { } data)
            return;
        if (CurStep is { type: EGuideType.DialogTree or EGuideType.Dialog })
        {
            LogError("Cannot skip");
            return;
        }
        foreach (var model in data.skipModels)
            ModelCompleted(model, false);
        CurModelCompleted(false);
    }

    /// <summary>Ends the running model whatever its step (a step that cannot go on and cannot be skipped).</summary>
    public void AbandonCurModel(string why)
    {
        if (curModel == EGuideModel.None)
            return;
        LogError("guide " + curModel + " ended early: " + why);
        CurModelCompleted(false);
    }

    public void ShowSkip(bool flag)
    {
        var ui = GetSystem<UISystem>(autoCreate: false);
        if (!flag)
            ui?.ClosePanel<GuideSkipView>();
        else if (curData is { canSkip: true })
            ui?.OpenPanel<GuideSkipView>();
    }

    public void ForceCompletedGuide(EGuideModel model) => GuideExtensions.SetCompletedPref(GetArchitecture(), model);

    public void ForceCheckGuide() { }

    public void InitData() { }

    protected override void OnReset()
    {
        listener?.Dispose();
        if (curModel != EGuideModel.None)
        {
            IsGuide = false;
            GuideExtensions.ReleaseHold();
        }
        IsMask = false;
    }

    /// <summary>Forgets the process-wide hold of the guides (tests).</summary>
    public static void ResetStatics() => GuideExtensions.ReleaseHold();

    /// <summary>The wallet's guide starts through this manager.</summary>
    private sealed class WalletGuideHooks(IArchitecture architecture) : IGuideHooks
    {
        public bool CanStart(EGuideModel model) => model.CheckValid(architecture);

        public void Start(EGuideModel model, Action onStart) =>
            architecture.GetSystem<GuideManager>(autoCreate: false)?.StartModel(model, () =>
            {
                // the profit boost's guide points at the bottom bar's boost strip: the bar shows again first
                if (model == EGuideModel.RVAddition)
                    architecture.GetUtility<IWalletScreen>()?.ShowBottomBar();
                onStart();
            });
    }
}

/// <summary>Listens under <see cref="DelegateCommand.None"/>; it has no effect on the guide flow.</summary>
public sealed class GuideListener
{
    private DelegateManager? delegates;
    private readonly Action<object[]> empty = static _ => { };

    public void Init(IArchitecture architecture)
    {
        delegates = architecture.GetSystem<DelegateManager>();
        delegates.AddListener(DelegateCommand.None, empty);
    }

    public void Dispose() => delegates?.RemoveListener(DelegateCommand.None, empty);

    public void ForceCheckGuide() { }

    public void CheckNextGuide() { }
}
