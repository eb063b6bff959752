namespace Keelwork;

/// <summary>
/// Base of every model. The container sets its container and calls <see cref="Init"/> when it is registered;
/// models are never created on demand.
/// </summary>
public abstract class AbstractModel : ArchitectureMember, IModel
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
