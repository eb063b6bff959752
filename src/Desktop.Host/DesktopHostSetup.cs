using Garrow.Engine.Hosting;

namespace Garrow.Desktop;

/// <summary>
/// What an executable adds to the shared <see cref="DesktopHost"/>: the <c>--game-</c> options it takes, how it finds
/// a start-up class by name (<c>--entry</c>), its default start-up and its lines of <c>--help</c>. The player's
/// executable adds nothing (<see cref="Player"/>): it takes the player's options only and starts the game's own
/// start-up; the developer host (src/Desktop.Dev) registers the developer options and its start-up classes.
/// </summary>
public sealed class DesktopHostSetup
{
    /// <summary>The player's executable: no developer option, no <c>--entry</c>, the game assembly's own start-up.</summary>
    public static DesktopHostSetup Player { get; } = new();

    /// <summary>The <c>--game-</c> options this executable takes and passes to the game in its start context; empty: it refuses them all.</summary>
    public IReadOnlySet<string> GameOptions { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The start-up class named by <c>--entry</c> (full or short name), or null when none has that name; null: no <c>--entry</c> option.</summary>
    public Func<string, IGameEntry?>? FindEntry { get; init; }

    /// <summary>The start-up without <c>--entry</c>; null: the game assembly's own (<see cref="DesktopHost.FindGameEntry"/>).</summary>
    public Func<IGameEntry>? DefaultEntry { get; init; }

    /// <summary>The executable's name in the usage line.</summary>
    public string Name { get; init; } = "IdleGarrow";

    /// <summary>Lines <c>--help</c> shows after the shared options.</summary>
    public string Usage { get; init; } = "";

    /// <summary>True for an executable that takes developer options (the developer host).</summary>
    public bool TakesDeveloperOptions => FindEntry is not null || GameOptions.Count > 0;
}
