namespace Keelwork;

/// <summary>A system: logic registered in the container, reaching systems, models and utilities by type.</summary>
public interface ISystem : ICanSetArchitecture, ICanInit, ICanGetSystem, ICanGetModel, ICanGetUtility, ICanRegisterEvent,
    ICanSendEvent, ICanSendCommand, ICanSendQuery;
