using System.Text.Json;

namespace IdleGarrow.Content;

/// <summary>The index stored in every bundle: its name and one entry per asset.</summary>
public sealed class BundleIndex
{
    public const string EntryName = "bundle.json";

    /// <summary>Reads an index with a plain document walk (quick on the first load of a run).</summary>
    public static BundleIndex Read(Stream stream)
    {
        using var doc = JsonDocument.Parse(stream);
        var root = doc.RootElement;
        var index = new BundleIndex { Name = root.GetProperty(nameof(Name)).GetString() ?? string.Empty };
        foreach (var a in root.GetProperty(nameof(Assets)).EnumerateArray())
        {
            var asset = new BundleIndexAsset
            {
                Path = a.GetProperty(nameof(BundleIndexAsset.Path)).GetString() ?? string.Empty,
                Kind = a.GetProperty(nameof(BundleIndexAsset.Kind)).GetString() ?? BundleAssetKinds.Bytes,
                Entry = a.GetProperty(nameof(BundleIndexAsset.Entry)).GetString() ?? string.Empty,
            };
            if (a.TryGetProperty(nameof(BundleIndexAsset.SubAssets), out var subs) && subs.ValueKind == JsonValueKind.Array)
            {
                asset.SubAssets = new List<BundleSubAsset>(subs.GetArrayLength());
                foreach (var sub in subs.EnumerateArray())
                {
                    asset.SubAssets.Add(new BundleSubAsset
                    {
                        Name = sub.GetProperty(nameof(BundleSubAsset.Name)).GetString() ?? string.Empty,
                        Kind = sub.TryGetProperty(nameof(BundleSubAsset.Kind), out var k) ? k.GetString() ?? string.Empty : string.Empty,
                        X = sub.GetProperty(nameof(BundleSubAsset.X)).GetInt32(),
                        Y = sub.GetProperty(nameof(BundleSubAsset.Y)).GetInt32(),
                        Width = sub.GetProperty(nameof(BundleSubAsset.Width)).GetInt32(),
                        Height = sub.GetProperty(nameof(BundleSubAsset.Height)).GetInt32(),
                    });
                }
            }
            index.Assets.Add(asset);
        }
        return index;
    }

    public string Name { get; set; } = string.Empty;

    public List<BundleIndexAsset> Assets { get; set; } = new();
}

/// <summary>One asset of a bundle: its path, its kind, the archive entry of its bytes and its named sub-assets.</summary>
public sealed class BundleIndexAsset
{
    /// <summary>The asset's path inside the bundle, as the build saw it ("Assets/Res/Config/GameConfig.json").</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>"bytes", "text", "json", "texture", "scene" or another kind a decoder knows.</summary>
    public string Kind { get; set; } = BundleAssetKinds.Bytes;

    public string Entry { get; set; } = string.Empty;

    public List<BundleSubAsset>? SubAssets { get; set; }
}

/// <summary>A named part of an asset, such as one sprite of a sheet.</summary>
public sealed class BundleSubAsset
{
    public string Name { get; set; } = string.Empty;

    public string Kind { get; set; } = string.Empty;

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }
}

/// <summary>The asset kinds the content build writes.</summary>
public static class BundleAssetKinds
{
    public const string Bytes = "bytes";
    public const string Text = "text";
    public const string Json = "json";
    public const string Texture = "texture";
    public const string Scene = "scene";

    /// <summary>The kind of an asset file by its extension.</summary>
    public static string FromPath(string path)
    {
        if (path.EndsWith(Constants.SCENE_ASSET_EXTENSION, StringComparison.OrdinalIgnoreCase))
            return Scene;
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".json" => Json,
            ".txt" or ".csv" or ".md" => Text,
            ".png" or ".jpg" or ".jpeg" => Texture,
            _ => Bytes,
        };
    }
}
