using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.State;
using VARNIX;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// A start against a server that accepts every connection and never answers: the region check, the server clock and
/// the ban check wait side by side under one time-out, and the loading view names what it still waits for.
/// </summary>
public sealed class SlowServerStartTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        LaunchController.ServerWaitTimeout = TimeSpan.FromSeconds(5);
        LaunchController.SlowServerNotice = TimeSpan.FromSeconds(2);
        data.Dispose();
    }

    /// <summary>A loopback server that accepts connections, reads nothing back and never answers.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> held = [];
        private readonly CancellationTokenSource stop = new();

        public SilentServer()
        {
            listener.Start();
            _ = AcceptAsync();
        }

        public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

        public int Accepted
        {
            get
            {
                lock (held)
                    return held.Count;
            }
        }

        private async Task AcceptAsync()
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    lock (held)
                        held.Add(client);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            lock (held)
            {
                foreach (var c in held)
                    c.Dispose();
            }
            stop.Dispose();
        }
    }

    [Fact]
    public void TheThreeServerWaitsEndTogetherAtOneTimeOutAndTheLoadingViewSaysWhatItWaitsFor()
    {
        using var server = new SilentServer();
        using var log = new LogCapture();
        using var run = new StartupRun(data.Path, banServer: server.BaseUrl);
        // each wait keeps its own time-out of 5 s (the clock makes two attempts): one after the other they took 15 s
        AccountValidHelper.Timeout = TimeSpan.FromSeconds(5);
        ServerTime.Instance = new ServerTime
        {
            BaseUrlSource = () => server.BaseUrl,
            TimeoutSource = static () => TimeSpan.FromSeconds(5),
            PrefRead = static _ => null,
            PrefWrite = static (_, _) => { },
        };
        // the region check asks the services' base
        run.Container.RegisterUtility(new GameServices(new ServicesLink(ServicesMode.Remote, server.BaseUrl)));
        LaunchController.ServerWaitTimeout = TimeSpan.FromSeconds(3);
        LaunchController.SlowServerNotice = TimeSpan.FromSeconds(1);

        var shown = new HashSet<string>();
        var clock = Stopwatch.StartNew();
        while (run.Controller.Stage is not (GameStartStage.GameReady or GameStartStage.Stopped) && clock.Elapsed < StartupRun.StartGuard)
        {
            run.Host.Step();
            shown.Add(run.Controller.Status);
            if (run.Controller.Stage is GameStartStage.SigningIn)
                Thread.Yield();
        }

        Assert.Equal(GameStartStage.GameReady, run.Controller.Stage);
        // all three asked the silent server
        Assert.True(server.Accepted >= 3, "connections: " + server.Accepted);
        // one time-out for all three, not their 15 s in a row
        var took = Assert.NotNull(run.Controller.ServerWaitsTook);
        Assert.InRange(took, TimeSpan.FromSeconds(2.9), TimeSpan.FromSeconds(4.5));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(12), "the start took " + clock.Elapsed);
        // the loading view named what it waited for, from the language table
        // (the region check runs since the launch under its own time-out too, so it may leave the line first)
        var lines = shown.Where(s => s.StartsWith("Waiting for the server: ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.EndsWith("clock, account", l));
        Assert.Contains(run.Controller.SlowServerLine, lines);
        Assert.Equal(AccountCheckResult.Failed, run.Controller.AccountCheck);
        Assert.Equal(MainlandIPCheckStatus.NotPass, run.Container.GetSystem<NetworkSystem>().mainlandIPCheckStatus);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("[LaunchController] no answer within 3 s from", StringComparison.Ordinal));
    }

    [Fact]
    public void ServersThatAnswerAtOnceShowNoSlowServerLine()
    {
        using var run = new StartupRun(data.Path);
        LaunchController.SlowServerNotice = TimeSpan.Zero;
        Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
        // nothing configured: every wait ends at once, so the line never shows
        Assert.Null(run.Controller.SlowServerLine);
        Assert.True(run.Controller.ServerWaitsTook < TimeSpan.FromSeconds(1));
    }
}
