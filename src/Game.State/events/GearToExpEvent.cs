namespace IdleGarrow.App;

/// <summary>Gear was turned into experience.</summary>
public struct GearToExpEvent;
