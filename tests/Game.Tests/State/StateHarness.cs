using Garrow.Engine.Hosting;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>
/// A headless engine, a fresh container and a temporary persistent folder; the archive settings are defaults with
/// the per-write reserve turned off so tests do not depend on the machine's free space.
/// </summary>
public sealed class StateHarness : IDisposable
{
    public StateHarness(ArchiveDataSetting? setting = null)
    {
        ArchiveManager.ResetStatics();
        Folder = new TempFolder();
        Host = new HeadlessHost();
        Setting = setting ?? new ArchiveDataSetting();
        Setting.writeReserveKiB = 0;
        Setting.startupFreeSpaceMiB = 0;
        ArchiveDataSetting.Instance = Setting;
        Files = new ScriptedFileSystem();
        ArchiveManager.FileSystem = Files;
        ArchiveManager.PersistentDataPath = Folder.Path;
        Container = new Architecture();
        Container.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        Container.RegisterUtility(new SaveBackoffClock(() => Now));
    }

    /// <summary>The milliseconds the save data system's write backoff reads; tests move it on.</summary>
    public long Now { get; set; }

    public TempFolder Folder { get; }
    public HeadlessHost Host { get; }
    public ArchiveDataSetting Setting { get; }
    public ScriptedFileSystem Files { get; }
    public Architecture Container { get; }

    public string GameDir => Folder.Path + "/game";

    public string ModelFile(string name) => GameDir + "/" + name;

    public SaveDataSystem RegisterSaveSystem()
    {
        var system = new SaveDataSystem();
        Container.RegisterSystem(system);
        return system;
    }

    public ArchiveManager RegisterArchive()
    {
        var archive = new ArchiveManager();
        Container.RegisterSystem(archive);
        return archive;
    }

    /// <summary>One frame: the container's per-frame event, as the host loop sends it.</summary>
    /// The per-frame save hands its models to the writer thread; the frame waits for it and takes in the outcome, so
    /// a test sees the files as the frame left them.
    public void Frame()
    {
        Container.SendEvent(default(UpdateEvent));
        // a test that holds the writer sees the frame return without waiting
        if (ArchiveManager.Instance is { IsWriterHeld: false })
            Container.GetSystem<SaveDataSystem>(autoCreate: false)?.FlushWrites();
    }

    public int TempWrites(string file) => Files.Changes.Count(c => c == "write " + file + ".temp");

    public void Dispose()
    {
        ArchiveManager.ResetStatics();
        ArchiveDataSetting.Instance = new ArchiveDataSetting();
        Host.Dispose();
        Folder.Dispose();
    }
}
