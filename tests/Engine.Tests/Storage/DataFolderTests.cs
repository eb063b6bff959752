/*
 * Checks that a data folder is used by one copy of the game at a time and that a folder which
 * cannot be used is reported clearly. Some tests call DataFolderLock and AppStorage directly;
 * others start the built game through RunGame and read its exit code and error output. The codes
 * tell the causes apart: 2 for a bad option, 3 for a folder that cannot be used, 4 for one that
 * another copy holds. A last class checks the flush of a folder after a rename.
 */
using System.Diagnostics;
using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Storage;

/// <summary>The data folder at start-up: one copy of the game per folder, and a folder that cannot be used is refused.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("datafolder").FullName;

    public void Dispose()
    {
        AppStorage.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Of_twenty_starts_at_once_on_one_folder_exactly_one_holds_the_lock()
    {
        // Two threads race in each round, and a race may go well by luck, so it is repeated on a
        // fresh folder each time.
        for (var round = 0; round < 20; round++)
        {
            var folder = Path.Combine(dir, "r" + round);
            Directory.CreateDirectory(folder);
            // Holds each thread until both have arrived, so that the two attempts fall as close
            // together as possible.
            using var gate = new Barrier(2);
            var results = new DataFolderLock?[2];
            var errors = new string?[2];
            // Each thread writes only to its own index, so the arrays need no lock. ToArray
            // matters: without it the second loop would run the query again and join new threads
            // that were never started.
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                gate.SignalAndWait();
                results[i] = DataFolderLock.TryAcquire(folder, out errors[i]);
            })).ToArray();
            foreach (var t in threads)
                t.Start();
            // Both threads must have ended before their results are read.
            foreach (var t in threads)
                t.Join();
            Assert.Single(results, r => r is not null);
            Assert.Contains("another copy of the game", errors.Single(e => e is not null), StringComparison.Ordinal);
            // The winner has to let go before the next attempt, or that attempt would fail like
            // the loser's.
            foreach (var r in results)
                r?.Dispose();
            // released: the next start gets it
            using var next = DataFolderLock.TryAcquire(folder, out _);
            Assert.NotNull(next);
        }
    }

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_exits_non_zero_and_touches_no_file()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "IdleGarrow.dll");
        // The empty block closes the file at once; it only has to exist so that its survival can
        // be checked.
        using (File.Create(Path.Combine(dir, "marker"))) { }
        using var held = DataFolderLock.TryAcquire(dir, out _);
        Assert.NotNull(held);
        // Taken after the lock, so the list already includes the lock file and any difference
        // later comes from the second game.
        var before = Directory.GetFileSystemEntries(dir).Order().ToArray();

        var (code, stderr) = RunGame(exe, "--data-dir", dir, "--headless", "--frames", "2");

        Assert.Equal(4, code);
        Assert.Contains("another copy of the game is using the data folder", stderr, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order().ToArray());
        // An empty lock file shows that the refused game wrote nothing into it.
        Assert.Equal(0, new FileInfo(Path.Combine(dir, DataFolderLock.FileName)).Length);
    }

    [Theory]
    [InlineData("a file", 3, "is a file")]
    [InlineData("below a file", 3, "lies below the file")]
    public void A_data_folder_that_cannot_be_used_is_one_clear_line_and_a_non_zero_exit(string where, int expected, string message)
    {
        var file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "x");
        // The second path goes through a plain file, so its folders can never be created.
        var path = where == "a file" ? file : Path.Combine(file, "deeper", "saves");

        AppStorage.Configure(path);
        // Checked in this process first, then through the real executable, which must print the
        // same reason.
        Assert.False(AppStorage.TryPrepareDataFolder(out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);

        var (code, stderr) = RunGame(Path.Combine(AppContext.BaseDirectory, "IdleGarrow.dll"), "--data-dir", path, "--headless", "--frames", "2");
        Assert.Equal(expected, code);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        // The file that stood in the way must keep its content.
        Assert.Equal("x", File.ReadAllText(file));
    }

    // a blank folder name would have fallen back to the player's own save folder
    [Theory]
    [InlineData(" ")]
    [InlineData("\t")]
    [InlineData("")]
    public void A_blank_data_folder_is_refused_as_a_bad_option_before_any_folder_is_used(string blank)
    {
        var (code, stderr) = RunGame(Path.Combine(AppContext.BaseDirectory, "IdleGarrow.dll"), "--data-dir", blank, "--headless", "--frames", "2");
        // Code 2 and not 3: the option is turned down before the folder is looked at.
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", stderr, StringComparison.Ordinal);
    }

    // the folder was used before (its lock file is there), then became unusable: these are not another copy of the
    // game, and the executable exits 3 for them, not 4. The tests run as root, whom no permission stops, so the
    // failing disk answers through the lock's opening seam with the errors the system gives.
    [Theory]
    [InlineData("a read-only disk", 30)]
    [InlineData("a full disk", 28)]
    [InlineData("an input/output error", 5)]
    [InlineData("no permission", -1)]
    public void A_folder_used_before_that_cannot_be_written_is_unusable_not_in_use(string what, int errno)
    {
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        // An empty file stands for the lock file left by an earlier run, so the failure cannot be
        // put down to a missing one.
        File.WriteAllBytes(lockFile, []);
        // A negative number picks the access exception. The others become an IOException with the
        // number as its HResult, which is what the lock has to tell these causes apart from a lock
        // held elsewhere.
        Exception failure = errno < 0
            ? new UnauthorizedAccessException($"Access to the path '{lockFile}' is denied.")
            : new IOException($"{what} : '{lockFile}'", errno);

        // The last argument replaces the opening of the lock file, so the attempt fails with the
        // chosen error without touching the disk.
        var held = DataFolderLock.TryAcquire(dir, out var error, out var inUse, _ => throw failure);

        Assert.Null(held);
        Assert.False(inUse, what);
        Assert.StartsWith("cannot lock the data folder", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lock_another_copy_holds_is_told_apart_by_its_error()
    {
        // Held until the test ends; the second attempt comes from the same process and must still
        // be refused.
        using var first = DataFolderLock.TryAcquire(dir, out _, out _);
        Assert.NotNull(first);
        var second = DataFolderLock.TryAcquire(dir, out var error, out var inUse);
        Assert.Null(second);
        Assert.True(inUse, error);
        Assert.Contains("another copy of the game", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts the game in a process of its own and returns its exit code with all it wrote to the
    /// error stream.
    /// </summary>
    private static (int Code, string Stderr) RunGame(string exe, params string[] args)
    {
        // The streams can only be redirected when the shell is not used.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so blank values and paths with spaces
        // arrive unchanged.
        info.ArgumentList.Add(exe);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the game runs. A process that fills a pipe nobody empties
        // would block, and the wait below would then run out.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // Gives up after 60 seconds, so a game that failed to stop makes the test fail and does
        // not hang the run.
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, stderr.GetAwaiter().GetResult());
    }
}

/// <summary>The folder flush the save transactions use after their renames.</summary>
public sealed class DirectorySyncTests
{
    [Fact]
    public void A_folder_is_flushed_and_one_that_cannot_be_opened_is_false_not_an_exception()
    {
        var dir = Directory.CreateTempSubdirectory("dirsync").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a"), "x");
            // A rename changes the folder's own entries, which is what a flush of the folder is
            // there to keep.
            File.Move(Path.Combine(dir, "a"), Path.Combine(dir, "b"));
            Assert.True(DirectorySync.Flush(dir));
            // On Windows the flush reports true even for a missing folder; elsewhere the folder
            // has to be opened, so the result is false.
            Assert.Equal(OperatingSystem.IsWindows(), DirectorySync.Flush(Path.Combine(dir, "missing")));
            Assert.True(DirectorySync.Flush(""));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
