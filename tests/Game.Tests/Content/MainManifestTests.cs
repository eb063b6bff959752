/*
 * Checks how a content manifest is written, read back and searched, and the small version,
 * file-name, path and text helpers used beside it. The manifest tests start from Sample, an
 * in-memory manifest with three groups, and either query it directly or send it through ToBytes
 * and FromBytes first. The header is read at once, while a broken tree shows itself only when the
 * tree is used. Tests that expect an error open a LogCapture before the call that should log it.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class MainManifestTests
{
    /// <summary>
    /// The groups cover each lookup case: "ui" has an asset and a scene group, "level1" only a
    /// scene group, and ghost.png names a group that is not in the list. Node keys are lower case
    /// while the variant values keep the original casing.
    /// </summary>
    private static MainManifest Sample(string version = "3.2")
    {
        var tree = new BundleFileTree();
        tree.manifests.Add(new GroupManifest { name = "ui_assets", crc = 1 });
        tree.manifests.Add(new GroupManifest { name = "ui_scenes", crc = 2, isScene = true });
        tree.manifests.Add(new GroupManifest { name = "level1_scenes", crc = 3, isScene = true });
        tree.AddTreeNode("assets/res/ui/a.png", new NodeData { variants = [new VariantItem(0, new VariantValue("Assets/Res/UI/A.png", "ui_assets"))] }, NodeType.File);
        tree.AddTreeNode("assets/res/ui/ghost.png", new NodeData { variants = [new VariantItem(0, new VariantValue("x", "missing_assets"))] }, NodeType.File);
        tree.AddTreeNode("assets/res/scenes/level_1.scene", new NodeData { variants = [new VariantItem(0, new VariantValue("Assets/Res/Scenes/Level_1.scene", "level1_scenes"))] }, NodeType.Scene);
        return new MainManifest(version) { ManifestTree = tree };
    }

    [Fact]
    public void ManifestRoundTripKeepsHeaderAndParsesTheTreeOnlyWhenAsked()
    {
        var bytes = Sample().ToBytes();
        // The mark follows three strings, each preceded by one length byte: 1 + 3 for "3.2", then
        // the engine and app versions. The sum holds only while the sample version has three
        // characters.
        Assert.Equal(new byte[] { 0x52, 0xBF, 0x01, 0x00 }, bytes[(1 + 3 + 1 + AppVersionInfo.EngineVersion.Length + 1 + AppVersionInfo.AppVersion.Length)..][..4]);
        var read = MainManifest.FromBytes(bytes);
        Assert.Equal(("3.2", AppVersionInfo.EngineVersion, AppVersionInfo.AppVersion), (read.resourceVersion, read.engineVersion, read.appVersion));
        Assert.True(read.IsTreeManifestValid());
        Assert.Equal(3, read.manifestMap.Count);
        Assert.True(read.ManifestTree!.sceneNodeDict.ContainsKey("level_1"));
        // Writing again after the tree has been parsed must give the same bytes, so parsing loses
        // nothing.
        Assert.Equal(bytes, read.ToBytes());
    }

    [Fact]
    public void AWrongFormatMarkIsLoggedAndTheManifestStillReads()
    {
        var bytes = Sample().ToBytes();
        var at = 1 + 3 + 1 + AppVersionInfo.EngineVersion.Length + 1 + AppVersionInfo.AppVersion.Length;
        // Only the four mark bytes are zeroed; the lengths around them stay intact, so the tree
        // can still be found.
        Array.Clear(bytes, at, 4);
        using var log = new LogCapture();
        var read = MainManifest.FromBytes(bytes);
        Assert.True(log.Has(LogLevel.Error, "[Addressable]Invalid data"));
        Assert.True(read.IsTreeManifestValid());
    }

    [Fact]
    public void ADamagedTreeFailsOnFirstUseAndIsTriedAgainNextTime()
    {
        // Cutting five bytes off the end damages the tree but not the header, so FromBytes
        // succeeds and the getter throws. The second call must fail too, which shows that the
        // first failure did not leave a half-read tree behind as valid.
        var bytes = Sample().ToBytes()[..^5];
        var read = MainManifest.FromBytes(bytes);
        Assert.Throws<EndOfStreamException>(() => read.ManifestTree);
        Assert.False(read.TryValidateTree(out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// A bare name such as "ui" finds both groups, while a full group name finds just that one and
    /// leaves the other result null. One match is enough for true.
    /// </summary>
    [Theory]
    [InlineData("ui", "ui_assets", "ui_scenes", true)]
    [InlineData("ui_assets", "ui_assets", null, true)]
    [InlineData("ui_scenes", null, "ui_scenes", true)]
    [InlineData("level1", null, "level1_scenes", true)]
    [InlineData("shop", null, null, false)]
    public void LookupByNameSplitsAssetAndSceneGroups(string name, string? assets, string? scenes, bool found)
    {
        var m = Sample();
        Assert.Equal(found, m.TryGetManifestByName(name, out var a, out var s));
        Assert.Equal(assets, a?.name);
        Assert.Equal(scenes, s?.name);
    }

    [Fact]
    public void PathAndSceneLookupsFindTheirGroupAndAMissingGroupIsLogged()
    {
        var m = MainManifest.FromBytes(Sample().ToBytes());
        // The asset is found without its extension, and the result carries the path in its
        // original casing.
        Assert.True(m.TryGetValueByAssetPathAndVariant("assets/res/ui/a", 0, out var value));
        Assert.Equal(("Assets/Res/UI/A.png", "ui_assets"), (value.assetPath, value.manifest!.name));
        Assert.True(m.TryGetManifestBySceneNameAndVariant("level_1", 0, out var scene));
        Assert.Equal("level1_scenes", scene!.name);
        // Scene keys match by exact case, so "Level_1" misses the stored "level_1".
        Assert.False(m.TryGetManifestBySceneNameAndVariant("Level_1", 0, out _));
        using var log = new LogCapture();
        Assert.False(m.TryGetManifestByAssetPathAndVariant("assets/res/ui/ghost.png", 0, out _));
        Assert.True(log.Has(LogLevel.Error, "[Addressable]The asset bundle the file tree names does not exist"));
    }

    /// <summary>
    /// Parts compare as numbers: 10 beats 9, although text order says the opposite. A version that
    /// runs out of parts first is the lower one, and parts that are not numbers still get an order.
    /// Just the sign is checked.
    /// </summary>
    [Theory]
    [InlineData("2024.10.1", "2024.9.5", 1)]
    [InlineData("2024.9.5", "2024.10.1", -1)]
    [InlineData("1.0", "1.0.1", -1)]
    [InlineData("1.0.0", "1.0.0", 0)]
    [InlineData("1.b", "1.a", 1)]
    [InlineData("10", "9", 1)]
    public void VersionsCompareNumberByNumber(string x, string y, int sign) =>
        Assert.Equal(sign, Math.Sign(Extensions.CompareVersions(x, y)));

    /// <summary>
    /// Parts after the first are padded to two digits and joined: "1.2.3" becomes 1, 02, 03, so
    /// "10203". An empty or non-numeric part gives an empty result, as does the five-part version
    /// that would join to 9999999999; an error is logged exactly in those cases.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "10203")]
    [InlineData("1.10.3", "11003")]
    [InlineData("2.0", "200")]
    [InlineData("1.0.12", "10012")]
    [InlineData("7", "7")]
    [InlineData("1.x", "")]
    [InlineData("1..2", "")]
    [InlineData("", "")]
    [InlineData("99.99.99.99.99", "")]
    public void AppVersionNumbers(string version, string expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, Constants.GetAppVersionNumber(version));
        Assert.Equal(expected.Length == 0, log.Has(LogLevel.Error, "[Addressable]"));
    }

    [Theory]
    [InlineData("ui_common_7", true)]
    [InlineData("level-1.v2", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a b", false)]
    [InlineData("a%2f", false)]
    public void OnlyPlainFileNamesAreAccepted(string name, bool ok) => Assert.Equal(ok, name.IsPlainFileName());

    /// <summary>
    /// A pair of slashes left after backslashes are turned shrinks to one, but the result is not
    /// scanned again: "a///b" still holds two.
    /// </summary>
    [Theory]
    [InlineData("a\\\\b", "a/b")]
    [InlineData("a///b", "a//b")]
    [InlineData("a/b", "a/b")]
    public void FormatPathRunsOnePass(string path, string expected) => Assert.Equal(expected, path.FormatPath());

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", null, true)]
    [InlineData("", "a", false)]
    [InlineData("a", "a", true)]
    [InlineData("A", "a", false)]
    public void IsSameAsTreatsMissingAndEmptyAlike(string? x, string? y, bool same) => Assert.Equal(same, x.IsSameAs(y));
}
