namespace IdleGarrow.App;

/// <summary>Asks the main screen to re-evaluate its red points.</summary>
public struct MainRedPointCheckEvent;
