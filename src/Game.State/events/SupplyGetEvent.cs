namespace IdleGarrow.App;

/// <summary>A supply was gained.</summary>
public struct SupplyGetEvent;
