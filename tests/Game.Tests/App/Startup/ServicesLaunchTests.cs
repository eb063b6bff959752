using System.Diagnostics;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Content;
using Garrow.Services;
using IdleGarrow.App;
using IdleGarrow.State;
using VARNIX;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>A first start with the embedded game services, as the executable runs it by default.</summary>
public sealed class ServicesLaunchTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>The embedded instance as the desktop makes it: started on a worker thread at the first request.</summary>
    private sealed class TestEmbedded(string folder) : IEmbeddedServices, IAsyncDisposable
    {
        private static readonly ServicesKeys keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "k");
        private Task<ServicesHost>? start;

        public ServicesHost? Host => start is { IsCompletedSuccessfully: true } t ? t.GetAwaiter().GetResult() : null;

        public string ArchiveKey => keys.Pw;

        public string ArchiveIv => keys.Iv;

        public int GameId => keys.GameId;

        public bool IsStarted => start is not null;

        public async Task<string?> GetBaseAddressAsync()
        {
            start ??= ServicesHost.StartAsync(new ServicesOptions { Database = Path.Combine(folder, "services.db"), Keys = keys, SeedArenaBots = false });
            return (await start).BaseAddress;
        }

        public async ValueTask DisposeAsync()
        {
            if (start is not null)
                await (await start).DisposeAsync();
        }
    }

    [Fact]
    public async Task AFirstStartPlaysWithoutWaitingAndItsCloudSaveReachesTheEmbeddedServices()
    {
        await using var embedded = new TestEmbedded(Path.Combine(data.Path, "services"));
        using (var run = new StartupRun(data.Path))
        {
            GameServices.Install(run.Container, new ServicesLink(ServicesMode.Embedded, Embedded: embedded));
            Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
            // the clock and ban checks asked nobody: the game reached ready whatever the instance did
            Assert.Equal(AccountCheckResult.Skipped, run.Controller.AccountCheck);
            Assert.Equal((embedded.ArchiveKey, 77), (run.Setting.pw, run.Setting.gameId));
            // the first scene's forced save is the first request: it starts the instance and lands there
            var watch = Stopwatch.StartNew();
            StoredArchiveProbe? stored = null;
            while (watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                run.Host.Step();
                if (embedded.Host is { } host && await host.Store.GetArchiveAsync("device-abc", (int)LoginState.Guest) is { } archive)
                {
                    stored = new StoredArchiveProbe(archive.Progress.Length, archive.Channel);
                    break;
                }
                Thread.Sleep(5);
            }
            Assert.NotNull(stored);
            Assert.True(stored!.Length > 100);
            // the channel came from the platform bridge through the container
            Assert.Equal(QZNative.Instance.GetChannelName(), stored.Channel);
            Assert.NotEqual("", stored.Channel);
            var status = await embedded.Host!.Store.GetStatusAsync(50);
            Assert.Equal(1, status.Counts["players"]);
            Assert.Equal(1, status.Counts["archives"]);
        }
    }

    private sealed record StoredArchiveProbe(int Length, string Channel);
}
