using IdleGarrow.Content;

namespace Garrow.ContentBuilder;

/// <summary>
/// Packs the built assets ("content/build/Assets/…") into the shipped bundles, grouped as the launch needs them:
/// the config tables and constants before any game code runs, the UI next, the common game assets before the game
/// starts, and one group per level scene, loaded on demand. Every bundle ships embedded in the app package
/// ("content/build/AddressableAssetBundles/" with "groups.manifest"), and the content settings that go with them
/// (mode NoneServer) land in the resources folder, so the game starts without any server.
/// </summary>
internal sealed class BundleContentStep : IBuildStep
{
    public const string ConfigGroup = "config_assets";
    public const string UiGroup = "ui_assets";
    public const string CommonGroup = "common_assets";

    public string Name => "bundles";

    public bool Run(BuildContext context)
    {
        var assetsRoot = context.AssetsOut;
        if (!Directory.Exists(assetsRoot))
        {
            context.Error("no built assets in " + assetsRoot);
            return false;
        }
        var groups = Group(assetsRoot, context.OutputRoot);
        var bundleFolder = Path.Combine(context.OutputRoot, Constants.ASSETBUNDLE_FOLDER_NAME);
        var manifest = ContentPackager.Pack(AppVersionInfo.ResourceVersion, groups, bundleFolder);
        WriteSettings(context);
        var tree = manifest.ManifestTree!;
        BuildContext.Info("packed " + tree.manifests.Count + " bundles, " + tree.allFileNodeDict.Count + " assets, content version "
            + AppVersionInfo.ResourceVersion + " for " + AppVersionInfo.EngineVersion + " / " + AppVersionInfo.AppVersion);
        return context.Errors.Count == 0;
    }

    /// <summary>The groups of every file under the assets folder, by the folder it sits in (paths as "Assets/…").</summary>
    internal static List<PackGroup> Group(string assetsRoot, string outputRoot)
    {
        var config = new PackGroup(ConfigGroup) { BeforeCode = true };
        var ui = new PackGroup(UiGroup) { BeforeCode = true };
        var common = new PackGroup(CommonGroup) { BeforeGame = true };
        var scenes = new List<PackGroup>();
        foreach (var file in Directory.EnumerateFiles(assetsRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(outputRoot, file).Replace('\\', '/');
            var bytes = File.ReadAllBytes(file);
            var underAssets = relative[(relative.IndexOf('/') + 1)..];
            if (relative.EndsWith(Constants.SCENE_ASSET_EXTENSION, StringComparison.OrdinalIgnoreCase))
            {
                var scene = new PackGroup(SceneGroupName(file)) { Embedded = true };
                scene.Dependencies.Add(CommonGroup);
                scene.Dependencies.Add(UiGroup);
                scene.Add(relative, bytes);
                scenes.Add(scene);
            }
            else if (underAssets.StartsWith("Config/", StringComparison.OrdinalIgnoreCase))
            {
                config.Add(relative, bytes);
            }
            else if (underAssets.StartsWith("UI/", StringComparison.OrdinalIgnoreCase))
            {
                ui.Add(relative, bytes);
            }
            else
            {
                common.Add(relative, bytes);
            }
        }
        var result = new List<PackGroup> { config, ui, common };
        result.AddRange(scenes);
        return result;
    }

    /// <summary>"Level_1.scene" gives "level_1_scenes"; anything but [a-z0-9_.-] becomes "_".</summary>
    internal static string SceneGroupName(string file)
    {
        var name = Path.GetFileName(file);
        name = name[..^Constants.SCENE_ASSET_EXTENSION.Length].ToLowerInvariant();
        var chars = name.Select(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' ? c : '_').ToArray();
        return new string(chars) + Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX;
    }

    private static void WriteSettings(BuildContext context)
    {
        var settings = ShippedSettings.Create();
        Directory.CreateDirectory(context.ResourcesOut);
        var path = Path.Combine(context.ResourcesOut, AddressableSettings.AssetName + ".json");
        CompileTablesStep.WriteIfChanged(path, System.Text.Encoding.UTF8.GetBytes(settings.ToJson()));
    }
}
