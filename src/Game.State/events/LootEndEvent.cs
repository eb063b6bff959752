namespace IdleGarrow.App;

/// <summary>A hammer loot (or an auto-loot run) ended.</summary>
public struct LootEndEvent;
