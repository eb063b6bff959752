using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Services;

namespace Garrow.Desktop;

/// <summary>
/// The game services hosted in this process on 127.0.0.1 (a free port), over "services/services.db" in the data
/// folder. Nothing runs until the game's first request needs them; then the host starts on a worker thread and that
/// request waits for it, never the main thread. Key, IV and game id are made once per data folder ("services/keys.json").
/// </summary>
internal sealed class EmbeddedServices : IEmbeddedServices, IAsyncDisposable
{
    private readonly object gate = new();
    private readonly string folder;
    private readonly ServicesKeys keys;
    private Task<ServicesHost?>? start;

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
            }).ConfigureAwait(false);
            var listening = watch.ElapsedMilliseconds;
            Log.Info($"[Services] embedded game services at {host.BaseAddress} ({host.Store.Backend}, listening {listening} ms after the first call); see {host.BaseAddress}/status");
            _ = host.Ready.ContinueWith(ready => Log.Info(ready.IsCompletedSuccessfully
                    ? $"[Services] store ready {watch.ElapsedMilliseconds} ms after the first call ({host.StartTimings})"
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
