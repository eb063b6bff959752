namespace IdleGarrow.App;

/// <summary>The arena fight tickets changed.</summary>
public struct FightTicketChangeEvent;
