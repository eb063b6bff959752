namespace Garrow.Engine.UI;

/// <summary>The style a text starts with (tags can add to it).</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
