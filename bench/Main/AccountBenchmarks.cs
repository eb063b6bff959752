/*
 * Times account sign-in, password hashing, cloud save inspection and opening a panel. Setup starts
 * the services on a database in a temporary folder and creates the account, then builds a headless
 * game container and a packed save in memory. The sign-in benchmark goes over HTTP to those
 * services, while the save and panel benchmarks work on the container's archive and UI systems.
 * Cleanup takes both halves down and removes their folders.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using Garrow.Services;
using Google.FlatBuffers;
using IdleGarrow.Main;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Main;

/// <summary>
/// The account link: a local account sign-in on loopback against the services (with the stored hash's iterations),
/// the PBKDF2 hash alone at the same iterations (the sign-in's cost beyond the hash is the difference; target under
/// 50 ms), the server card of a 200 KB cloud save (unpacked, read, the temporary folder removed; target under
/// 30 ms), the check of that download, and opening the save-choice panel (target under 5 ms).
/// </summary>
[MemoryDiagnoser]
public class AccountBenchmarks
{
    private static readonly ServicesKeys keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "bench", "bench-key");
    private readonly HttpClient http = new();
    private ServicesHost services = null!;
    private string servicesFolder = "";
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private ArchiveManager archive = null!;
    private ArchiveData cloudSave = null!;
    private readonly byte[] salt = RandomNumberGenerator.GetBytes(16);

    /// <summary>
    /// Feeds both the services' PasswordIterations and PasswordHashAlone, so the two timings stay
    /// comparable; changing one without the other would make their difference meaningless.
    /// </summary>
    [Params(100_000)]
    public int Iterations { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        servicesFolder = Path.Combine(Path.GetTempPath(), "garrow-bench-" + Guid.NewGuid().ToString("N"));
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(servicesFolder, "services.db"),
            Keys = keys,
            SeedArenaBots = false,
            PasswordIterations = Iterations,
        });
        // Creates the account that SignInOnLoopback later signs in to, so it has to run before any
        // measurement and after the services are up.
        await SignIn(true);

        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0, dataType = DataType.binary });
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        archive = new ArchiveManager();
        container.RegisterSystem(archive);
        ui = new UISystem();
        container.RegisterSystem(ui);
        AccountTemplates.EnsureRegistered();

        // a cloud save of about 200 KB: a user record and incompressible bulk
        var format = SaveRecordFormats.All.First(f => f.FileName == "s_user_data.dat");
        var user = (UserDataT)format.CreateNewRecord();
        user.PlayerName = "Ana";
        user.Diamond = 5000;
        var userBytes = format.EncodeRecord(new FlatBufferBuilder(1024), user);
        // Random bytes do not compress, so the packed save stays near 200 KB; repeated bytes would
        // shrink and make the unpacking look cheaper. Base64 then turns every 3 bytes into 4
        // characters, so 204,800 bytes become about 273,000 characters.
        var bulk = RandomNumberGenerator.GetBytes(200 * 1024);
        var files = new List<SaveEntry> { new("s_user_data.dat", userBytes), new("s_bulk_data.dat", bulk) };
        // The checksum entry is computed from the same arrays that are packed, so a change to
        // either file's bytes must come before this point.
        files.Add(new SaveEntry(SaveChecksums.FileName, SaveChecksums.Format(new Dictionary<string, ulong>
        {
            ["s_user_data.dat"] = SaveChecksums.Of(userBytes),
            ["s_bulk_data.dat"] = SaveChecksums.Of(bulk),
        })));
        cloudSave = new ArchiveData { progress = Convert.ToBase64String(ArchivePacker.Pack(files)), dataType = DataType.binary, update_time = "1" };
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        // The services stop before their folder is deleted below, because their database lies
        // inside it. An IOException from that deletion is swallowed, so a leftover temporary
        // folder does not fail the run.
        await services.DisposeAsync();
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
        try
        {
            Directory.Delete(servicesFolder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads the whole reply body, so the timing covers the full round trip and not just the
    /// arrival of the headers.
    /// </summary>
    private async Task<string> SignIn(bool create)
    {
        using var response = await http.PostAsJsonAsync(services.BaseAddress + "/account/api/sign-in",
            new { name = "bench-user", password = "bench-password", mode = create ? "create" : "sign-in" });
        return await response.Content.ReadAsStringAsync();
    }

    [Benchmark]
    public Task<string> SignInOnLoopback() => SignIn(false);

    [Benchmark]
    public byte[] PasswordHashAlone() =>
        Rfc2898DeriveBytes.Pbkdf2("bench-password"u8, salt, Iterations, HashAlgorithmName.SHA256, 32);

    [Benchmark]
    public RecordInfoParam ServerCardOf200KbSave() => SelectBindView.ServerCard(archive, cloudSave);

    [Benchmark]
    public bool CheckOf200KbSave() => CloudSaveCheck.Check(cloudSave, out _);

    /// <summary>
    /// Closes the panel within the same call without forcing its destruction, so each call starts
    /// with it closed; no host frame is stepped here.
    /// </summary>
    [Benchmark]
    public SelectBindView? OpenSelectBindView()
    {
        var view = ui.OpenPanel<SelectBindView>();
        ui.ClosePanel<SelectBindView>(forceDestroy: false);
        return view;
    }
}
