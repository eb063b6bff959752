/*
 * Fades in a text bubble that stays transparent until its layout has been rebuilt around the new
 * text. ShowTip resets the alpha, the fade and the laid-out flag; Logic then steps the fade, and
 * the first value above zero triggers LayOut before that alpha is applied. Hide kills the fade, so
 * the tip goes without one.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A speech bubble: after 0.2 s the bubble is fitted to its text and fades in over 0.2 s.</summary>
public sealed class DialogTip : AutoHideTip
{
    public RectTransform? bg;
    public Text? contentTxt;
    private CanvasGroup? canvas;
    private TipFade changeSeq;
    private bool laidOut;

    protected override void OnInit() => canvas = GetComponent<CanvasGroup>();

    public void ShowTip(float seconds, string text)
    {
        if (canvas is not null)
            canvas.Alpha = 0f;
        changeSeq.Start(0f, 1f, 0.2f, 0.2f);
        laidOut = false;
        if (contentTxt is not null)
            contentTxt.Value = text;
        ShowTimed(seconds);
    }

    public float Alpha => canvas?.Alpha ?? 1f;

    protected override void Logic()
    {
        if (changeSeq.Running)
        {
            changeSeq.Step(DeltaTime);
            // A finished fade also asks for the layout; LayOut's flag turns a repeated request
            // into nothing.
            if (!laidOut && changeSeq.Value > 0f || !changeSeq.Running)
                LayOut();
            if (canvas is not null)
                canvas.Alpha = changeSeq.Value;
        }
        base.Logic();
    }

    private void LayOut()
    {
        if (laidOut)
            return;
        laidOut = true;
        if (bg is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(bg);
    }

    public override void Hide()
    {
        changeSeq.Kill();
        base.Hide();
    }
}
