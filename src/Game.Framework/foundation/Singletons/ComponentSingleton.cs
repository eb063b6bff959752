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

    // the host's singleton (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<T?> instance = new(null);
    private static readonly HostValue<bool> shuttingDown = new(false);

    /// <summary>The singleton; null only while it is being destroyed or the application quits.</summary>
    public static T? Instance
    {
        get
        {
            var current = instance.Value;
            if (current is not null && !current.IsDestroyed && !current.IsDestroyPending)
                return current;
            if (shuttingDown.Value || current is { IsDestroyPending: true })
                return null;
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is null || runtime.IsQuitting)
                return null;
            var found = FindInScenes(runtime);
            if (found is not null)
                return instance.Value = found;
            var boot = GameObject.Find(BootObjectName);
            if (boot is null)
            {
                boot = new GameObject(BootObjectName);
                EngineObject.DontDestroyOnLoad(boot);
            }
            // AddComponent wakes the component, and its Awake makes it the singleton
            var made = boot.GetComponent<T>() ?? boot.AddComponent<T>();
            instance.Value = made;
            return made;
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
    public static bool HasInstance => instance.Value is { IsDestroyed: false };

    protected override void Awake()
    {
        if (instance.Value is null or { IsDestroyed: true })
        {
            instance.Value = (T)this;
            shuttingDown.Value = false;
            OnSingletonAwake();
            return;
        }
        if (!ReferenceEquals(instance.Value, this))
        {
            Garrow.Engine.Log.Warning($"[{typeof(T).Name}] a second instance on {GameObject.Name} was destroyed");
            Destroy(this);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this))
            instance.Value = null;
    }

    protected override void OnApplicationQuit() => shuttingDown.Value = true;

    /// <summary>Runs once in the instance that became the singleton, in its Awake.</summary>
    protected virtual void OnSingletonAwake() { }
}
