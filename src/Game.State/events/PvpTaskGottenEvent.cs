namespace IdleGarrow.App;

/// <summary>Sent by the arena task row after a claim.</summary>
public struct PvpTaskGottenEvent;
