/*
 * Fades a mark through its canvas group: the show and hide calls only start the shared TipFade,
 * and Logic steps it and copies its value into the alpha.
 */
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A wilting mark that fades in and out over 0.2 s, until its owner hides it.</summary>
public sealed class WitheredTip : FloatBase
{
    public CanvasGroup? canvasGroup;
    private TipFade changeSeq;

    public void ShowTip(bool startHidden)
    {
        ShowTip();
        // With startHidden, a fade still running from before would overwrite the zero alpha below.
        changeSeq.Kill();
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        if (!startHidden)
            FadeShowWithered();
    }

    /// <summary>
    /// Starting from the current alpha avoids a jump when a fade-out is reversed midway.
    /// </summary>
    public void FadeShowWithered() => changeSeq.Start(canvasGroup?.Alpha ?? 0f, 1f, 0.2f);

    public void FadeHideWithered() => changeSeq.Start(canvasGroup?.Alpha ?? 1f, 0f, 0.2f);

    protected override void Logic()
    {
        if (changeSeq.Running)
        {
            changeSeq.Step(DeltaTime);
            if (canvasGroup is not null)
                canvasGroup.Alpha = changeSeq.Value;
        }
    }
}
