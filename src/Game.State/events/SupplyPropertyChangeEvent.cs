namespace IdleGarrow.App;

/// <summary>A supply's properties changed.</summary>
public struct SupplyPropertyChangeEvent;
