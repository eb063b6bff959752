using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;
using IdleGarrow.Analytics;
using Keelwork;

namespace Garrow.Game.Tests.Analytics;

/// <summary>
/// One analytics runtime in a container of its own: a temporary data folder and preference file, a clock the test
/// moves, the settings' id and key, and (when given) an upload address. The container is the current one for the
/// test, so the events it builds read its clock; everything process-wide is put back at the end.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    private readonly IArchitecture? previous = Architecture.CurrentArchitecture;

    public AnalyticsFixture(string? uploadPrefix = null, bool checkRegion = false, DateTime? start = null)
    {
        Folder = new TempFolder();
        Prefs = new PreferenceStore(Path.Combine(Folder.Path, "prefs.json"));
        Local = start ?? new DateTime(2026, 12, 29, 10, 0, 0, DateTimeKind.Local);
        UseNewContainer();
        QuorvaneSettings.ResetInstance();
        var settings = QuorvaneSettings.Instance;
        settings.appID = "app";
        settings.appKey = "key";
        settings.quorvaneUrlPrefix = uploadPrefix ?? "";
        settings.checkMainlandIp = checkRegion;
        settings.logEnable = false;
        ClearRegistries();
        Model = NewModel();
    }

    private QuorvaneModel NewModel() => new(50, Folder.Path, () => Prefs, () => Local)
    {
        RunOffFrame = work => work(),
        PostBack = action => action(),
    };

    private void UseNewContainer()
    {
        Container = new Architecture();
        Container.RegisterUtility(new AnalyticsEnvironment
        {
            UtcNow = () => new DateTimeOffset(Local),
            LocalNow = () => Local,
            IsLanReachable = () => false,
            AppVersion = "1.0.0",
            Sequence = new QuorvaneSequence(() => Prefs),
        });
        Architecture.CurrentArchitecture = Container;
    }

    /// <summary>
    /// A new run over the same data folder and preferences, as after the process was killed: the old runtime is
    /// dropped without writing what it held in memory; the new one uploads to <paramref name="uploadPrefix"/>.
    /// </summary>
    public QuorvaneSystem Restart(string uploadPrefix)
    {
        UseNewContainer();
        QuorvaneSettings.Instance.quorvaneUrlPrefix = uploadPrefix;
        Model = NewModel();
        return Start();
    }

    public HeadlessHost Host { get; } = new();

    public Architecture Container { get; private set; } = null!;

    public TempFolder Folder { get; }

    public PreferenceStore Prefs { get; }

    public DateTime Local { get; set; }

    public QuorvaneModel Model { get; private set; }

    public QuorvaneSystem? Runtime { get; private set; }

    public string HighFolder => Path.Combine(Folder.Path, QuorvaneModel.HighFolderName);

    public string NormalFolder => Path.Combine(Folder.Path, QuorvaneModel.NormalFolderName);

    /// <summary>Registers and starts the runtime (its start-up steps run at once).</summary>
    public QuorvaneSystem Start()
    {
        Runtime = new QuorvaneSystem(() => Prefs, Model);
        Container.RegisterSystem(Runtime);
        Runtime.Run();
        return Runtime;
    }

    /// <summary>Moves the clock and steps the runtime a tenth of a second at a time, letting posted answers in.</summary>
    public void Advance(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.1)
        {
            Local = Local.AddSeconds(0.1);
            Runtime!.OnUpdate(0.1f);
            Host.Runtime.RunPosted();
        }
    }

    /// <summary>
    /// Steps until the condition holds (answers from a real server take real time; a fresh server's first answer on a
    /// loaded machine can take several seconds); false after a minute.
    /// </summary>
    public bool StepUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                return false;
            Host.Runtime.RunPosted();
            Thread.Sleep(5);
        }
        return true;
    }

    public static void ClearRegistries()
    {
        QuorvaneEventParamCustomDelegate.Instance.ClearDelegates();
        QuorvaneEventPropsCustomDelegate.Instance.ClearDelegates();
        QuorvaneMessageCustomDelegate.Instance.ClearDelegates();
        MessageQuorvaneMessageUserPropertyDelegate.Instance.ClearDelegates();
    }

    public void Dispose()
    {
        ClearRegistries();
        QuorvaneSettings.ResetInstance();
        Architecture.CurrentArchitecture = previous;
        Prefs.WaitForWrites(); // a background write would land in the folder as it is removed
        Host.Dispose();
        Folder.Dispose();
    }
}
