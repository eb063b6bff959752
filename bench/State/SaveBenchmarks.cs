using BenchmarkDotNet.Attributes;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>
/// The per-frame save on this machine's disk, flushes included: one dirty model, all 35 dirty in one frame, and a
/// frame in which nothing changed.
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
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark]
    public void OneDirtyModel()
    {
        user.ChangeCoin(1, applyChange: true);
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
