using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// The work of one guide step: shows the guide panels, finds the object the step is about and decides when the step
/// is done (at once, on a tap on the highlight, after a time, or when the step's delegate command is dispatched).
/// Disposal cancels every pending delayed action, so no late step action runs after its step.
/// </summary>
public abstract class GuideBaseHandler
{
    protected GuideStepData? data;
    protected Action? completed;
    protected object[] argvs = [];
    protected IArchitecture? architecture;
    private readonly List<RoutineHandle> delayTweens = [];
    private Action<object[]>? commandListener;

    public GuideStepData? Data => data;

    public void Excute(IArchitecture architecture, GuideStepData data, Action completed, object[] argvs)
    {
        this.architecture = architecture;
        this.data = data;
        if (data.completeEvent != DelegateCommand.None)
        {
            commandListener = OnCompletedEvent;
            Delegates?.AddListener(data.completeEvent, commandListener);
        }
        this.completed = completed;
        this.argvs = argvs;
        OnExcute();
    }

    protected virtual void OnExcute() { }

    /// <summary>Reports the step done (once; nothing after the handler was disposed).</summary>
    protected void OnCompleted()
    {
        var cb = completed;
        completed = null;
        cb?.Invoke();
    }

    protected virtual void OnDispose() { }

    private void OnCompletedEvent(object[] args) => OnCompleted();

    public void Dispose()
    {
        foreach (var t in delayTweens)
            t.Task.Stop();
        delayTweens.Clear();
        if (data is null)
            return;
        if (commandListener is not null)
            Delegates?.RemoveListener(data.completeEvent, commandListener);
        commandListener = null;
        OnDispose();
        data = null;
        completed = null;
    }

    public bool IsDisposed => data is null;

    protected DelegateManager? Delegates => architecture?.GetSystem<DelegateManager>();

    protected UISystem? Ui => architecture?.GetSystem<UISystem>(autoCreate: false);

    protected GuideManager? Manager => architecture?.GetSystem<GuideManager>(autoCreate: false);

    protected void Log(string text) => TaggedLog.Info(GetType().Name, text);

    protected void LogError(string text) => TaggedLog.Error(GetType().Name, text);

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of real time; at once for no delay, or when no
    /// host loop runs routines.
    /// </summary>
    protected void After(float seconds, Action action)
    {
        if (seconds <= 0f || architecture?.GetSystem<HostLoopSystem>(autoCreate: false) is not { } loop)
        {
            action();
            return;
        }
        var handle = loop.StartRoutine(Wait(seconds, action));
        if (!handle.Started)
        {
            action();
            return;
        }
        delayTweens.Add(handle);
    }

    private IEnumerator Wait(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (data is not null)
            action();
    }

    /// <summary>How long a step looks for a target that is not shown yet (a column that comes back when a card
    /// closes, a bar shown again by the start action, a list cell laid out on the next frame), in real seconds.</summary>
    public const float TargetGraceSeconds = 1f;

    /// <summary>The step's target, or null with the log line "Not Found GuideObj:name".</summary>
    protected GameObject? FindTarget()
    {
        var target = GuideTargets.Find(data?.param);
        if (target is null)
            LogError("Not Found GuideObj:" + data?.param);
        return target;
    }

    /// <summary>
    /// The main view's button columns step aside while the furniture card is open; a step that points at one of
    /// them (a guide that starts while the player has a card open) closes the card, so its button comes back.
    /// </summary>
    private void StepCardAside()
    {
        if (data?.param.StartsWith(MainViewPrefix, StringComparison.Ordinal) == true
            && Ui?.GetOpenedPanel<FloatView>() is { IsCardShown: true } card)
            card.HidePanel();
    }

    private const string MainViewPrefix = "MainView/";

    /// <summary>
    /// Runs <paramref name="found"/> with the step's target as soon as it is shown, looking again every frame for
    /// up to <see cref="TargetGraceSeconds"/> of real time; when it never shows, logs "Not Found GuideObj:name" and
    /// runs <paramref name="missing"/>. Disposal stops the looking.
    /// </summary>
    protected void FindTargetThen(Action<GameObject> found, Action missing)
    {
        StepCardAside();
        if (GuideTargets.Find(data?.param) is { } now)
        {
            found(now);
            return;
        }
        if (architecture?.GetSystem<HostLoopSystem>(autoCreate: false) is not { } loop
            || loop.StartRoutine(LookFor(found, missing)) is not { Started: true } handle)
        {
            LogError("Not Found GuideObj:" + data?.param);
            missing();
            return;
        }
        delayTweens.Add(handle);
    }

    private IEnumerator LookFor(Action<GameObject> found, Action missing)
    {
        var waited = 0f;
        while (waited < TargetGraceSeconds)
        {
            yield return null;
            if (data is null)
                yield break;
            waited += EngineTime.UnscaledDeltaTime;
            if (GuideTargets.Find(data.param) is { } target)
            {
                found(target);
                yield break;
            }
        }
        if (data is null)
            yield break;
        LogError("Not Found GuideObj:" + data.param);
        missing();
    }

