namespace Garrow.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects and their components.
/// </summary>
public abstract class EngineObject
{
    private string name = string.Empty;

    /// <summary>The object's name; scene objects are found by it.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once <see cref="Destroy(EngineObject)"/> or <see cref="DestroyImmediate"/> has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while destruction is queued for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame (or at once when no frame is running).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null || !runtime.InFrame)
        {
            DestroyImmediate(obj);
            return;
        }
        obj.IsDestroyPending = true;
        runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a root scene object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var root = go.Transform.Root.GameObject;
        EngineRuntime.Current.Scenes.MoveToPersistent(root);
    }

    /// <summary>True when the reference is null or the object has been destroyed, the engine's notion of "gone".</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    internal abstract void DestroyNow();

    public override string ToString() => $"{GetType().Name}({Name})";
}
