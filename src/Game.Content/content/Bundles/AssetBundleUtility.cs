using System.Globalization;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// Where bundles live on the device and how they load with their dependencies. Saved files carry the CRC in their
/// name ("ui_assets_7"), so every content version has its own file; a file that fails its CRC test is deleted so the
/// next request fetches it again. Loaded bundles stay cached by name with the CRC they were loaded for.
/// </summary>
public static class AssetBundleUtility
{
    private static readonly HostValue<Dictionary<string, AssetBundleInfo>> memoryAssetBundleInfoDicValue = HostValue.Made<Dictionary<string, AssetBundleInfo>>(static () => new Dictionary<string, AssetBundleInfo>(StringComparer.Ordinal));
    private static Dictionary<string, AssetBundleInfo> memoryAssetBundleInfoDic => memoryAssetBundleInfoDicValue.Value;

    /// <summary>How many bundles the memory cache holds (alive or not yet found dead).</summary>
    public static int MemoryCount => memoryAssetBundleInfoDic.Count;

    /// <summary>
    /// The bundle's save path in the persistent folder (the folder is created by the first write into it, on the
    /// store's lane). A name or CRC that is not a plain file name gives empty text, so a manifest can never point a
    /// write outside the bundle folder.
    /// </summary>
    public static string GetSavePath(GroupManifest manifest)
    {
        var fileName = manifest.FileName;
        if (!manifest.name.IsPlainFileName() || !fileName.IsPlainFileName())
        {
            Log.Error("[Addressable]Refused a bundle with an invalid name: " + manifest.name);
            return string.Empty;
        }
        return Constants.LocalFolderPath + "/" + fileName;
    }

    public static bool TryGetInfoByNameInMemory(string name, out AssetBundleInfo? info)
    {
        if (memoryAssetBundleInfoDic.TryGetValue(name, out info))
        {
            if (info.assetBundle.IsAlive)
                return true;
            memoryAssetBundleInfoDic.Remove(name);
        }
        info = null;
        return false;
    }

    public static bool IsValidInMemory(GroupManifest manifest)
    {
        if (!memoryAssetBundleInfoDic.TryGetValue(manifest.name, out var info) || info.crc != manifest.crc)
            return false;
        if (info.assetBundle.IsAlive)
            return true;
        memoryAssetBundleInfoDic.Remove(manifest.name);
        return false;
    }

    public static void AddToMemory(LoadedBundle assetBundle, uint crc) =>
        memoryAssetBundleInfoDic.TryAdd(assetBundle.Name, new AssetBundleInfo(assetBundle, crc));

    public static void RemoveInvalidFromMemory(MainManifest mainManifest, GroupManifest manifest, AssetBundleInfo info)
    {
        foreach (var dependency in manifest.dependencies)
        {
            if (!mainManifest.TryGetManifestByName(dependency, out var known) || known is null)
                continue;
            if (memoryAssetBundleInfoDic.TryGetValue(dependency, out var cached) && cached.assetBundle.IsAlive && cached.crc != known.crc)
            {
                cached.assetBundle.Unload(false);
                memoryAssetBundleInfoDic.Remove(dependency);
            }
        }
        if (info.assetBundle.IsAlive)
            info.assetBundle.Unload(false);
        memoryAssetBundleInfoDic.Remove(manifest.name);
    }

    /// <summary>
    /// False when the bundle is valid in memory or saved on the device with the CRC its record names; true
    /// otherwise, embedded or not. A saved copy is checked once per run (its whole file): one that fails is logged and
    /// deleted here, so the request that follows replaces it in this start instead of its first load failing with
    /// nothing left to load in its place.
    /// </summary>
    public static bool IsNeedRequest(GroupManifest manifest)
    {
        if (IsValidInMemory(manifest))
            return false;
        var path = GetSavePath(manifest);
        if (path.Length == 0)
            return true;
        if (Directory.Exists(path))
        {
            // a folder where the bundle belongs (a stray program, a user): the copy that follows needs its place
            RemoveFolderInTheWay(manifest, path);
            return true;
        }
        if (!File.Exists(path))
            return true;
        lock (verifiedCopies)
        {
            if (verifiedCopies.Contains(path))
                return false;
        }
        // a read ahead of the file that found its CRC checked the same bytes
        if (BundleReadAhead.IsVerified(path, manifest.crc) || IsSavedCopyIntact(manifest, path))
        {
            lock (verifiedCopies)
                verifiedCopies.Add(path);
            return false;
        }
        Log.Error("[Addressable]Bundle failed its check, deleting it to fetch it again: " + manifest.name);
        DeleteSavedCopy(path);
        return true;
    }

    // the saved files whose CRC was checked in this run (the name carries the CRC, so a new version is a new path)
    private static readonly HostValue<HashSet<string>> verifiedCopiesValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> verifiedCopies => verifiedCopiesValue.Value;

    /// <summary>Forgets which saved files were checked (tests, and a file rewritten in place).</summary>
    public static void ForgetVerifiedCopies()
    {
        lock (verifiedCopies)
            verifiedCopies.Clear();
    }

    public static bool IsNeedDownload(MainManifest? packMainManifest, GroupManifest manifest)
    {
        if (!IsNeedRequest(manifest))
            return false;
        return !(manifest.embedded && packMainManifest is not null
            && packMainManifest.TryGetManifestByName(manifest.name, out var packed) && packed is not null && packed.crc == manifest.crc);
    }

