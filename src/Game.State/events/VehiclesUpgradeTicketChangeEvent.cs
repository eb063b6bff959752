namespace IdleGarrow.App;

/// <summary>The vehicle upgrade tickets changed.</summary>
public struct VehiclesUpgradeTicketChangeEvent;
