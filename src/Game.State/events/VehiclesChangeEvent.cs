namespace IdleGarrow.App;

/// <summary>The vehicles changed.</summary>
public struct VehiclesChangeEvent;
