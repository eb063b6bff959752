namespace Garrow.Desktop;

/// <summary>The player's executable: the shared desktop host with the player's options and the game's own start-up.</summary>
internal static class PlayerProgram
{
    private static int Main(string[] args) => DesktopHost.Run(args, DesktopHostSetup.Player);
}
