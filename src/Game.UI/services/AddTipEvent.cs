namespace IdleGarrow.UI;

/// <summary>Sent when a tip joins the float tip list; the shop scene's float tip view places it.</summary>
public readonly record struct AddTipEvent(IFloatTip Tip);
