using System.Collections.Concurrent;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// Saved bundle files read, checked and opened on a worker before their first synchronous load asks for them, with
/// one asset of the target bundle decoded there too (plain data only: a settings record, a list of records). The
/// main thread's load then takes the opened bundle instead of reading the file itself. A read ahead is keyed by the
/// file's path and the CRC-32 its group record names, and a bundle is only handed over when the bytes read had that
/// CRC, so a file replaced or removed in between (a content update) never serves stale bytes: the load then reads
/// the file as it always did. Nothing made here is shared until the main thread takes it.
/// </summary>
public static class BundleReadAhead
{
    private static readonly HostValue<ConcurrentDictionary<(string Path, uint Crc), Task<LoadedBundle?>>> pendingValue =
        HostValue.Made<ConcurrentDictionary<(string Path, uint Crc), Task<LoadedBundle?>>>(static () => new());

    private static ConcurrentDictionary<(string Path, uint Crc), Task<LoadedBundle?>> pending => pendingValue.Value;

    /// <summary>
    /// Starts reading the saved bundle that holds <paramref name="assetPath"/> (as the manifest names it) and the
    /// saved bundles it depends on, and decodes that asset as <paramref name="type"/> on the worker. Returns the
    /// target bundle's read (completed at once when there is nothing to read: the asset unknown, its bundle in
    /// memory already or not saved on the device). Call it on the main thread: it reads the manifest.
    /// </summary>
    public static Task Start(MainManifest main, string assetPath, uint variant, Type type)
    {
        if (!main.TryGetValueByAssetPathAndVariant(assetPath, variant, out var value) || value.manifest is not { } target)
            return Task.CompletedTask;
        Task started = Task.CompletedTask;
        foreach (var manifest in AssetBundleUtility.GetManifestsWithDependencies(main, [target]))
        {
            if (AssetBundleUtility.IsValidInMemory(manifest))
                continue;
            var path = AssetBundleUtility.GetSavePath(manifest);
            if (path.Length == 0 || !File.Exists(path))
                continue;
            var isTarget = ReferenceEquals(manifest, target) || manifest.name == target.name;
            var read = Start(path, manifest.crc, isTarget ? value.assetPath : null, type);
            if (isTarget)
                started = read;
        }
        return started;
    }

    /// <summary>Starts reading one bundle file (and decoding <paramref name="assetPath"/> of it when given); a read already started is kept.</summary>
    public static Task<LoadedBundle?> Start(string path, uint crc, string? assetPath, Type type) =>
        pending.GetOrAdd((path, crc), static (key, a) => Task.Run(() => Read(key.Path, key.Crc, a.assetPath, a.type)), (assetPath, type));

    /// <summary>
    /// The bundle read ahead for that file and CRC, taken out (waiting for the read when it still runs); null when
    /// none was read ahead or the read did not give a bundle with that CRC (the caller then reads the file itself).
    /// </summary>
    public static LoadedBundle? Take(string path, uint crc)
    {
        if (pending.IsEmpty || !pending.TryRemove((path, crc), out var read))
            return null;
        return read.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Whether a read ahead of that file found the CRC its record names (waiting for it when it still runs); false
    /// when none was started or it did not (the caller then checks the file itself). The read stays to be taken.
    /// </summary>
    public static bool IsVerified(string path, uint crc) =>
        !pending.IsEmpty && pending.TryGetValue((path, crc), out var read) && read.GetAwaiter().GetResult() is not null;

    /// <summary>Drops every read ahead not taken (tests, and a full content reset).</summary>
    public static void Forget() => pending.Clear();

    // on the worker: never throws; a file that cannot be read or does not match gives none
    private static LoadedBundle? Read(string path, uint crc, string? assetPath, Type type)
    {
        try
        {
            var bundle = LoadedBundle.LoadFromMemory(File.ReadAllBytes(path), crc, path);
            if (bundle is not null && assetPath is not null)
                _ = bundle.Load(assetPath, type);
            return bundle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the main thread's own read reports what is wrong with the file
            return null;
        }
        catch (Exception e)
        {
            Log.Warning("[Addressable] reading " + Path.GetFileName(path) + " ahead failed: " + e.GetType().Name);
            return null;
        }
    }
}
