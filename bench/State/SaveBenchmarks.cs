using BenchmarkDotNet.Attributes;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>
/// The main thread's part of the per-frame save: one dirty model, all 35 dirty in one frame, and a frame in which
/// nothing changed. The frame encodes the records and hands them to the writer thread, which writes them to this
/// machine's disk (flushes included) beside the benchmark; the frame never waits for it.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string folder = "";
    private Architecture container = null!;
    private SaveDataSystem save = null!;
    private UserDataModel user = null!;
    private List<IManagedModel> models = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        save = new SaveDataSystem();
        container.RegisterSystem(save);
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        user = container.GetModel<UserDataModel>()!;
        models = ArchiveManager.Instance!.GetAllModels();
        save.ForceSave();
        save.CheckSave(default);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        save.FlushWrites();
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark]
    public void OneDirtyModel()
    {
        user.ChangeCoin(1);
        save.CheckSave(default);
    }

    [Benchmark]
    public void AllModelsDirty()
    {
        foreach (var model in models)
            ((IMarkableModel)model).Save();
        save.CheckSave(default);
    }

    [Benchmark]
    public void NoDirtyModel() => save.CheckSave(default);
}
