using System.Collections;
using Garrow.Engine.Storage;

namespace Garrow.Engine;

/// <summary>
/// Loads and unloads scenes by name. A scene comes from, in order: a C# builder registered with
/// <see cref="RegisterBuilder"/>, JSON registered with <see cref="RegisterJson"/>, or the file
/// "scenes/NAME.json" of the app-package or authored content folders (see <see cref="AppStorage.FindContentFile"/>).
/// Single loads unload every loaded scene except the persistent one (objects kept with DontDestroyOnLoad survive).
/// </summary>
public static class SceneManager
{
    // the scenes registered in code, one set per host: a host's registrations (and its clearing them) never reach
    // another host that shares the process
    private static readonly HostValue<Registrations> registered = HostValue.Made(() => new Registrations());
    private static readonly object gate = new();

    /// <summary>
    /// The resolver scenes use: the host's <see cref="EngineServices.AssetResolver"/> first, then the engine's built-in shapes
    /// ("builtin:rounded/RADIUS", "builtin:circle/RADIUS", "builtin:white") so scenes can draw before any art exists.
    /// </summary>
    internal static object? ResolveAsset(string path, Type type)
    {
        var found = EngineServices.Current.AssetResolver?.Invoke(path, type);
        if (found is not null)
            return found;
        if (!path.StartsWith("builtin:", StringComparison.Ordinal))
            return null;
        var parts = path["builtin:".Length..].Split('/');
        var size = parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 16;
        Rendering.Sprite? sprite = parts[0] switch
        {
            "rounded" => Rendering.ShapeTextures.RoundedRect(size),
            "circle" => Rendering.ShapeTextures.Circle(size),
            "white" => Rendering.Sprite.Create(Rendering.Texture2D.White, 1f),
            _ => null,
        };
        if (sprite is null)
            return null;
        return type.IsInstanceOfType(sprite) ? sprite : type.IsInstanceOfType(sprite.Texture) ? sprite.Texture : null;
    }

    private static SceneRegistry Registry => EngineRuntime.Current.Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    public static int SceneCount => Registry.Loaded.Count;

    public static Scene GetSceneAt(int index) => Registry.Loaded[index];

    public static Scene? GetSceneByName(string name) => Registry.GetSceneByName(name);

    public static void SetActiveScene(Scene scene) => Registry.SetActiveScene(scene);

    /// <summary>Registers a scene built in C# (the builder creates its objects; the new scene is active while it runs).</summary>
    public static void RegisterBuilder(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        lock (gate)
            registered.Value.Builders[name] = builder;
    }

    /// <summary>Registers a scene's JSON text under a name (tests, generated scenes).</summary>
    public static void RegisterJson(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        lock (gate)
            registered.Value.Json[name] = json;
    }

    /// <summary>Forgets registered builders and JSON (tests).</summary>
    public static void ClearRegistrations()
    {
        var r = registered.Value;
        lock (gate)
        {
            r.Builders.Clear();
            r.Json.Clear();
        }
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public static bool Exists(string name)
    {
        var r = registered.Value;
        lock (gate)
        {
            if (r.Builders.ContainsKey(name) || r.Json.ContainsKey(name))
                return true;
        }
        return FileOf(name) is not null;
    }

    /// <summary>
    /// Loads a scene now and returns it, or null (logged) when it cannot be loaded. Called during a frame, the
    /// loaded scenes are replaced at once, as in a load that completes.
    /// </summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var doc = ReadDocument(name, out var builder, out var error);
        if (error is not null)
        {
            Log.Error($"scene '{name}' not loaded: {error}");
            return null;
        }
        return Activate(name, mode, doc, builder);
    }

