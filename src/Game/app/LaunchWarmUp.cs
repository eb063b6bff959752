using System.IO.Compression;
using System.Text.Json;
using Garrow.Engine;
using IdleGarrow.Content;
using IdleGarrow.Tables;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// Compiles the readers the launch is about to need on a worker thread while the main thread draws its first
/// frames: the JSON readers of the constants and settings assets, the ZIP and CRC code of the bundles. Each piece
/// only reads throw-away input, so nothing here touches the game's state; any failure is ignored.
/// </summary>
internal static class LaunchWarmUp
{
    public static void Start() => _ = Task.Run(Run);

    private static void Run()
    {
        // in the order the launch needs them: the disk check's settings, the content settings, the bundles, the constants
        Try(static () => JsonSerializer.Deserialize<SettingAsset>("{}", SettingResources.JsonOptions));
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
