using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>One model whose file cannot be written while the others can: a full disk, a write that fails, a folder in its place.</summary>
public sealed class WriteBackoffTests : IDisposable
{
    private const string Failing = "s_other_blob_data.dat";

    private readonly StateHarness h = new();
    private readonly SaveDataSystem save;
    private readonly BlobModel good = new();
    private readonly OtherBlobModel bad = new();
    private readonly List<string> shown = new();
    private int failedEvents;

    public WriteBackoffTests()
    {
        save = h.RegisterSaveSystem();
        h.Container.RegisterModel(good);
        h.Container.RegisterModel(bad);
        h.RegisterArchive();
        h.Container.RegisterEvent<SaveWriteFailedEvent>(_ => failedEvents++);
        save.ShowStorageWarning = shown.Add;
    }

    public void Dispose() => h.Dispose();

    private void Break(string fault)
    {
        switch (fault)
        {
            case "write fails":
                h.Files.FailWhen = (kind, path) => kind == "write" && path.EndsWith(Failing + ".temp", StringComparison.Ordinal);
                break;
            case "no room for it":
                // the good model's few bytes fit, the failing one's large record does not
                h.Files.FreeSpace = 4096;
                break;
            case "folder in its place":
                Directory.CreateDirectory(h.ModelFile(Failing));
                break;
        }
    }

    private void Mend()
    {
        h.Files.FailWhen = null;
        h.Files.FreeSpace = null;
        if (Directory.Exists(h.ModelFile(Failing)))
            Directory.Delete(h.ModelFile(Failing));
    }

    [Theory]
    [InlineData("write fails")]
    [InlineData("no room for it")]
    [InlineData("folder in its place")]
    public void The_others_save_the_failing_one_waits_doubling_and_the_player_is_told_once(string fault)
    {
        Break(fault);
        bad.Change(new string('x', 64 * 1024));
        using var log = new LogCapture();

        var waits = new List<long>();
        for (var step = 0; step < 9; step++)
        {
            good.Change("good " + step);
            h.Frame();
            Assert.False(good.IsDirty);
            Assert.True(bad.IsDirty);
            Assert.Equal("good " + step, File.Exists(h.ModelFile("s_blob_data.dat")) ? Reload().Data.Text : null);

            // while it waits, frames try nothing for it
            var changes = h.Files.ChangeCount;
            h.Frame();
            h.Frame();
            Assert.Equal(changes, h.Files.ChangeCount);

            var warnings = log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not written; next try in", StringComparison.Ordinal));
            waits.Add(warnings);
            h.Now += SaveDataSystem.MaxWriteBackoffMs; // long enough for any wait
        }
        // one warning per step of 1, 2, 4, 8, 16, 32, 60 s, then no more lines
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 7, 7], waits);
        Assert.Single(shown);
        Assert.Equal(1, failedEvents);

        Mend();
        h.Frame();
        Assert.False(bad.IsDirty);
        Assert.Equal(0, save.BackedOffModelCount);
        Assert.Equal(64 * 1024, Load(new OtherBlobModel()).Data.Text.Length);
    }

    [Fact]
    public void A_frame_without_room_for_any_file_keeps_every_model_marked()
    {
        h.Files.FreeSpace = 0;
        h.Setting.writeReserveKiB = 1;
        good.Change("a");
        bad.Change("b");
        h.Frame();
        Assert.True(good.IsDirty && bad.IsDirty);
        Assert.Equal(2, save.BackedOffModelCount);
    }

    private static BlobModel Reload() => Load(new BlobModel());

    // a model read from the working folder by a container of its own, as the next start would read it
    private static T Load<T>(T model) where T : BlobModel
    {
        new Keelwork.Architecture().RegisterModel(model);
        return model;
    }
}
