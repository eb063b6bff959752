using IdleGarrow.Content;

namespace Garrow.ContentBuilder;

/// <summary>
/// Packs the built assets ("content/build/Assets/…") and the authored scenes ("content/scenes/*.json") into the
/// shipped bundles, grouped as the launch needs them (<see cref="ShippedGroups"/>). Every bundle ships embedded in
/// the app package ("content/build/AddressableAssetBundles/" with "groups.manifest"), and the content settings that
/// go with them (mode NoneServer) land in the resources folder, so the game starts without any server.
/// </summary>
internal sealed class BundleContentStep : IBuildStep
{
    public string Name => "bundles";

    public bool Run(BuildContext context)
    {
        if (!Directory.Exists(context.AssetsOut))
        {
            context.Error("no built assets in " + context.AssetsOut);
            return false;
        }
        var groups = ShippedGroups.Collect(context.AssetsOut, context.OutputRoot, Path.Combine(context.ContentRoot, "scenes"));
        var bundleFolder = Path.Combine(context.OutputRoot, Constants.ASSETBUNDLE_FOLDER_NAME);
        var manifest = ContentPackager.Pack(AppVersionInfo.ResourceVersion, groups, bundleFolder);
        WriteSettings(context);
        var tree = manifest.ManifestTree!;
        BuildContext.Info("packed " + tree.manifests.Count + " bundles, " + tree.allFileNodeDict.Count + " assets, content version "
            + AppVersionInfo.ResourceVersion + " for " + AppVersionInfo.EngineVersion + " / " + AppVersionInfo.AppVersion);
        return context.Errors.Count == 0;
    }

    private static void WriteSettings(BuildContext context)
    {
        Directory.CreateDirectory(context.ResourcesOut);
        var path = Path.Combine(context.ResourcesOut, AddressableSettings.AssetName + ".json");
        CompileTablesStep.WriteIfChanged(path, System.Text.Encoding.UTF8.GetBytes(ShippedSettings.Create().ToJson()));
    }
}