    protected GuideClickView? OpenClickView() =>
        Ui?.OpenPanel<GuideClickView>(new GuideClickViewData { tipTextId = data?.tipId ?? "" });
}

/// <summary>Plays the target's dialogue tree with camera dragging off; done when the tree's end command comes.</summary>
public sealed class DialogTreeHandler : GuideBaseHandler
{
    private DialogueTreeController? tree;
    private (bool X, bool Y)? drag;

    protected override void OnExcute() => After(data!.delay, Act);

    private void Act()
    {
        if (CameraController.Of(architecture)?.Touch is { } touch)
        {
            drag = (touch.CanDragX, touch.CanDragY);
            touch.CanDragX = touch.CanDragY = false;
        }
        tree = GuideTargets.Find(data!.param)?.GetComponent<DialogueTreeController>();
        if (tree is null)
        {
            // a missing scene must not leave the player with saving held and the camera fixed: log and move on
            LogError("DialogTree Not Found Target! " + data.param);
            RestoreDrag();
            OnCompleted();
            return;
        }
        tree.StartDialogue();
    }

    private void RestoreDrag()
    {
        if (drag is { } d && CameraController.Of(architecture)?.Touch is { } touch)
        {
            touch.CanDragX = d.X;
            touch.CanDragY = d.Y;
        }
        drag = null;
    }

    protected override void OnDispose()
    {
        tree?.StopDialogue();
        tree = null;
        RestoreDrag();
    }
}

/// <summary>
/// Darkens the screen round the target and waits for a tap on it: a UI target gets a rectangle, a scene target a
/// circle (a tap in it acts as the shop camera's tap). With a delegate command the tap only closes the click view
/// (when the step says so) and the command ends the step.
/// </summary>
public sealed class MaskClickHandler : GuideBaseHandler
{
    private GameObject? target;
    private EventHandle.Click? relay;
    private GuideClickView? view;

    /// <summary>The highlighted object, once found.</summary>
    public GameObject? Target => target;

    protected override void OnExcute()
    {
        Ui?.OpenPanel<GuideMaskView>();
        view = OpenClickView();
        Manager?.ShowSkip(true);
        After(data!.delay, Act);
    }

    private void Act() => FindTargetThen(Highlight, () => Manager?.SkipCurGuideModel());

    private void Highlight(GameObject found)
    {
        target = found;
        view ??= OpenClickView();
        if (GuideTargets.IsUi(target) && target.Transform is RectTransform rect)
        {
            relay = EventHandle.RegistEvent<EventHandle.Click>(target.Transform, OnClick);
            button = target.GetComponent<Button>() ?? target.GetComponentInParent<Button>();
            button?.OnClick.AddListener(onPressed ??= () => pressed = true);
            if (view is not null)
            {
                view.SetUITarget(rect, data!.offsetY);
                view.OnUiHoleTap = OnUiHoleTap;
            }
        }
        else
        {
            var mask = Ui?.GetOpenedPanel<GuideMaskView>();
            mask?.SetShowTip(true);
            if (view is not null)
            {
                view.SetSceneTarget(target, data!.offsetY);
                view.OnSceneTap = OnSceneTap;
            }
            mask?.SetShowTip(false);
        }
        architecture?.SendEvent(new GuideStepStartEvent());
    }

    // the tap in the hole was handed on but did not reach the target (it lies under another view, or moved):
    // it is the target's tap all the same, so a highlight never leaves the player without a way on
    private void OnUiHoleTap()
    {
        if (data is null || target is null || target.IsDestroyed || clicked)
            return;
        if (pressed)
        {
            // the button took the tap (and hid itself or its panel before its relay's turn): that was its tap
            OnClick(target);
            return;
        }
        // the highlighted form of the target gave way to another one of the step's names in the same place (the
        // level entry turns from its progress form into its ready form as the upgrade that started the guide lands):
        // the tap was meant for what shows now
        if (!target.ActiveInHierarchy && GuideTargets.Find(data.param) is { } now && !ReferenceEquals(now, target))
        {
            Log("the highlighted " + target.Name + " gave way to " + now.Name + "; the tap is its");
            (now.GetComponent<Button>() ?? now.GetComponentInParent<Button>())?.OnClick.Invoke();
            OnClick(now);
            return;
        }
        LogError("the tap in the hole did not reach " + data.param + "; it is taken as its tap");
        (target.GetComponent<Button>() ?? target.GetComponentInParent<Button>())?.OnClick.Invoke();
        OnClick(target);
    }

    private bool clicked;
    private bool pressed;
    private Button? button;
    private Action? onPressed;

    private void OnSceneTap()
    {
        if (target is null || target.IsDestroyed)
            return;
        GuideTargets.TapSceneTarget(Ui, target);
        OnClick(target);
    }

    private void OnClick(GameObject _)
    {
        if (data is null)
            return;
        clicked = true;
        if (data.completeEvent == DelegateCommand.None)
        {
            OnCompleted();
            return;
        }
        if (data.needHideGuideMask)
            Ui?.ClosePanel<GuideClickView>();
    }

