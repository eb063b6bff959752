using System.Collections;
using System.Globalization;
using System.Text;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// The game's entry point to its content: lookups in the current main manifest, synchronous asset loads from
/// bundles already on the device, scene loading after its bundles are present, bundle confirmation with progress,
/// size and speed texts, and the two hooks the host sets in its <see cref="ContentServices"/> (free space and tracking). Routines that find no main
/// manifest call back with <see cref="EErrorCode.FileCorrupt"/> instead of never returning.
/// </summary>
public static class AddressableHelper
{
    /// <summary>The scene loader of the container of the host's launch system (see <see cref="ISceneBundleLoader"/>).</summary>
    internal static ISceneBundleLoader? SceneLoader => LaunchSystem.Instance?.GetArchitecture().GetUtility<ISceneBundleLoader>();

    public static MainManifest? MainManifest => LaunchSystem.Instance?.curMainManifest;

    public static MainManifest? PackMainManifest => LaunchSystem.Instance?.packMainManifest;

    public static bool IsUsingAssetBundle() => ContentEnvironment.IsPlaying && Constants.Mode != EMode.Development;

    public static bool ContainsAsset<T>(string assetPath) =>
        MainManifest is { } m && m.ContainsAssetPath(Constants.ActivatedVariant, FixAssetPath(assetPath));

    /// <summary>False only when the bundles are in use and their manifest does not list the asset.</summary>
    // the manifest is asked first: without a launch there are no bundles, and the mode would read the settings
    public static bool MayContain(string assetPath) =>
        MainManifest is null || !IsUsingAssetBundle() || ContainsAsset<object>(assetPath);

    public static bool ContainsScene(string sceneName) =>
        MainManifest is { } m && m.ContainsSceneName(Constants.ActivatedVariant, sceneName.ToLowerInvariant());

    public static bool ContainsManifest(string manifestName)
    {
        if (!IsUsingAssetBundle())
            return true;
        if (MainManifest is not { } m)
            return false;
        var name = manifestName.ToLowerInvariant();
        return m.ContainsManifest(name) || m.ContainsManifest(name + Constants.ASSET_ASSETBUNDLE_NAME_SUFFIX)
            || m.ContainsManifest(name + Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX);
    }

    public static bool TryGetManifestByName(string manifestName, out GroupManifest? assetManifest, out GroupManifest? sceneManifest)
    {
        assetManifest = null;
        sceneManifest = null;
        if (!IsUsingAssetBundle())
            return true;
        if (MainManifest is not { } m)
            return false;
        return m.TryGetManifestByName(manifestName.ToLowerInvariant(), out assetManifest, out sceneManifest);
    }

    public static bool TryGetManifestByAsset(string assetPath, out GroupManifest? manifest)
    {
        manifest = null;
        if (!IsUsingAssetBundle())
            return true;
        if (MainManifest is not { } m)
            return false;
        return m.TryGetManifestByAssetPathAndVariant(FixAssetPath(assetPath), Constants.ActivatedVariant, out manifest);
    }

    public static bool TryGetManifestBySceneName(string sceneName, out GroupManifest? manifest)
    {
        manifest = null;
        if (!IsUsingAssetBundle())
            return true;
        if (MainManifest is not { } m)
            return false;
        return m.TryGetManifestBySceneNameAndVariant(sceneName.ToLowerInvariant(), Constants.ActivatedVariant, out manifest);
    }

    public static List<GroupManifest> GetManifestsStartsWith(string prefix)
    {
        var result = new List<GroupManifest>();
        if (!IsUsingAssetBundle() || MainManifest is not { } m)
            return result;
        var lowered = prefix.ToLowerInvariant();
        foreach (var group in m.manifestMap.Values)
        {
            if (group.name.StartsWith(lowered, StringComparison.Ordinal))
                result.Add(group);
        }
        return result;
    }

