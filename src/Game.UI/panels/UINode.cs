namespace IdleGarrow.UI;

/// <summary>A panel's record of references to its child objects, handed out by <see cref="AbstractBasePanel.GetNode"/>.</summary>
public class UINode;
