/*
 * Wraps a downloaded archive by reference, so copies of the event share one mutable-or-not
 * ArchiveData object.
 */
namespace IdleGarrow.State;

/// <summary>A download brought an archive.</summary>
public readonly struct ManagedModelDataFromServerEvent
{
    public readonly ArchiveData data;

    public ManagedModelDataFromServerEvent(ArchiveData data)
    {
        this.data = data;
    }
}
