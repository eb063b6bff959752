using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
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
    public Text? nameText;
    public RectTransform? namePlate;

    /// <summary>The room the plate leaves round the name's letters, each side.</summary>
    public const float NamePlatePadding = 10f;

    /// <summary>How far the enemy's name and bar stand above the hero's, so two fighters close together never share one row.</summary>
    public const float EnemyRaise = 56f;
    public float _hpChangeStep = 1f;
    private float changingHpTime;
    private bool isHpChanging;
    private float originalFrameWidth;
    private float originalBarWidth;
    private float frameY, nameY;

    protected override void OnInit()
    {
        originalFrameWidth = frame?.SizeDelta.X ?? 0f;
        originalBarWidth = (hpBar?.Transform as RectTransform)?.SizeDelta.X ?? 0f;
        frameY = frame?.AnchoredPosition.Y ?? 0f;
        nameY = (nameText?.Transform as RectTransform)?.AnchoredPosition.Y ?? 0f;
        nameText?.GameObject.SetActive(false);
        namePlate?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Names the fighter over its bar and colours the bar by side (the hero's green, the enemy's red); the enemy's
    /// name and bar sit one row higher than the hero's. An empty name shows the bar alone where it always stood.
    /// A player's name (<paramref name="playerWords"/>) is shown as written and marked as a player's words; the bar is
    /// pooled, so a table name after it drops the mark again.
    /// </summary>
    public void SetFighter(string name, bool hero, bool playerWords = false)
    {
        if (nameText is not null)
        {
            if (playerWords)
            {
                IdleGarrow.Main.PlayerText.Show(nameText, name);
            }
            else
            {
                nameText.GameObject.Tag = "Untagged";
                nameText.SupportRichText = true;
                nameText.Value = name ?? string.Empty;
            }
            nameText.GameObject.SetActive(!string.IsNullOrEmpty(name));
            if (namePlate is not null && nameText.Transform is RectTransform box)
            {
                namePlate.GameObject.SetActive(!string.IsNullOrEmpty(name));
                var width = Math.Min(box.SizeDelta.X, nameText.PreferredWidth + 2 * NamePlatePadding);
                namePlate.SizeDelta = namePlate.SizeDelta with { X = width };
            }
        }
        if (hpBar is not null)
            hpBar.Color = hero ? HeroColor : EnemyColor;
        var raise = hero ? 0f : EnemyRaise;
        if (frame is not null)
            frame.AnchoredPosition = frame.AnchoredPosition with { Y = frameY + raise };
        if (nameText?.Transform is RectTransform nameRect)
            nameRect.AnchoredPosition = nameRect.AnchoredPosition with { Y = nameY + raise };
        if (namePlate is not null)
            namePlate.AnchoredPosition = namePlate.AnchoredPosition with { Y = nameY + raise };
    }

    public static readonly Color HeroColor = new(0.25f, 0.75f, 0.35f, 1), EnemyColor = new(0.85f, 0.3f, 0.28f, 1);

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
