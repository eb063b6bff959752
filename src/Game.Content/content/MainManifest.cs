using System.Collections;
using System.Globalization;
using System.Text;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// The content index the game runs on: a version header, then the bundle file tree with its group list. Reading
/// a manifest keeps the tree bytes and parses them on first use, so choosing among copies costs no tree parsing.
/// </summary>
public sealed class MainManifest : IBinaryFormatter<MainManifest>
{
    /// <summary>The format mark after the header strings (bytes 52 BF 01 00).</summary>
    public const int FormatMark = 114514;

    public string resourceVersion = string.Empty;
    public string engineVersion = string.Empty;
    public string appVersion = string.Empty;
    private readonly Dictionary<string, GroupManifest> manifestMapValue = new(StringComparer.Ordinal);
    private BundleFileTree? manifestTree;
    private byte[]? manifestTreeBytes;

    public MainManifest()
    {
    }

    /// <summary>A manifest of this version for the running engine and app.</summary>
    public MainManifest(string resourceVersion)
    {
        this.resourceVersion = resourceVersion;
        engineVersion = Constants.EngineVersion;
        appVersion = Constants.AppVersion;
    }

    /// <summary>The result of a path lookup: the bundle and the asset's path inside it.</summary>
    public sealed class VariantValue
    {
        public string assetPath = string.Empty;
        public GroupManifest? manifest;
    }

    /// <summary>The tree, parsed from the held bytes on first use; a parse error passes to the caller and nothing is kept.</summary>
    public BundleFileTree? ManifestTree
    {
        get
        {
            if (manifestTree is not null)
                return manifestTree;
            if (manifestTreeBytes is null)
                return null;
            manifestTree = BundleFileTree.FromBytes(manifestTreeBytes);
            return manifestTree;
        }
        set => manifestTree = value;
    }

    public bool IsTreeManifestValid() => ManifestTree is { } tree && tree.manifests.Count > 0;

    /// <summary>Group name to group, filled from the tree's list on first use.</summary>
    public Dictionary<string, GroupManifest> manifestMap
    {
        get
        {
            if (manifestMapValue.Count > 0 || !IsTreeManifestValid())
                return manifestMapValue;
            foreach (var group in ManifestTree!.manifests)
                manifestMapValue[group.name] = group;
            return manifestMapValue;
        }
    }

    /// <summary>True when the tree parses; a damaged tree is logged here instead of throwing.</summary>
    public bool TryValidateTree(out string error)
    {
        error = string.Empty;
        try
        {
            return IsTreeManifestValid();
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or IOException)
        {
            error = e.Message;
            return false;
        }
    }

    public bool ContainsManifest(string name) => manifestMap.ContainsKey(name);

    public bool TryGetManifestByName(string name, out GroupManifest? group) => manifestMap.TryGetValue(name, out group);

    public bool TryGetManifestByName(string name, out GroupManifest? assetsManifest, out GroupManifest? scenesManifest)
    {
        assetsManifest = null;
        scenesManifest = null;
        if (name.EndsWith(Constants.ASSET_ASSETBUNDLE_NAME_SUFFIX, StringComparison.Ordinal))
            return manifestMap.TryGetValue(name, out assetsManifest);
        if (name.EndsWith(Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX, StringComparison.Ordinal))
            return manifestMap.TryGetValue(name, out scenesManifest);
        var a = manifestMap.TryGetValue(name + Constants.ASSET_ASSETBUNDLE_NAME_SUFFIX, out assetsManifest);
        var s = manifestMap.TryGetValue(name + Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX, out scenesManifest);
        return a || s;
    }

    public bool ContainsAssetPath(uint variant, string assetPath) =>
        ManifestTree is { } tree && tree.TryGetFile(assetPath, out _, variant);

    public bool ContainsSceneName(uint variant, string sceneName) =>
        ManifestTree is { } tree && tree.TryGetScene(sceneName, out _, variant);

    public bool TryGetManifestByAssetPathAndVariant(string assetPath, uint variant, out GroupManifest? group)
    {
        group = null;
        if (ManifestTree is not { } tree || !tree.TryGetFile(assetPath, out var value, variant) || value is null)
            return false;
        return ResolveGroup(value.manifestName, out group);
    }

    public bool TryGetManifestBySceneNameAndVariant(string sceneName, uint variant, out GroupManifest? group)
    {
        group = null;
        if (ManifestTree is not { } tree || !tree.TryGetScene(sceneName, out var value, variant) || value is null)
            return false;
        return ResolveGroup(value.manifestName, out group);
    }

    public bool TryGetValueByAssetPathAndVariant(string assetPath, uint variant, out VariantValue value)
    {
        value = new VariantValue();
        if (ManifestTree is not { } tree || !tree.TryGetFile(assetPath, out var found, variant) || found is null)
            return false;
        if (!manifestMap.TryGetValue(found.manifestName, out var group))
        {
            Log.Error("[Addressable]The file tree names asset bundle [" + found.manifestName + "], which does not exist");
            return false;
        }
        value.manifest = group;
        value.assetPath = found.assetPath;
        return true;
    }

