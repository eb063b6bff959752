using BenchmarkDotNet.Attributes;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>
/// The minute's cloud upload of a 200 KB save (every model of the game, one string preference padded with random
/// text): the main thread's share now (naming the files and handing the packing to the save writer thread), the
/// packing it hands over (reading the files, checksums, zip, Base64, the enciphered body; measured to its end), and
/// the packing as the main thread did it before (encoding every model, zip, Base64, the body); and the main thread's
/// share of the text form's upload, of the account bind and of a given archive text's upload, which hand their
/// packing (or the given text's body) to the writer the same way.
/// Target: the main thread's share under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class UploadBenchmarks
{
    private string folder = "";
    private Architecture container = null!;
    private SaveDataSystem save = null!;
    private ArchiveManager archive = null!;
    private readonly List<Task> handedOver = new();
    private string givenText = "";
    private readonly IdleGarrow.Main.AccountBindHelper bind = new(static () => true, static () => "desktop", null,
        new IdleGarrow.Main.AccountBindConfig { url = "http://127.0.0.1:9/bindAccount" });

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { pw = "0123456789abcdef", iv = "fedcba9876543210", gameId = 77 });
        container = BenchArchive.NewContainer();
        save = new SaveDataSystem();
        container.RegisterSystem(save);
        StateModelRegistry.RegisterAll(container);
        archive = new ArchiveManager();
        container.RegisterSystem(archive);
        var random = new Random(40);
        var padding = new byte[150 * 1024];
        random.NextBytes(padding);
        container.GetUtility<IPrefs>()!.SetString("bench-padding", Convert.ToBase64String(padding));
        save.ForceSave();
        givenText = archive.ComposeData();
        var bytes = Directory.GetFiles(ArchiveManager.RootPath).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"// save folder {bytes / 1024} KB in {archive.GetAllModels().Count} models");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        save.FlushWrites();
        BenchArchive.DeleteDataFolder(folder);
    }

    // the handed-over packings of an iteration finish before the next one, so a backlog never builds up
    [IterationCleanup(Targets = [nameof(MainThreadShare), nameof(TextFormMainThreadShare), nameof(BindMainThreadShare), nameof(GivenTextMainThreadShare)])]
    public void WaitForHandedOver()
    {
        save.FlushWrites();
        Task.WaitAll(handedOver.ToArray());
        handedOver.Clear();
    }

    [Benchmark(Description = "main thread's share")]
    [InvocationCount(64)]
    public void MainThreadShare() => handedOver.Add(archive.StartPackingOnTheWriter("player", "desktop", "device", LoginState.Guest));

    [Benchmark(Description = "packing on the writer, to its end")]
    public int PackingOnTheWriter() => archive.StartPackingOnTheWriter("player", "desktop", "device", LoginState.Guest).GetAwaiter().GetResult().body.Length;

    [Benchmark(Description = "text form: main thread's share")]
    [InvocationCount(64)]
    public void TextFormMainThreadShare()
    {
        var setting = ArchiveDataSetting.Instance;
        setting.dataType = DataType.json;
        try
        {
            handedOver.Add(archive.StartPackingOnTheWriter("player", "desktop", "device", LoginState.Guest));
        }
        finally
        {
            setting.dataType = DataType.binary;
        }
    }

    // the bind's first step: the network check, its fields, the packing handed to the writer; the routine is left
    // there, so nothing is sent
    [Benchmark(Description = "account bind: main thread's share")]
    [InvocationCount(64)]
    public bool BindMainThreadShare() => bind.RequestAccountBindAsync("player", 0, "bound", 4, static (_, _) => { }).MoveNext();

    // a downloaded cloud save sent back as it stands: the request's fields taken, the body made on the writer
    [Benchmark(Description = "given text: main thread's share")]
    [InvocationCount(64)]
    public void GivenTextMainThreadShare() =>
        handedOver.Add(archive.StartBuildingOnTheWriter(archive.RequestFields("player", "desktop", "device", LoginState.Guest), givenText));

    [Benchmark(Description = "packing on the main thread (before)", Baseline = true)]
    public int PackingOnTheMainThread() => archive.GetRequestData("player", "desktop", "device", LoginState.Guest, archive.ComposeData()).Length;
}
