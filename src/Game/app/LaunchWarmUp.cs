using System.IO.Compression;
using System.Text.Json;
using Garrow.Engine;
using IdleGarrow.Content;
using IdleGarrow.Tables;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// Compiles the readers the launch is about to need on a worker thread while the main thread draws its first
/// frames: the foundation's settings asset (loaded under its own lock, as the disk check would load it), the JSON
/// readers of the constants and content settings and the ZIP and CRC code of the bundles, the last ones over
/// throw-away input. Nothing else of the game's state is touched; any failure is ignored.
/// </summary>
internal static class LaunchWarmUp
{
    public static void Start() => _ = Task.Run(Run);

    private static void Run()
    {
        // in the order the launch needs them: the disk check's settings, the content settings, the bundles, the constants
        // the settings asset is read under its own lock, so reading it here first only moves its load off the main thread
        Try(static () => SettingAsset.Current);
        Try(static () => DriveInfo.GetDrives().Length);
        Try(static () => AddressableSettings.FromJson("{\"mode\":\"NoneServer\"}"));
        Try(static () =>
        {
            var bytes = new BundleFileWriter("warm_assets").Add("a.bytes", [1]).ToBytes();
            return LoadedBundle.LoadFromMemory(bytes, LoadedBundle.ComputeCrc(bytes))?.Load<BytesAsset>("a.bytes");
        });
        Try(static () => GameConfig.FromJson("{}"));
    }

    private static void Try(Func<object?> piece)
    {
        try
        {
            piece();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or InvalidOperationException or NotSupportedException)
        {
            // a warm-up that fails costs nothing but the time it took
        }
        catch (Exception e)
        {
            Log.Warning("[LaunchWarmUp] " + e.GetType().Name);
        }
    }
}
