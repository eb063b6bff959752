using System.Text;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The save the crash sweeps cut short: three model files, two with old bytes on disk and one saved for the first
/// time, written as one transaction. Shared by the in-process sweep and the child process of the real-process sweep.
/// </summary>
internal static class CrashSweepScenario
{
    public static readonly string[] Names = ["s_user_data.dat", "s_scene_data.dat", "s_pvp_data.dat"];

    public static byte[] OldBytes(string name) => Encoding.UTF8.GetBytes("old:" + name + new string('o', 300));

    public static byte[] NewBytes(string name) => Encoding.UTF8.GetBytes("new:" + name + new string('n', 700));

    /// <summary>Puts the files as they are before the save: the first two exist, the third does not.</summary>
    public static void Prepare(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, Names[0]), OldBytes(Names[0]));
        File.WriteAllBytes(Path.Combine(folder, Names[1]), OldBytes(Names[1]));
    }

    public static SaveEntry[] Entries() => Names.Select(n => new SaveEntry(n, NewBytes(n))).ToArray();

    public static void Save(IArchiveFileSystem fs, string folder) =>
        new ArchiveTransaction(fs, folder + "/", new RecordingReporter()).Save(Entries());

    /// <summary>The restart: recovery, then every file must hold exactly its old or its new bytes and nothing else may be left.</summary>
    public static void RecoverAndCheck(string folder, int k)
    {
        var reporter = new RecordingReporter();
        Assert.True(new ArchiveTransaction(PhysicalArchiveFileSystem.Instance, folder + "/", reporter).CheckAndHandleLastSave(), $"k={k}");
        Assert.Empty(reporter.Events);

        var states = new List<bool>();
        for (var i = 0; i < Names.Length; i++)
        {
            var path = Path.Combine(folder, Names[i]);
            if (i == 2 && !File.Exists(path))
                continue; // the first-time file may not exist yet: nothing of it was in place before
            var bytes = File.ReadAllBytes(path);
            var isNew = bytes.AsSpan().SequenceEqual(NewBytes(Names[i]));
            Assert.True(isNew || (i < 2 && bytes.AsSpan().SequenceEqual(OldBytes(Names[i]))), $"k={k}: {Names[i]} holds neither its old nor its new bytes");
            if (i < 2)
                states.Add(isNew);
        }
        // the files that had a previous version move together: all old or all new
        Assert.True(states.All(s => s) || states.All(s => !s), $"k={k}: the existing files were left half old, half new");
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => !Names.Contains(n)).ToArray();
        Assert.True(left.Length == 0, $"k={k}: left behind {string.Join(", ", left)}");
    }
}
