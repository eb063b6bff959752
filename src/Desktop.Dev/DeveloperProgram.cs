using IdleGarrow.Dev;

namespace Garrow.Desktop.Dev;

/// <summary>
/// The developer host: the shared desktop host with the developer options (<see cref="DeveloperOptions"/>),
/// <c>--entry</c> over the host, engine, game, developer and samples assemblies, and the game's start-up with the
/// developer's additions (<see cref="DeveloperGameEntry"/>) when no entry is named.
/// </summary>
internal static class DeveloperProgram
{
    /// <summary>What this executable adds to the shared host.</summary>
    internal static DesktopHostSetup Setup { get; } = new()
    {
        Name = "IdleGarrow.Dev",
        GameOptions = DeveloperOptions.Names,
        FindEntry = DeveloperEntries.Find,
        DefaultEntry = static () => new DeveloperGameEntry(),
        Usage = DeveloperOptions.Usage,
    };

    private static int Main(string[] args) => DesktopHost.Run(args, Setup);
}
