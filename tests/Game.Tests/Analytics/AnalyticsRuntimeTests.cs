/*
 * Drives the analytics runtime end to end against a fake HTTP server and a clock that moves only
 * when a test advances it. The handler set in InitializeAsync records each upload's body and sign,
 * then gives the next scripted answer, or the fake services' own once the script is empty. Tests
 * that script answers call StartAndSettle first, so the start-up uploads cannot use them up. They
 * then track an event, advance the clock and step until the exchange is over, and judge by the
 * batch files, the recorded uploads or the runtime's counters.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using IdleGarrow.Analytics;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.Analytics;

/// <summary>
/// The runtime against a scripted analytics server: what each kind of answer does to a batch, the resends, the
/// back-off, the signature; and the sessions on a clock the test moves.
/// </summary>
public sealed class AnalyticsRuntimeTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public AnalyticsRuntimeTests() => Garrow.Engine.HostScope.Open();

    /// <summary>
    /// Concurrent queues, because the server's handler uses them while the test's thread does. One
    /// answer is used per upload.
    /// </summary>
    private readonly ConcurrentQueue<(int Status, string Body)> answers = new();
    private readonly ConcurrentQueue<(string Body, string Sign)> received = new();
    private ServicesFake? server;
    /// <summary>
    /// Filled in InitializeAsync, since the fixture needs the server's address, which exists only
    /// once the server listens.
    /// </summary>
    private AnalyticsFixture f = null!;

    public async Task InitializeAsync()
    {
        // the game services over the fixture's app id and key: they answer every batch the test does not script
        server = await ServicesFake.StartAsync(ServicesFake.DefaultKeys with { AnalyticsAppId = "app", AnalyticsAppKey = "key" });
        server.Answer = async (ctx, _) =>
        {
            if (ctx.Request.Path != "/v2/track/app")
            {
                await ServicesFake.AsTheServices(ctx);
                return;
            }
            using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8, leaveOpen: true))
                received.Enqueue((await reader.ReadToEndAsync(), ctx.Request.Headers["sign"].ToString()));
            // Back to the start, or the fake services would read an empty body after the recording
            // above. The reader left the stream open for this.
            ctx.Request.Body.Position = 0;
            if (!answers.TryDequeue(out var a))
            {
                await ServicesFake.AsTheServices(ctx);
                return;
            }
            ctx.Response.StatusCode = a.Status;
            await ctx.Response.WriteAsync(a.Body);
        };
        // The address stops before the app id: the runtime adds "app", which makes the path the
        // handler compares with.
        f = new AnalyticsFixture(server.BaseAddress + "/v2/track/");
    }

    public async Task DisposeAsync()
    {
        f.Dispose();
        if (server is not null)
            await server.DisposeAsync();
    }

    private sealed class TestEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("test", values);

    /// <summary>Starts the runtime and lets its start-up events (install, login) go out first.</summary>
    private QuorvaneSystem StartAndSettle()
    {
        var runtime = f.Start();
        f.Advance(1.1);
        Assert.True(f.StepUntil(() => !runtime.IsCommunicatingWithServer && f.Model.GetHighPriorityFilesCount() == 0));
        f.Advance(2.1);
        Assert.True(f.StepUntil(() => !runtime.IsCommunicatingWithServer));
        // Forgets the start-up uploads, so a test that waits for received to fill sees its own
        // upload and not the login.
        while (received.TryDequeue(out _))
        {
        }
        return runtime;
    }

    private static int Files(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;

    /// <summary>
    /// An errorCode in the body settles the batch even when it is not 0; a 200 without one keeps
    /// the file. A 404 drops a high priority batch but keeps a normal one.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Answers => new()
    {
        // answer, status, body, high priority → the batch file is gone afterwards
        { "errorCode 0", 200, "{\"errorCode\":0}", true, true },
        { "errorCode 5", 200, "{\"errorCode\":5}", false, true },
        { "no errorCode", 200, "{}", true, false },
        { "not json", 200, "<html>", false, false },
        { "404 high", 404, "", true, true },
        { "404 normal", 404, "", false, false },
        { "503 normal", 503, "", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EachAnswerDecidesWhetherTheBatchGoes(string name, int status, string body, bool high, bool gone)
    {
        var runtime = StartAndSettle();
        answers.Enqueue((status, body));
        runtime.Track(new TestEvent(name) { Priority = high ? EnumEventPriority.High : EnumEventPriority.Normal });
        f.Advance(2.1);
        // The upload must have arrived and its answer been handled before the files are counted.
        // Stepping stops there because a kept batch sent again would find the script empty and get
        // the services' own answer.
        Assert.True(f.StepUntil(() => !received.IsEmpty && !runtime.IsCommunicatingWithServer), name);
        Assert.Equal(gone ? 0 : 1, Files(high ? f.HighFolder : f.NormalFolder));
    }

    [Fact]
    public async Task AnUploadIsSignedWithTheKeyAndCarriesTheEventOnce()
    {
        var runtime = StartAndSettle();
        runtime.Track(new TestEvent("signed"));
        f.Advance(2.1);
        Assert.True(f.StepUntil(() => !received.IsEmpty));
        received.TryDequeue(out var r);
        // The sign is worked out again over the text as received, so a body changed after signing
        // would fail here.
        Assert.Equal(QuorvaneSystem.Sign(r.Body, "key"), r.Sign);
        var events = JsonDocument.Parse(r.Body).RootElement.GetProperty("$events");
        Assert.Equal(["test"], events.EnumerateArray().Select(e => e.GetProperty("$action").GetString()));
        // the services checked the sign and kept the event
        Assert.True(f.StepUntil(() => !runtime.IsCommunicatingWithServer));
        // Read only after the exchange ends: the handler records an upload before the services
        // have processed it.
        var kept = await server!.Store.GetStatusAsync(50);
        Assert.Contains(kept.LastEvents, e => e.Action == "test");
    }

    [Fact]
    public void AServerThatKeepsFailingIsResentThriceThenAskedLessOftenUpToAMinute()
    {
        var runtime = StartAndSettle();
        // More failures than the test needs, so that no resend falls through to the services' own
        // answer and succeeds.
        for (var i = 0; i < 20; i++)
            answers.Enqueue((503, ""));
        runtime.Track(new TestEvent("x") { Priority = EnumEventPriority.High });
        var gaps = new List<double>();
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var before = received.Count;
            f.Advance(1.1);
            var waited = 1.1;
            // Moves the clock a second at a time until another upload arrives. The limit of 130
            // simulated seconds, above the longest back-off, ends the loop if none does.
            while (received.Count == before && waited < 130)
            {
                f.Advance(1);
                waited += 1;
                f.StepUntil(() => !runtime.IsCommunicatingWithServer);
            }
            f.StepUntil(() => !runtime.IsCommunicatingWithServer);
            gaps.Add(runtime.BackoffSeconds);
        }
        var bodies = received.Select(r => r.Body).ToList();
        Assert.True(bodies.Count >= 4, "tries " + bodies.Count);
        Assert.All(bodies.Take(4), b => Assert.Equal(bodies[0], b)); // the first send and three resends: one body
        Assert.Equal(QuorvaneSystem.MaxBackoffSeconds, gaps.Max(), 1);
        Assert.Equal(1, Files(f.HighFolder)); // nothing lost
    }

    [Fact]
    public void WithTheRegionCheckPendingNothingIsUploadedAndEventsWaitInFiles()
    {
        f.Dispose();
        // Replaces the fixture made in the set-up. Nothing has to listen at this address, as no
        // request may start.
        f = new AnalyticsFixture("http://127.0.0.1:9/v2/track/", checkRegion: true);
        var runtime = f.Start();
        runtime.Track(new TestEvent("waits"));
        f.Advance(5);
        Assert.Equal(0, runtime.RequestsStarted);
        // At least two files, because the start's events are high priority and the test's is
        // normal, and the two kinds go to separate folders.
        Assert.True(Files(f.NormalFolder) + Files(f.HighFolder) >= 2);
    }

    [Fact]
    public void TheFirstRunTracksOneInstallAndTheNextNone()
    {
        f.Start();
        Assert.Equal(1, f.Prefs.GetInt(QuorvaneSystem.InstallKey));
        Assert.Equal(["$install", "$login"], Actions(f.Model));
        // A second run over the same prefs and folder: it finds the install key already set. Its
        // model has its own queue in memory, so the first run's events do not show up in it.
        var again = new QuorvaneSystem(() => f.Prefs, new QuorvaneModel(50, f.Folder.Path, () => f.Prefs, () => f.Local));
        new Keelwork.Architecture().RegisterSystem(again);
        again.Run();
        Assert.Equal(["$login"], Actions(again.Model!));
    }

    /// <summary>
    /// Names in queue order, read without removing anything. Events already written to files are
    /// not included.
    /// </summary>
    private static List<string> Actions(QuorvaneModel model)
    {
        var list = new List<string>();
        for (var i = 0; i < model.HighQueue.Count; i++)
            list.Add(model.HighQueue[i].ActionName);
        return list;
    }
}
