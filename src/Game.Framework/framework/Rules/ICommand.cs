namespace Keelwork;

/// <summary>A one-shot command sent through the container.</summary>
public interface ICommand : ICanSetArchitecture, ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendEvent, ICanSendCommand,
    ICanSendQuery, ICanRegisterEvent
{
    void Execute();
}

/// <summary>A one-shot command that gives back a result.</summary>
public interface ICommand<out TResult> : ICanSetArchitecture, ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendEvent,
    ICanSendCommand, ICanSendQuery
{
    TResult Execute();
}