    /// <summary>
    /// Makes a scene's bundle and the additional groups ready (downloading when allowed) and loads the scene bundle
    /// with its dependencies; <paramref name="onFinished"/> is called once.
    /// </summary>
    public IEnumerator WaitUtilSceneIsReady(string sceneName, uint variant, Action<EErrorCode>? onFinished,
        Action<string, long, long>? onProgress, List<GroupManifest>? additional)
    {
        var code = EErrorCode.None;
        if (!ContentEnvironment.IsPlaying || Constants.Mode == EMode.Development)
        {
            onFinished?.Invoke(code);
            yield break;
        }
        var lowered = sceneName.ToLowerInvariant();
        GroupManifest? group = null;
        if (ManifestTree is { } tree && tree.TryGetScene(lowered, out var value, variant) && value is not null)
            manifestMap.TryGetValue(value.manifestName, out group);
        if (group is null)
        {
            Log.Error("[Addressable]The resource manifest holds no scene resource" + lowered);
            onFinished?.Invoke(code);
            yield break;
        }
        var list = new List<GroupManifest> { group };
        if (additional is not null)
            list.AddRange(additional);
        var received = EErrorCode.None;
        yield return AddressableHelper.ConfirmAssetBundles(true, list, c => received = c, onProgress);
        if (received != EErrorCode.None)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Addressable]Request for bundle {1} of scene {0} failed: {2}", lowered, group.name, received));
            code = received;
        }
        else if (AssetBundleUtility.LoadWithDependencies(this, group) is null)
        {
            // the saved copy went bad after this run had checked it: its load refused and removed it
            Log.Error("[Addressable] scene " + lowered + ": the bundle " + group.name + " did not load");
            code = EErrorCode.FileCorrupt;
        }
        else
        {
            Log.Info("[Addressable] scene " + lowered + " and its bundles are ready");
        }
        onFinished?.Invoke(code);
    }

    /// <summary>Runs <see cref="WaitUtilSceneIsReady"/>, then loads the scene through the engine in the given mode.</summary>
    public IEnumerator LoadSceneAsync(string sceneName, uint variant, SceneLoadMode loadSceneMode, Action<EErrorCode>? onFinished,
        Action<string, long, long>? onProgress, List<GroupManifest>? additional)
    {
        if (!ContentEnvironment.IsPlaying || Constants.Mode == EMode.Development)
        {
            onFinished?.Invoke(EErrorCode.None);
            yield break;
        }
        var code = EErrorCode.None;
        yield return WaitUtilSceneIsReady(sceneName, variant, c => code = c, onProgress, additional);
        if (code != EErrorCode.None)
        {
            onFinished?.Invoke(code);
            yield break;
        }
        Log.Info("[Addressable] loading scene " + sceneName);
        var lowered = sceneName.ToLowerInvariant();
        byte[]? sceneBytes = null;
        if (TryGetManifestBySceneNameAndVariant(lowered, variant, out var group) && group is not null
            && AssetBundleUtility.TryGetInfoByNameInMemory(group.name, out var info) && info is not null)
            sceneBytes = info.assetBundle.LoadSceneBytes(lowered);
        if (AddressableHelper.SceneLoader is { } loader)
            yield return loader.Load(sceneName, sceneBytes, loadSceneMode);
        onFinished?.Invoke(EErrorCode.None);
    }

    /// <summary>Loads an asset, or a named sub-asset, from a bundle that needs no request; null on failure.</summary>
    public T? LoadAssetAtPath<T>(string assetPath, uint variant, string? subAssetName) where T : class =>
        LoadAssetAtPath(assetPath, variant, subAssetName, typeof(T)) as T;

    public T? LoadAssetAtPath<T>(GroupManifest group, string assetPath, string? subAssetName) where T : class =>
        LoadAssetAtPath(group, assetPath, subAssetName, typeof(T)) as T;

    public object? LoadAssetAtPath(string assetPath, uint variant, string? subAssetName, Type type)
    {
        if (!TryGetValueByAssetPathAndVariant(assetPath, variant, out var value) || value.manifest is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Addressable]The resource manifest has no resource {1} in variant group {0} (check the path)", variant, assetPath));
            return null;
        }
        return LoadAssetAtPath(value.manifest, value.assetPath, subAssetName, type);
    }

    public object? LoadAssetAtPath(GroupManifest group, string assetPath, string? subAssetName, Type type)
    {
        if (AssetBundleUtility.IsNeedRequest(group))
        {
            Log.Error("[Addressable] bundle " + group.name + " cannot be loaded synchronously; its assets are not loaded");
            return null;
        }
        var bundle = AssetBundleUtility.LoadWithDependencies(this, group);
        if (bundle is null)
        {
            Log.Error("[Addressable]Could not load bundle " + group.name + " synchronously, cannot load its assets");
            return null;
        }
        return string.IsNullOrEmpty(subAssetName) ? bundle.Load(assetPath, type) : bundle.LoadSubAsset(assetPath, subAssetName, type);
    }

    public void ToBytes(BinaryWriter writer)
    {
        var tree = ManifestTree;
        Log.Info("[Addressable]" + appVersion);
        writer.Write(resourceVersion ?? string.Empty);
        writer.Write(engineVersion ?? string.Empty);
        writer.Write(appVersion ?? string.Empty);
        writer.Write(FormatMark);
        if (tree is not null)
            tree.ToBytes(writer);
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            ToBytes(writer);
        return stream.ToArray();
    }

    MainManifest IBinaryFormatter<MainManifest>.FromBytes(BinaryReader reader) => FromBytes(reader);

    /// <summary>Reads the header and keeps the rest of the stream as the tree bytes; a wrong format mark is logged.</summary>
    public static MainManifest FromBytes(BinaryReader reader)
    {
        var manifest = new MainManifest
        {
            resourceVersion = reader.ReadString(),
            engineVersion = reader.ReadString(),
            appVersion = reader.ReadString(),
        };
        if (reader.ReadInt32() != FormatMark)
            Log.Error("[Addressable]Invalid data");
        var stream = reader.BaseStream;
        var remaining = (int)(stream.Length - stream.Position);
        manifest.manifestTreeBytes = reader.ReadBytes(remaining);
        return manifest;
    }

    public static MainManifest FromBytes(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        return FromBytes(reader);
    }

    /// <summary>The persistent copy's path (its folder is made by the first write into it, on the bundle store's lane).</summary>
    public static string GetMainManifestSavePath() => Constants.LocalFolderPath + "/" + Constants.MAIN_MANIFEST_NAME;

    public static MainManifest? LoadFromPersistentData()
    {
        var path = GetMainManifestSavePath();
        Log.Info("[Addressable]Loading the local resource manifest: " + path);
        if (!File.Exists(path))
            return null;
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            return FromBytes(reader);
        }
        catch (Exception e)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not parse the local manifest {0}: {1}", path, e.Message));
            return null;
        }
    }

    /// <summary>Writes the manifest to the persistent folder on the bundle store's lane (a temporary file and a rename); the task fails with the write's error.</summary>
    public Task SaveToPersistentDataAsync()
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            ToBytes(writer);
            writer.Flush();
        }
        return BundleStoreFiles.Write(GetMainManifestSavePath(), memory.ToArray());
    }

    /// <summary>Reads the shipped copy; <paramref name="onSucceed"/> is called on success only.</summary>
    public static IEnumerator LoadFromStreamingAssets(Action<MainManifest?> onSucceed)
    {
        var request = new MainManifestRequest(AddressableSystem.Instance, Constants.MAIN_MANIFEST_NAME, GetMainManifestSavePath(),
            Constants.PackFolderPath + "/" + Constants.MAIN_MANIFEST_NAME, Constants.PackDomain + Constants.MAIN_MANIFEST_NAME);
        yield return request.SendRequest();
        if (request.isCompletedSuccessfully)
            onSucceed(request.result);
    }

    /// <summary>
    /// Fetches the server copy of a content version (a ZIP holding "groups.manifest") into the persistent folder;
    /// <paramref name="onSucceed"/> is called on success only. A version that is no plain file name is refused.
    /// </summary>
    public static IEnumerator DownloadFromServer(string version, Action<MainManifest?> onSucceed)
    {
        if (!version.IsPlainFileName())
        {
            Log.Error("[Addressable]Refused to download an invalid resource version: " + version);
            yield break;
        }
        var fileName = Constants.MAIN_MANIFEST_NAME.Replace(Constants.MANIFEST_EXTENSION, Constants.ZIP_EXTENSION, StringComparison.Ordinal);
        var localPath = GetMainManifestSavePath().Replace(Constants.MANIFEST_EXTENSION, Constants.ZIP_EXTENSION, StringComparison.Ordinal);
        var request = new MainManifestRequest(AddressableSystem.Instance, fileName, localPath, Constants.FolderAddress + "/" + version + "/" + fileName);
        yield return request.SendRequest();
        while (!request.isCompleted)
            yield return null;
        if (request.isCompletedSuccessfully)
            onSucceed(request.result);
    }

    private bool ResolveGroup(string manifestName, out GroupManifest? group)
    {
        if (manifestMap.TryGetValue(manifestName, out group))
            return true;
        Log.Error("[Addressable]The asset bundle the file tree names does not exist");
        group = null;
        return false;
    }
}
