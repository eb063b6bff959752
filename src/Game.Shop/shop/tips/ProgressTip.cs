using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>The progress bar over a working character; its owner sets the fill and hides it.</summary>
public sealed class ProgressTip : FloatBase
{
    public Image? _currentBarImg;

    protected override void OnInit() => _currentBarImg ??= Transform.Find("Bar")?.GameObject.GetComponent<Image>();

    public new void ShowTip()
    {
        base.ShowTip();
        SetProgress(0f);
    }

    public void SetProgress(float p)
    {
        if (_currentBarImg is not null)
            _currentBarImg.FillAmount = float.IsNaN(p) ? 1f : p;
    }

    /// <summary>The fill for an elapsed time over a total; a total of 0 s or less is a full bar.</summary>
    public static float Fill(float elapsed, float total) => total <= 0f ? 1f : Math.Clamp(elapsed / total, 0f, 1f);

    public float Progress => _currentBarImg?.FillAmount ?? 0f;
}
