/*
 * Reports the loaded Raylib_cs assembly's version.
 */
namespace Garrow.Engine.RaylibBackend;

internal static class RaylibInfo
{
    /// <summary>
    /// The binding's version, not native raylib's; "?" if absent.
    /// </summary>
    public static string Version => typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? "?";
}
