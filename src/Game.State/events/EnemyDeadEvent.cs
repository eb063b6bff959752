namespace IdleGarrow.App;

/// <summary>An idle enemy died.</summary>
public struct EnemyDeadEvent;
