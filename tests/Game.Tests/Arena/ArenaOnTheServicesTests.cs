using Garrow.Services;
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using Keelwork;

namespace Garrow.Game.Tests.Arena;

/// <summary>The arena client against the real game services over HTTP (SQLite in a temporary folder, the 50 bots seeded).</summary>
public sealed class ArenaOnTheServicesTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public ArenaOnTheServicesTests() => Garrow.Engine.HostScope.Open();

    private readonly TempFolder folder = new();
    private ServicesHost services = null!;

    public async Task InitializeAsync() =>
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(folder.Path, "services.db"),
            Keys = new ServicesKeys("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "k"),
        });

    public async Task DisposeAsync()
    {
        await services.DisposeAsync();
        folder.Dispose();
    }

    /// <summary>The web transport, which can lose the answer of the next fight report after the server has it.</summary>
    private sealed class LossyTransport : IPvpTransport
    {
        private readonly WebRequestPvpTransport web = new();

        public bool LoseNextFightAnswer;

        public bool IsReachable() => true;

        public PvpPendingRequest Post(string address, byte[] body, double timeoutSeconds)
        {
            var real = web.Post(address, body, timeoutSeconds);
            if (!LoseNextFightAnswer || !address.EndsWith(PvpHandleSystem.FightResultPath, StringComparison.Ordinal))
                return real;
            LoseNextFightAnswer = false;
            var lost = new PvpPendingRequest();
            _ = Task.Run(async () =>
            {
                while (!real.IsDone)
                    await Task.Delay(2);
                lost.Reply = PvpTransportReply.Failed("connection reset");
            });
            return lost;
        }
    }

    private static void Frames(ArenaFixture f, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Engine.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "the arena request did not end");
    }

    [Fact]
    public void TheLobbyListsTheServersOpponentsAndAReportWhoseAnswerWasLostIsScoredOnce()
    {
        var transport = new LossyTransport();
        using var f = new ArenaFixture(transport: transport);
        f.Handle.Routines = new HostLoopRoutineHost(f.Container.GetSystem<HostLoopSystem>());
        f.Handle.ServerOverride = services.BaseAddress;
        var loaded = f.Record<PvpMainLoadingFinishEvent>();
        f.Handle.UploadPlayerInfoAndRequestInfo(true);
        Frames(f, () => loaded.Count == 1);
        var opponents = f.Arena.GetPlayerBaseInfoList().ToList();
        Assert.Equal(3, opponents.Count);
        Assert.All(opponents, o => Assert.False(string.IsNullOrEmpty(o.uid)));
        var own = f.Arena.GetPvpSelfInfoData()!;
        Assert.True(own.seasonEndTime > own.seasonStartTime);

        var detail = f.Record<PvpDetailLoadingFinishEvent>();
        f.Handle.PvpPlayerDetailInfoRequest(opponents[0].uid, 0);
        Frames(f, () => detail.Count == 1);
        Assert.Equal(opponents[0].uid, f.Arena.GetPvpEnemyBattleData()!.uid);

        // the server scores the victory but its answer is lost: the report stays pending
        transport.LoseNextFightAnswer = true;
        f.Handle.PvpFightResultRequest(opponents[0].uid, 1, seed: 9);
        Frames(f, () => f.Screens.Shown.Count > 0);
        Assert.Equal(["open PvpResultErrorView 211"], f.Screens.Shown);
        var pending = f.Arena.GetPendingReport()!;

        // the next start sends it again: the server answers with its first score, and the client counts it once
        var results = f.Record<PvpResultEvent>();
        f.Handle.AfterSceneInit();
        Frames(f, () => results.Count == 1);
        Assert.Null(f.Arena.GetPendingReport());
        Assert.Equal(25, f.Arena.GetPvpHonorCount());
        Assert.True(results.Single().victory);

        // a third send of the same fight id scores nothing new
        f.Arena.SetPendingReport(pending);
        f.Handle.ResendPendingReport();
        Frames(f, () => results.Count == 2);
        f.Arena.SetPendingReport(null);
        f.Handle.PvpMainPlayerInfoRequest(false);
        Frames(f, () => loaded.Count == 2);
        // one victory's gain, not two
        Assert.Equal(1000 + Garrow.Services.Endpoints.ArenaRules.Gain(1000, opponents[0].battlePointCount), f.Arena.GetPvpSelfInfoData()!.pointsCount);
    }
}
