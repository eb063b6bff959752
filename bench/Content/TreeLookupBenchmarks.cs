using BenchmarkDotNet.Attributes;
using IdleGarrow.Content;

namespace Garrow.Bench.Content;

/// <summary>
/// Asset path lookups in a bundle file tree of 2,000 files read back from its bytes: an exact full path, the
/// game's extension-less form (answered from the search cache after the first time), and a path through the
/// main manifest to its bundle. The target is under 1 µs each.
/// </summary>
[MemoryDiagnoser]
public class TreeLookupBenchmarks
{
    private BundleFileTree tree = null!;
    private MainManifest manifest = null!;

    [GlobalSetup]
    public void Setup()
    {
        var built = new BundleFileTree();
        for (var g = 0; g < 20; g++)
            built.manifests.Add(new GroupManifest { name = "group" + g + "_assets", crc = (uint)g });
        for (var i = 0; i < 2000; i++)
        {
            var path = $"Assets/Res/Folder{i % 20}/Sub{i % 7}/Asset{i}.bytes";
            built.AddTreeNode(path, new NodeData { variants = [new VariantItem(0, new VariantValue(path, "group" + (i % 20) + "_assets"))] }, NodeType.File);
        }
        var bytes = built.ToBytes();
        tree = BundleFileTree.FromBytes(bytes);
        manifest = new MainManifest("1") { ManifestTree = BundleFileTree.FromBytes(bytes) };
        // the measured paths must exist: a miss is never cached and would measure the search instead
        if (!tree.TryGetNode("assets/res/folder3/sub5/asset1503", out _)
            || !manifest.TryGetValueByAssetPathAndVariant("assets/res/folder3/sub5/asset1503", 0, out _))
            throw new InvalidOperationException("benchmark paths are not in the tree");
    }

    [Benchmark(Baseline = true)]
    public bool ExactPath() => tree.TryGetFile("assets/res/folder3/sub5/asset1503.bytes", out _, 0);

    [Benchmark]
    public bool ExtensionlessCached() => tree.TryGetFile("assets/res/folder3/sub5/asset1503", out _, 0);

    [Benchmark]
    public bool MixedCaseBackslashes() => tree.TryGetFile("Assets\\Res\\Folder3\\Sub5\\Asset1503.bytes", out _, 0);

    [Benchmark]
    public bool MissSearchesTheTree() => tree.TryGetFile("assets/res/folder3/sub4/asset1503", out _, 0);

    [Benchmark]
    public bool ManifestToBundle() => manifest.TryGetValueByAssetPathAndVariant("assets/res/folder3/sub5/asset1503", 0, out _);
}
