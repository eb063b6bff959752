using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;
using Garrow.Services;

namespace Garrow.Desktop;

/// <summary>
/// The game services hosted in this process on 127.0.0.1 (a free port), over "services/services.db" in the data
/// folder. Nothing runs until the game's first request needs them; then the host starts on a worker thread, once the
/// start-up's frames are done, and that request waits for it, never the main thread. Key, IV and game id are made
/// once per data folder ("services/keys.json").
/// </summary>
internal sealed class EmbeddedServices : IEmbeddedServices, IAsyncDisposable
{
    private readonly object gate = new();
    private readonly string folder;
    private readonly ServicesKeys keys;
    private Task<ServicesHost?>? start;

    // an entry that never completes the start-up's timeline still gets its services after this
    private static readonly TimeSpan startupWaitCap = TimeSpan.FromSeconds(15);

    public EmbeddedServices(string dataFolder)
    {
        folder = Path.Combine(dataFolder, "services");
        keys = ServicesKeys.LoadOrCreate(folder, Log.Warning);
    }

    public string ArchiveKey => keys.Pw;

    public string ArchiveIv => keys.Iv;

    public int GameId => keys.GameId;

    public string AnalyticsAppId => keys.AnalyticsAppId;

    public string AnalyticsAppKey => keys.AnalyticsAppKey;

    public bool IsStarted
    {
        get
        {
            lock (gate)
                return start is not null;
        }
    }

    public async Task<string?> GetBaseAddressAsync()
    {
        Task<ServicesHost?> task;
        lock (gate)
            task = start ??= Task.Run(StartAsync);
        return (await task.ConfigureAwait(false))?.BaseAddress;
    }

    private async Task<ServicesHost?> StartAsync()
    {
        // PERF: a request made during the start-up (the analytics' first send) waits until the start-up's frames are
        // done, so the host's first-time code (200-300 ms of workers' time) never competes with them for the cores
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (StartupTimeline.IsOpen && waited.Elapsed < startupWaitCap)
            await Task.Delay(20).ConfigureAwait(false);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // listening is enough: the store gets ready beside the first request, which waits for it
            var host = await ServicesHost.StartListeningAsync(new ServicesOptions
            {
                Database = Path.Combine(folder, "services.db"),
                Keys = keys,
                Log = static line => Log.Info(line),
                MaxArchiveBytes = IdleGarrow.State.ArchiveDataSetting.Instance.maxArchiveBytes,
                // the game's own content folder (published: beside the executable), so both read the same tables
                ContentFolder = AppStorage.ContentPath,
                // a damaged file is moved aside and made anew: the next upload brings the archive back from the save
                SetAsideDamagedStore = true,
            }).ConfigureAwait(false);
            var listening = watch.ElapsedMilliseconds;
            var afterStartup = waited.ElapsedMilliseconds - listening;
            Log.Info($"[Services] embedded game services at {host.BaseAddress} ({host.Backend}, listening {listening} ms after the start, "
                + $"which waited {afterStartup} ms for the start-up's end; {ServicesBuild.Describe()}); see {host.BaseAddress}/status");
            _ = host.Ready.ContinueWith(ready => Log.Info(ready.IsCompletedSuccessfully
                    ? $"[Services] store ready {watch.ElapsedMilliseconds} ms after the start ({host.StartTimings})"
                    : "[Services] the store did not get ready (" + ready.Exception?.InnerException?.GetType().Name + "): every request answers 503"),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return host;
        }
        catch (Exception e)
        {
            // the game goes on as if offline: each request that needed the services fails as a network problem
            Log.Error("[Services] the embedded game services did not start: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Task<ServicesHost?>? task;
        lock (gate)
            task = start;
        if (task is not null && await task.ConfigureAwait(false) is { } host)
            await host.DisposeAsync().ConfigureAwait(false);
    }
}
