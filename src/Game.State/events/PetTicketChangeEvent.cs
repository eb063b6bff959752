namespace IdleGarrow.App;

/// <summary>The pet chest ticket count changed.</summary>
public struct PetTicketChangeEvent;
