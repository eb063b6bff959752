namespace IdleGarrow.UI;

/// <summary>Sent when a panel has finished closing.</summary>
public readonly record struct PanelCloseEvent(AbstractBasePanel Panel);
