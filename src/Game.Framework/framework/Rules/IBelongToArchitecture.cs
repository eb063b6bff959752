namespace Keelwork;

/// <summary>Something that reaches a container.</summary>
public interface IBelongToArchitecture
{
    IArchitecture GetArchitecture();
}

/// <summary>Something the container hands itself to when it registers or runs it.</summary>
public interface ICanSetArchitecture
{
    void SetArchitecture(IArchitecture architecture);
}

/// <summary>Something with the init / reset lifecycle of container members.</summary>
public interface ICanInit
{
    /// <summary>True while <see cref="Init"/> is running its hook.</summary>
    bool Initializing { get; }

    /// <summary>True once <see cref="Init"/> has run, until <see cref="Reset"/>.</summary>
    bool Initialized { get; }

    void Init();

    void Reset();
}
