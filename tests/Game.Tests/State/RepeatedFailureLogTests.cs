using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>A file rewritten many times a second on a full disk: its failure line backs off as the model writes do.</summary>
public sealed class RepeatedFailureLogTests
{
    [Fact]
    public void RecordInfo_failing_for_100_s_at_15_writes_a_second_logs_a_handful_of_lines_and_one_when_it_mends()
    {
        using var persistent = new TempFolder();
        var files = new ScriptedFileSystem();
        var now = 0L;
        var full = true;
        files.FailWhen = (kind, path) => full && kind == "write" && path.Contains("RecordInfo.txt", StringComparison.Ordinal);
        var folders = new LoginFolders(files, persistent.Path, persistent.Path + "/game", clock: () => now);
        var record = new RecordInfoData { loginState = LoginState.Guest, userId = "", time = 1 };

        using var log = new LogCapture();
        // 1,500 writes over 100 s, as a full disk saw them
        for (var i = 0; i < 1500; i++)
        {
            Assert.False(folders.WriteRecord(record));
            now += 66;
        }
        var failures = log.Lines.Where(l => l.Text.Contains("RecordInfo.txt not written", StringComparison.Ordinal)).ToList();
        // 0, 1, 3, 7, 15, 31, 63 s, then one a minute
        Assert.InRange(failures.Count, 7, 9);
        Assert.All(failures, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains("failures since the last line", failures[^1].Text, StringComparison.Ordinal);

        full = false;
        Assert.True(folders.WriteRecord(record));
        Assert.True(folders.WriteRecord(record));
        Assert.Single(log.Lines, l => l.Text.Contains("mended after 1500 failures", StringComparison.Ordinal));

        // a new failure after the mend is logged at once again
        full = true;
        folders.WriteRecord(record);
        Assert.Equal(failures.Count + 1, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("RecordInfo.txt not written", StringComparison.Ordinal)));
    }
}
