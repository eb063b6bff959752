namespace IdleGarrow.App;

/// <summary>
/// The game's persistent data folder: the "IDLEGARROW_DATA" environment variable when set, else the user's local
/// application-data folder + "IdleGarrow".
/// </summary>
public static class PersistentDataFolder
{
    public const string EnvironmentVariable = "IDLEGARROW_DATA";

    public static string Path
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(overridden))
                return overridden;
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "IdleGarrow");
        }
    }
}
