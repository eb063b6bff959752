using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The save the crash sweeps cut short: the game's models booted over a working folder where the user and scene
/// files already exist, then one frame in which the user, scene and arena models change (and the models that mark
/// a new record on creation join them), all written by the per-frame save. Shared by the in-process sweep and the
/// child process of the real-process sweep.
/// </summary>
internal static class CrashSweepScenario
{
    public const string UserFile = "s_user_data.dat";
    public const string SceneFile = "s_scene_data.dat";

    /// <summary>The working folder as it is before the save: the user and scene files with their old bytes.</summary>
    public static void Prepare(string persistent)
    {
        using var boot = Boot(persistent, PhysicalArchiveFileSystem.Instance);
        var user = boot.Container.GetModel<UserDataModel>()!;
        user.ChangePlayerName("Old Name");
        user.ForceSave();
        var scene = boot.Container.GetModel<SceneModel>()!;
        scene.Data.Furnitures.Add(new FurnitureDataT { Id = "old-1", Level = 1, Parts = new() });
        scene.ForceSave();
    }

    /// <summary>
    /// The frame that saves: three models change, the per-frame save writes every dirty model. With
    /// <paramref name="cutAfter"/> at 0 or more the save stops right after that many of its own changing operations:
    /// by a thrown crash that freezes the disk, or by killing the process.
    /// With <paramref name="queued"/> the writer thread is held while a first frame changes the user and scene models
    /// and a second changes all three again: the second snapshots replace the first ones still waiting, and the writer
    /// writes once, with only the newer bytes.
    /// </summary>
    public static int Save(ScriptedFileSystem fs, string persistent, int cutAfter = -1, bool killProcess = false, bool queued = false)
    {
        using var boot = Boot(persistent, fs);
        // the boot's recovery runs on the writer thread: it is part of the start, not of the frame that saves
        ArchiveManager.Instance!.FlushWrites();
        var start = fs.ChangeCount;
        if (cutAfter >= 0 && !killProcess)
            fs.CrashAfter = start + cutAfter;
        if (cutAfter >= 0 && killProcess)
        {
            fs.AfterChange = n =>
            {
                if (n == start + cutAfter)
                    System.Diagnostics.Process.GetCurrentProcess().Kill();
            };
        }
        var c = boot.Container;
        using var hold = queued ? ArchiveManager.Instance!.HoldWriter() : null;
        if (queued)
        {
            // an older snapshot that never reaches the disk: the later frame's replaces it while it waits
            c.GetModel<UserDataModel>()!.ChangeCoin(1);
            c.GetModel<SceneModel>()!.Data.Furnitures.Add(new FurnitureDataT { Id = "stale", Level = 1, Parts = new() });
            c.GetModel<SceneModel>()!.Save();
            boot.Save.CheckSave(default);
            c.GetModel<SceneModel>()!.Data.Furnitures.RemoveAt(c.GetModel<SceneModel>()!.Data.Furnitures.Count - 1);
            c.GetModel<UserDataModel>()!.ChangeCoin(-1);
        }
        c.GetModel<UserDataModel>()!.ChangeCoin(1000);
        var scene = c.GetModel<SceneModel>()!;
        scene.Data.Furnitures.Add(new FurnitureDataT { Id = "new-2", Level = 3, Parts = new() });
        scene.Save();
        var pvp = c.GetModel<PvpModel>()!;
        pvp.Data.PvpTicketCount = 9;
        pvp.Save();
        boot.Save.CheckSave(default);
        hold?.Dispose();
        // the frame handed the models to the writer thread; the exit waits for it
        boot.Save.FlushWrites();
        return fs.ChangeCount - start;
    }

    public static string GameDir(string persistent) => persistent + "/game";

    // the model files and the checksum manifest written with them: it must move with them like one more file
    public static Dictionary<string, byte[]> Snapshot(string persistent) =>
        Directory.GetFiles(GameDir(persistent), "*.dat").Append(Path.Combine(GameDir(persistent), SaveChecksums.FileName)).Where(File.Exists)
            .ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    /// <summary>The restart: recovery, then every file holds exactly its old or its new bytes, and nothing else is left.</summary>
    public static void RecoverAndCheck(string persistent, Dictionary<string, byte[]> old, Dictionary<string, byte[]> complete, int k)
    {
        var gameDir = GameDir(persistent);
        var reporter = new RecordingReporter();
        Assert.True(new ArchiveTransaction(PhysicalArchiveFileSystem.Instance, gameDir + "/", reporter).CheckAndHandleLastSave(), $"k={k}");
        Assert.Empty(reporter.Events);

        var existingNew = new List<bool>();
        foreach (var (name, newBytes) in complete)
        {
            var path = Path.Combine(gameDir, name);
            var hadOld = old.TryGetValue(name, out var oldBytes);
            if (!File.Exists(path))
            {
                Assert.False(hadOld, $"k={k}: {name} is lost");
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            var isNew = bytes.AsSpan().SequenceEqual(newBytes);
            Assert.True(isNew || (hadOld && bytes.AsSpan().SequenceEqual(oldBytes)), $"k={k}: {name} holds neither its old nor its new bytes");
            if (hadOld)
                existingNew.Add(isNew);
        }
        // the files that had a previous version move together: all old or all new
        Assert.True(existingNew.All(s => s) || existingNew.All(s => !s), $"k={k}: the existing files were left half old, half new");
        var left = Directory.GetFiles(gameDir).Select(Path.GetFileName).Where(n => !n!.EndsWith(".dat", StringComparison.Ordinal) && n != LoginFolders.RecordInfoFileName && n != SaveChecksums.FileName).ToArray();
        Assert.True(left.Length == 0, $"k={k}: left behind {string.Join(", ", left)}");
    }

    private static Booted Boot(string persistent, IArchiveFileSystem fs)
    {
        ArchiveManager.ResetStatics();
        var setting = new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 };
        ArchiveDataSetting.Instance = setting;
        ArchiveManager.FileSystem = fs;
        ArchiveManager.PersistentDataPath = persistent;
        var container = new Architecture();
        container.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        var save = new SaveDataSystem();
        container.RegisterSystem(save);
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        return new Booted(container, save);
    }

    private sealed record Booted(Architecture Container, SaveDataSystem Save) : IDisposable
    {
        public void Dispose() => ArchiveManager.ResetStatics();
    }
}
