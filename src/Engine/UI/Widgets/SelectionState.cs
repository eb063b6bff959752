namespace Garrow.Engine.UI;

/// <summary>The visual states of a selectable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum Transition
{
    None,

    /// <summary>The target graphic's colour fades to the state's colour.</summary>
    ColorTint,

    /// <summary>The target image's override sprite becomes the state's sprite.</summary>
    SpriteSwap,
}
