using System.Collections;
using Garrow.Engine.Tasks;

namespace Garrow.Engine;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The lifecycle callbacks run in this order:
/// <see cref="Awake"/> (when added, or when the object first becomes active), <see cref="OnEnable"/>,
/// <see cref="Start"/> (before the first <see cref="Update"/>), <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame while enabled and active, <see cref="OnDisable"/>, and <see cref="OnDestroy"/>.
/// Only components that override <see cref="Update"/> or <see cref="LateUpdate"/> are visited each frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal bool Destroying; // its disable and destroy callbacks are running: a second destroy is a no-op
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal List<TaskSlot>? OwnedTasks;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The scene object, or null before the component is attached.</summary>
    internal GameObject? GameObjectOrNull => gameObject;

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set { if (gameObject is not null) gameObject.Name = value; else base.Name = value; }
    }

    /// <summary>Whether the component takes part in updates. Disabling runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            gameObject?.Transform.MarkDrawChanged();
            gameObject?.Runtime.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is not null && gameObject.ActiveInHierarchy && !IsDestroyed;

    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>
    /// Starts a resumable task owned by this component: it runs to its first yield now, then once per frame after
    /// update, and stops when this component is disabled or destroyed. Refused (a finished handle, with a warning)
    /// when the component is not active and enabled.
    /// </summary>
    public TaskHandle StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = GameObject.Runtime.Tasks;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{GetType().Name} on '{Name}' is inactive or disabled; its task does not start");
            var refused = runner.Start(EmptyRoutine());
            return refused;
        }
        return runner.Start(routine, this);
    }

    /// <summary>Stops a task (any task; usually one this component started).</summary>
    public static void StopCoroutine(TaskHandle? handle)
    {
        handle?.Stop();
    }

    /// <summary>Stops every task this component owns.</summary>
    public void StopAllCoroutines()
    {
        if (gameObject is not null)
            gameObject.Runtime.Tasks.StopOwnedBy(this);
    }

    private static IEnumerator EmptyRoutine()
    {
        yield break;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    internal override void DestroyNow() => gameObject?.RemoveComponentNow(this);

    internal void MarkDestroyed() => IsDestroyed = true;
}
