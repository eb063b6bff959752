namespace IdleGarrow.App;

/// <summary>A hammer upgrade started.</summary>
public struct HammerUpgradeStartEvent;
