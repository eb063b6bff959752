namespace IdleGarrow.App;

/// <summary>The hammer upgrade timer completed.</summary>
public struct HammerUpgradeFinishEvent;
