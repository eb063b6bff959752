namespace IdleGarrow.App;

/// <summary>Sent once the player's level has started after app start.</summary>
public struct LoadCurrentSceneEvent;
