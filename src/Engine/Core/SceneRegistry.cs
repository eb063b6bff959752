/*
 * Tracks which scenes are loaded and which one is active, and searches their objects by name, path
 * or tag. Loaded scenes sit in a list in creation order; the persistent scene is held apart from
 * it, so it cannot be unloaded, made active or found by name. Object searches walk the scenes
 * through AllScenes. Moving a root takes three steps: leave the old root list, join the new one,
 * then update the scene held by the whole subtree.
 */
namespace Garrow.Engine;

/// <summary>The loaded scenes of a runtime: the active one, additive ones and the persistent one.</summary>
public sealed class SceneRegistry
{
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// Starts at 1 because the persistent scene takes handle 0; it only counts up, so an unloaded
    /// scene's handle is not given out again.
    /// </summary>
    private int nextHandle = 1;

    internal SceneRegistry()
    {
        Persistent = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = CreateScene("Untitled");
    }

    /// <summary>Where objects kept across scene loads live.</summary>
    public Scene Persistent { get; }

    /// <summary>New objects are created in this scene.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>
    /// Neither activates the scene nor raises SceneLoaded; names are not checked, so two loaded
    /// scenes may share one.
    /// </summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, nextHandle++);
        loaded.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || ReferenceEquals(scene, Persistent))
            throw new InvalidOperationException($"{scene} is not loaded");
        if (ReferenceEquals(scene, ActiveScene))
            return;
        var old = ActiveScene;
        ActiveScene = scene;
        // Raised after the property changed, so handlers reading ActiveScene already get the new
        // one.
        ActiveSceneChanged?.Invoke(old, scene);
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    /// <summary>Destroys every root of the scene now and forgets it. The active scene moves to another loaded one.</summary>
    public void Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Removing the scene first makes a repeated call do nothing and keeps the scene from being
        // picked as the next active one below.
        if (!loaded.Remove(scene))
            return;
        // Runs backwards so that a root leaving the list as it is destroyed shifts none still to
        // be visited.
        for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
            EngineObject.DestroyImmediate(scene.RootObjects[i]);
        scene.IsLoaded = false;
        if (ReferenceEquals(ActiveScene, scene))
        {
            // The last scene in the list takes over: with A, B, C loaded and B active, unloading B
            // activates C. With none left, a new scene is created, so there is still an active
            // one.
            ActiveScene = loaded.Count > 0 ? loaded[^1] : CreateScene("Untitled");
            ActiveSceneChanged?.Invoke(scene, ActiveScene);
        }
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>While set, new objects join this scene instead of the active one (scene loading, templates).</summary>
    internal Scene? CreationScene { get; set; }

    /// <summary>Raised after a scene has been loaded and its objects woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    internal void RaiseSceneLoaded(Scene scene, LoadSceneMode mode) => SceneLoaded?.Invoke(scene, mode);

    /// <summary>Moves a root object (and its subtree) to another loaded scene.</summary>
    public void MoveGameObjectToScene(GameObject root, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(scene);
        if (root.Transform.Parent is not null)
            throw new ArgumentException("Only root objects can move between scenes.", nameof(root));
        if (!scene.IsLoaded && !ReferenceEquals(scene, Persistent))
            throw new InvalidOperationException($"{scene} is not loaded");
        if (ReferenceEquals(root.Scene, scene))
            return;
        root.Scene?.RemoveRoot(root);
        scene.AddRoot(root);
        root.SetSceneRecursive(scene);
    }

    internal void MoveToPersistent(GameObject root)
    {
        // Children and objects already there are ignored silently, where MoveGameObjectToScene
        // throws for a child.
        if (root.Transform.Parent is not null || ReferenceEquals(root.Scene, Persistent))
            return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.SetSceneRecursive(Persistent);
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // Splits at the first slash only: "A/B/C" gives root A and rest B/C. Several roots may
            // share the name, so a failed match moves on to the next root.
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var scene in AllScenes())
            {
                foreach (var root in scene.RootObjects)
                {
                    if (root.Name != rootName)
                        continue;
                    var t = root.Transform.Find(rest);
                    // Transform.Find also walks through inactive objects, so the target's activity
                    // is checked here.
                    if (t is not null && t.GameObject.ActiveInHierarchy)
                        return t.GameObject;
                }
            }
            return null;
        }
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    internal GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
                CollectTag(root, tag, list);
        }
        return list.ToArray();
    }

    /// <summary>The loaded scenes, then the persistent one.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        // Yields from the live list, so creating or unloading a scene while this loop runs makes
        // its next step throw.
        foreach (var s in loaded)
            yield return s;
        yield return Persistent;
    }

    /// <summary>
    /// Depth-first, parent before children. An inactive object ends its branch, since nothing below
    /// it can be active in the hierarchy.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
            return null;
        if (go.Name == name)
            return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy)
            return;
        // A match does not stop the descent, so tagged children of a tagged object are collected
        // too, after it.
        if (go.Tag == tag)
            list.Add(go);
        foreach (var child in go.Transform.Children)
            CollectTag(child.GameObject, tag, list);
    }
}
