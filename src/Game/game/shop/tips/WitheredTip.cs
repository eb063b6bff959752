/*
 * Fades a mark in or out on its owner's call, with one shared fade that Logic steps and copies to
 * the canvas group.
 */
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A wilting mark that fades in and out over 0.2 s, until its owner hides it.</summary>
public sealed class WitheredTip : FloatBase
{
    public CanvasGroup? canvasGroup;
    private TipFade _changeSeq;

    public void ShowTip(bool startHidden)
    {
        ShowTip();
        // A fade left from an earlier show would overwrite the zero alpha on the next step.
        _changeSeq.Kill();
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        if (!startHidden)
            FadeShowWithered();
    }

    /// <summary>
    /// Starts from the current alpha, so reversing a half-done fade continues without a jump.
    /// </summary>
    public void FadeShowWithered() => _changeSeq.Start(canvasGroup?.Alpha ?? 0f, 1f, 0.2f);

    public void FadeHideWithered() => _changeSeq.Start(canvasGroup?.Alpha ?? 1f, 0f, 0.2f);

    protected override void Logic()
    {
        if (_changeSeq.Running)
        {
            _changeSeq.Step(DeltaTime);
            if (canvasGroup is not null)
                canvasGroup.Alpha = _changeSeq.Value;
        }
    }
}
