using System.Runtime.CompilerServices;
using Garrow.Engine.Storage;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// Points the engine's persistent data folder of the whole test run at a temporary folder before any test runs, so a
/// test that touches the start-up root (which opens the save archive's working folder) never writes to the player's
/// real folder.
/// </summary>
internal static class TestDataFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "garrow-tests-data-" + Environment.ProcessId);

#pragma warning disable CA2255 // a test assembly's own start-up: the tests rely on it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAtTemporaryFolder()
    {
        Environment.SetEnvironmentVariable(AppStorage.DataDirVariable, Path);
        AppStorage.Reset();
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try
            {
                if (Directory.Exists(Path))
                    Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a leftover temporary folder does no harm
            }
        };
    }
}
