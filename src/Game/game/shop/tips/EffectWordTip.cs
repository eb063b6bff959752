/*
 * Shows a word with one of two effects and hides it in two stages. Hide only starts a fade-out;
 * Logic makes the real end through the base class once that fade is done.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A word effect ("Perfect!"): the text fades in after 0.2 s; on hiding it fades out over 0.2 s, then ends.</summary>
public sealed class EffectWordTip : AutoHideTip
{
    public Text? wordTxt;
    public GameObject? effect1;
    public GameObject? effect2;
    private TipFade _changeSeq;
    private bool _hiding;

    public void ShowTip(float seconds, string word, int effectType)
    {
        _hiding = false;
        _changeSeq.Start(0f, 1f, 0.2f, 0.2f);
        SetAlpha(0f);
        if (wordTxt is not null)
            wordTxt.Value = word;
        effect1?.SetActive(effectType == 1);
        effect2?.SetActive(effectType != 1);
        ShowTimed(seconds);
    }

    protected override void Logic()
    {
        if (_changeSeq.Running)
        {
            var done = _changeSeq.Step(DeltaTime);
            SetAlpha(_changeSeq.Value);
            if (done && _hiding)
            {
                // Has to be the base method: the override returns at once while _hiding is set,
                // and the tip would never end.
                base.Hide();
                return;
            }
        }
        base.Logic();
    }

    public override void Hide()
    {
        if (_hiding)
            return;
        _hiding = true;
        // Fades from the present alpha, so hiding halfway through the fade-in does not flash to
        // full.
        _changeSeq.Start(wordTxt?.Color.A ?? 1f, 0f, 0.2f);
    }

    private void SetAlpha(float a)
    {
        if (wordTxt is not null)
            wordTxt.Color = wordTxt.Color with { A = a };
    }
}
