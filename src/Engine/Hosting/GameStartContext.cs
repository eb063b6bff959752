namespace Garrow.Engine.Hosting;

/// <summary>What the executable tells the game at start-up.</summary>
public sealed class GameStartContext
{
    public GameStartContext(EngineRuntime runtime, IReadOnlyList<string> args, bool headless)
    {
        Runtime = runtime;
        Args = args;
        Headless = headless;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The command line, options the executable handles included.</summary>
    public IReadOnlyList<string> Args { get; }

    /// <summary>True when there is no window (automation); the game should still run its whole start-up.</summary>
    public bool Headless { get; }

    /// <summary>
    /// The process's exit code once the run ends; 0 unless the game sets another (a start-up that stopped behind a
    /// message sets a non-zero code, so automation can tell it from a good start).
    /// </summary>
    public int ExitCode { get; set; }

    /// <summary>The game services the executable chose (--offline, --server URL, or the embedded instance).</summary>
    public ServicesLink Services { get; init; } = ServicesLink.SettingsOnly;

    /// <summary>Set by the game to stop the executable after the current frame.</summary>
    public bool QuitRequested { get; set; }
}
