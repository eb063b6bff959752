using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The autosave's stamp of the last full save: the time is known at once, "RecordInfo.txt" is written by the save
/// writer after the saves handed over before it, and stamps made while one waits land once, with the newest time.
/// </summary>
public sealed class RecordStampTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    private int RecordWrites() => h.Files.Changes.Count(c => c.StartsWith("write ", StringComparison.Ordinal) && c.Contains(LoginFolders.RecordInfoFileName, StringComparison.Ordinal));

    [Fact]
    public void Stamps_made_while_the_writer_is_busy_write_the_record_once_with_the_newest_time()
    {
        var archive = h.RegisterArchive();
        var save = h.RegisterSaveSystem();
        var before = RecordWrites();
        using (archive.HoldWriter())
        {
            save.StampRecordTime(100);
            save.StampRecordTime(200);
            Assert.Equal(200, save.recordTime);
            Assert.Equal(before, RecordWrites());
        }
        save.FlushWrites();
        Assert.Equal(before + 1, RecordWrites());
        Assert.Equal(200, save.Folders.ReadRecord()!.time);

        save.StampRecordTime(300);
        save.FlushWrites();
        Assert.Equal(before + 2, RecordWrites());
        Assert.Equal(300, save.Folders.ReadRecord()!.time);
    }
}
