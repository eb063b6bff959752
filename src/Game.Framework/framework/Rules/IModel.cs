namespace Keelwork;

/// <summary>A model: state registered in the container; never created on demand.</summary>
public interface IModel : ICanSetArchitecture, ICanInit, ICanGetModel, ICanGetUtility, ICanSendEvent, ICanRegisterEvent;
