/*
 * Shows a timed line of speech that stays transparent until its background fits the text. ShowTip
 * sets the text and arms the delayed fade; Logic steps the fade and rebuilds the layout once,
 * before the first visible alpha is applied.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A speech bubble: after 0.2 s the bubble is fitted to its text and fades in over 0.2 s.</summary>
public sealed class DialogTip : AutoHideTip
{
    public RectTransform? bg;
    public Text? contentTxt;
    private CanvasGroup? _canvas;
    private TipFade _changeSeq;
    /// <summary>
    /// Reset by each ShowTip, since new text needs a new fit.
    /// </summary>
    private bool _laidOut;

    protected override void OnInit() => _canvas = GetComponent<CanvasGroup>();

    public void ShowTip(float seconds, string text)
    {
        if (_canvas is not null)
            _canvas.Alpha = 0f;
        _changeSeq.Start(0f, 1f, 0.2f, 0.2f);
        _laidOut = false;
        if (contentTxt is not null)
            contentTxt.Value = text;
        ShowTimed(seconds);
    }

    public float Alpha => _canvas?.Alpha ?? 1f;

    protected override void Logic()
    {
        if (_changeSeq.Running)
        {
            _changeSeq.Step(DeltaTime);
            // Layout is due when the fade first leaves zero, or at the latest when it stops
            // running.
            if (!_laidOut && _changeSeq.Value > 0f || !_changeSeq.Running)
                LayOut();
            if (_canvas is not null)
                _canvas.Alpha = _changeSeq.Value;
        }
        base.Logic();
    }

    private void LayOut()
    {
        if (_laidOut)
            return;
        _laidOut = true;
        if (bg is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(bg);
    }

    public override void Hide()
    {
        // Stops the fade first, so a hidden bubble has none left running.
        _changeSeq.Kill();
        base.Hide();
    }
}
