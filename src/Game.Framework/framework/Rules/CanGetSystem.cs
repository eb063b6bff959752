namespace Keelwork;

/// <summary>May get systems from its container.</summary>
public interface ICanGetSystem : IBelongToArchitecture;
