/*
 * Delays a spinner so that short waits show nothing. InitWithPanelData resets the timer and hides
 * the group, Update adds up frame time until the threshold, and OnClose ends the rotation.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>A busy indicator around a pending request: the spinner shows only after one second.</summary>
public class IapWaitingView : AbstractBasePanel
{
    public CanvasGroup? group;
    public Transform? rot;
    private Tween? showWaitTween;
    private float currentTime;
    private bool canShowWait;

    /// <summary>The spinner is showing.</summary>
    public bool IsShowingWait => canShowWait;

    public override void InitWithPanelData(BasePanelData? data)
    {
        currentTime = 0;
        canShowWait = false;
        // The rotation loops without end, so one left from an earlier showing has to be killed
        // before the state starts over.
        showWaitTween?.Kill();
        showWaitTween = null;
        if (group is not null)
            group.Alpha = 0;
    }

    protected override void Update()
    {
        // Once the spinner is up, the timer has no more work until the next InitWithPanelData.
        if (canShowWait)
            return;
        currentTime += (float)EngineTime.DeltaTime;
        if (currentTime < 1)
            return;
        currentTime = 0;
        canShowWait = true;
        if (group is not null)
            group.Alpha = 1;
        if (rot is not null)
            showWaitTween = rot.TweenLocalRotate(new Vector3(0, 0, -360), 3).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    public override void OnClose() => showWaitTween?.Kill();
}