    /// <summary>The bundles still to fetch that no scene needs.</summary>
    public static List<GroupManifest>? GetAllNotSceneDependOnManifests()
    {
        if (!IsUsingAssetBundle() || MainManifest is not { } m)
            return null;
        var sceneNeeds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in m.manifestMap.Values)
        {
            if (!group.name.EndsWith(Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX, StringComparison.Ordinal))
                continue;
            sceneNeeds.Add(group.name);
            foreach (var d in group.dependencies)
                sceneNeeds.Add(d);
        }
        var result = new List<GroupManifest>();
        foreach (var group in m.manifestMap.Values)
        {
            if (AssetBundleUtility.IsNeedRequest(group) && !sceneNeeds.Contains(group.name))
                result.Add(group);
        }
        return result;
    }

    public static bool IsDependenciesNeedRequest(GroupManifest manifest)
    {
        if (MainManifest is not { } m)
            return false;
        foreach (var d in manifest.dependencies)
        {
            if (m.TryGetManifestByName(d, out var dep) && dep is not null && AssetBundleUtility.IsNeedRequest(dep))
                return true;
        }
        return false;
    }

    public static bool IsAssetBundleOrItsDependenciesNeedRequest(string assetBundleName)
    {
        if (!IsUsingAssetBundle() || MainManifest is null)
            return false;
        if (!TryGetManifestByName(assetBundleName, out var assets, out var scenes))
            return false;
        return Needs(assets) || Needs(scenes);

        static bool Needs(GroupManifest? g) => g is not null && (AssetBundleUtility.IsNeedRequest(g) || IsDependenciesNeedRequest(g));
    }

    /// <summary>The reference form's path part, or the path with the prefix in front unless it starts with "Assets/"; lower case.</summary>
    public static string FixAssetPath(string assetPath)
    {
        string path;
        if (assetPath.Length > 34 && assetPath[0] == '&')
        {
            var rest = assetPath[34..];
            path = StartsWithAssets(rest) ? rest : assetPath;
        }
        else if (StartsWithAssets(assetPath))
        {
            path = assetPath;
        }
        else
        {
            path = Constants.PrefixPath + "/" + assetPath;
        }
        return path.ToLowerInvariant();

        static bool StartsWithAssets(string p) =>
            p.StartsWith(Constants.UPPER_ASSET_PATH_START, StringComparison.Ordinal) || p.StartsWith(Constants.LOWER_ASSET_PATH_START, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts reading the saved bundle of an asset (and its dependencies) on a worker, with the asset decoded as
    /// <paramref name="type"/> there, so a later <see cref="LoadAssetAtPath(string, Type, string)"/> of it finds the
    /// bundle open (see <see cref="BundleReadAhead"/>). Only for assets that are plain data. Nothing without a manifest.
    /// </summary>
    public static Task ReadAhead(string assetPath, Type type) =>
        MainManifest is { } m ? BundleReadAhead.Start(m, FixAssetPath(assetPath), Constants.ActivatedVariant, type) : Task.CompletedTask;

    /// <summary>
    /// Starts decoding an asset of a bundle that is already open on a worker (see <see cref="LoadedBundle.DecodeAhead"/>),
    /// so its first load finds it decoded. Only for plain data. Nothing when the asset is unknown or its bundle is not
    /// open (its first load then reads it as always). Main thread.
    /// </summary>
    public static Task DecodeAhead(string assetPath, Type type)
    {
        if (MainManifest is not { } m || !m.TryGetValueByAssetPathAndVariant(FixAssetPath(assetPath), Constants.ActivatedVariant, out var value)
            || value.manifest is not { } group || !AssetBundleUtility.TryGetInfoByNameInMemory(group.name, out var info) || info is null
            || info.crc != group.crc)
            return Task.CompletedTask;
        return info.assetBundle.DecodeAhead(value.assetPath, type);
    }

    /// <summary>Loads an asset (or a named sub-asset) from a bundle already on the device; none when it cannot.</summary>
    public static T? LoadAssetAtPath<T>(string assetPath, string subAssetName = "") where T : class =>
        LoadAssetAtPath(assetPath, typeof(T), subAssetName) as T;

    /// <summary>As <see cref="LoadAssetAtPath{T}"/> with the type as a value (the game utilities' cached load).</summary>
    public static object? LoadAssetAtPath(string assetPath, Type type, string subAssetName = "")
    {
        var fixedPath = FixAssetPath(assetPath);
        if (MainManifest is not { } m)
            return null;
        return m.LoadAssetAtPath(fixedPath, Constants.ActivatedVariant, subAssetName, type);
    }

    public static T? LoadFromResources<T>(string relativeResourcePath) where T : class
    {
        var found = LoadFromResourcesFolder(relativeResourcePath, typeof(T)) as T;
        if (found is null)
            Log.Error("[Addressable]Could not load resource " + relativeResourcePath + " from Resources");
        return found;
    }

    /// <summary>
    /// The default resources loader: the file of that path, with any of the extensions the content build writes, in
    /// the app package's resources folder, decoded like a bundle asset. A path that would leave the folder finds nothing.
    /// </summary>
    public static object? LoadFromResourcesFolder(string relativePath, Type type)
    {
        var folder = ContentEnvironment.ResourcesPath;
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)
            || relativePath.Replace('\\', '/').Split('/').Contains(".."))
            return null;
        foreach (var extension in resourceExtensions)
        {
            var file = Path.Combine(folder, relativePath + extension);
            if (!File.Exists(file))
                continue;
            var entry = new BundleIndexAsset { Path = relativePath + extension, Kind = BundleAssetKinds.FromPath(file) };
            try
            {
                return BundleAssetDecoders.Decode(type, new BundleAsset(string.Empty, entry, File.ReadAllBytes(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
            {
                Log.Error("[Addressable]Could not load resource " + relativePath + " from Resources: " + e.Message);
                return null;
            }
        }
        return null;
    }

    private static readonly string[] resourceExtensions = [string.Empty, ".bytes", ".json", ".txt", ".png"];

    public static List<LoadedBundle?> LoadAssetBundle(string assetBundleName)
    {
        var result = new List<LoadedBundle?>();
        if (!TryGetManifestByName(assetBundleName, out var assets, out var scenes) || MainManifest is not { } m)
            return result;
        if (assets is not null)
            result.Add(AssetBundleUtility.LoadWithDependencies(m, assets));
        if (scenes is not null)
            result.Add(AssetBundleUtility.LoadWithDependencies(m, scenes));
        return result;
    }

    /// <summary>Nothing to do: our bundles hold no engine objects that must be freed one by one.</summary>
    public static void UnloadAssetFromAssetBundle(object? asset)
    {
    }

    public static IEnumerator ConfirmAssetBundle(string assetBundleName, Action<EErrorCode>? onFinished, Action<string, long, long>? onProgress) =>
        ConfirmAssetBundles(new List<string> { assetBundleName }, onFinished, onProgress);

    public static IEnumerator ConfirmAssetBundles(List<string> assetBundleNames, Action<EErrorCode>? onFinished, Action<string, long, long>? onProgress)
    {
        if (!IsUsingAssetBundle())
        {
            onFinished?.Invoke(EErrorCode.None);
            yield break;
        }
        if (MainManifest is not { } m)
        {
            NoManifest(onFinished);
            yield break;
        }
        if (assetBundleNames.Count == 0)
        {
            onFinished?.Invoke(EErrorCode.None);
            yield break;
        }
        var gathered = new List<GroupManifest>();
        foreach (var name in assetBundleNames)
        {
            if (!m.TryGetManifestByName(name.ToLowerInvariant(), out var a, out var s))
                continue;
            if (a is not null && !gathered.Contains(a))
                gathered.Add(a);
            if (s is not null && !gathered.Contains(s))
                gathered.Add(s);
        }
        if (gathered.Count == 0)
        {
            var names = new StringBuilder();
            foreach (var name in assetBundleNames)
                names.Append(name).Append(", ");
            var text = string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not create the load of several bundles (check that these bundles exist): {0}", names);
            if (ContentEnvironment.IsEditor)
                Log.Error(text);
            else
                Log.Warning(text);
            onFinished?.Invoke(EErrorCode.FileLost);
            yield break;
        }
        yield return ConfirmAssetBundles(true, gathered, onFinished, onProgress);
    }

    public static IEnumerator ConfirmAssetBundles(List<GroupManifest> manifests, Action<EErrorCode>? onFinished, Action<string, long, long>? onProgress)
    {
        if (!IsUsingAssetBundle())
        {
            onFinished?.Invoke(EErrorCode.None);
            yield break;
        }
        if (MainManifest is null)
        {
            NoManifest(onFinished);
            yield break;
        }
        if (manifests.Count == 0)
        {
            onFinished?.Invoke(EErrorCode.None);
            yield break;
        }
        yield return ConfirmAssetBundles(true, manifests, onFinished, onProgress);
    }

    /// <summary>Creates the group request and reports its progress every frame until it is complete.</summary>
    public static IEnumerator ConfirmAssetBundles(bool allowDownload, List<GroupManifest> manifests, Action<EErrorCode>? onFinished, Action<string, long, long>? onProgress)
    {
        if (manifests.Count == 0)
        {
            onProgress?.Invoke(string.Empty, 1, 1);
            onFinished?.Invoke(EErrorCode.None);
            yield break;
        }
        var system = AddressableSystem.Instance;
        var main = MainManifest;
        if (system is null || main is null)
        {
            NoManifest(onFinished);
            yield break;
        }
        var group = system.CreateAssetBundlesRequest(allowDownload, main, manifests);
        while (true)
        {
            onProgress?.Invoke(string.Empty, group.loadedByteCount, group.totalByteCount);
            if (group.isComplete)
            {
                onFinished?.Invoke(group.errorCode);
                yield break;
            }
            yield return null;
        }
    }

    public static IEnumerator LoadSceneAsync(string sceneName, Action<EErrorCode>? onError, SceneLoadMode loadSceneMode = SceneLoadMode.Single,
        Action<string, long, long>? onProgress = null, List<GroupManifest>? additional = null)
    {
        if (!IsUsingAssetBundle())
        {
            onError?.Invoke(EErrorCode.None);
            yield break;
        }
        if (MainManifest is not { } m)
        {
            NoManifest(onError);
            yield break;
        }
        yield return m.LoadSceneAsync(sceneName, Constants.ActivatedVariant, loadSceneMode, onError, onProgress, additional);
    }

    public static IEnumerator WaitUtilSceneIsReady(string sceneName, Action<EErrorCode>? onFinished, Action<string, long, long>? onProgress = null)
    {
        if (MainManifest is not { } m)
        {
            if (!IsUsingAssetBundle())
                onFinished?.Invoke(EErrorCode.None);
            else
                NoManifest(onFinished);
            yield break;
        }
        yield return m.WaitUtilSceneIsReady(sceneName, Constants.ActivatedVariant, onFinished, onProgress, null);
    }

    /// <summary>
    /// Before a failed scene load is tried again: every bundle of the scene (its dependencies first) whose saved copy
    /// is damaged, missing or a folder is copied again from the app package now, so the retry finds it whole. False
    /// (logged) when no retry can load the scene: the scene is not in the manifest, or the app package's own copy of
    /// a bundle it needs is missing or damaged, so the game content must be reinstalled. A bundle that is not in the
    /// package is left to the retry's download, and a copy that cannot be written (a full disk) to the retry.
    /// </summary>
    public static IEnumerator RepairSceneBundles(string sceneName, Action<bool> onDone)
    {
        if (!IsUsingAssetBundle() || MainManifest is not { } m)
        {
            onDone(true);
            yield break;
        }
        if (!m.TryGetManifestBySceneNameAndVariant(sceneName.ToLowerInvariant(), Constants.ActivatedVariant, out var scene) || scene is null)
        {
            Log.Error("[Addressable] scene " + sceneName + " is not in the content manifest; the game content is damaged");
            onDone(false);
            yield break;
        }
        foreach (var group in AssetBundleUtility.GetManifestsWithDependencies(m, [scene]))
        {
            if (AssetBundleUtility.CheckSavedCopyNow(group) || !group.embedded)
                continue;
            var packUrl = Constants.PackDomain + group.FileName;
            var fetch = ContentWebRequest.Get(packUrl);
            yield return fetch;
            var result = fetch.result;
            if (!result.IsSuccess || LoadedBundle.ComputeCrc(result.data) != group.crc)
            {
                Log.Error("[Addressable] the app package's copy of the bundle " + group.name + " is "
                    + (result.IsSuccess ? "damaged" : "missing (" + result.error + ")") + "; scene " + sceneName + " cannot be loaded: the game content is damaged");
                onDone(false);
                yield break;
            }
            var path = AssetBundleUtility.GetSavePath(group);
            // the copy is written on the bundle store's lane: the frames go on while the disk works
            var write = BundleStoreFiles.Write(path, result.data);
            yield return Garrow.Engine.Storage.FileWrites.Until(write);
            if (Garrow.Engine.Storage.FileWrites.ErrorOf(write) is { } e)
                Log.Error("[Addressable] the bundle " + group.name + " could not be copied again (" + e.Message + "); the retry tries again");
            else
                Log.Info("[Addressable] bundle " + group.name + " copied again from the app package before the retry");
        }
        onDone(true);
    }

    public static string GetSizeStr(long size)
    {
        if (size <= 1024)
            return string.Format(CultureInfo.InvariantCulture, "{0}b", size);
        var kb = size / 1024.0;
        return kb > 1024
            ? (kb / 1024).ToString("F2", CultureInfo.InvariantCulture) + "mb"
            : kb.ToString("F2", CultureInfo.InvariantCulture) + "kb";
    }

    /// <summary>The content system's download speed text when using asset bundles, else the empty text.</summary>
    public static string GetDownloadSpeed() => IsUsingAssetBundle() ? AddressableSystem.GetDownloadSpeedStr() : string.Empty;

    public static string GetPackResourceVersion() => Constants.Setting?.lastEditorBuildVersion ?? string.Empty;

    public static string GetLastValidResourceVersion()
    {
        var stored = Constants.LastValidResourceVersion;
        return string.IsNullOrEmpty(stored) ? GetPackResourceVersion() : stored;
    }

    public static bool RequireSpace(long byteCount) => ContentServices.Current.RequireSpace?.Invoke(byteCount) ?? true;

    public static void Track(EHotUpdateAction action) => ContentServices.Current.Track?.Invoke(Constants.EVENT_NAME, [(int)action]);

    public static void Track(EHotUpdateAction action, string fileName, string? failedReason, long downloadedByteCount) =>
        ContentServices.Current.Track?.Invoke(Constants.EVENT_NAME, [(int)action, fileName, failedReason ?? string.Empty, downloadedByteCount]);

    private static void NoManifest(Action<EErrorCode>? onFinished)
    {
        Log.Error("[Addressable]No resource manifest, cannot check the bundle");
        onFinished?.Invoke(EErrorCode.FileCorrupt);
    }
}
