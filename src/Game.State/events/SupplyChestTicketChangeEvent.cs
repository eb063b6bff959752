namespace IdleGarrow.App;

/// <summary>The supply chest tickets changed.</summary>
public struct SupplyChestTicketChangeEvent;
