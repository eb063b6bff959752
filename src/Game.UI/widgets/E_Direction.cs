namespace IdleGarrow.UI;

/// <summary>Scroll axis of a recycled list.</summary>
public enum E_Direction
{
    Horizontal = 0,
    Vertical = 1,
}
