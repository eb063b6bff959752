using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// Base of scene components that use the container (views, scene controllers): they get systems, models and
/// utilities, send commands and events, register handlers, and log with their tag.
/// </summary>
public abstract class AbstractComponentController : Component, IController
{
    /// <summary>The tag of this component's log lines: its class name unless a subclass sets another.</summary>
    protected string logTag;

    protected AbstractComponentController() => logTag = GetType().Name;

    /// <summary>
    /// The container this component uses: that of the nearest object above it that names one (a panel's items use
    /// the container of the stack that opened the panel), else the current (game) container, unless a subclass
    /// returns another.
    /// </summary>
    public virtual IArchitecture GetArchitecture() =>
        ArchitectureScope.Above(this) ?? Architecture.CurrentArchitecture ?? throw new InvalidOperationException("No game container exists yet.");

    public T GetSystem<T>(bool autoCreate = true) where T : class, ISystem => GetArchitecture().GetSystem<T>(autoCreate);

    public T? GetModel<T>() where T : class, IModel => GetArchitecture().GetModel<T>();

    public T? GetUtility<T>() where T : class => GetArchitecture().GetUtility<T>();

    public void SendEvent<T>() where T : new() => GetArchitecture().SendEvent<T>();

    public void SendEvent<T>(T e) => GetArchitecture().SendEvent(e);

    public IUnRegister RegisterEvent<T>(Action<T> onEvent) => GetArchitecture().RegisterEvent(onEvent);

    public void UnRegisterEvent<T>(Action<T> onEvent) => GetArchitecture().UnRegisterEvent(onEvent);

    public void SendCommand<T>() where T : ICommand, new() => GetArchitecture().SendCommand<T>();

    public void SendCommand<T>(T command) where T : ICommand => GetArchitecture().SendCommand(command);

    public TResult SendCommand<TResult>(ICommand<TResult> command) => GetArchitecture().SendCommand(command);

    public TResult SendQuery<TResult>(IQuery<TResult> query) => GetArchitecture().SendQuery(query);

    public virtual void Log(string message, GameObject? context = null) => TaggedLog.Info(logTag, message);

    public virtual void LogWarning(string message, GameObject? context = null) => TaggedLog.Warning(logTag, message);

    public virtual void LogError(string message, GameObject? context = null) => TaggedLog.Error(logTag, message);
}

/// <summary>An object that names the container of the components under it (a panel names its stack's).</summary>
public interface IArchitectureScope
{
    /// <summary>The container of the components under this one; null when it names none.</summary>
    IArchitecture? ScopeArchitecture { get; }
}

/// <summary>Finds the container a scene component belongs to.</summary>
public static class ArchitectureScope
{
    /// <summary>The container named by the nearest object above <paramref name="component"/>'s own, or null.</summary>
    public static IArchitecture? Above(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        for (var t = component.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<IArchitectureScope>()?.ScopeArchitecture is { } scoped)
                return scoped;
        }
        return null;
    }

    /// <summary>The container of <paramref name="component"/>: the one named above it, else the current (game) container.</summary>
    public static IArchitecture? Of(Component component) => Above(component) ?? Architecture.CurrentArchitecture;
}

/// <summary>
/// Names a container for the components under its object, for trees that no panel of a stack owns (a gallery page,
/// a test's or a benchmark's cells).
/// </summary>
public sealed class ArchitectureScopeNode : Component, IArchitectureScope
{
    /// <summary>The container of the components under this object.</summary>
    public IArchitecture? Architecture { get; set; }

    IArchitecture? IArchitectureScope.ScopeArchitecture => Architecture;
}
