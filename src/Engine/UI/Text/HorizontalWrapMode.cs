namespace Garrow.Engine.UI;

/// <summary>What happens to text wider than its rect.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and between CJK characters) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rect.</summary>
    Overflow,
}
