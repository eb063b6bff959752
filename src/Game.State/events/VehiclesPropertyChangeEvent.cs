namespace IdleGarrow.App;

/// <summary>A vehicle's properties changed.</summary>
public struct VehiclesPropertyChangeEvent;
