using Garrow.Services;
using IdleGarrow.Analytics;

namespace Garrow.Game.Tests.Analytics;

/// <summary>
/// Delivery to the real game services: a run that cannot send keeps its events in files, and a run killed before it
/// sent them leaves them there; the next run delivers every one of them once, also the ones sent twice.
/// </summary>
public sealed class AnalyticsDeliveryTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public AnalyticsDeliveryTests() => Garrow.Engine.HostScope.Open();

    private readonly TempFolder servicesFolder = new();
    private ServicesHost host = null!;
    private AnalyticsFixture f = null!;

    public async Task InitializeAsync()
    {
        host = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(servicesFolder.Path, "services.db"),
            Keys = new ServicesKeys("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "app", "key"),
            SeedArenaBots = false,
        });
        f = new AnalyticsFixture();
    }

    public async Task DisposeAsync()
    {
        f.Dispose();
        await host.DisposeAsync();
        servicesFolder.Dispose();
    }

    private sealed class TestEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("test", values);

    private HashSet<int> SeqsInFiles()
    {
        var seqs = new HashSet<int>();
        foreach (var folder in new[] { f.HighFolder, f.NormalFolder })
        {
            foreach (var file in Directory.Exists(folder) ? Directory.GetFiles(folder) : [])
            {
                var m = new QuorvaneMessage();
                m.FromBytes(File.ReadAllBytes(file));
                seqs.UnionWith(m.Events.Select(e => e.Seq));
            }
        }
        return seqs;
    }

    private async Task<Dictionary<string, int>> Stored()
    {
        var status = await host.Store.GetStatusAsync(1000);
        return status.LastEvents.GroupBy(e => e.Seq).ToDictionary(g => g.Key, g => g.Count());
    }

    [Fact]
    public async Task EventsKeptInFilesByARunThatCouldNotSendArriveOnceWithTheNext()
    {
        // a run with nowhere to send (offline): everything stays in files
        var offline = f.Start();
        for (var i = 0; i < 30; i++)
            offline.Track(new TestEvent(i));
        f.Advance(5);
        f.Container.SendEvent(new Keelwork.ApplicationPauseEvent(true)); // the background writes at once
        for (var i = 0; i < 5; i++)
            offline.Track(new TestEvent("in memory only")); // lost with the process: never in a file
        var inFiles = SeqsInFiles();
        Assert.Equal(0, offline.RequestsStarted);
        Assert.True(inFiles.Count >= 30, "in files " + inFiles.Count);

        // the process is gone; the next run can send
        var next = f.Restart(host.BaseAddress + "/v2/track/");
        f.Advance(3);
        Assert.True(f.StepUntil(() => !next.IsCommunicatingWithServer));
        for (var round = 0; round < 40 && SeqsInFiles().Count > 0; round++)
        {
            f.Advance(2.1);
            Assert.True(f.StepUntil(() => !next.IsCommunicatingWithServer));
        }
        Assert.Empty(SeqsInFiles());
        var stored = await Stored();
        foreach (var seq in inFiles)
            Assert.True(stored.TryGetValue(seq.ToString(), out var n) && n == 1, "seq " + seq + " stored " + (stored.TryGetValue(seq.ToString(), out var m) ? m : 0) + " times");
        Assert.All(stored, kv => Assert.Equal(1, kv.Value)); // the background's events came twice (at once and in a batch), kept once
    }
}
