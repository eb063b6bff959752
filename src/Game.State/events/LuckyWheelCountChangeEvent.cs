namespace IdleGarrow.App;

/// <summary>Sent when the number of lucky-wheel spins changes, with the new count.</summary>
public readonly record struct LuckyWheelCountChangeEvent(int count);
