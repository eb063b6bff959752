namespace IdleGarrow.UI;

/// <summary>Sent when a panel has finished opening.</summary>
public readonly record struct PanelShowEvent(AbstractBasePanel Panel);
