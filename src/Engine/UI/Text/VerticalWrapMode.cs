namespace Garrow.Engine.UI;

/// <summary>What happens to lines below the rect.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are left out.</summary>
    Truncate,

    /// <summary>Lines run past the rect.</summary>
    Overflow,
}
