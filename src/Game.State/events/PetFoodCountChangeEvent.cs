namespace IdleGarrow.App;

/// <summary>The pet food count changed.</summary>
public struct PetFoodCountChangeEvent;
