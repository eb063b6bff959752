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

    /// <summary>
    /// Copies an object and its subtree under <paramref name="parent"/> (a scene root of the active scene when null).
    /// The copy's components wake after the whole copy exists and its fields are set. With
    /// <paramref name="worldPositionStays"/> the copy sits where the original is in the world; otherwise it keeps the
    /// original's local position under its new parent.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        return ObjectCloner.Clone(original, parent, worldPositionStays);
    }

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var src = original.GameObject;
        var copy = Instantiate(src, parent, worldPositionStays);
        var index = 0;
        foreach (var c in src.Components)
        {
            if (ReferenceEquals(c, original))
                break;
            if (c is T)
                index++;
        }
        var matches = copy.GetComponents<T>();
        return matches.Length > index ? matches[index] : throw new InvalidOperationException("The copy lost the component.");
    }

    /// <summary>True when the reference is null or the object has been destroyed, the engine's notion of "gone".</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    internal abstract void DestroyNow();

    public override string ToString() => $"{GetType().Name}({Name})";
}
