namespace IdleGarrow.App;

/// <summary>The arena server refused an opponent's line-up (the player left the arena): the detail view waiting for it closes.</summary>
public struct PvpDetailGoneEvent;
