namespace Keelwork;

/// <summary>
/// Base of every system. The container sets its container and calls <see cref="Init"/> when it is registered or
/// first asked for; <see cref="OnInit"/> runs once per init.
/// </summary>
public abstract class AbstractSystem : ArchitectureMember, ISystem
{
    public bool Initializing { get; private set; }

    public bool Initialized { get; private set; }

    public void Init()
    {
        Initializing = true;
        try
        {
            OnInit();
        }
        finally
        {
            Initializing = false;
        }
        Initialized = true;
    }

    public void Reset()
    {
        OnReset();
        Initialized = false;
    }

    protected abstract void OnInit();

    protected virtual void OnReset() { }
}
