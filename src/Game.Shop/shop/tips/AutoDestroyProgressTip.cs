using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A bar that fills over its own time and then ends; 0 s or less shows a full bar and ends at once.</summary>
public sealed class AutoDestroyProgressTip : AutoHideTip
{
    public Image? _currentBarImg;
    private float maxTime;

    protected override void OnInit() => _currentBarImg ??= Transform.Find("Bar")?.GameObject.GetComponent<Image>();

    public void ShowTip(float seconds)
    {
        ShowTimed(seconds);
        maxTime = seconds;
        SetFill(seconds <= 0f ? 1f : 0f);
    }

    protected override void Logic()
    {
        base.Logic();
        SetFill(ProgressTip.Fill(maxTime - _showTime, maxTime));
    }

    private void SetFill(float f)
    {
        if (_currentBarImg is not null)
            _currentBarImg.FillAmount = f;
    }
}
