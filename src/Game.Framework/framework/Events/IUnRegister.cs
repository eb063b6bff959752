namespace Keelwork;

/// <summary>A handle that undoes one registration (an event handler, a timer task) when asked.</summary>
public interface IUnRegister
{
    /// <summary>Undoes the registration; calling it again does nothing.</summary>
    void UnRegister();
}
