namespace IdleGarrow.App;

/// <summary>Sent when a furniture piece gained a star.</summary>
public struct FurnitureUpgradeStarEvent;
