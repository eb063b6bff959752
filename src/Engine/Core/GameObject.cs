using System.Reflection;

namespace Garrow.Engine;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a <see cref="Transform"/> and a list of components.
/// New objects become roots of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool destroying;

    internal readonly EngineRuntime Runtime;
    internal bool ActiveInHierarchyCached;

    public GameObject(string name = "GameObject", Transform? transform = null)
    {
        Runtime = EngineRuntime.Current;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = Runtime.Scenes.CreationScene ?? Runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchyCached = true;
        Transform.Awoken = true;
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer index (0 to 31); cameras and raycasters filter by it.</summary>
    public int Layer { get; set; }

    /// <summary>The scene this object belongs to.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        var was = ActiveInHierarchyCached;
        activeSelf = value;
        Transform.MarkDrawChanged();
        Runtime.RefreshActiveState(this, was);
    }

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchyCached);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type} is not a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (used by template builders that pass constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
            throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        Transform.MarkDrawChanged();
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, self included; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // PERF: by index, so the walk does not box an enumerator per node
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(list);
        // PERF: by index, so the walk does not box an enumerator per node
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
                continue;
            var found = go.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name on every component of this object that has one (public or not),
    /// with the argument when the method takes one. Returns how many were called.
    /// </summary>
    public int SendMessage(string methodName, object? argument = null)
    {
        var called = 0;
        // a rented snapshot: handlers may add or remove components, and per-frame messages should not allocate
        var count = components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, count));
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed)
                    continue;
                var (method, parameters) = MessageCache.Find(c.GetType(), methodName);
                if (method is null)
                    continue;
                if (parameters == 0)
                {
                    method.Invoke(c, null);
                }
                else
                {
                    // the callee has its argument once the call starts, so a nested message may reuse the array
                    var args = oneArgument ??= new object?[1];
                    args[0] = argument;
                    method.Invoke(c, args);
                    args[0] = null;
                }
                called++;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        return called;
    }

    [ThreadStatic]
    private static object?[]? oneArgument;

    /// <summary>Finds an active object by name, or by a '/'-separated path from a root ("Canvas/Panel/Title").</summary>
    public static GameObject? Find(string nameOrPath) => EngineRuntime.Current.Scenes.Find(nameOrPath);

    /// <summary>All active objects with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.Scenes.FindWithTag(tag);

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        // PERF: by index; re-parenting pooled objects walks here every time
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.SetSceneRecursive(scene);
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component is Transform)
        {
            DestroyNow();
            return;
        }
        if (component.IsDestroyed || component.Destroying)
            return;
        Runtime.OnComponentDestroying(component);
        component.MarkDestroyed();
        components.Remove(component);
        Transform.MarkDrawChanged();
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed || destroying)
            return; // a callback of this teardown destroying the object again
        destroying = true;
        // children go first, so a parent's OnDestroy still sees its subtree torn down; a child's OnDestroy may
        // destroy its siblings, so the index is checked against the shrinking list
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i < Transform.ChildCount)
                Transform.GetChild(i).GameObject.DestroyNow();
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (i >= components.Count)
                continue; // an OnDestroy removed components of this object
            var c = components[i];
            Runtime.OnComponentDestroying(c);
            c.MarkDestroyed();
        }
        if (Transform.Parent is not null)
        {
            Transform.Parent.DetachChildForDestroy(Transform);
            Transform.ClearParentForDestroy();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        IsDestroyed = true;
        EngineRuntime.OnGameObjectDestroyed(this);
    }

    internal static class MessageCache
    {
        private static readonly Dictionary<(Type, string), (MethodInfo?, int)> cache = new();

        /// <summary>The handler of that name and its parameter count (read once, so a message allocates nothing).</summary>
        public static (MethodInfo? Method, int Parameters) Find(Type type, string name)
        {
            lock (cache)
            {
                if (cache.TryGetValue((type, name), out var hit))
                    return hit;
                MethodInfo? m = null;
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    {
                        if (candidate.Name == name && candidate.GetParameters().Length <= 1)
                        {
                            m = candidate;
                            break;
                        }
                    }
                }
                var entry = (m, m?.GetParameters().Length ?? 0);
                cache[(type, name)] = entry;
                return entry;
            }
        }
    }
}
