namespace Garrow.Desktop.Dev;

/// <summary>
/// The developer options the developer host takes and hands to the game in its start context: the game's own
/// quick looks, the developer assembly's tools and the samples' scripts. Registered here, and only here: the
/// player's executable refuses every one of them, and this host refuses a <c>--game-</c> option not in the table, so a
/// typo fails at once instead of running a plain game. A value after an option is read by whoever reads the option.
/// </summary>
internal static class DeveloperOptions
{
    /// <summary>Each option and what it does (the usage text; docs/architecture/shop-floor.md has the details).</summary>
    public static readonly (string Name, string Help)[] Table =
    [
        // the game's quick looks (read by the features themselves)
        ("--game-time-scale", "N: multiplies the game clock (0 < N <= 100)"),
        ("--game-clock-ahead", "S: the wall clock S seconds ahead for this run"),
        ("--game-language", "N: the language at start (0 English, 1 Simplified Chinese)"),
        ("--game-arena-ready", "the arena open this run"),
        ("--game-arena-server", "URL: the arena's requests go to URL"),
        ("--game-arena-seed", "N: every duel on seed N"),
        ("--game-arena-shots", "DIR: the arena's screenshots"),
        ("--game-arena-golden", "DIR: the arena script's golden pictures"),
        ("--game-arena-update-golden", "rewrite the arena script's golden pictures"),
        ("--game-unlock-duration", "the online-time gifts open at once"),
        ("--game-light-off", "the shop unlit"),
        ("--game-bloom", "the light pass with bloom"),
        ("--game-analytics-log", "log the analytics runtime's queue and sends"),
        ("--game-channel", "NAME: the store channel the analytics report"),
        // the developer assembly's tools
        ("--game-autoplay", "plays the shop as a greedy new player; a checked report every game minute"),
        ("--game-autoplay-level", "N: exit code 6 until level N started"),
        ("--game-autoplay-seed", "N: the seed of the floor's rolls while the autoplay plays"),
        ("--game-change-ready", "the first level ready to change"),
        ("--game-combat-rush", "a strong armed customer every 2 s"),
        ("--game-battle-ready", "[gear|auto]: a fresh folder starts on level 3 with the street fight open"),
        ("--game-daily-ready", "a fresh folder starts on level 3 for the sign-in and tarot"),
        ("--game-settings-script", "STEPS: the settings' window script"),
        ("--game-sound-bank", "list the sound bank once the shop shows"),
        ("--game-sound-meter", "the mixer's meter overlay and level log"),
        ("--game-sound-capture", "PATH: the run's mix as a WAV and its waveform"),
        ("--game-sound-log", "the sound log on"),
        // the samples' scripts and pages (with --entry)
        ("--game-demo", "short for --entry UiDemoEntry"),
        ("--game-demo-script", "the UI demo with its step script"),
        ("--game-gallery", "NAME: the widget gallery's page"),
        ("--game-main-demo-save", "the main-screen showcase's save"),
        ("--game-main-script", "the main-screen showcase's script"),
        ("--game-main-shots", "DIR: the main-screen showcase's screenshots"),
        ("--game-walk-demo-save", "the main-screen walk's level-2 save"),
        ("--game-walk-shots", "DIR: the main-screen walk's screenshots"),
        ("--game-task-demo-save", "the task-bar showcase's save"),
        ("--game-task-script", "the task-bar showcase's script"),
        ("--game-task-shots", "DIR: the task-bar showcase's screenshots"),
        ("--game-levelchange-shots", "DIR: the level-change showcase's screenshots"),
        ("--game-account-shots", "DIR: the account script's screenshots"),
        ("--game-equipment-shots", "DIR: the equipment script's screenshots"),
        ("--game-box-shots", "DIR: the box and talent script's screenshots"),
        ("--game-battle-shots", "DIR: the battle script's screenshots"),
        ("--game-battle-golden", "DIR: the battle script's golden pictures"),
        ("--game-battle-update-golden", "rewrite the battle script's golden pictures"),
        ("--game-offer-shots", "DIR: the offer script's screenshots"),
        ("--game-store-shots", "DIR: the store script's screenshots"),
        ("--game-store-golden", "DIR: the store script's golden pictures"),
        ("--game-store-update-golden", "rewrite the store script's golden pictures"),
        ("--game-settings-shots", "DIR: the settings script's screenshots"),
        ("--game-guide-shots", "DIR: the guide script's screenshots"),
        ("--game-guide-golden", "DIR: the guide script's golden pictures"),
        ("--game-guide-update-golden", "rewrite the guide script's golden pictures"),
        ("--game-feature-guide-level", "N: the feature guide script's level (2-6)"),
        ("--game-feature-guide-shots", "DIR: the feature guide script's screenshots"),
        ("--game-feature-guide-golden", "DIR: the feature guide script's golden pictures"),
        ("--game-feature-guide-update-golden", "rewrite the feature guide script's golden pictures"),
        ("--game-arena-views-shots", "DIR: the arena views' screenshots"),
        ("--game-arena-views-golden", "DIR: the arena views' golden pictures"),
        ("--game-arena-views-update-golden", "rewrite the arena views' golden pictures"),
        ("--game-shop-stills-level", "N: the shop stills' level (1: a fresh folder, 3: the street fight's ready save)"),
        ("--game-shop-stills-shots", "DIR: the shop stills' screenshots"),
        ("--game-shop-stills-golden", "DIR: the shop stills' golden pictures"),
        ("--game-shop-stills-update-golden", "rewrite the shop stills' golden pictures"),
        ("--game-lit-steps", "the lit floor's comparison in every light mode"),
    ];

    /// <summary>The registered names.</summary>
    public static readonly IReadOnlySet<string> Names = Table.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>The usage lines the developer host adds to the shared ones.</summary>
    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage()
    {
        var lines = new System.Text.StringBuilder();
        lines.AppendLine("developer options (this host only):");
        lines.AppendLine("  --entry TYPE          start another IGameEntry class (full or short name) from the host, engine, game,");
        lines.AppendLine("                        developer or samples assemblies (the demos and showcases are in samples/)");
        foreach (var (name, help) in Table)
            lines.Append("  ").Append(name.PadRight(32)).AppendLine(help);
        return lines.ToString().TrimEnd();
    }
}
