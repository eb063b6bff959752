/*
 * Checks how a saved bundle, opened and decoded on a worker, is handed to the load that later
 * needs it. BundleReadAhead.Start does the early work, and the normal load then takes the result
 * if its path and crc still fit the group's record. OneBundle makes a matching manifest, group and
 * file, and ContentFixture points the save path at a temp folder. The last test goes one level
 * lower and calls DecodeAhead on an open LoadedBundle without any saved file.
 */
using System.Text;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

/// <summary>A saved bundle read ahead on a worker: the load takes what it opened, and never bytes its record does not name.</summary>
public class BundleReadAheadTests
{
    /// <summary>
    /// The defaults differ from the values the tests write, so an object that was created but never
    /// filled cannot pass for a decoded one.
    /// </summary>
    private sealed class Config
    {
        public int startCoin = -1;
        public string name = string.Empty;
    }

    private const string ConfigPath = "Assets/Res/Config/GameConfig.json";

    /// <summary>
    /// The coin value goes into the JSON, so two calls with different values give bundles of the
    /// same name with different bytes. The crc and size are taken from the finished file, which is
    /// why a test that damages the file afterwards no longer matches its record.
    /// </summary>
    private static (MainManifest Main, GroupManifest Group, byte[] File) OneBundle(string coins = "5")
    {
        const string name = "config_assets";
        var file = new BundleFileWriter(name)
            .Add(ConfigPath, Encoding.UTF8.GetBytes("{\"startCoin\":" + coins + ",\"name\":\"garrow\"}"))
            .ToBytes();
        var group = new GroupManifest { name = name, crc = LoadedBundle.ComputeCrc(file), size = file.Length };
        var tree = new BundleFileTree();
        tree.manifests.Add(group);
        // The node is added under the lower-case path, while its variant names the asset with the
        // case used inside the bundle.
        tree.AddTreeNode("assets/res/config/gameconfig.json", new NodeData { variants = [new VariantItem(0, new VariantValue(ConfigPath, name))] }, NodeType.File);
        return (new MainManifest("1") { ManifestTree = tree }, group, file);
    }

    [Fact]
    public async Task TheLoadTakesTheBundleOpenedAheadWithItsAssetDecoded()
    {
        using var fixture = new ContentFixture();
        var (main, group, file) = OneBundle();
        var path = AssetBundleUtility.GetSavePath(group);
        File.WriteAllBytes(path, file);

        // The cast gives access to the bundle the worker opened, so the test can compare it with
        // what the load returns.
        var read = (Task<LoadedBundle?>)BundleReadAhead.Start(main, "assets/res/config/gameconfig.json", 0, typeof(Config));
        // The limit turns a worker that never ends into a failed test instead of a stalled run.
        var ahead = await read.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.NotNull(ahead);
        var decodedAhead = ahead.Load<Config>(ConfigPath);
        // the worker's check counts as the saved copy's check
        Assert.False(AssetBundleUtility.IsNeedRequest(group));

        var loaded = AssetBundleUtility.LoadWithDependencies(main, group);
        Assert.Same(ahead, loaded);
        // The same object, not an equal one, must come back: this shows the asset was not decoded
        // a second time.
        Assert.Same(decodedAhead, main.LoadAssetAtPath<Config>("assets/res/config/gameconfig.json", 0, null));
        Assert.Equal((5, "garrow"), (decodedAhead!.startCoin, decodedAhead.name));
        // taken once: the bundle is in memory now, and a later load of the file reads it again
        Assert.Null(BundleReadAhead.Take(path, group.crc));
    }

