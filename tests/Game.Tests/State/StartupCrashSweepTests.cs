using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The whole start-up road on a used data folder, cut short after each of its file operations: recovery, the login
/// folder swap, the model loads and the first frame's save. The next start must find the same player record, and
/// every model file must hold its bytes from before or after.
/// </summary>
[StartsFirst]
public sealed class StartupCrashSweepTests
{
    private const string PlayerName = "Sweep Player";

    private sealed record Started(Architecture Container, SaveDataSystem Save, RecordInitResult Result) : IDisposable
    {
        public UserDataModel User => Container.GetModel<UserDataModel>()!;

        public void Dispose() => ArchiveManager.ResetStatics();
    }

    // the launch's order: the save system, the folder swap for the login, then the models and the archive system
    private static Started Start(string persistent, IArchiveFileSystem fs)
    {
        ArchiveManager.ResetStatics();
        ArchiveDataSetting.Instance = new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 };
        ArchiveManager.FileSystem = fs;
        ArchiveManager.PersistentDataPath = persistent;
        var container = new Architecture();
        container.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        var save = new SaveDataSystem();
        container.RegisterSystem(save);
        save.LoginSuccess(LoginState.Guest, "device-1");
        var init = save.InitRecordAsync();
        while (init.MoveNext())
        {
        }
        if (save.InitRecordResult == RecordInitResult.Ready)
        {
            StateModelRegistry.RegisterAll(container);
            container.RegisterSystem(new ArchiveManager());
        }
        return new Started(container, save, save.InitRecordResult);
    }

    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder, "*.dat").ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    // a used folder: a first start that names the player and saves everything, then a second start
    private static void Prepare(string persistent)
    {
        using (var first = Start(persistent, PhysicalArchiveFileSystem.Instance))
        {
            first.User.ChangePlayerName(PlayerName);
            first.Save.ForceSave();
        }
        using var second = Start(persistent, PhysicalArchiveFileSystem.Instance);
        Assert.Equal(PlayerName, second.User.Data.PlayerName);
    }

    // a start that earns coins in its first frame; returns the changing operations it made
    private static int StartAndPlay(string persistent, ScriptedFileSystem fs)
    {
        var cut = fs.CrashAfter >= 0;
        try
        {
            using var run = Start(persistent, fs);
            if (run.Result != RecordInitResult.Ready)
                return fs.ChangeCount;
            run.User.ChangeCoin(1000);
            run.Save.CheckSave(default);
        }
        catch (Exception) when (cut)
        {
            // the disk froze at the cut: the process is as good as killed, whatever it was doing
        }
        return fs.ChangeCount;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Fact]
    public void A_start_cut_short_at_any_file_operation_keeps_the_player_record()
    {
        using var template = new TempFolder();
        Prepare(template.Path);
        using var reference = new TempFolder();
        CopyTree(template.Path, reference.Path);
        var gameDir = reference.Path + "/game";
        var before = Files(gameDir);
        var total = StartAndPlay(reference.Path, new ScriptedFileSystem());
        var after = Files(gameDir);
        Assert.True(total > 10, "the start made its folder copies");

        for (var k = 0; k < total; k++)
        {
            using var folder = new TempFolder();
            CopyTree(template.Path, folder.Path);
            StartAndPlay(folder.Path, new ScriptedFileSystem { CrashAfter = k });

            using var next = Start(folder.Path, PhysicalArchiveFileSystem.Instance);
            Assert.True(next.Result == RecordInitResult.Ready, $"k={k}: {next.Result}");
            Assert.True(PlayerName == next.User.Data.PlayerName, $"k={k}: the player record was reset");
            foreach (var (name, bytes) in Files(folder.Path + "/game"))
            {
                var known = (before.TryGetValue(name, out var o) && o.AsSpan().SequenceEqual(bytes))
                    || (after.TryGetValue(name, out var n) && n.AsSpan().SequenceEqual(bytes));
                Assert.True(known, $"k={k}: {name} holds neither its bytes from before nor after");
            }
        }
    }
}
