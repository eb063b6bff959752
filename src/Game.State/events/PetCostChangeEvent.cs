namespace IdleGarrow.App;

/// <summary>A pet operation's cost changed.</summary>
public struct PetCostChangeEvent;
