using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// Writes shipped content: one bundle file per group ("&lt;name&gt;_&lt;crc&gt;", the CRC-32 of the file), the tree of every
/// asset path through <see cref="BundleFileTree.AddTreeNode"/>, and "groups.manifest" with the engine and app version
/// strings of this build. Used by the content builder and by tests that need a content fixture.
/// </summary>
public static class ContentPackager
{
    /// <summary>Packs the groups into <paramref name="bundleFolder"/> and returns the manifest written beside them.</summary>
    public static MainManifest Pack(string resourceVersion, IReadOnlyList<PackGroup> groups, string bundleFolder)
    {
        Directory.CreateDirectory(bundleFolder);
        var tree = new BundleFileTree { activeVariant = 0 };
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in groups)
        {
            if (!group.Name.IsPlainFileName() || !names.Add(group.Name))
                throw new InvalidOperationException("bundle name must be a unique plain file name: " + group.Name);
            if (!group.Name.EndsWith(Constants.ASSET_ASSETBUNDLE_NAME_SUFFIX, StringComparison.Ordinal) && !group.IsScene)
                throw new InvalidOperationException("bundle name must end in _assets or _scenes: " + group.Name);

            var writer = new BundleFileWriter(group.Name);
            foreach (var (assetPath, bytes) in group.Assets)
            {
                writer.Add(assetPath, bytes, null, SubAssetsOf(assetPath, bytes));
                var isScene = assetPath.EndsWith(Constants.SCENE_ASSET_EXTENSION, StringComparison.OrdinalIgnoreCase);
                var data = new NodeData { variants = [new VariantItem(0, new VariantValue(assetPath, group.Name))] };
                tree.AddTreeNode(assetPath, data, isScene ? NodeType.Scene : NodeType.File);
            }
            var file = writer.ToBytes();
            var crc = LoadedBundle.ComputeCrc(file);
            var manifest = new GroupManifest
            {
                variant = 0,
                crc = crc,
                size = file.LongLength,
                name = group.Name,
                embedded = group.Embedded,
                beforeCode = group.BeforeCode,
                beforeGame = group.BeforeGame,
                isScene = group.IsScene,
            };
            manifest.dependencies.AddRange(group.Dependencies);
            tree.manifests.Add(manifest);
            RemoveStale(bundleFolder, group.Name, manifest.FileName);
            WriteIfChanged(Path.Combine(bundleFolder, manifest.FileName), file);
        }
        var main = new MainManifest(resourceVersion)
        {
            engineVersion = AppVersionInfo.EngineVersion,
            appVersion = AppVersionInfo.AppVersion,
            ManifestTree = tree,
        };
        WriteIfChanged(Path.Combine(bundleFolder, Constants.MAIN_MANIFEST_NAME), main.ToBytes());
        return main;
    }

    // an unchanged file keeps its time stamp, so copies of the package downstream stay incremental
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        // the content build's own write (a build tool, no frames)
#pragma warning disable RS0030
        File.WriteAllBytes(path, bytes);
#pragma warning restore RS0030
    }

    /// <summary>Deletes older builds of a bundle ("name_&lt;other crc&gt;"), so the package holds one file per bundle.</summary>
    private static void RemoveStale(string folder, string name, string keep)
    {
        foreach (var path in Directory.EnumerateFiles(folder, name + "_*"))
        {
            var file = Path.GetFileName(path);
            var suffix = file[(name.Length + 1)..];
            if (file != keep && suffix.Length > 0 && suffix.All(char.IsAsciiDigit))
            {
                File.Delete(path);
                Log.Info("[Addressable]removed stale bundle " + file);
            }
        }
    }

    /// <summary>
    /// The named sub-assets of a mixer asset (".mixer", JSON): the names its top-level "subAssets" array lists, one
    /// sub-asset per mixer group, so a group loads by the mixer's path and the group's name. None for other assets.
    /// </summary>
    public static List<BundleSubAsset>? SubAssetsOf(string assetPath, byte[] bytes)
    {
        if (!assetPath.EndsWith(".mixer", StringComparison.OrdinalIgnoreCase))
            return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("subAssets", out var names) || names.ValueKind != System.Text.Json.JsonValueKind.Array)
                return null;
            var result = new List<BundleSubAsset>();
            foreach (var n in names.EnumerateArray())
            {
                if (n.GetString() is { Length: > 0 } name)
                    result.Add(new BundleSubAsset { Name = name, Kind = BundleAssetKinds.Json });
            }
            return result;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
