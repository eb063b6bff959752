using System.Text;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

/// <summary>
/// A throw-away content build in a temp folder: settings, a package folder with bundles and "groups.manifest", and
/// a persistent folder. It points the content library's statics at itself and puts them back when disposed.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture(EMode mode = EMode.NoneServer, string? configServerUrl = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "garrow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        PersistentPath = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(PersistentPath);
        ResetStatics();
        ContentEnvironment.ContentRoot = Root;
        ContentEnvironment.PersistentDataPath = PersistentPath;
        // a device whose bundle folder is there (the game's first write into it makes it, on the store's lane)
        Directory.CreateDirectory(Path.Combine(PersistentPath, Constants.ASSETBUNDLE_FOLDER_NAME));
        Settings = new AddressableSettings
        {
            mode = mode,
            bundleId = "garrow",
            platform = "desktop",
            channel = "test",
            prefixPath = "Assets/Res",
            lastEditorBuildVersion = "1.0.0",
            configServerUrl = configServerUrl,
        };
        AddressableSettings.Instance = Settings;
    }

    public string Root { get; }

    public string PersistentPath { get; }

    public AddressableSettings Settings { get; }

    public string PackFolder => Path.Combine(Root, Constants.ASSETBUNDLE_FOLDER_NAME);

    public string LocalFolder => Path.Combine(PersistentPath, Constants.ASSETBUNDLE_FOLDER_NAME);

    /// <summary>A config group (before code), a common group (before game) and a level scene group.</summary>
    public static List<PackGroup> StandardGroups()
    {
        var config = new PackGroup("config_assets") { BeforeCode = true }
            .Add("Assets/Res/Config/ExcelConfig/LanguageTemplateByte.bytes", [1, 2, 3, 4])
            .Add("Assets/Res/Config/GameConfig.json", Encoding.UTF8.GetBytes("{\"startCoin\":5,\"name\":\"garrow\"}"));
        var ui = new PackGroup("ui_assets") { BeforeCode = true }
            .Add("Assets/Res/UI/Atlas/Common.png", new byte[64]);
        var common = new PackGroup("common_assets") { BeforeGame = true }
            .Add("Assets/Res/Entities/Customer.json", Encoding.UTF8.GetBytes("{}"));
        var level = new PackGroup("level_1_scenes")
            .Add("Assets/Res/Scenes/Level_1.scene", Encoding.UTF8.GetBytes("{\"name\":\"Level_1\"}"));
        level.Dependencies.Add("common_assets");
        level.Dependencies.Add("ui_assets");
        return [config, ui, common, level];
    }

    public MainManifest Pack(IReadOnlyList<PackGroup>? groups = null, string version = "1.0.0") =>
        ContentPackager.Pack(version, groups ?? StandardGroups(), PackFolder);

    public static void ResetStatics()
    {
        AddressableSettings.Instance = null;
        Constants.ResetCaches();
        Constants.EngineVersion = AppVersionInfo.EngineVersion;
        Constants.AppVersion = AppVersionInfo.AppVersion;
        AssetBundleUtility.UnloadAll();
        ContentEnvironment.Prefs = new MemoryContentPrefs();
        ContentEnvironment.IsEditor = false;
        ContentEnvironment.IsPlaying = true;
        // the loopback servers answer at once, but a loaded machine may take seconds to schedule them
        LaunchSystem.RequestTimeoutSeconds = 30;
        ContentServices.Current.RequireSpace = null;
        ContentServices.Current.Track = null;
    }

    public static Func<Action<bool>, System.Collections.IEnumerator> Online(bool reachable) => cb => Answer(cb, reachable);

    private static System.Collections.IEnumerator Answer(Action<bool> cb, bool reachable)
    {
        cb(reachable);
        yield break;
    }

    public void Dispose()
    {
        ResetStatics();
        LaunchSystem.RequestTimeoutSeconds = Constants.SHORT_TIMEOUT;
        ContentEnvironment.UseEngineFolders();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder does no harm
        }
    }
}
