/*
 * Accumulates frame time from InitWithPanelData on and, once a full second has passed, makes the
 * group visible and starts an endless turn of rot.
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
    private Tween? _showWaitTween;
    private float _currentTime;
    private bool _canShowWait;

    /// <summary>The spinner is showing.</summary>
    public bool IsShowingWait => _canShowWait;

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? GameArchitecture.Interface;

    /// <summary>
    /// Puts a reused panel back to its hidden state. Killing the old tween here keeps it from
    /// turning rot together with the one Update starts later.
    /// </summary>
    public override void InitWithPanelData(BasePanelData? data)
    {
        _currentTime = 0;
        _canShowWait = false;
        _showWaitTween?.Kill();
        _showWaitTween = null;
        if (group is not null)
            group.Alpha = 0;
    }

    protected override void Update()
    {
        // Ends the count after the first showing; without it another endless tween would start
        // each second.
        if (_canShowWait)
            return;
        _currentTime += (float)EngineTime.DeltaTime;
        if (_currentTime < 1)
            return;
        _currentTime = 0;
        _canShowWait = true;
        if (group is not null)
            group.Alpha = 1;
        // The turn is relative and linear, so each three-second loop ends at the angle where the
        // next begins.
        if (rot is not null)
            _showWaitTween = rot.TweenLocalRotate(new Vector3(0, 0, -360), 3).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    public override void OnClose() => _showWaitTween?.Kill();
}
