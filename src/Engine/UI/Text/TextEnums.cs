namespace Garrow.Engine.UI;

/// <summary>What happens to text wider than its rect.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and between CJK characters) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rect.</summary>
    Overflow,
}

/// <summary>What happens to lines below the rect.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are left out.</summary>
    Truncate,

    /// <summary>Lines run past the rect.</summary>
    Overflow,
}

/// <summary>The style a text starts with (tags can add to it).</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
