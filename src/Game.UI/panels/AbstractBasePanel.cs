using System.Collections;
using Garrow.Engine;
using Garrow.Engine.UI;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// A screen of the panel stack: a view, a dialog, a bubble or a busy indicator built from a stored template.
/// The stack opens it, gives it a sorting order and tells it when it is paused and resumed; the panel runs its own
/// open and close and then either hides for reuse or destroys its object.
/// </summary>
public abstract class AbstractBasePanel : AbstractComponentController, IArchitectureScope
{
    private Canvas? panelCanvas;
    private Action? onOpenCallBack;
    private Action? onCloseCallBack;
    private RoutineHandle? closeRoutine;

    /// <summary><see cref="Open"/> runs <see cref="ShowEffectsOnOpen"/>.</summary>
    public bool playVisualEffectOnOpen = true;

    /// <summary><see cref="Close"/> runs the close effect routine before the close finishes.</summary>
    public bool playVisualEffectOnClose = true;

    /// <summary>A finished close hides the panel (kept for reuse) instead of destroying it.</summary>
    public bool hideOnClose;

    /// <summary>The stack that opened this panel; its container is the panel's container.</summary>
    public AbstractUISystem? Owner { get; internal set; }

    /// <summary>A close with an effect has started and not finished yet.</summary>
    public bool IsClosing => closeRoutine is { IsDone: false };

    /// <summary>Runs once after the next close finishes (the stack resumes the panel below with it).</summary>
    internal Action? AfterCloseFinished { get; set; }

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? base.GetArchitecture();

    IArchitecture? IArchitectureScope.ScopeArchitecture => Owner?.GetArchitecture();

    /// <summary>Listens for a game event until the panel's object is destroyed (hidden panels keep listening).</summary>
    protected void Listen<T>(Action<T> handler) => RegisterEvent(handler).UnRegisterWhenSceneObjectDestroyed(this);

    public virtual UINode? GetNode() => null;

    public virtual void InitWithPanelData(BasePanelData? data) { }

    public virtual void ShowEffectsOnOpen() { }

    /// <summary>The close effect; the base waits one frame.</summary>
    public virtual IEnumerator ShowEffectsOnClose()
    {
        yield return null;
    }

    public virtual void OnPause() { }

    public virtual void OnResume() { }

    public virtual void OnClose() { }

    public virtual void ClearOnHide() { }

    public void Open(Action? onOpenCallBack)
    {
        GameObject.SetActive(true);
        this.onOpenCallBack = onOpenCallBack;
        OnResume();
        if (playVisualEffectOnOpen)
            ShowEffectsOnOpen();
        SendEvent(new PanelShowEvent(this));
        var cb = this.onOpenCallBack;
        this.onOpenCallBack = null;
        cb?.Invoke();
    }

    public void Close(Action? onCloseCallBack)
    {
        this.onCloseCallBack = onCloseCallBack;
        OnClose();
        if (!playVisualEffectOnClose)
        {
            OnFinishClose();
            return;
        }
        // on the host loop, not on this component: hiding the panel must not stop its close
        var loop = GetSystem<HostLoopSystem>();
        closeRoutine = loop.StartRoutine(CloseRoutine());
        if (closeRoutine is { Started: false } && !IsDestroyed)
            OnFinishClose(); // no host loop to run the effect on: close at once
    }

    public void CloseImmediately(Action? onCloseCallBack)
    {
        this.onCloseCallBack = onCloseCallBack;
        OnClose();
        OnFinishClose();
    }

    /// <summary>Closes at once from the stack's close-all; the callback stored by an earlier close still runs.</summary>
    internal void CloseFromStack()
    {
        OnClose();
        OnFinishClose();
    }

    private IEnumerator CloseRoutine()
    {
        yield return ShowEffectsOnClose();
        closeRoutine = null;
        if (!IsDestroyed)
            OnFinishClose();
    }

    private void OnFinishClose()
    {
        if (closeRoutine is not null)
        {
            // a close-all overtook a running close effect: the effect must not finish the close a second time
            var running = closeRoutine;
            closeRoutine = null;
            running.Value.Task.Stop();
        }
        SendEvent(new PanelCloseEvent(this));
        var cb = onCloseCallBack;
        onCloseCallBack = null;
        cb?.Invoke();
        if (hideOnClose)
            Hide();
        else
            Destroy(GameObject);
        var after = AfterCloseFinished;
        AfterCloseFinished = null;
        after?.Invoke();
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        StopAllCoroutines();
        ClearOnHide();
    }

    public void SetSortingOrder(int newSortingOrder)
    {
        panelCanvas ??= GetComponent<Canvas>();
        if (panelCanvas is null)
            return;
        panelCanvas.OverrideSorting = true;
        panelCanvas.SortingOrder = newSortingOrder;
    }

    public int GetSortingOrder()
    {
        panelCanvas ??= GetComponent<Canvas>();
        return panelCanvas?.SortingOrder ?? 0;
    }

    public bool IsHideOnClose() => hideOnClose;

    public void SetDestroyOnClose() => hideOnClose = false;
}
