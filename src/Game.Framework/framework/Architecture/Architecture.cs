using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// A container of systems, models and utilities with its own event bus. Registering a system or model initialises
/// it at once; asking for a system nobody registered creates one; models are never created on demand.
/// Members are used from the main thread; the event bus also takes sends from worker threads.
/// </summary>
public class Architecture : IArchitecture
{
    // the host's container (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<IArchitecture?> currentArchitecture = new(null);

    private readonly Dictionary<Type, ISystem> systems = new();
    private readonly Dictionary<Type, IModel> models = new();
    private readonly List<IModel> modelOrder = new();
    private readonly Dictionary<Type, object> utilities = new();
    private readonly HashSet<Type> utilityKeys = new();
    private readonly TypeEventSystem events = new();

    /// <summary>
    /// The process's current container. Views whose base asks for it get the game container, because the game
    /// container sets itself here when it is created.
    /// </summary>
    public static IArchitecture? CurrentArchitecture
    {
        get => currentArchitecture.Value;
        set => currentArchitecture.Value = value;
    }

    /// <summary>The event bus behind <see cref="SendEvent{T}(T)"/> and <see cref="RegisterEvent{T}"/>.</summary>
    public TypeEventSystem Events => events;

    public void RegisterSystem<T>(T system) where T : class, ISystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (systems.ContainsKey(typeof(T)))
        {
            LogAlreadyRegistered(typeof(T));
            return;
        }
        systems.Add(typeof(T), system);
        InitMember(system);
    }

    public void RegisterModel<T>(T model) where T : class, IModel
    {
        ArgumentNullException.ThrowIfNull(model);
        if (models.ContainsKey(typeof(T)))
        {
            LogAlreadyRegistered(typeof(T));
            return;
        }
        models.Add(typeof(T), model);
        modelOrder.Add(model);
        InitMember(model);
    }

    /// <summary>Puts <paramref name="utility"/> in the place of the one registered under <typeparamref name="T"/> (tests put spies there).</summary>
    public void ReplaceUtility<T>(T utility) where T : class
    {
        ArgumentNullException.ThrowIfNull(utility);
        utilityKeys.Add(typeof(T));
        utilities[typeof(T)] = utility;
    }

    public void RegisterUtility<T>(T utility) where T : class
    {
        ArgumentNullException.ThrowIfNull(utility);
        if (!utilityKeys.Add(typeof(T)))
        {
            LogAlreadyRegistered(typeof(T));
            return;
        }
        // the type it is registered under wins over an alias an earlier utility left there
        utilities[typeof(T)] = utility;
        // also reachable by its class and its other interfaces, without displacing an earlier utility
        utilities.TryAdd(utility.GetType(), utility);
        foreach (var face in utility.GetType().GetInterfaces())
        {
            if (face != typeof(IUtility))
                utilities.TryAdd(face, utility);
        }
    }

    public T GetSystem<T>(bool autoCreate = true) where T : class, ISystem
    {
        if (systems.TryGetValue(typeof(T), out var found))
            return (T)found;
        if (!autoCreate)
            return null!;
        T created;
        try
        {
            created = Activator.CreateInstance<T>();
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException)
        {
            throw new InvalidOperationException($"System {typeof(T).Name} is not registered and cannot be created on demand.", e);
        }
        // stored before its init runs, so a system that asks for itself (or is asked for by those it creates)
        // during its own init gets this one and not a second copy
        systems.Add(typeof(T), created);
        InitMember(created);
        return created;
    }

    /// <summary>True when a system is registered under <typeparamref name="T"/>.</summary>
    public bool HasSystem<T>() where T : class, ISystem => systems.ContainsKey(typeof(T));

    public T? GetModel<T>() where T : class, IModel
    {
        if (models.TryGetValue(typeof(T), out var found))
            return (T)found;
        TaggedLog.Warning(nameof(Architecture), $"Get model {typeof(T).Name} from container failed");
        return null;
    }

    public T? GetUtility<T>() where T : class =>
        utilities.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public List<IModel> GetAllModels() => new(modelOrder);

    public void SendCommand<T>(T command) where T : ICommand
    {
        ArgumentNullException.ThrowIfNull(command);
        command.SetArchitecture(this);
        command.Execute();
    }

    public void SendCommand<T>() where T : ICommand, new() => SendCommand(new T());

    public TResult SendCommand<TResult>(ICommand<TResult> command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.SetArchitecture(this);
        return command.Execute();
    }

    public TResult SendQuery<TResult>(IQuery<TResult> query)
    {
        ArgumentNullException.ThrowIfNull(query);
        query.SetArchitecture(this);
        return query.Do();
    }

    public void SendEvent<T>() where T : new() => events.Send<T>();

    public void SendEvent<T>(T e) => events.Send(e);

    public IUnRegister RegisterEvent<T>(Action<T> onEvent) => events.Register(onEvent);

    public void UnRegisterEvent<T>(Action<T> onEvent) => events.UnRegister(onEvent);

    private void InitMember<T>(T member) where T : ICanSetArchitecture, ICanInit
    {
        member.SetArchitecture(this);
        if (member.Initialized || member.Initializing)
            return;
        try
        {
            member.Init();
        }
        catch (Exception e)
        {
            // one broken member must not stop the start-up of the rest
            TaggedLog.Error(nameof(Architecture), $"{member.GetType().Name} failed to initialise: {e}");
        }
    }

    private static void LogAlreadyRegistered(Type type) =>
        TaggedLog.Warning(nameof(Architecture), "Already registered type: " + type.Name);
}