    [Theory]
    [InlineData("damaged file")]
    [InlineData("record changed after the read")]
    [InlineData("no saved file")]
    public async Task NothingIsHandedOverThatTheRecordDoesNotName(string change)
    {
        using var fixture = new ContentFixture();
        using var log = new LogCapture();
        var (main, group, file) = OneBundle();
        var path = AssetBundleUtility.GetSavePath(group);
        // One flipped byte leaves the file's length as recorded, so the crc is what shows the
        // damage.
        if (change == "damaged file")
            file[^10] ^= 0xFF;
        if (change != "no saved file")
            File.WriteAllBytes(path, file);

        var read = BundleReadAhead.Start(main, "assets/res/config/gameconfig.json", 0, typeof(Config));
        await read.WaitAsync(TimeSpan.FromMinutes(1));
        // Asking with crc + 1 plays a record that changed after the read: the bundle itself is
        // intact but must not be handed over. The other two cases ask with the real crc and still
        // get nothing.
        Assert.Null(BundleReadAhead.Take(path, group.crc + (change == "record changed after the read" ? 1u : 0u)));

        switch (change)
        {
            case "damaged file":
                // the load reads the file itself and refuses it as before: deleted, reported
                Assert.Null(AssetBundleUtility.LoadWithDependencies(main, group));
                // The delete runs on the store's lane and not inside the load, so the check for
                // the file has to wait for it.
                BundleStoreFiles.WaitForWrites();
                Assert.False(File.Exists(path));
                Assert.True(log.Has(LogLevel.Error, "does not match (this should not happen); deleted the bundle to be safe: config_assets"));
                break;
            case "record changed after the read":
                // a content update names another version: its file is read, the one read ahead is not served
                var (_, _, newer) = OneBundle("9");
                // The crc is set before the save path is asked for, so the newer file lands where
                // the load of the changed record looks.
                group.crc = LoadedBundle.ComputeCrc(newer);
                File.WriteAllBytes(AssetBundleUtility.GetSavePath(group), newer);
                Assert.Equal(9, AssetBundleUtility.LoadWithDependencies(main, group)!.Load<Config>(ConfigPath)!.startCoin);
                break;
            default:
                Assert.True(read.IsCompleted);
                Assert.Null(AssetBundleUtility.LoadWithDependencies(main, group));
                break;
        }
    }

    // an open bundle with one good record and one that does not decode
    private static LoadedBundle OpenBundle()
    {
        // The broken record's JSON stops after the colon. The crc is computed over the finished
        // file, so the bundle opens normally and only decoding that one asset fails.
        var file = new BundleFileWriter("config_assets")
            .Add(ConfigPath, Encoding.UTF8.GetBytes("{\"startCoin\":7,\"name\":\"ahead\"}"))
            .Add("Assets/Res/Config/Broken.json", Encoding.UTF8.GetBytes("{\"startCoin\":"))
            .ToBytes();
        return LoadedBundle.LoadFromMemory(file, LoadedBundle.ComputeCrc(file))!;
    }

    [Theory]
    [InlineData("decoded ahead")]
    [InlineData("does not decode")]
    [InlineData("unknown asset")]
    [InlineData("loaded before")]
    [InlineData("bundle unloaded")]
    public async Task AnAssetDecodedAheadIsWhatItsFirstLoadAnswersAndAFailedDecodeIsTheLoadsOwn(string kind)
    {
        using var log = new LogCapture();
        var bundle = OpenBundle();
        var path = kind switch
        {
            "does not decode" => "Assets/Res/Config/Broken.json",
            "unknown asset" => "Assets/Res/Config/Missing.json",
            _ => ConfigPath,
        };
        // Loading first means the asset is already in memory when the decode ahead is asked for,
        // so there is nothing left to do early.
        var before = kind == "loaded before" ? bundle.Load<Config>(path) : null;
        await bundle.DecodeAhead(path, typeof(Config)).WaitAsync(TimeSpan.FromMinutes(1));
        // A failed decode still counts as one entry until the load takes it. Only an asset the
        // bundle does not have, or one already loaded, adds none.
        Assert.Equal(kind is "unknown asset" or "loaded before" ? 0 : 1, bundle.DecodesAhead);
        if (kind == "bundle unloaded")
        {
            // Unloading drops the waiting entry too, so the load below answers null instead of an
            // object from a closed bundle.
            bundle.Unload(true);
            Assert.Equal(0, bundle.DecodesAhead);
            Assert.Null(bundle.Load<Config>(path));
            return;
        }

        var loaded = bundle.Load<Config>(path);
        // taken once; every later load answers the same object, as for an asset decoded by its load
        Assert.Equal(0, bundle.DecodesAhead);
        Assert.Same(loaded, bundle.Load<Config>(path));
        switch (kind)
        {
            case "decoded ahead":
            case "loaded before":
                Assert.Equal((7, "ahead"), (loaded!.startCoin, loaded.name));
                // The decode ahead must not replace an object that callers may already hold.
                if (before is not null)
                    Assert.Same(before, loaded);
                break;
            case "does not decode":
                // the load decodes it itself and reports it, as without a decode ahead
                Assert.Null(loaded);
                Assert.True(log.Has(LogLevel.Error, "could not decode"));
                break;
            default:
                Assert.Null(loaded);
                break;
        }
    }
}
