namespace IdleGarrow.App;

/// <summary>A paid pet chest draw gave a pet.</summary>
public struct PetChestDrawEvent;
