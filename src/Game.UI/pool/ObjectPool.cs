using System.Numerics;
using Garrow.Engine;
using VARNIX;

namespace IdleGarrow.UI;

/// <summary>
/// The scene-object pool: per template, a first-in first-out queue of free instances parked under a node of their
/// own; grows on demand, caps the free instances it keeps, and destroys released instances one per frame.
/// Templates are stored object templates or live objects to copy. An instance lent out and destroyed with the scene
/// it was lent to, or a template object destroyed with its scene, is forgotten when a scene unloads: a destroyed
/// object still refers to its scene and its children, so one kept key would keep the whole level left alive.
/// </summary>
public sealed class ObjectPool : ComponentSingleton<ObjectPool>
{
    public const string ObjectName = "ObjectPool";

    public int defaultCapacity = 10;
    private readonly Queue<GameObject> releaseQueue = new();
    private readonly Dictionary<GameObject, PrefabConfig> instanceDictionary = new();
    private readonly Dictionary<object, PrefabConfig> prefabDictionary = new();

    /// <summary>Parent of the per-template nodes.</summary>
    public Transform FreeNode => Transform;

    /// <summary>How many instances the pool made and still knows.</summary>
    public int KnownInstanceCount => instanceDictionary.Count;

    /// <summary>Instances waiting to be destroyed.</summary>
    public int ReleaseQueueCount => releaseQueue.Count;

    private readonly List<GameObject> destroyedScratch = new();
    private readonly List<object> deadTemplatesScratch = new();
    private SceneRegistry? watchedScenes;

    /// <summary>The pool, made as a persistent "ObjectPool" object when there is none yet.</summary>
    public static ObjectPool Ensure()
    {
        if (HasInstance)
            return Instance!;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<ObjectPool>();
    }

    public PrefabConfig? GetConfig(object prefab) => prefabDictionary.GetValueOrDefault(prefab);

    public void RegisterPrefab(object prefab, int preloadNumber = 20, bool willGrow = true, int capacity = 0)
    {
        if (prefabDictionary.ContainsKey(prefab))
        {
            Log.Error("[ObjectPool] template registered twice: " + NameOf(prefab));
            return;
        }
        var node = new GameObject(NameOf(prefab));
        node.Transform.SetParent(FreeNode, worldPositionStays: false);
        node.Transform.LocalPosition = Vector3.Zero;
        var config = new PrefabConfig(this, prefab, node.Transform)
        {
            preloadNumber = preloadNumber,
            willGrow = willGrow,
            poolCapacity = capacity,
        };
        prefabDictionary.Add(prefab, config);
        config.Preload();
    }

    public bool CheckPrefabInPool(object prefab) => prefabDictionary.ContainsKey(prefab);

    public void SetPoorCapacity(object prefab, int capacity)
    {
        if (prefabDictionary.TryGetValue(prefab, out var c))
            c.poolCapacity = capacity;
    }

    public GameObject? GetFreeObject(object prefab)
    {
        if (!prefabDictionary.TryGetValue(prefab, out var config))
        {
            RegisterPrefab(prefab, preloadNumber: 0, willGrow: true, capacity: defaultCapacity);
            config = prefabDictionary[prefab];
        }
        return config.Take();
    }

    public void SetFreeObject(GameObject? instance)
    {
        if (instance is null || instance.IsDestroyed)
            return;
        if (instanceDictionary.TryGetValue(instance, out var config))
        {
            config.SetPooledObject(instance);
            return;
        }
        var recyclables = instance.GetComponentsInChildren<IRecyclableInstance>(includeInactive: true);
        if (recyclables.Length == 0)
        {
            Destroy(instance);
            return;
        }
        foreach (var r in recyclables)
            r.DeactivateInstance();
    }

    public void ReleaseUnusedInstance(IReadOnlyCollection<object>? holdPrefabs = null)
    {
        foreach (var config in prefabDictionary.Values)
        {
            if (!config.willGrow || (holdPrefabs is not null && holdPrefabs.Contains(config.prefab)))
                continue;
            while (config.freeQueue.Count > 0)
            {
                var go = config.freeQueue.Dequeue();
                // a released instance will never come back: the pool stops knowing it now
                instanceDictionary.Remove(go);
                releaseQueue.Enqueue(go);
            }
        }
    }

    protected override void OnSingletonAwake()
    {
        watchedScenes = EngineRuntime.CurrentOrNull?.Scenes;
        if (watchedScenes is not null)
            watchedScenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (watchedScenes is not null)
            watchedScenes.SceneUnloaded -= OnSceneUnloaded;
        watchedScenes = null;
        base.OnDestroy();
    }

    private void OnSceneUnloaded(Scene scene) => ForgetDestroyed();

    /// <summary>
    /// Forgets every instance that was destroyed while lent out (or while parked, with a scene it was parked in),
    /// and every template that is a destroyed object, with its node; returns how many entries went.
    /// </summary>
    public int ForgetDestroyed()
    {
        deadTemplatesScratch.Clear();
        foreach (var (prefab, config) in prefabDictionary)
        {
            config.DropDestroyed();
            if (prefab is GameObject { IsDestroyed: true })
                deadTemplatesScratch.Add(prefab);
        }
        var forgotten = 0;
        foreach (var prefab in deadTemplatesScratch)
        {
            var config = prefabDictionary[prefab];
            prefabDictionary.Remove(prefab);
            // the node goes with its parked copies; a copy still lent out is destroyed when it is given back
            if (!config.parentNode.GameObject.IsDestroyed)
                DestroyImmediate(config.parentNode.GameObject);
            forgotten++;
        }
        destroyedScratch.Clear();
        foreach (var (go, config) in instanceDictionary)
        {
            if (go.IsDestroyed || !prefabDictionary.ContainsKey(config.prefab))
                destroyedScratch.Add(go);
        }
        foreach (var go in destroyedScratch)
            instanceDictionary.Remove(go);
        forgotten += destroyedScratch.Count;
        destroyedScratch.Clear();
        deadTemplatesScratch.Clear();
        return forgotten;
    }

    protected override void Update()
    {
        // PERF: one destruction per frame, so clearing many effects never stalls a frame
        if (releaseQueue.Count > 0)
            DestroyImmediate(releaseQueue.Dequeue());
    }

    internal void Record(GameObject instance, PrefabConfig config) => instanceDictionary[instance] = config;

    internal void Forget(GameObject instance) => instanceDictionary.Remove(instance);

    internal static string NameOf(object prefab) => prefab switch
    {
        ObjectTemplate t => t.Name,
        GameObject g => g.Name,
        _ => prefab.ToString() ?? "prefab",
    };
}
