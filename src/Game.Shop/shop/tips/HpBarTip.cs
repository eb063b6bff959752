using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// A health bar with a trailing bar: a hit shows the lost health for 0.5 s, then the trailing bar drains at one full
/// bar per second down to the health; healing moves both at once.
/// </summary>
public sealed class HpBarTip : FloatBase
{
    public const float HoldTime = 0.5f;

    public RectTransform? frame;
    public Image? hpBar;
    public Image? virtualHpBar;
    public DynamicTextureHolder? headIcon;
    public float _hpChangeStep = 1f;
    private float changingHpTime;
    private bool isHpChanging;
    private float originalFrameWidth;
    private float originalBarWidth;

    protected override void OnInit()
    {
        originalFrameWidth = frame?.SizeDelta.X ?? 0f;
        originalBarWidth = (hpBar?.Transform as RectTransform)?.SizeDelta.X ?? 0f;
    }

    public new void ShowTip() => Show(null, null);

    public void ShowTip(float widthScale, string headIconName) => Show(widthScale, headIconName);

    private void Show(float? widthScale, string? headIconName)
    {
        base.ShowTip();
        SetFill(hpBar, 1f);
        SetFill(virtualHpBar, 1f);
        isHpChanging = false;
        changingHpTime = 0f;
        if (widthScale is { } scale && frame is not null)
        {
            var w = scale * originalFrameWidth;
            frame.SizeDelta = frame.SizeDelta with { X = w };
            var bar = w - originalFrameWidth + originalBarWidth;
            SetWidth(hpBar, bar);
            SetWidth(virtualHpBar, bar);
            if (headIcon is not null && !string.IsNullOrEmpty(headIconName))
                UiUtils.SetSprite(headIcon, headIconName);
        }
    }

    public float HpFill => hpBar?.FillAmount ?? 0f;

    public float TrailFill => virtualHpBar?.FillAmount ?? 0f;

    public bool IsChanging => isHpChanging;

    public void SetBarProgress(float rate, bool isCure)
    {
        SetFill(hpBar, rate);
        if (isCure)
        {
            SetFill(virtualHpBar, rate);
            return;
        }
        if (!isHpChanging)
        {
            changingHpTime = 0f;
            isHpChanging = true;
        }
    }

    protected override void Logic()
    {
        if (!isHpChanging || hpBar is null || virtualHpBar is null)
            return;
        var dt = DeltaTime;
        if (changingHpTime < HoldTime)
        {
            changingHpTime = MathF.Min(changingHpTime + dt, HoldTime);
            return;
        }
        if (virtualHpBar.FillAmount > hpBar.FillAmount)
            virtualHpBar.FillAmount -= _hpChangeStep * dt;
        if (virtualHpBar.FillAmount <= hpBar.FillAmount)
        {
            virtualHpBar.FillAmount = hpBar.FillAmount;
            isHpChanging = false;
        }
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
            image.FillAmount = fill;
    }

    private static void SetWidth(Image? image, float width)
    {
        if (image?.Transform is RectTransform rect)
            rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
