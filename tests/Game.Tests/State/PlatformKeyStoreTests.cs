using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The platform key store's rewrites on its worker: a change is read at once, rewrites made while one runs land once
/// with the newest values, a failed or killed rewrite leaves the old file whole and the next change writes it all.
/// </summary>
public sealed class PlatformKeyStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string FilePath => folder.File(PlatformKeyStore.FileName);

    private PlatformKeyStore Reopened() => new(PhysicalArchiveFileSystem.Instance, folder.Path);

    // the writes of the store's temporary file that reached the file system
    private static int TempWrites(ScriptedFileSystem fs) => fs.Changes.Count(c => c == "write " + PlatformKeyStore.FileName + ".temp");

    [Fact]
    public void ChangesAreReadAtOnceAndThoseMadeWhileARewriteRunsLandOnceWithTheNewestValues()
    {
        using var release = new ManualResetEventSlim(false);
        var reached = 0;
        var fs = new ScriptedFileSystem
        {
            // the first rewrite is held before its write until released
            FailWhen = (kind, _) =>
            {
                if (kind == "write" && Interlocked.Increment(ref reached) == 1)
                    release.Wait(TimeSpan.FromSeconds(60));
                return false;
            },
        };
        var store = new PlatformKeyStore(fs, folder.Path, inBackground: true);
        store.SetString("userId", "guest-1");
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref reached) == 1, TimeSpan.FromSeconds(60)), "the worker never wrote");
        for (var i = 2; i <= 20; i++)
            store.SetString("userId", "guest-" + i);
        store.SetInt("loginType", 3);
        Assert.Equal(("guest-20", 3), (store.GetString("userId"), store.GetInt("loginType")));
        Assert.False(File.Exists(FilePath));

        release.Set();
        store.WaitForWrites();
        Assert.Equal(2, TempWrites(fs));
        var back = Reopened();
        Assert.Equal(("guest-20", 3), (back.GetString("userId"), back.GetInt("loginType")));
    }

    [Theory]
    [InlineData(0, "old")] // before the folder is made
    [InlineData(1, "old")] // before the temporary file is written
    [InlineData(2, "old")] // the temporary file written, not renamed
    [InlineData(3, "new")] // renamed over the old file
    public void ARewriteKilledAtAnyStepLeavesTheOldOrTheNewValues(int changesBeforeTheKill, string expected)
    {
        var before = new PlatformKeyStore(PhysicalArchiveFileSystem.Instance, folder.Path);
        before.SetString("userId", "old");
        before.SetInt("loginType", 1);

        var fs = new ScriptedFileSystem { CrashAfter = changesBeforeTheKill };
        var store = new PlatformKeyStore(fs, folder.Path, inBackground: true);
        store.SetString("userId", "new");
        store.WaitForWrites();

        var back = Reopened();
        Assert.Equal((expected, 1), (back.GetString("userId"), back.GetInt("loginType")));
    }

    [Fact]
    public void AFailedRewriteIsLoggedAndTheNextChangeWritesEveryValue()
    {
        var failing = true;
        var fs = new ScriptedFileSystem { FailWhen = (kind, _) => kind == "write" && Volatile.Read(ref failing) };
        var store = new PlatformKeyStore(fs, folder.Path, inBackground: true);
        var lines = new List<string>();
        using (Garrow.Engine.Log.AddSink((level, line) =>
        {
            if (level >= Garrow.Engine.LogLevel.Warning && line.Contains("platform preferences", StringComparison.Ordinal) && line.Contains(folder.Path, StringComparison.Ordinal))
            {
                lock (lines)
                    lines.Add(line);
            }
        }))
        {
            store.SetString("userId", "guest-7");
            store.WaitForWrites();
        }
        Assert.Single(lines);
        Assert.False(File.Exists(FilePath));
        Assert.Equal("guest-7", store.GetString("userId"));

        Volatile.Write(ref failing, false);
        store.SetInt("loginType", 2);
        store.WaitForWrites();
        var back = Reopened();
        Assert.Equal(("guest-7", 2), (back.GetString("userId"), back.GetInt("loginType")));
    }
}
