namespace IdleGarrow.Content;

/// <summary>
/// The engine and app version strings the running game reports. The content builder writes the same two constants
/// into the shipped "groups.manifest", so a built manifest and the game that reads it can never disagree.
/// </summary>
public static class AppVersionInfo
{
    public const string EngineVersion = "garrow-1.0.0";

    public const string AppVersion = "1.0.0";

    /// <summary>The content version the app package ships with.</summary>
    public const string ResourceVersion = "1.0.0";
}
