/*
 * Checks that a preference store keeps its values through saves, kills, unreadable files and
 * background writes. Most tests change a store, save it, then open a second store on the same
 * path, because only a fresh load shows what reached the disk. The BeforeRename hook is the main
 * lever: it runs once the temporary file exists and before it takes the real name, so throwing
 * there imitates a kill and blocking there holds the worker in mid-write. A store stays dirty
 * until its values have landed, which is how the tests tell memory from disk.
 */
using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot mistake a real I/O failure for the staged
    /// one.
    /// </summary>
    private sealed class SimulatedKill : Exception
    {
    }

    [Fact]
    public void ValuesOfEachKindSurviveASaveAndReload()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("user", "guest-42 \"quoted\" 你好");
        // Zero is read back below with a default of 7, which tells a stored zero from a missing
        // key.
        s.SetInt("sound", 0);
        s.SetFloat("volume", 0.75f);
        Assert.True(s.Save());
        Assert.False(s.IsDirty);

        var r = new PreferenceStore(FilePath);
        Assert.Equal("guest-42 \"quoted\" 你好", r.GetString("user"));
        Assert.Equal(0, r.GetInt("sound", 7));
        Assert.Equal(0.75f, r.GetFloat("volume"));
        Assert.Equal(5, r.GetInt("missing", 5));
        Assert.Equal(5, r.GetInt("user", 5)); // a string is not a number
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatThatIsNotAFiniteNumberSavesAndReadsBackBesideTheOtherValues(float value)
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("user", "guest");
        // JSON has no number literal for NaN or the infinities, so these need a form of their own
        // in the file, and must not spoil the entries beside them.
        s.SetFloat("odd", value);
        Assert.True(s.Save());

        var r = new PreferenceStore(FilePath);
        // Assert.Equal compares with Equals, under which NaN equals NaN; the == operator would say
        // false.
        Assert.Equal(value, r.GetFloat("odd"));
        Assert.Equal("guest", r.GetString("user"));
    }

    [Theory]
    [InlineData("before rename", "old")]
    [InlineData("half-written temporary file", "old")]
    [InlineData("after rename", "new")]
    public void AKillDuringSaveLeavesTheOldOrTheNewValueNeverABrokenFile(string killPoint, string expected)
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("k", "old");
        // Puts the old value on the disk first, so that each kill point has a whole file to fall
        // back on.
        s.Save();

        s.SetString("k", "new");
        switch (killPoint)
        {
            case "before rename":
                // The exception leaves through Save on the calling thread, with the temporary file
                // written and the real one untouched.
                s.BeforeRename = () => throw new SimulatedKill();
                Assert.Throws<SimulatedKill>(() => s.Save());
                Assert.True(File.Exists(FilePath + ".tmp"));
                break;
            case "half-written temporary file":
                // Nothing is saved here: the new value is only in memory, and the cut-off JSON
                // plays the part of a write that died halfway.
                File.WriteAllText(FilePath + ".tmp", "{\"k\": {\"t\":\"s\",\"v\":\"ne");
                break;
            default:
                s.Save();
                break;
        }

        // Loading reads the real file only and removes a leftover temporary one, whatever state
        // that is in.
        var after = new PreferenceStore(FilePath);
        Assert.Equal(expected, after.GetString("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases in order: empty text, text that is not JSON, a root that is not an object, an
    /// entry that is not an object, an unknown type mark, a repeated key, and a float whose text is
    /// no number. One bad entry makes the whole file count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"t\":\"q\",\"v\":1}}")]
    [InlineData("{\"k\": {\"t\":\"s\",\"v\":\"a\"}, \"k\": {\"t\":\"s\",\"v\":\"b\"}}")]
    [InlineData("{\"k\": {\"t\":\"f\",\"v\":\"lots\"}}")]
    public void AnUnreadableFileGivesEmptyPreferencesAndIsKeptAside(string content)
    {
        File.WriteAllText(FilePath, content);
        var errors = new List<string>();
        // The sink lives only while the store loads, so the single error counted below comes from
        // the constructor.
        using (Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }))
        {
            var s = new PreferenceStore(FilePath);
            Assert.Equal(0, s.Count);
        }
        Assert.Single(errors);
        // The copy set aside must match the bad content exactly, so that the user's data can still
        // be looked at.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void DeletingKeysMarksTheStoreDirtyOnlyWhenSomethingChanged()
    {
        var s = new PreferenceStore(FilePath);
        s.DeleteKey("nothing");
        Assert.False(s.IsDirty);
        s.SetInt("a", 1);
        s.Save();
        // Setting the value a key already has is no change, so it causes no later write.
        s.SetInt("a", 1);
        Assert.False(s.IsDirty);
        s.DeleteKey("a");
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
    }

    // holds the worker inside its write (before the rename) until released, and counts the writes that got there
    private sealed class HeldWrites : IDisposable
    {
        private readonly ManualResetEventSlim release = new(false);
        private int count;

        /// <summary>
        /// Counting comes before waiting, so a test can see that the worker has arrived while it is
        /// still held. The wait is capped at 60 seconds so that a failed test does not hang the
        /// worker.
        /// </summary>
        public HeldWrites(PreferenceStore s) => s.BeforeRename = () =>
        {
            Interlocked.Increment(ref count);
            release.Wait(TimeSpan.FromSeconds(60));
        };

        /// <summary>
        /// The worker's thread raises the count, so it is read with Volatile to see the current
        /// value.
        /// </summary>
        public int Count => Volatile.Read(ref count);

        public void Release() => release.Set();

        // the worker has reached its write: it took the values handed over up to now
        public void WaitUntilWriting(int writes) => Assert.True(SpinWait.SpinUntil(() => Count >= writes, TimeSpan.FromSeconds(60)), "the worker never wrote");

        /// <summary>
        /// Setting the event first frees a worker still held when an assertion fails before
        /// Release.
        /// </summary>
        public void Dispose()
        {
            release.Set();
            release.Dispose();
        }
    }

    [Fact]
    public void ABackgroundSaveIsReadAtOnceAndTheExitSaveWaitsForItInsteadOfWritingAgain()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("k", "old");
        s.Save();
        // Installed after the first Save, which runs the same hook and would otherwise sit in it
        // until the cap.
        using var held = new HeldWrites(s);
        s.SetString("k", "new");
        s.SaveInBackground();
        held.WaitUntilWriting(1);
        Assert.Equal("new", s.GetString("k"));
        Assert.True(s.IsDirty); // not on the disk yet
        // The rename has not happened, so the real file still holds the previous content while
        // GetString already answers with the new value.
        Assert.Contains("old", File.ReadAllText(FilePath));

        // the exit's save on another thread, released while it waits
        using var done = new ManualResetEventSlim(false);
        var saved = false;
        var exit = new Thread(() =>
        {
            saved = s.SaveIfDirty();
            done.Set();
        });
        exit.Start();
        // A timeout is the expected result: had SaveIfDirty returned early, the event would be set
        // within the 200 ms.
        Assert.False(done.Wait(200)); // it waits for the held write, which has not landed
        held.Release();
        Assert.True(done.Wait(TimeSpan.FromSeconds(60)));
        // Joining before the read makes sure that the other thread's result is in place.
        exit.Join();
        Assert.True(saved);
        Assert.Equal(1, held.Count); // the background write landed; the exit did not write it again
        Assert.False(s.IsDirty);
        Assert.Equal("new", new PreferenceStore(FilePath).GetString("k"));
    }

    [Fact]
    public void BackgroundSavesMadeWhileOneIsWritingLandOnceWithTheNewestValues()
    {
        var s = new PreferenceStore(FilePath);
        using var held = new HeldWrites(s);
        s.SetInt("n", 0);
        s.SaveInBackground();
        // The worker has now taken n = 0, so whatever is saved from here on belongs to a later
        // write.
        held.WaitUntilWriting(1);
        for (var i = 1; i <= 50; i++)
        {
            s.SetInt("n", i);
            s.SetString("last", "v" + i);
            s.SaveInBackground();
        }
        // The newest state includes removals: the next write must not bring back a key set by one
        // of the 50 saves before it.
        s.DeleteKey("last");
        s.SaveInBackground();
        // The event stays set, so the second write passes the hook without being held.
        held.Release();
        s.WaitForWrites();
        // One write for n = 0 and one for the 51 saves made meanwhile, which were merged into the
        // newest values.
        Assert.Equal(2, held.Count);
        Assert.False(s.IsDirty);
        var back = new PreferenceStore(FilePath);
        Assert.Equal(50, back.GetInt("n"));
        Assert.False(back.HasKey("last"));
    }

    [Fact]
    public void ABackgroundSaveKilledBeforeItsRenameLeavesTheOldFileAndTheNextChangeWritesTheNewOne()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("k", "old");
        s.Save();
        // The throw now happens on the worker: it is logged and does not reach the caller, unlike
        // the same throw under Save.
        s.BeforeRename = () => throw new SimulatedKill();
        s.SetString("k", "new");
        var errors = new List<string>();
        using (Log.AddSink((level, line) =>
        {
            // Log lines of tests running in parallel arrive here as well, so only errors naming
            // this store's path count.
            if (level == LogLevel.Error && line.Contains(FilePath, StringComparison.Ordinal))
                lock (errors)
                    errors.Add(line);
        }))
        {
            s.SaveInBackground();
            s.WaitForWrites();
        }
        Assert.Single(errors);
        // A failed write leaves the store dirty, so the value is not taken for saved and a later
        // save still carries it.
        Assert.True(s.IsDirty);
        Assert.Equal("new", s.GetString("k"));
        Assert.Equal("old", new PreferenceStore(FilePath).GetString("k")); // the reopened store also drops the stale temporary file
        Assert.False(File.Exists(FilePath + ".tmp"));

        s.BeforeRename = null;
        // Only another key changes, yet k must land too: a write holds the whole store, not just
        // the latest change.
        s.SetString("other", "x");
        s.SaveInBackground();
        s.WaitForWrites();
        Assert.False(s.IsDirty);
        var back = new PreferenceStore(FilePath);
        Assert.Equal(("new", "x"), (back.GetString("k"), back.GetString("other")));
    }
    [Theory]
    // the exit of a run that changed a value: written by the worker, the caller back once it landed
    [InlineData("changed", true, 1)]
    // nothing changed since the last save: no write at all
    [InlineData("unchanged", true, 0)]
    // the write fails on the worker: the caller hears it, the values stay in memory and the old file stays whole
    [InlineData("refused", false, 1)]
    public void TheExitFlushWritesOnTheStoresWorkerWhileTheCallerWaits(string run, bool landed, int writes)
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("k", "old");
        s.Save();
        var threads = new List<int>();
        // Set after the first Save, so the list holds only the threads of the flush's own writes.
        s.BeforeRename = () =>
        {
            lock (threads)
                threads.Add(Environment.CurrentManagedThreadId);
            if (run == "refused")
                throw new IOException("the test's disk refuses the rename");
        };
        if (run != "unchanged")
            s.SetString("k", "new");

        // True means that nothing is left to write, so a clean store gives true without writing;
        // only the refused write gives false.
        Assert.Equal(landed, s.FlushIfDirty());

        Assert.Equal(writes, threads.Count);
        // The write ran on another thread than the caller's; in the unchanged case the list is
        // empty.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Equal(!landed, s.IsDirty);
        // After a refused write the two differ: the disk still says old while memory says new.
        Assert.Equal(run == "changed" ? "new" : "old", new PreferenceStore(FilePath).GetString("k"));
        Assert.Equal(run == "unchanged" ? "old" : "new", s.GetString("k"));
    }
}
