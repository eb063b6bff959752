namespace Keelwork;

/// <summary>May ask queries through its container.</summary>
public interface ICanSendQuery : IBelongToArchitecture;
