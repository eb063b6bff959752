namespace Keelwork;

/// <summary>A controller or view: uses the container but is not stored in it.</summary>
public interface IController : ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendCommand, ICanSendEvent, ICanRegisterEvent,
    ICanSendQuery;
