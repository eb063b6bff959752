using VARNIX;

namespace Garrow.Game.Tests.Foundation;

/// <summary>Sets the disk utility's free space for a test and puts the real source back after.</summary>
internal sealed class DiskScope : IDisposable
{
    private readonly Func<long> previous = StorageServices.Current.FreeSpaceSource;

    public DiskScope(long freeBytes)
    {
        FreeBytes = freeBytes;
        StorageServices.Current.FreeSpaceSource = () => FreeBytes;
        IOSystem.ResetDiskCheck();
    }

    public long FreeBytes { get; set; }

    public static DiskScope Plenty() => new(10L * 1024 * DiskUtility.BytesPerMiB);

    public void Dispose()
    {
        StorageServices.Current.FreeSpaceSource = previous;
        IOSystem.ResetDiskCheck();
    }
}
