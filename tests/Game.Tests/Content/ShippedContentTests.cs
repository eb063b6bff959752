using IdleGarrow.Content;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Content;

/// <summary>The content the build ships (built before the tests run) starts the game with no server.</summary>
public class ShippedContentTests
{
    private static string ShippedRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, Constants.ASSETBUNDLE_FOLDER_NAME, Constants.MAIN_MANIFEST_NAME)))
            return beside;
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot() ?? throw new InvalidOperationException("no checkout");
        return Path.Combine(repo, "content", "build");
    }

    [Fact]
    public void TheShippedBundlesLaunchWithoutAServerAndServeTheTables()
    {
        using var fixture = new ContentFixture();
        ContentEnvironment.ContentRoot = ShippedRoot();
        // the copy the content build put in the app package (not an authored one naming a server)
        AddressableSettings.Instance = AddressableSettings.FromJson(File.ReadAllText(Path.Combine(ContentEnvironment.ResourcesPath, "AddressableSettings.json")));
        Assert.Equal(EMode.NoneServer, Constants.Mode);
        using var h = new LaunchHarness();
        h.Launch.Launch(false, true, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start succeed", h.Events[^1]);
        var manifest = h.Launch.curMainManifest!;
        Assert.Equal((AppVersionInfo.EngineVersion, AppVersionInfo.AppVersion), (manifest.engineVersion, manifest.appVersion));
        Assert.Equal(["config_assets", "ui_assets"], h.Launch.PreloadManifests.Select(m => m.name));

        // every launch table's block is in the config bundle under the path the table loads from
        foreach (var name in TableLoader.LaunchTables)
        {
            var table = TableCatalog.Find(name)!;
            Assert.True(AddressableHelper.LoadAssetAtPath<RawTemplateBinaryAsset>(table.AssetPath)?.DataBytes.Length > 0, table.AssetPath);
        }
        BundleAssetDecoders.Register(static a => GameConfig.FromJson(System.Text.Encoding.UTF8.GetString(a.Bytes)));
        Assert.NotNull(AddressableHelper.LoadAssetAtPath<GameConfig>("Config/GameConfig"));

        // a probe can tell an asset the manifest does not list (a model that comes from its rig file) without a load
        Assert.True(AddressableHelper.IsUsingAssetBundle());
        Assert.True(AddressableHelper.MayContain("Config/GameConfig"));
        Assert.False(AddressableHelper.MayContain("Rigs/NotABundledModel"));
    }
}
