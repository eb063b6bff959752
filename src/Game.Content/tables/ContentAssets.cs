using Garrow.Engine;
using Garrow.Engine.Storage;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Tables;

/// <summary>The content's assets by path (cached once per run), the player's language option and the constants asset.</summary>
public static class ContentAssets
{
    // process-wide: one load per path for the whole run; a miss is kept too, so a missing asset is asked for once
    private static readonly HostValue<Dictionary<string, object?>> loadCacheValue = HostValue.Made<Dictionary<string, object?>>(static () => new Dictionary<string, object?>(StringComparer.Ordinal));
    private static Dictionary<string, object?> loadCache => loadCacheValue.Value;

    /// <summary>The shipped source of <see cref="Load{T}"/>: the bundles in use, else the built assets.</summary>
    public static object? LoadFromContent(string path, Type type) =>
        Content.AddressableHelper.IsUsingAssetBundle() && Content.AddressableHelper.MainManifest is not null
            ? Content.AddressableHelper.LoadAssetAtPath(path, type)
            : BuiltContentAssets.Load(path, type);

    /// <summary>The engine preference that holds the player's language option.</summary>
    public const string LanguageOptionKey = "LanguageOption";

    /// <summary>The player's language option: the engine preference "LanguageOption" (0, the first offered language, when unset).</summary>
    public static int LanguageOption() => Preferences.GetInt(LanguageOptionKey, 0);

    /// <summary>Cached asset load: the asset of <paramref name="path"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path, bool logError = true)
        where T : class
    {
        if (!loadCache.TryGetValue(path, out var asset))
        {
            try
            {
                asset = Content.ContentServices.Current.LoadAssetAtPath(path, typeof(T));
            }
            catch (Exception e)
            {
                Log.Error("[ContentAssets] loading " + path + " failed: " + e.Message);
                asset = null;
            }
            loadCache[path] = asset;
            if (asset is null && logError)
                Log.Error("[ContentAssets] asset not found: " + path);
        }
        return asset as T;
    }

    /// <summary>Forgets every cached asset (tests, and a content swap).</summary>
    public static void ClearLoadCache()
    {
        loadCache.Clear();
        LoadCacheGeneration++;
    }

    /// <summary>Counts the clears of the asset cache: a table that found no usable copy is read again after one.</summary>
    private static readonly HostValue<int> loadCacheGenerationValue = new();
    public static int LoadCacheGeneration { get => loadCacheGenerationValue.Value; private set => loadCacheGenerationValue.Value = value; }

    /// <summary>
    /// The language of the player's option: an index into the constants' language list; an index outside the list
    /// (or no list) gives English.
    /// </summary>
    public static QZLanguage GetCurrentLanguage() => LanguageOfOption(LanguageOption(), CurrentGameConfig?.languages);

    public static QZLanguage LanguageOfOption(int option, LanguageParam[]? languages)
    {
        if (languages is null || option < 0 || option >= languages.Length)
            return QZLanguage.English;
        return languages[option].language;
    }

    // the constants through the container's config system, or straight from the asset before the container exists
    public static GameConfig? CurrentGameConfig =>
        GameArchitecture.Exists ? GameArchitecture.Interface.GetSystem<GlobalConfigSystem>().GameConfig : Load<GameConfig>(GlobalConfigSystem.GameConfigPath);
}
