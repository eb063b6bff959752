using System.Numerics;
using Garrow.Engine.UI;

namespace IdleGarrow.Main;

/// <summary>
/// Where the parts of one resource counter go, from its number's width: the icon, then the number (sized to its
/// text), then the "+" when the counter has one, each apart by a gap, inside a background that grows with the
/// number. Positions are the parts' centres from the counter's left edge, in canvas units.
/// </summary>
public readonly record struct CounterLayout(float Width, float IconX, float TextX, float TextWidth, float AddX)
{
    public const float Pad = 10, Icon = 72, Gap = 8, Add = 60, MinText = 36, Height = 90;

    /// <summary>The space between two counters of the bar.</summary>
    public const float Between = 14;

    public static CounterLayout Of(float textWidth, bool hasAdd)
    {
        var text = MathF.Max(MinText, MathF.Ceiling(float.IsFinite(textWidth) ? textWidth : 0) + 4);
        var iconX = Pad + Icon / 2;
        var textLeft = Pad + Icon + Gap;
        var textX = textLeft + text / 2;
        var addX = textLeft + text + Gap + Add / 2;
        var width = hasAdd ? addX + Add / 2 + Pad : textLeft + text + Pad;
        return new CounterLayout(width, iconX, textX, text, hasAdd ? addX : float.NaN);
    }

    /// <summary>Places a counter's parts, its left edge at <paramref name="left"/> (from its parent's centre); gives its right edge.</summary>
    public float Apply(RectTransform node, RectTransform? icon, RectTransform? text, RectTransform? add, float left)
    {
        var half = Width / 2;
        node.SizeDelta = new Vector2(Width, Height);
        node.AnchoredPosition = new Vector2(left + half, node.AnchoredPosition.Y);
        if (icon is not null)
            icon.AnchoredPosition = new Vector2(IconX - half, 0);
        if (text is not null)
        {
            text.SizeDelta = new Vector2(TextWidth, text.SizeDelta.Y);
            text.AnchoredPosition = new Vector2(TextX - half, 0);
        }
        if (add is not null && float.IsFinite(AddX))
            add.AnchoredPosition = new Vector2(AddX - half, 0);
        return left + Width;
    }
}
