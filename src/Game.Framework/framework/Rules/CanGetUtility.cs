namespace Keelwork;

/// <summary>May get utilities from its container.</summary>
public interface ICanGetUtility : IBelongToArchitecture;
