/*
 * Checks the binary form of the content tree and the lookups that run on it. SampleTree builds a
 * small tree with AddTreeNode, and the tests then write it with ToBytes and read it back with
 * FromBytes. The round trip matters because reading fills indexes that building leaves empty, such
 * as the scene index. The failure tests change single bytes in the written form, using IndexOf to
 * find the place, and check which exception or log line follows.
 */
using System.Text;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class BundleFileTreeTests
{
    /// <summary>
    /// Gives a node one variant under key 0, the global key the file and scene lookups here ask
    /// with.
    /// </summary>
    private static NodeData Data(string assetPath, string group) =>
        new() { variants = [new VariantItem(0, new VariantValue(assetPath, group))] };

    private static BundleFileTree SampleTree()
    {
        var tree = new BundleFileTree();
        tree.manifests.Add(new GroupManifest { name = "ui_assets", crc = 7, size = 100, embedded = true, beforeCode = true, dependencies = { "common_assets" } });
        // The largest crc and size show that neither field is narrowed or read back as a signed or
        // shorter number.
        tree.manifests.Add(new GroupManifest { name = "level_1_scenes", crc = 0xFFFFFFFF, size = long.MaxValue, isScene = true });
        tree.AddTreeNode("Assets/UI/Icons/Coin.png", Data("Assets/UI/Icons/Coin.png", "ui_assets"), NodeType.File);
        tree.AddTreeNode("Assets/UI/Icons/Gem.png", Data("Assets/UI/Icons/Gem.png", "ui_assets"), NodeType.File);
        tree.AddTreeNode("Assets/Scenes/Level_1.scene", Data("Assets/Scenes/Level_1.scene", "level_1_scenes"), NodeType.Scene);
        return tree;
    }

    [Fact]
    public void TreeWrittenAndReadBackKeepsGroupsNodesAndFillsEveryIndex()
    {
        var original = SampleTree();
        var read = BundleFileTree.FromBytes(original.ToBytes());

        Assert.Equal("VirtualFileTree", read.treeName);
        Assert.Equal(["ui_assets", "level_1_scenes"], read.manifests.Select(m => m.name));
        var ui = read.manifests[0];
        Assert.Equal((7u, 100L, true, true, false, false), (ui.crc, ui.size, ui.embedded, ui.beforeCode, ui.beforeGame, ui.isScene));
        Assert.Equal(["common_assets"], ui.dependencies);
        Assert.Equal((0xFFFFFFFFu, long.MaxValue, true), (read.manifests[1].crc, read.manifests[1].size, read.manifests[1].isScene));

        // The top folder of the added paths becomes the tree itself. Full paths therefore start
        // with "assets", yet the node dictionary checked below has no entry for "assets" alone.
        Assert.Equal("assets", read.NodeName);
        Assert.Equal(["ui", "scenes"], read.childrenNodes!.Select(n => n.NodeName));
        Assert.Equal(["coin.png", "gem.png"], read.GetChild("ui")!.GetChild("icons")!.childrenNodes!.Select(n => n.NodeName));
        Assert.Equal(
            ["assets/scenes", "assets/scenes/level_1.scene", "assets/ui", "assets/ui/icons", "assets/ui/icons/coin.png", "assets/ui/icons/gem.png"],
            read.allNodeDict.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, read.allFileNodeDict.Count);
        // Scenes are indexed by bare name, lower-cased and without folder or extension:
        // "Assets/Scenes/Level_1.scene" is found as "level_1". The scene also counts among the
        // three file nodes above.
        Assert.IsType<SceneNode>(read.sceneNodeDict["level_1"]);
        Assert.IsType<FileNode>(read.allFileNodeDict["assets/ui/icons/coin.png"]);
        Assert.Null(read.GetChild("ui")!.data);
        Assert.True(read.TryGetFile("assets/ui/icons/gem.png", out var gem, 0));
        // Node names are lower-cased, but the asset path inside the variant keeps its case.
        Assert.Equal(("Assets/UI/Icons/Gem.png", "ui_assets"), (gem!.assetPath, gem.manifestName));

        // a second write of the read tree gives the same bytes
        Assert.Equal(original.ToBytes(), read.ToBytes());
    }

    [Fact]
    public void TopNodeIsWrittenAsDefaultTypeAndFileNodesWithoutChildListUseTheNullMarker()
    {
        var bytes = SampleTree().ToBytes();
        // Reads the stream field by field without the tree's own reader, so the order itself is
        // checked: a string, a uint, the group count, the groups, then the top node. The groups
        // must be consumed in full before the node's name can be read.
        using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        reader.ReadString();
        reader.ReadUInt32();
        var groups = reader.ReadInt32();
        for (var i = 0; i < groups; i++)
            GroupManifest.FromBytes(reader);
        Assert.Equal("assets", reader.ReadString());
        Assert.Equal((byte)NodeType.Default, reader.ReadByte());
        // The top folder has no data, so the null marker stands where its data would be, and the
        // marker that opens its child list follows directly.
        Assert.Equal(TreeNode.NullDataCheck, reader.ReadInt64());
        Assert.Equal(TreeNode.NodeChildrenStart, reader.ReadInt64());
    }

    /// <summary>
    /// Slashes and case do not matter, and the extension may be left out, but a wrong one is not
    /// ignored: "coin.jpg" does not fall back to "coin.png". The search stays in the named folder,
    /// so "assets/ui/coin" misses the file under icons. Folders are not answered, although they
    /// have nodes.
    /// </summary>
    [Theory]
    [InlineData("assets/ui/icons/coin.png", true)]
    [InlineData("Assets\\UI\\Icons\\Coin.png", true)]
    [InlineData("ASSETS/UI/ICONS/COIN.PNG", true)]
    [InlineData("assets/ui/icons/coin", true)]
    [InlineData("Assets/UI/Icons/Coin", true)]
    [InlineData("assets/ui/icons/coin.jpg", false)]
    [InlineData("assets/ui/coin", false)]
    [InlineData("assets", false)]
    [InlineData("assets/ui/icons", false)]
    public void PathLookupsNormaliseAndMayOmitTheExtension(string query, bool found)
    {
        var tree = BundleFileTree.FromBytes(SampleTree().ToBytes());
        Assert.Equal(found, tree.TryGetNode(query, out var node));
        if (found)
            Assert.Equal("assets/ui/icons/coin.png", node!.GetFullPath());
    }

    [Fact]
    public void ExtensionlessSearchIsCachedAndAFailedSearchIsNot()
    {
        var tree = BundleFileTree.FromBytes(SampleTree().ToBytes());
        Assert.True(tree.TryGetNode("assets/ui/icons/coin", out var first));
        Assert.Same(first, tree.cachedFileNodeDict["assets/ui/icons/coin"]);
        // The spelling differs but normalises to the cached key, so no second entry appears. With
        // the failed search leaving none either, the cache ends with one.
        Assert.True(tree.TryGetNode("Assets/UI/Icons/Coin", out var second));
        Assert.Same(first, second);
        Assert.False(tree.TryGetNode("assets/ui/icons/nothing", out _));
        Assert.Single(tree.cachedFileNodeDict);
    }

    /// <summary>
    /// With global key 0 the first item wins, even though the second item's key is 0. For 0x21, an
    /// exact key beats a fallback that comes after it (row four). Without an exact key the last
    /// fallback wins: 0x01 and 0x00 both qualify, so index 1 is taken. 0x20 does not qualify, which
    /// leaves row three with nothing and row five with index 0.
    /// </summary>
    public static TheoryData<uint, uint[], int?> VariantCases => new()
    {
        // global key, item keys in order, index of the chosen item (null: none)
        { 0u, [0x05u, 0x00u], 0 },
        { 0x21u, [0x01u, 0x00u], 1 },
        { 0x21u, [0x20u], null },
        { 0x21u, [0x00u, 0x21u, 0x01u], 1 },
        { 0x21u, [0x01u, 0x20u], 0 },
        { 0x3u, [], null },
    };

    [Theory]
    [MemberData(nameof(VariantCases))]
    public void VariantChoiceTakesExactThenLastFallback(uint globalKey, uint[] keys, int? chosen)
    {
        // Each path carries its item's index, so the returned path tells which item was chosen.
        var data = new NodeData { variants = keys.Select((k, i) => new VariantItem(k, new VariantValue("p" + i, "g"))).ToList() };
        var result = data.TryGetVariantResult(globalKey);
        Assert.Equal(chosen is null ? null : "p" + chosen, result?.assetPath);
    }

    [Fact]
    public void ADataMarkerOfZeroFailsWithErrorBytesParsing()
    {
        var bytes = SampleTree().ToBytes();
        var marker = BitConverter.GetBytes(TreeNode.NullDataCheck);
        var at = IndexOf(bytes, marker);
        // Overwriting in place keeps the length and later offsets unchanged, so the failure comes
        // from the marker and not from a shifted stream.
        Array.Clear(bytes, at, 8);
        var e = Assert.Throws<FormatException>(() => BundleFileTree.FromBytes(bytes));
        Assert.Equal("Error Bytes Parsing", e.Message);
    }

    [Fact]
    public void ANodeTypeAboveThreeFailsAndATruncatedTreeEndsTheStream()
    {
        var tree = new BundleFileTree();
        tree.AddTreeNode("assets/a.png", null, NodeType.File);
        var bytes = tree.ToBytes();
        var nameAt = IndexOf(bytes, Encoding.UTF8.GetBytes("a.png"));
        // The type byte follows the node's name, and "a.png" is five bytes long, so it sits at
        // nameAt + 5.
        bytes[nameAt + 5] = 4;
        Assert.Equal("Error Bytes Parsing", Assert.Throws<FormatException>(() => BundleFileTree.FromBytes(bytes)).Message);
        // ToBytes is called again here because the array above is already damaged; this one is
        // only cut short by three bytes.
        Assert.Throws<EndOfStreamException>(() => BundleFileTree.FromBytes(tree.ToBytes()[..^3]));
    }

    [Fact]
    public void ABadEndMarkIsLoggedAndTheFollowingRecordsStillRead()
    {
        var tree = SampleTree();
        var bytes = tree.ToBytes();
        // the first group record ends right before the second one's variant field; find it by the second name
        var secondName = IndexOf(bytes, Encoding.UTF8.GetBytes("level_1_scenes"));
        // Steps back from the name's text over its one-byte length prefix, over 8 + 4 + 4 bytes of
        // fixed-size fields, and over one more byte to land on the mark itself.
        var endMark = secondName - 1 - 8 - 4 - 4 - 1;
        // Confirms the offset before the byte is changed, so a changed record layout fails here
        // and not with a misleading result later.
        Assert.Equal(GroupManifest.EndMark, bytes[endMark]);
        bytes[endMark] = 42;
        using var log = new LogCapture();
        var read = BundleFileTree.FromBytes(bytes);
        Assert.True(log.Has(LogLevel.Error, "[Addressable]Error Format ui_assets"));
        Assert.Equal(["ui_assets", "level_1_scenes"], read.manifests.Select(m => m.name));
        Assert.Equal(3, read.allFileNodeDict.Count);
    }

    [Fact]
    public void BuilderIgnoresPackagesRefusesAnotherTopFolderAndReplacesData()
    {
        var tree = new BundleFileTree();
        tree.AddTreeNode("Packages/x/y.png", null, NodeType.File);
        // A path under Packages leaves the tree without a top folder, so the next path is still
        // free to set it to "assets".
        Assert.Equal(string.Empty, tree.NodeName);
        tree.AddTreeNode("Assets/A/b.png", Data("1", "g"), NodeType.File);
        using (var log = new LogCapture())
        {
            tree.AddTreeNode("Other/A/c.png", null, NodeType.File);
            Assert.True(log.Has(LogLevel.Error, "Error Add Node:other/a/c.png"));
        }
        // Adding a known path again swaps the node's data and creates no second node.
        tree.AddTreeNode("Assets/A/b.png", Data("2", "g"), NodeType.File);
        Assert.Single(tree.allFileNodeDict);
        Assert.Equal("2", tree.allFileNodeDict["assets/a/b.png"].data!.variants![0].manifestValue.assetPath);
        var file = (FileNode)tree.allFileNodeDict["assets/a/b.png"];
        var e = Assert.Throws<InvalidOperationException>(() => file.AddChild(new FileNode("x", tree, null)));
        Assert.Equal("b.png(FileNode) Adding x is Invalid", e.Message);
    }

    [Fact]
    public void TwoScenesOfOneNameKeepTheOneReadLast()
    {
        var tree = new BundleFileTree();
        tree.AddTreeNode("assets/a/level.scene", Data("a", "a_scenes"), NodeType.Scene);
        tree.AddTreeNode("assets/b/level.scene", Data("b", "b_scenes"), NodeType.Scene);
        // Building does not fill the scene index, so the tree has to be read back before a scene
        // can be looked up.
        Assert.Empty(tree.sceneNodeDict);
        var read = BundleFileTree.FromBytes(tree.ToBytes());
        Assert.True(read.TryGetScene("level", out var v, 0));
        Assert.Equal("b", v!.assetPath);
    }

    /// <summary>
    /// Returns the first match only. It throws when there is none, also for a needle longer than
    /// the haystack, so a test stops here instead of changing a wrong byte.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i <= haystack.Length - needle.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        }
        throw new InvalidOperationException("not found");
    }
}
