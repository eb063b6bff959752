using System.Numerics;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// A line of text; timed when shown, or a standing label set with <see cref="SetContent"/> only. A standing label
/// may lead with an icon that says what its figure counts (the ammunition stock's "10/10").
/// </summary>
public sealed class WordTip : AutoHideTip
{
    /// <summary>The gap between the icon and the text, in canvas units.</summary>
    public const float IconGap = 8f;

    public Text? wordTxt;
    public DynamicTextureHolder? iconSp;
    private string? iconName;

    public void ShowTip(float seconds, string text)
    {
        SetIcon(null);
        SetContent(text);
        ShowTimed(seconds);
    }

    /// <summary>Sets the text and keeps the tip shown until the level ends (a standing label).</summary>
    public void ShowContent(string text) => ShowContent(text, null);

    /// <summary>A standing label led by the icon <paramref name="icon"/> (an atlas sprite name), or by none.</summary>
    public void ShowContent(string text, string? icon)
    {
        SetIcon(icon);
        SetContent(text);
        ShowUntimed();
    }

    public void SetContent(string text)
    {
        if (wordTxt is null)
            return;
        if (wordTxt.Value != text)
            wordTxt.Value = text;
        Arrange();
    }

    /// <summary>The icon the label leads with, or null.</summary>
    public string? IconName => iconName;

    private void SetIcon(string? icon)
    {
        iconName = string.IsNullOrEmpty(icon) ? null : icon;
        if (iconSp is null)
            return;
        iconSp.GameObject.SetActive(iconName is not null);
        if (iconName is not null && iconSp.SpriteName != iconName)
            UiUtils.SetSprite(iconSp, iconName);
    }

    /// <summary>Centres icon and text as one row: the icon left of the text's measured width.</summary>
    private void Arrange()
    {
        if (wordTxt?.RectTransform is not { } text)
            return;
        if (iconName is null || iconSp?.Transform is not RectTransform icon)
        {
            text.AnchoredPosition = text.AnchoredPosition with { X = 0f };
            return;
        }
        var textWidth = MathF.Min(wordTxt.PreferredWidth, text.SizeDelta.X);
        var iconWidth = icon.SizeDelta.X;
        var left = -(iconWidth + IconGap + textWidth) / 2f;
        icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, text.AnchoredPosition.Y);
        text.AnchoredPosition = text.AnchoredPosition with { X = left + iconWidth + IconGap + textWidth / 2f };
    }
}
