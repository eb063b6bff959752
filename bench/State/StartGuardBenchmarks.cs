using BenchmarkDotNet.Attributes;
using Garrow.Engine.Storage;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>
/// What the start-up guards cost on a used folder of 35 models: taking and dropping the data-folder lock, decoding
/// every model file the way the folder copies check them (each start checks the working folder and then the login
/// copy, so twice), the whole login-folder swap with those checks, and a frame in which one model waits out a write
/// backoff (compare <see cref="SaveBenchmarks.NoDirtyModel"/>, the frame in which nothing changed).
/// </summary>
[MemoryDiagnoser]
public class StartGuardBenchmarks
{
    private string folder = "";
    private Architecture container = null!;
    private SaveDataSystem save = null!;
    private ShopModel shop = null!;
    private LoginFolders folders = null!;
    private (string Name, byte[] Bytes)[] files = [];

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        save = new SaveDataSystem();
        container.RegisterSystem(save);
        save.LoginSuccess(LoginState.Guest, "bench");
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        save.ForceSave();
        save.CheckSave(default);
        folders = save.Folders;
        files = Directory.GetFiles(folders.GameDir, "*.dat").Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToArray();
        if (files.Length != 35)
            throw new InvalidOperationException($"{files.Length} model files, expected 35");
        // one model whose file is a folder: its write fails and it waits (a frozen clock keeps it waiting)
        shop = container.GetModel<ShopModel>()!;
        var shopFile = folders.GameDir + "/" + shop.GetFileName();
        File.Delete(shopFile);
        Directory.CreateDirectory(shopFile);
        container.RegisterUtility(new SaveBackoffClock(static () => 0));
        shop.Save();
        save.CheckSave(default);
        if (save.BackedOffModelCount != 1)
            throw new InvalidOperationException("the shop model should be waiting");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark]
    public void TakeAndDropTheFolderLock()
    {
        using var held = DataFolderLock.TryAcquire(folder, out _);
    }

    [Benchmark]
    public int DecodeEveryModelFileTwice()
    {
        var good = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var (name, bytes) in files)
            {
                if (LoginFolders.DecodesAsSaveRecord(name, bytes) == true)
                    good++;
            }
        }
        return good;
    }

    [Benchmark]
    public bool LoginFolderSwapWithChecks()
    {
        var ok = false;
        var steps = folders.InitLocalRecord(LoginState.Guest, "bench", r => ok = r);
        while (steps.MoveNext())
        {
        }
        return ok;
    }

    [Benchmark]
    public void FrameWithAWaitingModel()
    {
        // the waiting model is still marked; each frame finds it waiting and writes nothing
        save.CheckSave(default);
    }
}
