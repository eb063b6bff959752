namespace IdleGarrow.App;

/// <summary>Sent when the street-fight stage or the arena lobby is entered.</summary>
public struct ToBattleLevelEvent;
