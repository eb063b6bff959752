using System.Diagnostics;

namespace Garrow.Game.Tests.State;

public sealed class CrashSweepTests
{
    private static int ChangesOfACompleteSave()
    {
        using var folder = new TempFolder();
        CrashSweepScenario.Prepare(folder.Path);
        var fs = new ScriptedFileSystem();
        CrashSweepScenario.Save(fs, folder.Path);
        return fs.ChangeCount;
    }

    [Fact]
    public void A_save_cut_short_after_any_operation_recovers_to_old_or_new_bytes()
    {
        var total = ChangesOfACompleteSave();
        Assert.True(total >= 10);
        for (var k = 0; k <= total; k++)
        {
            using var folder = new TempFolder();
            CrashSweepScenario.Prepare(folder.Path);
            var fs = new ScriptedFileSystem { CrashAfter = k };
            CrashSweepScenario.Save(fs, folder.Path);
            CrashSweepScenario.RecoverAndCheck(folder.Path, k);
        }
    }

    [Fact]
    public void A_killed_child_process_leaves_files_that_recover_to_old_or_new_bytes()
    {
        var total = ChangesOfACompleteSave();
        var assembly = typeof(CrashSweepTests).Assembly.Location;
        var dir = Path.GetDirectoryName(assembly)!;
        var name = Path.GetFileNameWithoutExtension(assembly);
        var killed = 0;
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
            info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
            info.Environment["GARROW_CRASH_CHILD"] = folder.Path + "|" + k;
            using var child = Process.Start(info)!;
            var output = child.StandardOutput.ReadToEnd();
            child.StandardError.ReadToEnd();
            Assert.True(child.WaitForExit(30_000), $"k={k}: child did not end");
            if (k <= total)
            {
                Assert.DoesNotContain("completed", output);
                Assert.NotEqual(0, child.ExitCode);
                killed++;
            }
            else
            {
                Assert.Equal(0, child.ExitCode);
                Assert.Contains("completed", output);
            }
            CrashSweepScenario.RecoverAndCheck(folder.Path, k);
        }
        Assert.Equal(total, killed);
    }
}
