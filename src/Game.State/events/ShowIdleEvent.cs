namespace IdleGarrow.App;

/// <summary>An idle event started.</summary>
public struct ShowIdleEvent;
