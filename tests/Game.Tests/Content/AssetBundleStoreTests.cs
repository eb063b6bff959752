/*
 * Tests how bundle files are named, checked, cached and decoded. OneBundle builds a bundle in
 * memory with a manifest that agrees with it, and a test writes the bytes to the path derived from
 * that manifest before loading. The checksum links the steps: it is part of the file name, it is
 * compared when a saved file is read, and it decides whether a bundle in memory still counts.
 * Tests that touch the disk open a ContentFixture first, and refusals are read from a LogCapture.
 * Deletes run in the background, so WaitForWrites comes before a look at the disk.
 */
using System.Text;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class AssetBundleStoreTests
{
    /// <summary>A type the decoders fill from the bytes through its constructor, as table assets are.</summary>
    private sealed class RawBlock(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;
    }

    private sealed class Config
    {
        /// <summary>
        /// Neither default equals the value in the bundle, so a field the decoder skipped would
        /// show.
        /// </summary>
        public int startCoin = -1;
        public string name = string.Empty;
    }

    /// <summary>
    /// The group's checksum and size are taken from the finished bytes, so a test that alters the
    /// bytes afterwards breaks the match on purpose. The tree lists only the block asset; the
    /// others are reached through the bundle itself.
    /// </summary>
    private static (MainManifest Main, GroupManifest Group, byte[] File) OneBundle(string name = "ui_common_assets")
    {
        var writer = new BundleFileWriter(name)
            .Add("Assets/Res/Config/Block.bytes", [9, 8, 7])
            .Add("Assets/Res/Config/GameConfig.json", Encoding.UTF8.GetBytes("{\"startCoin\":5,\"name\":\"garrow\"}"))
            .Add("Assets/Res/UI/Atlas/Common.png", new byte[16], BundleAssetKinds.Texture,
                [new BundleSubAsset { Name = "coin", X = 0, Y = 0, Width = 8, Height = 8 }, new BundleSubAsset { Name = "gem", X = 8, Width = 8, Height = 8 }])
            .Add("Assets/Res/Scenes/Level_1.scene", Encoding.UTF8.GetBytes("{\"scene\":1}"));
        var file = writer.ToBytes();
        var group = new GroupManifest { name = name, crc = LoadedBundle.ComputeCrc(file), size = file.Length };
        var tree = new BundleFileTree();
        tree.manifests.Add(group);
        // The node key is lower case, while the variant keeps the spelling used inside the bundle
        // together with the bundle's name.
        tree.AddTreeNode("assets/res/config/block.bytes", new NodeData { variants = [new VariantItem(0, new VariantValue("Assets/Res/Config/Block.bytes", name))] }, NodeType.File);
        return (new MainManifest("1") { ManifestTree = tree }, group, file);
    }

    [Fact]
    public void SavePathCarriesNameAndCrcAndANewCrcUsesANewFile()
    {
        using var fixture = new ContentFixture();
        var group = new GroupManifest { name = "ui_common", crc = 7 };
        var first = AssetBundleUtility.GetSavePath(group);
        Assert.EndsWith("/AddressableAssetBundles/ui_common_7", first, StringComparison.Ordinal);
        // One byte is enough, since this file only has to exist and is not loaded.
        File.WriteAllBytes(first, [1]);
        group.crc = 8;
        Assert.EndsWith("/ui_common_8", AssetBundleUtility.GetSavePath(group), StringComparison.Ordinal);
        // The file for checksum 7 does not satisfy checksum 8, so a request is needed, and the old
        // file is left in place.
        Assert.True(AssetBundleUtility.IsNeedRequest(group));
        Assert.True(File.Exists(first));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void NamesThatAreNoPlainFileNameNeverBecomePaths(string name)
    {
        using var fixture = new ContentFixture();
        using var log = new LogCapture();
        var group = new GroupManifest { name = name, crc = 1 };
        // A refused name gives an empty path, not an exception. It still counts as needing a
        // request, and loading it from disk fails.
        Assert.Equal(string.Empty, AssetBundleUtility.GetSavePath(group));
        Assert.True(AssetBundleUtility.IsNeedRequest(group));
        Assert.False(AssetBundleUtility.LoadFromPersistentData(new MainManifest("1"), group, out _));
        Assert.True(log.Has(LogLevel.Error, "[Addressable]Refused a bundle with an invalid name"));
    }

    [Fact]
    public void ACrcMismatchDeletesTheFileAndReportsIt()
    {
        using var fixture = new ContentFixture();
        var (main, group, file) = OneBundle();
        var path = AssetBundleUtility.GetSavePath(group);
        // Inverts one byte near the end. The length still equals the manifest's size, so it is the
        // checksum that gives the damage away.
        file[^10] ^= 0xFF;
        File.WriteAllBytes(path, file);

        using var log = new LogCapture();
        Assert.Null(AssetBundleUtility.LoadWithDependencies(main, group));
        // the delete runs on the store's lane
        BundleStoreFiles.WaitForWrites();
        Assert.False(File.Exists(path));
        Assert.True(log.Has(LogLevel.Error, "does not match (this should not happen); deleted the bundle to be safe: ui_common_assets"));
        Assert.True(AssetBundleUtility.IsNeedRequest(group));

        // asking whether the bundle needs a request checks a saved copy too: a damaged one is deleted and requested
        File.WriteAllBytes(path, file);
        // The damaged copy was written back only after the wait above; a delete still pending
        // could otherwise have removed it. This time the question itself finds the damage, and its
        // own message tells the two paths apart.
        Assert.True(AssetBundleUtility.IsNeedRequest(group));
        BundleStoreFiles.WaitForWrites();
        Assert.False(File.Exists(path));
        Assert.True(log.Has(LogLevel.Error, "Bundle failed its check, deleting it to fetch it again: ui_common_assets"));
    }

    [Fact]
    public void TypedAssetsSubAssetsAndScenesLoadFromAValidFile()
    {
        using var fixture = new ContentFixture();
        var (main, group, file) = OneBundle();
        File.WriteAllBytes(AssetBundleUtility.GetSavePath(group), file);

        var bundle = AssetBundleUtility.LoadWithDependencies(main, group);
        Assert.NotNull(bundle);
        Assert.Equal(new byte[] { 9, 8, 7 }, bundle.Load<RawBlock>("assets/res/config/block.bytes")!.Bytes);
        // Case and slash direction make no difference to a lookup, and both spellings return one
        // shared object, so a change made through one is seen through the other.
        Assert.Same(bundle.Load<RawBlock>("Assets\\Res\\Config\\Block.bytes"), bundle.Load<RawBlock>("assets/res/config/block.bytes"));
        // The same path asked for as another type is decoded as that type.
        Assert.Equal(new byte[] { 9, 8, 7 }, bundle.Load<BytesAsset>("Assets/Res/Config/Block.bytes")!.Bytes);
        var config = bundle.Load<Config>("Assets/Res/Config/GameConfig.json")!;
        Assert.Equal((5, "garrow"), (config.startCoin, config.name));
        Assert.Null(bundle.Load<Config>("Assets/Res/Config/Missing.json"));
        Assert.Equal(["coin", "gem"], bundle.LoadAllSubAssets<BundleSubAsset>("Assets/Res/UI/Atlas/Common.png").Select(s => s.Name));
        Assert.Equal(8, bundle.LoadSubAsset<BundleSubAsset>("Assets/Res/UI/Atlas/Common.png", "gem")!.X);
        // A scene is found by its bare name, without folder or extension and in any case.
        Assert.Equal("{\"scene\":1}", Encoding.UTF8.GetString(bundle.LoadSceneBytes("LEVEL_1")!));

        // the second load comes from memory: the same bundle object
        Assert.Same(bundle, AssetBundleUtility.Load(main, group));
        // This path has no extension and goes through the manifest tree, which must lead it to the
        // block.bytes node.
        Assert.Equal(new byte[] { 9, 8, 7 }, main.LoadAssetAtPath<RawBlock>("assets/res/config/block", 0, null)!.Bytes);
    }

    [Fact]
    public void ACachedBundleOfAnotherCrcIsUnloadedAndTheNewFileLoaded()
    {
        using var fixture = new ContentFixture();
        var (main, group, file) = OneBundle();
        File.WriteAllBytes(AssetBundleUtility.GetSavePath(group), file);
        var old = AssetBundleUtility.Load(main, group)!;

        var (_, newer, newFile) = OneBundle();
        // Keeps the group's bundle name and changes the content, so only the checksum separates
        // the new file from the loaded one.
        newFile = new BundleFileWriter(group.name).Add("Assets/Res/Config/Block.bytes", [1]).ToBytes();
        // Main's tree holds this same group object, so the new checksum applies there too. It also
        // changes the save path used on the next line.
        group.crc = LoadedBundle.ComputeCrc(newFile);
        File.WriteAllBytes(AssetBundleUtility.GetSavePath(group), newFile);
        Assert.False(AssetBundleUtility.IsValidInMemory(group));

        var fresh = AssetBundleUtility.Load(main, group)!;
        // Loading the replacement ends the old bundle, so a reference kept from before must not be
        // used any more.
        Assert.False(old.IsAlive);
        Assert.NotSame(old, fresh);
        Assert.Equal(new byte[] { 1 }, fresh.Load<byte[]>("Assets/Res/Config/Block.bytes"));
        Assert.NotNull(newer);
    }

    [Fact]
    public void DependenciesComeFirstUnknownOnesAreSkippedAndEachNameOnce()
    {
        var tree = new BundleFileTree();
        var a = new GroupManifest { name = "a_assets" };
        // No manifest is named ghost_assets, so the name has to be dropped without stopping the
        // rest.
        var b = new GroupManifest { name = "b_assets", dependencies = { "a_assets", "ghost_assets" } };
        var c = new GroupManifest { name = "c_scenes", dependencies = { "b_assets", "a_assets" } };
        tree.manifests.AddRange([a, b, c]);
        var main = new MainManifest("1") { ManifestTree = tree };
        // a_assets is not asked for, yet it must come first because both others depend on it, and
        // it must appear once.
        var order = AssetBundleUtility.GetManifestsWithDependencies(main, [b, c]).Select(m => m.name);
        Assert.Equal(["a_assets", "b_assets", "c_scenes"], order);
    }

    [Fact]
    public void TexturesDecodeFromPngAndTheSpritesOfASheetShareIt()
    {
        var sheet = new Garrow.Engine.Rendering.Texture2D(16, 8);
        var png = Garrow.Engine.Rendering.Png.Encode(sheet);
        var file = new BundleFileWriter("ui_assets")
            .Add("Assets/UI/Atlas/Common.png", png, BundleAssetKinds.Texture,
                [new BundleSubAsset { Name = "coin", Width = 8, Height = 8 }, new BundleSubAsset { Name = "gem", X = 8, Width = 8, Height = 8 },
                 new BundleSubAsset { Name = "broken", Width = 0, Height = 0 }])
            .ToBytes();
        // The bundle is loaded straight from its bytes, so this test needs no ContentFixture.
        var bundle = LoadedBundle.LoadFromMemory(file, LoadedBundle.ComputeCrc(file))!;
        var texture = bundle.Load<Garrow.Engine.Rendering.Texture2D>("Assets/UI/Atlas/Common.png")!;
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        // Opened after the texture has loaded, so the error found below comes from the sprites.
        using var log = new LogCapture();
        var sprites = bundle.LoadAllSubAssets<Garrow.Engine.Rendering.Sprite>("Assets/UI/Atlas/Common.png");
        // The sprite of zero size is logged and left out, and the two good ones still load.
        Assert.Equal(["coin", "gem"], sprites.Select(s => s.Name));
        Assert.All(sprites, s => Assert.Same(texture, s.Texture));
        // Looking up one sprite returns the object already made by the full load.
        Assert.Same(sprites[1], bundle.LoadSubAsset<Garrow.Engine.Rendering.Sprite>("Assets/UI/Atlas/Common.png", "gem"));
        Assert.True(log.Has(LogLevel.Error, "could not decode sub-asset"));
    }

    [Fact]
    public void AFileThatIsNoBundleIsRefusedWithALogLine()
    {
        byte[] junk = [1, 2, 3, 4, 5];
        using var log = new LogCapture();
        // The checksum is computed from the junk itself and so matches; what refuses the file is
        // the format check.
        Assert.Null(LoadedBundle.LoadFromMemory(junk, LoadedBundle.ComputeCrc(junk)));
        Assert.True(log.Has(LogLevel.Error, "[Addressable]Bundle format error"));
    }
}
