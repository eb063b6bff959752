namespace Keelwork;

/// <summary>
/// The container of systems, models and utilities, with the typed event bus, commands and queries.
/// Everything runs on the caller's thread and returns when it is done.
/// </summary>
public interface IArchitecture
{
    /// <summary>Stores the system under <typeparamref name="T"/> and initialises it before returning; a second registration of T is logged and ignored.</summary>
    void RegisterSystem<T>(T system) where T : class, ISystem;

    /// <summary>Stores the model under <typeparamref name="T"/> and initialises it before returning; a second registration of T is logged and ignored.</summary>
    void RegisterModel<T>(T model) where T : class, IModel;

    /// <summary>Stores the utility under <typeparamref name="T"/>, its own class and its other interfaces (each only where still free).</summary>
    void RegisterUtility<T>(T utility) where T : class;

    /// <summary>
    /// The system registered under <typeparamref name="T"/>. With <paramref name="autoCreate"/> (the default) a
    /// system nobody registered is created, registered and initialised first; without it a missing one gives null.
    /// </summary>
    T GetSystem<T>(bool autoCreate = true) where T : class, ISystem;

    /// <summary>The registered model of <typeparamref name="T"/>; models are never created here (a missing one is logged and gives null).</summary>
    T? GetModel<T>() where T : class, IModel;

    /// <summary>The registered utility of <typeparamref name="T"/>, or null.</summary>
    T? GetUtility<T>() where T : class;

    /// <summary>A new list of every registered model, in registration order.</summary>
    List<IModel> GetAllModels();

    /// <summary>Gives the command this container and runs it at once.</summary>
    void SendCommand<T>(T command) where T : ICommand;

    /// <summary>Creates the command, gives it this container and runs it at once.</summary>
    void SendCommand<T>() where T : ICommand, new();

    /// <summary>Gives the command this container, runs it and returns its result.</summary>
    TResult SendCommand<TResult>(ICommand<TResult> command);

    /// <summary>Gives the query this container, runs it and returns its answer.</summary>
    TResult SendQuery<TResult>(IQuery<TResult> query);

    /// <summary>The container's event bus, behind the event calls below.</summary>
    TypeEventSystem Events { get; }

    // PERF: the event calls are sealed (not virtual), so a call for a given record type is a plain call into the bus,
    // which the build's precompiled images hold for every value record a caller names. Virtual generic methods
    // cannot be precompiled that way: every record type cost the JIT 7 methods on the main thread at start-up.

    /// <summary>Sends a new default record of <typeparamref name="T"/>.</summary>
    sealed void SendEvent<T>() where T : new() => Events.Send<T>();

    /// <summary>Runs every handler of <typeparamref name="T"/> synchronously, in registration order.</summary>
    sealed void SendEvent<T>(T e) => Events.Send(e);

    /// <summary>Adds a handler and returns its unregister handle.</summary>
    sealed IUnRegister RegisterEvent<T>(Action<T> onEvent) => Events.Register(onEvent);

    /// <summary>Removes one registration equal to the handler (same target and method).</summary>
    sealed void UnRegisterEvent<T>(Action<T> onEvent) => Events.UnRegister(onEvent);
}
