using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// What systems, models, commands, queries and plain controllers share: the container they belong to, the
/// container's operations as plain calls, and tagged logging.
/// </summary>
public abstract class ArchitectureMember : IBelongToArchitecture, ICanSetArchitecture
{
    private IArchitecture? architecture;

    /// <summary>The tag of this object's log lines: its class name unless a subclass sets another.</summary>
    protected string logTag;

    protected ArchitectureMember() => logTag = GetType().Name;

    /// <summary>The container this object was registered with or sent through; the current one before that.</summary>
    public virtual IArchitecture GetArchitecture() =>
        architecture ?? Architecture.CurrentArchitecture
        ?? throw new InvalidOperationException($"{GetType().Name} belongs to no container yet.");

    public void SetArchitecture(IArchitecture architecture) => this.architecture = architecture;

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

    /// <summary>Writes "[logTag] message" at info level.</summary>
    public virtual void Log(string message, GameObject? context = null) => TaggedLog.Info(logTag, message);

    /// <summary>Writes "[logTag] message" at warning level.</summary>
    public virtual void LogWarning(string message, GameObject? context = null) => TaggedLog.Warning(logTag, message);

    /// <summary>Writes "[logTag] message" at error level.</summary>
    public virtual void LogError(string message, GameObject? context = null) => TaggedLog.Error(logTag, message);
}
