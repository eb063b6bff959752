/*
 * Pins down when DiskUtility lets a write go ahead, by replacing the source of the free-space
 * figure or, in the last test, by asking the real drive. Free space must exceed both a fixed floor
 * and the size asked for, and a drive that can't be measured counts as having room.
 */
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class DiskUtilityTests
{
    private const long MiB = DiskUtility.BytesPerMiB;

    [Theory]
    [InlineData(299 * MiB, false)]
    [InlineData(300 * MiB, false)]
    [InlineData(300 * MiB + MiB - 1, false)] // still 300 whole MiB
    [InlineData(301 * MiB, true)]
    public void FloorIsStrictlyAboveThreeHundredWholeMiB(long free, bool expected)
    {
        using var disk = new DiskScope(free);
        Assert.Equal(300, DiskUtility.MinimumSpace);
        Assert.Equal(expected, DiskUtility.IsDiskEnough());
        // small requests (the save system's 5 MiB) are decided by the floor too
        Assert.Equal(expected, DiskUtility.IsDiskEnough(5 * MiB));
    }

    /// <summary>
    /// Every row has 500 MiB free, well above the floor, so the request alone decides. The
    /// comparison is strict: asking for all 500 is refused.
    /// </summary>
    [Theory]
    [InlineData(500 * MiB, 400 * MiB, true)]
    [InlineData(500 * MiB, 500 * MiB, false)]
    [InlineData(500 * MiB, 499 * MiB + 1, true)] // 499.000001 MiB asked, 500 free
    [InlineData(500 * MiB, 600 * MiB, false)]
    public void RequestAboveTheFloorMustFitToo(long free, long asked, bool expected)
    {
        using var disk = new DiskScope(free);
        Assert.Equal(expected, DiskUtility.IsDiskEnough(asked));
    }

    [Fact]
    public void UnmeasurableDriveDoesNotBlockWrites()
    {
        // The source belongs to the shared StorageServices.Current, so it is put back in the
        // finally block; otherwise later tests would go on reading the failing one.
        var previous = StorageServices.Current.FreeSpaceSource;
        StorageServices.Current.FreeSpaceSource = () => throw new IOException("no such drive");
        try
        {
            Assert.True(DiskUtility.IsDiskEnough());
            StorageServices.Current.FreeSpaceSource = () => -1; // the engine's "unknown"
            Assert.Null(DiskUtility.FreeSpaceMiB());
            Assert.True(DiskUtility.IsDiskEnough());
        }
        finally
        {
            StorageServices.Current.FreeSpaceSource = previous;
        }
    }

    [Fact]
    public void RealDriveReportsSomething()
    {
        // The figure depends on the machine, so only its presence is checked. The folder is
        // disposed after the finally block, when the path provider no longer points at it.
        using var folder = new TempFolder();
        var previous = DiskUtility.PathProvider;
        DiskUtility.PathProvider = new Keelwork.FolderPathProvider(folder.Path);
        try
        {
            Assert.NotNull(DiskUtility.FreeSpaceMiB());
        }
        finally
        {
            DiskUtility.PathProvider = previous;
        }
    }
}
