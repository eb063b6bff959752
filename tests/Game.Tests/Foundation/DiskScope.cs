using VARNIX;

namespace Garrow.Game.Tests.Foundation;

/// <summary>Sets the disk utility's free space for a test and puts the real source back after.</summary>
internal sealed class DiskScope : IDisposable
{
    private readonly Func<long> previous = DiskUtility.FreeSpaceSource;

    public DiskScope(long freeBytes)
    {
        FreeBytes = freeBytes;
        DiskUtility.FreeSpaceSource = () => FreeBytes;
        IOSystem.ResetDiskCheck();
    }

    public long FreeBytes { get; set; }

    public static DiskScope Plenty() => new(10L * 1024 * DiskUtility.BytesPerMiB);

    public void Dispose()
    {
        DiskUtility.FreeSpaceSource = previous;
        IOSystem.ResetDiskCheck();
    }
}
