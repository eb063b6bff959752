namespace IdleGarrow.App;

/// <summary>Sent when the street-fight stage or the arena lobby is left.</summary>
public struct BackIdleLevelEvent;
