namespace Garrow.Engine.UI;

/// <summary>Insets of a box: left, right, top, bottom (layout padding, sprite borders in templates).</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public override string ToString() => $"(l:{Left} r:{Right} t:{Top} b:{Bottom})";
}
