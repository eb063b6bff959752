namespace IdleGarrow.App;

/// <summary>An ordinary enemy refilled an empty spawn point.</summary>
public struct AddEnemyEvent;
