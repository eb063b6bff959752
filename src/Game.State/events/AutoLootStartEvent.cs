namespace IdleGarrow.App;

/// <summary>The player started automatic looting.</summary>
public struct AutoLootStartEvent;