    /// <summary>Loads a scene over a few frames; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        EngineRuntime.Current.Tasks.Start(RunLoad(op));
        return op;
    }

    /// <summary>Unloads a scene: its objects are destroyed at once. Returns a finished operation.</summary>
    public static AsyncOperationDone UnloadSceneAsync(Scene scene)
    {
        Registry.Unload(scene);
        return new AsyncOperationDone();
    }

    private static IEnumerator RunLoad(SceneLoadOperation op)
    {
        // PERF: the load is sliced over frames on the main thread (read, parse and resolve, then build), not sent to a
        // worker: scene files are small, and a load then takes the same number of frames on every run, which keeps
        // headless runs of the whole game repeatable
        op.SetProgress(0.1f);
        yield return null;
        var doc = ReadDocument(op.SceneName, out var builder, out var error);
        if (error is not null)
        {
            Log.Error($"scene '{op.SceneName}' not loaded: {error}");
            op.Error = error;
            op.Complete();
            yield break;
        }
        op.SetProgress(0.5f);
        yield return null;
        if (doc is not null)
            ResolveTypes(doc); // touching assemblies now keeps the activation frame short
        op.SetProgress(0.9f);
        yield return null;
        while (!op.AllowSceneActivation)
            yield return null;
        op.Scene = Activate(op.SceneName, op.Mode, doc, builder);
        op.Complete();
    }

    /// <summary>
    /// Builds the objects of the scene document <paramref name="name"/> under <paramref name="parent"/>, in the
    /// parent's scene, without loading a scene: an object template authored as a scene file. The roots made, empty
    /// (logged) when there is no such document.
    /// </summary>
    public static List<GameObject> InstantiateUnder(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var doc = ReadDocument(name, out var builder, out var error);
        if (doc is null)
        {
            Log.Error(builder is not null ? $"scene '{name}' is built in code and cannot be placed under an object" : error ?? $"no scene named '{name}'");
            return [];
        }
        ResolveTypes(doc);
        var runtime = EngineRuntime.Current;
        var scene = parent.GameObject.Scene ?? runtime.Scenes.ActiveScene;
        return SceneInstantiator.Instantiate(runtime, doc, scene, parent, ResolveAsset);
    }

    private static void ResolveTypes(SceneDocument doc)
    {
        void Walk(SceneDocument.ObjectEntry e)
        {
            foreach (var c in e.Components)
                ComponentTypes.Resolve(c.Type, out _);
            foreach (var child in e.Children)
                Walk(child);
        }
        foreach (var o in doc.Objects)
            Walk(o);
    }

    private static Scene? Activate(string name, LoadSceneMode mode, SceneDocument? doc, Action<Scene>? builder)
    {
        var runtime = EngineRuntime.Current;
        var registry = runtime.Scenes;
        var previousActive = registry.ActiveScene;
        var scene = registry.CreateScene(name);
        if (mode == LoadSceneMode.Single)
        {
            // the new scene becomes active first, so unloading the old active one does not invent a stand-in
            registry.SetActiveScene(scene);
            foreach (var old in registry.Loaded.ToArray())
            {
                if (!ReferenceEquals(old, scene))
                    registry.Unload(old);
            }
        }
        try
        {
            if (builder is not null)
            {
                var keep = registry.ActiveScene;
                registry.SetActiveScene(scene);
                try
                {
                    builder(scene);
                }
                finally
                {
                    if (mode == LoadSceneMode.Additive && keep.IsLoaded)
                        registry.SetActiveScene(keep);
                }
            }
            else if (doc is not null)
            {
                SceneInstantiator.Instantiate(runtime, doc, scene, null, ResolveAsset);
            }
        }
        catch (Exception e)
        {
            Log.Error($"scene '{name}' failed while building: {e}");
        }
        if (mode == LoadSceneMode.Additive && previousActive.IsLoaded && !ReferenceEquals(registry.ActiveScene, previousActive))
            registry.SetActiveScene(previousActive);
        registry.RaiseSceneLoaded(scene, mode);
        return scene;
    }

    private static SceneDocument? ReadDocument(string name, out Action<Scene>? builder, out string? error)
    {
        error = null;
        string? json;
        var r = registered.Value;
        lock (gate)
        {
            if (r.Builders.TryGetValue(name, out builder))
                return null;
            r.Json.TryGetValue(name, out json);
        }
        if (json is null)
        {
            var path = FileOf(name);
            if (path is null)
            {
                error = $"no scene named '{name}' (looked for scenes/{name}.json)";
                return null;
            }
            try
            {
                json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"cannot read {path}: {e.Message}";
                return null;
            }
        }
        try
        {
            return SceneDocument.Parse(json, name);
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static string? FileOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return null;
        return AppStorage.FindContentFile($"scenes/{name}.json");
    }

    /// <summary>The scenes one host registered in code: builders and JSON texts by name.</summary>
    private sealed class Registrations
    {
        public readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Json = new(StringComparer.Ordinal);
    }
}