    /// <summary>For each manifest in order: its dependencies the main manifest knows, then itself; first entry per name wins.</summary>
    public static List<GroupManifest> GetManifestsWithDependencies(MainManifest mainManifest, IEnumerable<GroupManifest> manifests)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<GroupManifest>();
        foreach (var manifest in manifests)
        {
            foreach (var dependency in manifest.dependencies)
            {
                if (mainManifest.TryGetManifestByName(dependency, out var known) && known is not null && seen.Add(known.name))
                    result.Add(known);
            }
            if (seen.Add(manifest.name))
                result.Add(manifest);
        }
        return result;
    }

    public static LoadedBundle? LoadWithDependencies(MainManifest mainManifest, GroupManifest targetManifest)
    {
        LoadedBundle? target = null;
        foreach (var manifest in GetManifestsWithDependencies(mainManifest, [targetManifest]))
        {
            if (ReferenceEquals(manifest, targetManifest) || manifest.name == targetManifest.name)
                target = Load(mainManifest, manifest);
            else
                Load(mainManifest, manifest);
        }
        return target;
    }

    public static LoadedBundle? Load(MainManifest mainManifest, GroupManifest manifest)
    {
        if (LoadFromMemory(mainManifest, manifest, out var bundle))
            return bundle;
        return LoadFromPersistentData(mainManifest, manifest, out bundle) ? bundle : null;
    }

    public static bool LoadFromMemory(MainManifest mainManifest, GroupManifest manifest, out LoadedBundle? bundle)
    {
        bundle = null;
        var logOn = AddressableSettings.Instance?.LogOnLoadAssetBundleFromMemory ?? false;
        if (logOn)
            Log.Info("[Addressable]Loading bundle from memory: " + manifest.name);
        if (!TryGetInfoByNameInMemory(manifest.name, out var info) || info is null)
            return false;
        if (info.crc != manifest.crc)
        {
            Log.Info("[Addressable]The bundle in memory does not match, unloading it and its dependencies: " + info.assetBundle.Name);
            RemoveInvalidFromMemory(mainManifest, manifest, info);
            return false;
        }
        if (logOn)
            Log.Info("[Addressable]Bundle found in memory: " + info.assetBundle.Name);
        bundle = info.assetBundle;
        return true;
    }

    public static bool LoadFromPersistentData(MainManifest mainManifest, GroupManifest manifest, out LoadedBundle? bundle)
    {
        bundle = null;
        var path = GetSavePath(manifest);
        if (path.Length == 0)
            return false;
        if (!File.Exists(path))
            return false;
        var loaded = LoadedBundle.LoadFromFile(path, manifest.crc);
        var crcText = manifest.crc.ToString(CultureInfo.InvariantCulture);
        if (loaded is not null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Addressable] CRC {0} matches the version in use {1}; ", crcText, mainManifest.resourceVersion)
                + "loading the bundle of the same name from PersistentData: " + manifest.name);
            AddToMemory(loaded, manifest.crc);
            bundle = loaded;
            return true;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[Addressable]CRC {0} does not match (this should not happen); deleted the bundle to be safe: {1}", crcText, manifest.name));
        DeleteSavedCopy(path);
        return false;
    }

    /// <summary>Whether the saved bundle file at <paramref name="path"/> has the CRC-32 its group record names (false when it cannot be read).</summary>
    public static bool IsSavedCopyIntact(GroupManifest manifest, string path)
    {
        try
        {
            return LoadedBundle.ComputeCrc(File.ReadAllBytes(path)) == manifest.crc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Addressable]Could not read bundle: " + path + " " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Removes a folder that stands where a saved bundle belongs (the path is always a plain file name in the bundle
    /// folder), on the store's lane: the copy that follows is handed to the same lane, so it runs after the removal; a
    /// failure is logged, and that copy then fails and says so.
    /// </summary>
    public static void RemoveFolderInTheWay(GroupManifest manifest, string path)
    {
        Log.Error("[Addressable] the saved bundle " + manifest.name + " is a folder (" + path + "); it is removed and the bundle copied again");
        lock (verifiedCopies)
            verifiedCopies.Remove(path);
        BundleStoreFiles.DeleteFolder(path);
    }

    /// <summary>
    /// Whether a saved copy of the bundle is there and whole, checked now whatever was checked before in this run: a
    /// damaged copy or a folder in its place is removed (so the next request copies it again).
    /// </summary>
    public static bool CheckSavedCopyNow(GroupManifest manifest)
    {
        var path = GetSavePath(manifest);
        if (path.Length == 0)
            return false;
        if (Directory.Exists(path))
        {
            RemoveFolderInTheWay(manifest, path);
            return false;
        }
        lock (verifiedCopies)
            verifiedCopies.Remove(path);
        if (!File.Exists(path))
            return false;
        if (IsSavedCopyIntact(manifest, path))
        {
            lock (verifiedCopies)
                verifiedCopies.Add(path);
            return true;
        }
        Log.Error("[Addressable] the saved bundle " + manifest.name + " is damaged; it is removed and copied again");
        DeleteSavedCopy(path);
        return false;
    }

    /// <summary>
    /// Deletes a saved bundle file that failed its check, on the store's lane (never on the frame's thread); a failure
    /// is logged (the copy that follows replaces it anyway). Until the delete lands the file still fails its check, so
    /// nothing loads it: every load checks the CRC, and the path is no longer among the checked copies.
    /// </summary>
    public static void DeleteSavedCopy(string path)
    {
        lock (verifiedCopies)
            verifiedCopies.Remove(path);
        BundleStoreFiles.Delete(path);
    }

    /// <summary>Unloads every cached bundle and empties the cache (tests and a full content reset).</summary>
    internal static void UnloadAll()
    {
        ForgetVerifiedCopies();
        BundleReadAhead.Forget();
        foreach (var info in memoryAssetBundleInfoDic.Values)
            info.assetBundle.Unload(false);
        memoryAssetBundleInfoDic.Clear();
    }
}
