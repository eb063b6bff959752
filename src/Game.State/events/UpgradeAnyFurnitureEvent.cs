namespace IdleGarrow.App;

/// <summary>Sent when some furniture piece levelled up.</summary>
public struct UpgradeAnyFurnitureEvent;