    protected override void OnDispose()
    {
        if (relay is not null && !relay.IsDestroyed)
            relay.callBack = null;
        relay = null;
        if (button is not null && onPressed is not null)
            button.OnClick.RemoveListener(onPressed);
        button = null;
        if (view is not null)
        {
            view.OnSceneTap = null;
            view.OnUiHoleTap = null;
        }
        Ui?.ClosePanel<GuideClickView>();
        Manager?.ShowSkip(false);
    }
}

/// <summary>Shows a tip on the target; done on a tap anywhere, or by itself after <c>param1</c> seconds of real time.</summary>
public sealed class ShowTipHandler : GuideBaseHandler
{
    private GuideClickView? view;
    private bool timerCancelled;

    protected override void OnExcute()
    {
        Ui?.OpenPanel<GuideMaskView>();
        view = OpenClickView();
        Manager?.ShowSkip(true);
        After(data!.delay, Act);
    }

    private void Act() => FindTargetThen(Show, () => Manager?.SkipCurGuideModel());

    private void Show(GameObject target)
    {
        view = Ui?.GetOpenedPanel<GuideClickView>() ?? OpenClickView();
        if (data!.param1.Length > 0)
        {
            if (float.TryParse(data.param1, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                After(seconds, () =>
                {
                    if (!timerCancelled)
                        OnCompleted();
                });
            else
                LogError("ShowTip param1 is not a number: \"" + data.param1 + "\"; the tip waits for a tap");
        }
        if (view is null)
            return;
        if (GuideTargets.IsUi(target) && target.Transform is RectTransform rect)
            view.SetUITipTarget(rect, data.offsetY);
        else
        {
            view.SetRingTaret(target, data.offsetY);
            // the ring marks a scene object, and a tap anywhere takes the tip away
            view.OnSceneTap = OnTap;
        }
        view.OnMaskTap = OnTap;
    }

    private void OnTap()
    {
        timerCancelled = true;
        OnCompleted();
    }

    protected override void OnDispose()
    {
        timerCancelled = true;
        if (view is not null)
        {
            view.OnMaskTap = null;
            view.OnSceneTap = null;
        }
        Ui?.ClosePanel<GuideClickView>();
        Manager?.ShowSkip(false);
    }
}

/// <summary>Shows an NPC dialog chain over the mask; done when the chain's close dispatches its command.</summary>
public sealed class SystemDialogHandler : GuideBaseHandler
{
    protected override void OnExcute()
    {
        Ui?.OpenPanel<GuideMaskView>()?.SetShowTip(false);
        After(data!.delay, () => FeatureUtils.ShowGameDialog(architecture!, data!.param, null));
    }
}

/// <summary>Waits, over the mask and the click view, for the step's command (a view being closed).</summary>
public sealed class UICloseHandler : GuideBaseHandler
{
    protected override void OnExcute()
    {
        Ui?.OpenPanel<GuideMaskView>();
        OpenClickView();
        Manager?.ShowSkip(true);
    }

    protected override void OnDispose()
    {
        Ui?.ClosePanel<GuideClickView>();
        Manager?.ShowSkip(false);
    }
}

/// <summary>Grants the rewards of <c>param</c> (entries joined by ";") as guide gifts; done at once.</summary>
public sealed class GivePlayerItemHandler : GuideBaseHandler
{
    protected override void OnExcute()
    {
        foreach (var piece in data!.param.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!GameUtils.TryFullCommonItemData(piece, out var item))
            {
                LogError("a guide gift is not a reward: \"" + piece + "\"");
                continue;
            }
            GameUtils.GetItemByCommonData(architecture, item, EResourceFromType.NewGuide, "");
        }
        OnCompleted();
    }
}

/// <summary>Glides the camera to the target (raised by 5 units); done by the step's command.</summary>
public sealed class CameraAutoMoveHandler : GuideBaseHandler
{
    protected override void OnExcute()
    {
        Ui?.OpenPanel<GuideMaskView>();
        After(data!.delay, () =>
        {
            if (GuideTargets.Find(data!.param) is { } target)
            {
                var p = target.Transform.Position;
                architecture?.GetSystem<CameraSystem>(autoCreate: false)?.DoCameraForce(p.X, p.Y + 5, p.Z);
            }
        });
    }

    protected override void OnDispose() => Ui?.ClosePanel<GuideMaskView>();
}

/// <summary>Opens the leader choice when <c>param</c> names it; done by the step's command.</summary>
public sealed class UIOpenHandler : GuideBaseHandler
{
    protected override void OnExcute()
    {
        if (data!.param == "SelectLeaderView")
            Ui?.OpenPanelByName("SelectLeaderView");
    }
}

/// <summary>Hides the furniture card when it is open; done at once.</summary>
public sealed class HideFloatViewHandler : GuideBaseHandler
{
    protected override void OnExcute()
    {
        Ui?.GetOpenedPanel<FloatView>()?.HidePanel();
        OnCompleted();
    }
}
