namespace Keelwork;

/// <summary>
/// The init / reset lifecycle models and systems share: <see cref="Init"/> runs <see cref="OnInit"/> with
/// <see cref="Initializing"/> set (so a member asked for during its own init is not initialised twice), and
/// <see cref="Reset"/> runs <see cref="OnReset"/>.
/// </summary>
public abstract class InitializableMember : ArchitectureMember, ICanInit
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
