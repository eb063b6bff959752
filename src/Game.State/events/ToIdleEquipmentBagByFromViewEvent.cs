namespace IdleGarrow.App;

/// <summary>Asks the main screen to open the idle equipment bag.</summary>
public struct ToIdleEquipmentBagByFromViewEvent;
