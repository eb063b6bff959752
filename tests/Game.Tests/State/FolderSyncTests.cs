/*
 * Checks the order of folder flushes against renames by reading the operation trace of a scripted
 * file system. One test runs a save transaction directly in its own folder; the others start the
 * login-folder swap through the fixture's Run. They share the file system instance given to the
 * base class, and look for "fsyncdir" entries at the required places in its trace.
 */
using System.Text;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// A rename is durable only once the folder holding it is flushed: the folder is flushed after the renames that
/// commit a save transaction (before the marker that says they landed), after the transaction's clean-up, and after
/// each rename of the login-folder swap and its repair.
/// </summary>
public sealed class FolderSyncTests : LoginFolderFixture
{
    private const string User = "s_user_data.dat";
    private readonly ScriptedFileSystem fs;

    public FolderSyncTests()
        : this(new ScriptedFileSystem())
    {
    }

    /// <summary>
    /// The private constructor lets one instance reach both the base class and the field; with two
    /// instances the trace read here would miss what the fixture does.
    /// </summary>
    private FolderSyncTests(ScriptedFileSystem fs)
        : base(fs) => this.fs = fs;

    private string PersistentName => Path.GetFileName(Persistent);

    [Fact]
    public void A_save_transaction_flushes_its_folder_after_the_commit_renames_and_after_its_clean_up()
    {
        using var folder = new TempFolder();
        // Only a.dat exists beforehand, so the transaction covers both a replaced file and a new
        // one.
        File.WriteAllBytes(folder.File("a.dat"), Encoding.ASCII.GetBytes("old a"));
        var transaction = new ArchiveTransaction(fs, folder.Root, new RecordingReporter());

        Assert.Equal(SaveOutcome.Written, transaction.Save([new("a.dat", Encoding.ASCII.GetBytes("new a")), new("b.dat", Encoding.ASCII.GetBytes("new b"))]));

        var trace = fs.Trace;
        var flush = "fsyncdir " + Path.GetFileName(folder.Path);
        var lastCommit = trace.FindLastIndex(t => t.StartsWith("replace ", StringComparison.Ordinal) && t.Contains(".temp>", StringComparison.Ordinal));
        var marker = trace.IndexOf("write " + ArchiveTransaction.SucceedFileName);
        // A search that finds nothing gives -1, so both positions are checked before they bound
        // the slice below.
        Assert.True(lastCommit >= 0 && marker > lastCommit, string.Join("\n", trace));
        // The slice holds the entries strictly between the two. With the last commit at 6 and the
        // marker at 9, it looks at 7 and 8.
        Assert.Contains(flush, trace.Skip(lastCommit + 1).Take(marker - lastCommit - 1));
        var lastDelete = trace.FindLastIndex(t => t.StartsWith("delete ", StringComparison.Ordinal));
        Assert.Equal(flush, trace[^1]);
        Assert.True(lastDelete < trace.Count - 1);
    }

    [Fact]
    public void Each_swap_of_the_working_folder_is_flushed_in_its_parent_folder()
    {
        Put(Game, User, "ok:newest progress");
        Put(Guest, User, "ok:older guest copy");
        File.WriteAllText(folders.RecordFilePath, "{\"loginState\": 0, \"userId\": \"device-1\", \"time\": 5}");

        Assert.True(Run());

        var swaps = fs.Trace.Select((t, i) => (t, i)).Where(p => p.t.StartsWith("movedir ", StringComparison.Ordinal) && p.t.Contains(".copying>", StringComparison.Ordinal)).ToList();
        // Without this, a run that made no swap would pass the loop below with nothing checked.
        Assert.NotEmpty(swaps);
        // The flush must be the very next operation; a later one would leave other work between
        // the rename and its flush.
        foreach (var (t, i) in swaps)
            Assert.True(i + 1 < fs.Trace.Count && fs.Trace[i + 1] == "fsyncdir " + PersistentName, t + " was not flushed:\n" + string.Join("\n", fs.Trace));
    }

    [Fact]
    public void The_repair_of_a_swap_cut_short_is_flushed_before_the_saves_are_read()
    {
        // The saves sit in the ".replaced" folder while the working folder is empty, as when a
        // swap stops before its new content is in place.
        Put(Game + ".replaced", User, "ok:newest progress");
        File.WriteAllText(Game + ".replaced/" + LoginFolders.RecordInfoFileName, "{\"loginState\": 0, \"userId\": \"device-1\", \"time\": 9}");
        Directory.CreateDirectory(Game);

        Assert.True(Run());

        var restore = fs.Trace.IndexOf("movedir game.replaced>game");
        Assert.True(restore >= 0, string.Join("\n", fs.Trace));
        // The entry right after the restoring rename must be the flush, so no other traced
        // operation comes between them.
        Assert.Equal("fsyncdir " + PersistentName, fs.Trace[restore + 1]);
        Assert.Equal("ok:newest progress", Text(Game, User));
    }
}
