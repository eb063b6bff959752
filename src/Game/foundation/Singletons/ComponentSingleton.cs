using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// Base of a scene component with one instance. The first instance to wake becomes the singleton and a later one
/// destroys itself. <see cref="Instance"/> finds or creates it on the persistent "Boot" object, except while the
/// singleton is being destroyed or the application quits (then it gives null rather than raising a new one).
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    /// <summary>The persistent object that holds singletons created on demand.</summary>
    public const string BootObjectName = "Boot";

    private static T? instance;
    private static bool shuttingDown;

    /// <summary>The singleton; null only while it is being destroyed or the application quits.</summary>
    public static T? Instance
    {
        get
        {
            if (instance is not null && !instance.IsDestroyed && !instance.IsDestroyPending)
                return instance;
            if (shuttingDown || instance is { IsDestroyPending: true })
                return null;
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is null || runtime.IsQuitting)
                return null;
            var found = FindInScenes(runtime);
            if (found is not null)
                return instance = found;
            var boot = GameObject.Find(BootObjectName);
            if (boot is null)
            {
                boot = new GameObject(BootObjectName);
                EngineObject.DontDestroyOnLoad(boot);
            }
            // AddComponent wakes the component, and its Awake makes it the singleton
            instance = boot.GetComponent<T>() ?? boot.AddComponent<T>();
            return instance;
        }
    }

    private static T? FindInScenes(EngineRuntime runtime)
    {
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var candidate = root.GetComponentInChildren<T>();
                if (candidate is not null && !candidate.IsDestroyed && !candidate.IsDestroyPending)
                    return candidate;
            }
        }
        return null;
    }

    /// <summary>True while a live singleton exists (never creates one).</summary>
    public static bool HasInstance => instance is not null && !instance.IsDestroyed;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = (T)this;
            shuttingDown = false;
            OnSingletonAwake();
            return;
        }
        if (!ReferenceEquals(instance, this))
        {
            Garrow.Engine.Log.Warning($"[{typeof(T).Name}] a second instance on {GameObject.Name} was destroyed");
            Destroy(this);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnApplicationQuit() => shuttingDown = true;

    /// <summary>Runs once in the instance that became the singleton, in its Awake.</summary>
    protected virtual void OnSingletonAwake() { }
}
