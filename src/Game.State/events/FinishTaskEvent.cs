namespace IdleGarrow.App;

/// <summary>Sent by the task bar after a main task is claimed.</summary>
public struct FinishTaskEvent;
