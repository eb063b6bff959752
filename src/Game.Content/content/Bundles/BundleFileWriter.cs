using System.IO.Compression;
using System.Text.Json;

namespace IdleGarrow.Content;

/// <summary>
/// Writes one bundle file (content build and tests): every asset as an archive entry, then the index. The writer
/// sets fixed entry times, so the same assets always give the same bytes and therefore the same CRC.
/// </summary>
public sealed class BundleFileWriter
{
    private static readonly DateTimeOffset fixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<(BundleIndexAsset Entry, byte[] Bytes)> assets = new();

    public BundleFileWriter(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => assets.Count;

    /// <summary>Adds an asset under its in-bundle path; the kind defaults to the one its extension names.</summary>
    public BundleFileWriter Add(string assetPath, byte[] bytes, string? kind = null, List<BundleSubAsset>? subAssets = null)
    {
        var entry = new BundleIndexAsset
        {
            Path = assetPath.Replace('\\', '/'),
            Kind = kind ?? BundleAssetKinds.FromPath(assetPath),
            Entry = "data/" + assets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            SubAssets = subAssets,
        };
        assets.Add((entry, bytes));
        return this;
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entry, bytes) in assets)
            {
                var z = zip.CreateEntry(entry.Entry, CompressionLevel.Optimal);
                z.LastWriteTime = fixedTime;
                using var s = z.Open();
                s.Write(bytes);
            }
            var index = new BundleIndex { Name = Name, Assets = assets.Select(a => a.Entry).ToList() };
            var ie = zip.CreateEntry(BundleIndex.EntryName, CompressionLevel.Optimal);
            ie.LastWriteTime = fixedTime;
            using var indexStream = ie.Open();
            JsonSerializer.Serialize(indexStream, index, ContentJsonContext.Default.BundleIndex);
        }
        return ms.ToArray();
    }
}
