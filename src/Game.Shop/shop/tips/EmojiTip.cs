using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>An emote over a character: fades in after 0.2 s; on hiding it fades out over 0.2 s, runs its end call and ends.</summary>
public sealed class EmojiTip : AutoHideTip
{
    public DynamicTextureHolder? sp;
    private Action? endFunc;
    private TipFade changeSeq;
    private Image? currentIcon;
    private bool hiding;

    protected override void OnInit() => currentIcon = sp?.GetComponent<Image>();

    public void ShowTip(float seconds, string emojiName, Action? endFunc)
    {
        hiding = false;
        SetAlpha(0f);
        changeSeq.Start(0f, 1f, 0.2f, 0.2f);
        if (sp is not null && sp.SpriteName != emojiName)
            UiUtils.SetSprite(sp, emojiName);
        this.endFunc = endFunc;
        ShowTimed(seconds);
    }

    public bool IsHiding => hiding;

    protected override void Logic()
    {
        if (changeSeq.Running)
        {
            var done = changeSeq.Step(DeltaTime);
            SetAlpha(changeSeq.Value);
            if (done && hiding)
            {
                End();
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
        changeSeq.Start(currentIcon?.Color.A ?? 1f, 0f, 0.2f);
    }

    /// <summary>Ends at once (the owner went away): the end call runs, no fade.</summary>
    public void HideNow()
    {
        changeSeq.Kill();
        End();
    }

    /// <summary>Forgets the end call (its owner was reused and must not hear of this emote).</summary>
    public void DetachEnd() => endFunc = null;

    private void End()
    {
        var end = endFunc;
        endFunc = null;
        base.Hide();
        end?.Invoke();
    }

    private void SetAlpha(float a)
    {
        if (currentIcon is not null)
            currentIcon.Color = currentIcon.Color with { A = a };
    }
}
