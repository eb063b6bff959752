namespace IdleGarrow.App;

/// <summary>The supply chest draw count was reset.</summary>
public struct SupplyChestDrawCountResetEvent;
