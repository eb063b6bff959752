using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>An emote over a character: fades in after 0.2 s; on hiding it fades out over 0.2 s, runs its end call and ends.</summary>
public sealed class EmojiTip : AutoHideTip
{
    public DynamicTextureHolder? sp;
    private Action? _endFunc;
    private TipFade _changeSeq;
    private Image? _currentIcon;
    private bool _hiding;

    protected override void OnInit() => _currentIcon = sp?.GetComponent<Image>();

    public void ShowTip(float seconds, string emojiName, Action? endFunc)
    {
        _hiding = false;
        SetAlpha(0f);
        _changeSeq.Start(0f, 1f, 0.2f, 0.2f);
        if (sp is not null && sp.SpriteName != emojiName)
            GameUtils.SetSprite(sp, emojiName);
        _endFunc = endFunc;
        ShowTimed(seconds);
    }

    public bool IsHiding => _hiding;

    protected override void Logic()
    {
        if (_changeSeq.Running)
        {
            var done = _changeSeq.Step(DeltaTime);
            SetAlpha(_changeSeq.Value);
            if (done && _hiding)
            {
                End();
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
        _changeSeq.Start(_currentIcon?.Color.A ?? 1f, 0f, 0.2f);
    }

    /// <summary>Ends at once (the owner went away): the end call runs, no fade.</summary>
    public void HideNow()
    {
        _changeSeq.Kill();
        End();
    }

    /// <summary>Forgets the end call (its owner was reused and must not hear of this emote).</summary>
    public void DetachEnd() => _endFunc = null;

    private void End()
    {
        var end = _endFunc;
        _endFunc = null;
        base.Hide();
        end?.Invoke();
    }

    private void SetAlpha(float a)
    {
        if (_currentIcon is not null)
            _currentIcon.Color = _currentIcon.Color with { A = a };
    }
}
