using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.Content;

/// <summary>
/// A loaded bundle file: a ZIP archive of assets with an index ("bundle.json"). Loading checks the CRC-32 of the
/// whole file against the one its group record names and refuses a mismatch, so a damaged or swapped file never
/// serves assets. Assets decode on first load and are kept, so every load of a path answers the same object.
/// </summary>
public sealed class LoadedBundle
{
    private readonly ZipArchive archive;
    private readonly Dictionary<string, BundleIndexAsset> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> loaded = new();
    private readonly Dictionary<string, BundleIndexAsset> scenesByName = new(StringComparer.Ordinal);

    // the file's bytes, which a decode ahead opens a ZIP reader of its own over (the archive is the main thread's)
    private readonly byte[] bytes;

    // assets decoded on a worker before their first load (see DecodeAhead), taken out by that load
    private readonly ConcurrentDictionary<(string, Type), Task<object?>> ahead = new();

    // what a decode ahead answers when it could not decode: the load then decodes (and reports) on its own
    private static readonly object notDecoded = new();

    private LoadedBundle(string name, ZipArchive archive, BundleIndex index, byte[] bytes)
    {
        Name = name;
        this.archive = archive;
        this.bytes = bytes;
        foreach (var asset in index.Assets)
        {
            byPath[NormalisePath(asset.Path)] = asset;
            if (asset.Kind == BundleAssetKinds.Scene)
                scenesByName[SceneNameOf(asset.Path)] = asset;
        }
    }

    /// <summary>The bundle's own name (its group name).</summary>
    public string Name { get; }

    /// <summary>False once unloaded.</summary>
    public bool IsAlive { get; private set; } = true;

    public int AssetCount => byPath.Count;

    /// <summary>CRC-32 of a file's bytes, as the group records carry it.</summary>
    public static uint ComputeCrc(ReadOnlySpan<byte> bytes) => Crc32.HashToUInt32(bytes);

