namespace IdleGarrow.App;

/// <summary>The pet operations changed the pets.</summary>
public struct PetChangeEvent;
