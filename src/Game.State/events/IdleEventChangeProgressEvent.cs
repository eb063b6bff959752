namespace IdleGarrow.App;

/// <summary>An idle event's progress changed.</summary>
public struct IdleEventChangeProgressEvent;