    /// <summary>
    /// Loads a bundle file; null when the file cannot be read, when its CRC-32 differs from <paramref name="expectedCrc"/>
    /// or when it is no bundle. The caller decides what to do with a refused file.
    /// </summary>
    public static LoadedBundle? LoadFromFile(string path, uint expectedCrc)
    {
        // a read ahead on a worker that found the expected CRC (see BundleReadAhead) serves the same bytes
        if (BundleReadAhead.Take(path, expectedCrc) is { } ahead)
            return ahead;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Addressable]Could not read bundle: " + path + " " + e.Message);
            return null;
        }
        return LoadFromMemory(bytes, expectedCrc, path);
    }

    public static LoadedBundle? LoadFromMemory(byte[] bytes, uint expectedCrc, string source = "")
    {
        if (ComputeCrc(bytes) != expectedCrc)
            return null;
        try
        {
            var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var indexEntry = archive.GetEntry(BundleIndex.EntryName);
            if (indexEntry is null)
            {
                Log.Error("[Addressable]Bundle has no index: " + source);
                archive.Dispose();
                return null;
            }
            BundleIndex? index;
            using (var s = indexEntry.Open())
                index = BundleIndex.Read(s);
            if (index is null)
            {
                archive.Dispose();
                return null;
            }
            return new LoadedBundle(index.Name, archive, index, bytes);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or InvalidOperationException or FormatException)
        {
            Log.Error("[Addressable]Bundle format error: " + source + " " + e.Message);
            return null;
        }
    }

    public bool Contains(string assetPath) => IsAlive && byPath.ContainsKey(NormalisePath(assetPath));

    public IEnumerable<string> GetAllAssetNames() => byPath.Values.Select(a => a.Path);

    public IEnumerable<string> GetAllScenePaths() => scenesByName.Values.Select(a => a.Path);

    /// <summary>The asset at a path as <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string assetPath) where T : class => Load(assetPath, typeof(T)) as T;

    /// <summary>The asset at a path as <paramref name="type"/>, or null; decoded once per type and kept.</summary>
    public object? Load(string assetPath, Type type)
    {
        if (!IsAlive || !byPath.TryGetValue(NormalisePath(assetPath), out var entry))
            return null;
        var key = (entry.Path, type);
        if (loaded.TryGetValue(key, out var cached))
            return cached;
        // decoded ahead on a worker: the result is taken (waiting for the worker if it still runs)
        if (!ahead.IsEmpty && ahead.TryRemove(key, out var early) && early.GetAwaiter().GetResult() is var decoded
            && !ReferenceEquals(decoded, notDecoded))
        {
            loaded[key] = decoded;
            return decoded;
        }
        var data = ReadEntry(entry);
        object? result = null;
        if (data is not null)
        {
            try
            {
                result = BundleAssetDecoders.Decode(type, new BundleAsset(Name, entry, data));
            }
            catch (Exception e)
            {
                Log.Error("[Addressable]Bundle " + Name + " could not decode asset " + entry.Path + " " + e.Message);
            }
        }
        if (result is not null && !type.IsInstanceOfType(result))
            result = null;
        loaded[key] = result;
        return result;
    }

    /// <summary>
    /// Starts decoding the asset at a path as <paramref name="type"/> on a worker, so its first <see cref="Load"/>
    /// takes the result instead of reading and decoding it in its frame. For plain data only (a sound clip, a
    /// record): the worker reads the entry through a ZIP reader of its own over the bundle's bytes and shares
    /// nothing until the load takes it. Nothing when the asset is unknown, already loaded or already being
    /// decoded; a decode that fails leaves the load to decode it itself. Main thread.
    /// </summary>
    public Task DecodeAhead(string assetPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsAlive || !byPath.TryGetValue(NormalisePath(assetPath), out var entry))
            return Task.CompletedTask;
        var key = (entry.Path, type);
        if (loaded.ContainsKey(key))
            return Task.CompletedTask;
        return ahead.GetOrAdd(key, static (k, a) => Task.Run(() => a.Self.DecodeOnWorker(a.Entry, k.Item2)), (Self: this, Entry: entry));
    }

    /// <summary>Decodes waiting to be taken by a load (tests).</summary>
    internal int DecodesAhead => ahead.Count;

    private object? DecodeOnWorker(BundleIndexAsset entry, Type type)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.GetEntry(entry.Entry) is not { } zipEntry)
                return notDecoded;
            using var s = zipEntry.Open();
            using var ms = new MemoryStream((int)Math.Max(0, Math.Min(zipEntry.Length, int.MaxValue)));
            s.CopyTo(ms);
            return BundleAssetDecoders.Decode(type, new BundleAsset(Name, entry, ms.ToArray())) ?? notDecoded;
        }
        catch (Exception)
        {
            // the main thread's load decodes it again and reports what is wrong with it
            return notDecoded;
        }
    }

    /// <summary>Every sub-asset of the asset at a path that decodes as <typeparamref name="T"/>, in index order.</summary>
    public T[] LoadAllSubAssets<T>(string assetPath) where T : class
    {
        if (!IsAlive || !byPath.TryGetValue(NormalisePath(assetPath), out var entry) || entry.SubAssets is null)
            return [];
        var result = new List<T>(entry.SubAssets.Count);
        foreach (var sub in entry.SubAssets)
        {
            if (SubAsset(entry, sub, typeof(T)) is T typed)
                result.Add(typed);
        }
        return result.ToArray();
    }

    /// <summary>The named sub-asset of the asset at a path, or null.</summary>
    public T? LoadSubAsset<T>(string assetPath, string subAssetName) where T : class => LoadSubAsset(assetPath, subAssetName, typeof(T)) as T;

    public object? LoadSubAsset(string assetPath, string subAssetName, Type type)
    {
        if (!IsAlive || !byPath.TryGetValue(NormalisePath(assetPath), out var entry) || entry.SubAssets is null)
            return null;
        foreach (var sub in entry.SubAssets)
        {
            if (string.Equals(sub.Name, subAssetName, StringComparison.Ordinal) && SubAsset(entry, sub, type) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>One sub-asset as <paramref name="type"/>, decoded once and kept; the sprites of a sheet share its texture.</summary>
    private object? SubAsset(BundleIndexAsset entry, BundleSubAsset sub, Type type)
    {
        var key = (entry.Path + "#" + sub.Name, type);
        if (loaded.TryGetValue(key, out var cached))
            return cached;
        object? result = null;
        try
        {
            if (type == typeof(Sprite))
            {
                result = Load<Texture2D>(entry.Path) is { } sheet
                    ? new Sprite(sheet, new Rect(sub.X, sub.Y, sub.Width, sub.Height), new System.Numerics.Vector2(0.5f, 0.5f), name: sub.Name)
                    : null;
            }
            else
            {
                result = BundleAssetDecoders.DecodeSubAsset(type, new BundleAsset(Name, entry, ReadEntry(entry) ?? []), sub);
            }
        }
        catch (Exception e)
        {
            Log.Error("[Addressable]Bundle " + Name + " could not decode sub-asset " + entry.Path + "#" + sub.Name + " " + e.Message);
        }
        if (result is not null && !type.IsInstanceOfType(result))
            result = null;
        loaded[key] = result;
        return result;
    }

    /// <summary>The stored description of a scene of this bundle, by scene name (case-insensitive).</summary>
    public byte[]? LoadSceneBytes(string sceneName)
    {
        if (!IsAlive || !scenesByName.TryGetValue(sceneName.ToLowerInvariant(), out var entry))
            return null;
        return ReadEntry(entry);
    }

    /// <summary>Unloads the bundle; objects already taken from it stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        ahead.Clear();
        if (unloadAllLoadedObjects)
            loaded.Clear();
        archive.Dispose();
    }

    public static string NormalisePath(string path) => path.Replace('\\', '/').ToLowerInvariant();

    public static string SceneNameOf(string path)
    {
        var file = System.IO.Path.GetFileName(path.Replace('\\', '/'));
        if (file.EndsWith(Constants.SCENE_ASSET_EXTENSION, StringComparison.OrdinalIgnoreCase))
            file = file[..^Constants.SCENE_ASSET_EXTENSION.Length];
        return file.ToLowerInvariant();
    }

    private byte[]? ReadEntry(BundleIndexAsset entry)
    {
        var zipEntry = archive.GetEntry(entry.Entry);
        if (zipEntry is null)
            return null;
        using var s = zipEntry.Open();
        using var ms = new MemoryStream((int)Math.Max(0, Math.Min(zipEntry.Length, int.MaxValue)));
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
