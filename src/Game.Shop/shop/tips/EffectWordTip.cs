/*
 * Shows a word over one of two backing effects and delays its own end until it has faded out. Hide
 * only marks the tip as hiding and starts a fade from the current alpha; Logic steps it and calls
 * base.Hide once it is done.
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
    private TipFade changeSeq;
    private bool hiding;

    public void ShowTip(float seconds, string word, int effectType)
    {
        // A reused tip still carries the flag from its last end; left set, the fade-in's finish
        // would end it.
        hiding = false;
        changeSeq.Start(0f, 1f, 0.2f, 0.2f);
        SetAlpha(0f);
        if (wordTxt is not null)
            wordTxt.Value = word;
        effect1?.SetActive(effectType == 1);
        effect2?.SetActive(effectType != 1);
        ShowTimed(seconds);
    }

    protected override void Logic()
    {
        if (changeSeq.Running)
        {
            var done = changeSeq.Step(DeltaTime);
            SetAlpha(changeSeq.Value);
            if (done && hiding)
            {
                base.Hide();
                return;
            }
        }
        base.Logic();
    }

    public override void Hide()
    {
        if (hiding)
            return;
        hiding = true;
        changeSeq.Start(wordTxt?.Color.A ?? 1f, 0f, 0.2f);
    }

    private void SetAlpha(float a)
    {
        if (wordTxt is not null)
            wordTxt.Color = wordTxt.Color with { A = a };
    }
}
