namespace IdleGarrow.App;

/// <summary>The pet chest draw count was reset.</summary>
public struct PetChestDrawCountResetEvent;
