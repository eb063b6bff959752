namespace IdleGarrow.App;

/// <summary>The hammer count changed through a loot.</summary>
public struct HammerCountChangeEvent;
