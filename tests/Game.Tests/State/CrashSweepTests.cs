/*
 * Sweeps a crash across the changing file operations of one save and checks that recovery leaves
 * old or new bytes, never a mix. Reference runs the save uninterrupted to get both expected
 * snapshots and the operation count. Each theory then repeats the save in a fresh folder per cut
 * point and hands the folder to RecoverAndCheck. One theory cuts with a simulated crash inside
 * this process, the other by killing a real child process.
 */
using System.Diagnostics;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

[CasesSideBySide]
public sealed class CrashSweepTests
{
    // the files before the save, the files after an uninterrupted save, and how many changing operations it takes
    private static (Dictionary<string, byte[]> old, Dictionary<string, byte[]> complete, int changes) Reference(bool queued = false)
    {
        using var folder = new TempFolder();
        CrashSweepScenario.Prepare(folder.Path);
        var old = CrashSweepScenario.Snapshot(folder.Path);
        var changes = CrashSweepScenario.Save(new ScriptedFileSystem(), folder.Path, queued: queued);
        var complete = CrashSweepScenario.Snapshot(folder.Path);
        Assert.True(complete.Count >= 5, "the save writes several models");
        // A file with equal old and new bytes would count as new at each cut and break the check
        // that existing files move together.
        Assert.All(old.Keys, name => Assert.False(old[name].AsSpan().SequenceEqual(complete[name]), name + " changes in the save"));
        // six files and the checksum manifest: seven temporary writes, three backups, seven moves, two markers written
        // and removed, three backups removed
        Assert.Equal(24, changes);
        return (old, complete, changes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_cut_short_after_any_operation_recovers_to_old_or_new_bytes(bool queued)
    {
        var (old, complete, total) = Reference(queued);
        // Both ends count: k = 0 stops before the first change lands, and k = total lets all of
        // them land.
        for (var k = 0; k <= total; k++)
        {
            using var folder = new TempFolder();
            CrashSweepScenario.Prepare(folder.Path);
            CrashSweepScenario.Save(new ScriptedFileSystem(), folder.Path, k, queued: queued);
            CrashSweepScenario.RecoverAndCheck(folder.Path, old, complete, k);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_killed_child_process_leaves_files_that_recover_to_old_or_new_bytes(bool queued)
    {
        var (old, complete, total) = Reference(queued);
        var assembly = typeof(CrashSweepTests).Assembly.Location;
        var dir = Path.GetDirectoryName(assembly)!;
        var name = Path.GetFileNameWithoutExtension(assembly);
        var killed = 0;
        // The kill fires after a change, so the first possible cut is 1. At total + 1 the kill
        // count is never reached, which makes the last child the control run that must finish.
        for (var k = 1; k <= total + 1; k++)
        {
            using var folder = new TempFolder();
            CrashSweepScenario.Prepare(folder.Path);
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add("--runtimeconfig");
            info.ArgumentList.Add(Path.Combine(dir, name + ".runtimeconfig.json"));
            info.ArgumentList.Add("--depsfile");
            info.ArgumentList.Add(Path.Combine(dir, name + ".deps.json"));
            info.ArgumentList.Add(assembly);
            // The runtime runs the startup hook in this assembly before the entry point, so the
            // child can do its save without starting a test run.
            info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
            // the child is a short start, where the quick first compile the test process turns off pays
            info.Environment["DOTNET_TieredCompilation"] = "1";
            // The child gets its work through this one variable, split by "|": folder, cut point
            // and, for the queued case, a third part.
            info.Environment["GARROW_CRASH_CHILD"] = folder.Path + "|" + k + (queued ? "|queued" : "");
            using var child = Process.Start(info)!;
            // Reading of stderr starts before stdout is awaited; draining one pipe to its end
            // first could block a child that has filled the other.
            var stderr = child.StandardError.ReadToEndAsync();
            var output = await child.StandardOutput.ReadToEndAsync();
            var errors = await stderr;
            Assert.True(child.WaitForExit(60_000), $"k={k}: child did not end");
            if (k <= total)
            {
                Assert.True(child.ExitCode != 0 && !output.Contains("completed", StringComparison.Ordinal), $"k={k}: child was not killed: {output} {errors}");
                killed++;
            }
            else
            {
                // The control child must report the same operation count as the in-process
                // reference, or the cut points of the two would not line up.
                Assert.True(child.ExitCode == 0 && output.Contains("completed " + total, StringComparison.Ordinal), $"child did not complete: {output} {errors}");
            }
            CrashSweepScenario.RecoverAndCheck(folder.Path, old, complete, k);
        }
        Assert.Equal(total, killed);
    }
}
