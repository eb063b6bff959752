/*
 * Covers the two questions NetworkSystem answers: whether the network is reachable and whether the
 * region check passes. The reachability tests replace ProbeSource with tasks they control and step
 * the returned routines by hand or through Routines.Drive. The others point the settings at a
 * loopback server, or leave them empty, and run the real request code. Settings are written before
 * the system is created and asked.
 */
using Garrow.Game.Tests.Foundation;
using Keelwork;
using Microsoft.AspNetCore.Http;
using VARNIX;

namespace Garrow.Game.Tests.Platform;

public class NetworkSystemTests
{
    [Fact]
    public void CallersDuringAProbeShareItsAnswer()
    {
        var arch = new Architecture();
        var network = arch.GetSystem<NetworkSystem>();
        // Keeps the probe unfinished until the test releases it, so both callers ask while it
        // runs.
        var gate = new TaskCompletionSource<bool>();
        network.ProbeSource = () => gate.Task;
        var answers = new List<(string, bool)>();
        var first = network.CheckIsNetworkAvailable(r => answers.Add(("first", r)));
        var second = network.CheckIsNetworkAvailable(r => answers.Add(("second", r)));
        // An iterator does nothing until its first MoveNext, so both routines must be stepped
        // before the gate opens, or the second would not join the running probe.
        Assert.True(first.MoveNext());
        Assert.True(second.MoveNext());
        Assert.True(first.MoveNext());
        Assert.Empty(answers);
        gate.SetResult(true);
        Routines.Drive(second); // whichever sees the end first answers both, in the order they asked
        Assert.Equal(2, answers.Count);
        // The first routine finds its answer already delivered and just ends, without calling back
        // again.
        Assert.False(first.MoveNext());
        Assert.Equal([("first", true), ("second", true)], answers);
        Assert.Equal(1, network.ProbesStarted);

        // the next caller gets a fresh probe
        network.ProbeSource = () => Task.FromResult(false);
        var third = network.CheckIsNetworkAvailable(r => answers.Add(("third", r)));
        Routines.Drive(third);
        Assert.Equal(("third", false), answers[^1]);
        Assert.Equal(2, network.ProbesStarted);
    }

    [Fact]
    public void FailingProbeCountsAsOffline()
    {
        var network = new Architecture().GetSystem<NetworkSystem>();
        // The failure sits in the returned task, so it surfaces when the result is read and not
        // when the probe is started.
        network.ProbeSource = () => Task.FromException<bool>(new InvalidOperationException("no adapter"));
        bool? answer = null;
        Routines.Drive(network.CheckIsNetworkAvailable(r => answer = r));
        // A null answer fails this assertion too, so it also proves that the callback ran.
        Assert.False(answer);
    }

    [Fact]
    public async Task ProbeAddressAnsweringMeansReachable()
    {
        // A 404 is enough: an answer of this kind shows the address was reached, whatever its
        // status says about the page.
        await using var server = await LoopbackServer.StartAsync((c, _) => { c.Response.StatusCode = 404; return Task.CompletedTask; });
        using var settings = new SettingsScope();
        settings.Write("SettingAsset", $$"""{ "NetworkProbeUrl": "{{server.BaseUrl}}/generate_204", "NetworkProbeTimeoutSeconds": 1 }""");
        var network = new Architecture().GetSystem<NetworkSystem>();
        Assert.True(await network.ProbeAsync());
    }

    /// <summary>
    /// Only a successful status with 0 or false, surrounding white space aside, gives Pass. A bad
    /// status, an unreadable body or a stall gives NotPass, so 0 sent with status 500 does not
    /// pass.
    /// </summary>
    public static TheoryData<string, int, bool, MainlandIPCheckStatus, string?> RegionAnswers => new()
    {
        { "0", 200, false, MainlandIPCheckStatus.Pass, null },
        { "false\n", 200, false, MainlandIPCheckStatus.Pass, null },
        { "1", 200, false, MainlandIPCheckStatus.NotPass, null },
        { "\"true\"", 200, false, MainlandIPCheckStatus.NotPass, null },
        { "<html>", 200, false, MainlandIPCheckStatus.NotPass, null },
        { "0", 500, false, MainlandIPCheckStatus.NotPass, null },
        { "0", 200, true, MainlandIPCheckStatus.NotPass, null }, // stalls past the time-out
        // a charset the runtime does not know: the answer is still read, never left "checking"
        { "0", 200, false, MainlandIPCheckStatus.Pass, "text/plain; charset=no-such-charset" },
        { "1", 200, false, MainlandIPCheckStatus.NotPass, "text/plain; charset=no-such-charset" },
    };

    [Theory]
    [MemberData(nameof(RegionAnswers))]
    public async Task RegionCheckAlwaysEndsWithinItsTimeOut(string body, int status, bool stall, MainlandIPCheckStatus expected, string? contentType)
    {
        await using var server = await LoopbackServer.StartAsync(async (c, _) =>
        {
            // The delay ends early once the client gives up, so a timed-out request does not hold
            // the server for the full ten seconds.
            if (stall)
                await Task.Delay(TimeSpan.FromSeconds(10), c.RequestAborted);
            c.Response.StatusCode = status;
            if (contentType is not null)
                c.Response.ContentType = contentType;
            await c.Response.WriteAsync(body);
        });
        using var settings = new SettingsScope();
        // a short time-out where the server stalls (it answers after 10 s), a generous one where it answers at once
        // (a loaded machine may take seconds to schedule the loopback answer)
        var timeout = stall ? 0.3 : 10;
        // The invariant culture writes 0.3 with a point; a decimal comma from the machine's locale
        // would break the JSON.
        settings.Write("SettingAsset", $$"""{ "RegionCheckUrl": "{{server.BaseUrl}}/", "RegionCheckTimeoutSeconds": {{timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");
        var network = new Architecture().GetSystem<NetworkSystem>();
        Assert.Equal(MainlandIPCheckStatus.NotChecked, network.mainlandIPCheckStatus);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        MainlandIPCheckStatus? reported = null;
        Routines.Drive(network.CheckMainlandIP(s => reported = s));
        // For the stalling row the bound is 5.3 seconds, below the server's ten second delay, so
        // passing proves the time-out ended the check and not a late answer.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(timeout + 5), "ended after " + watch.Elapsed);
        // The callback and the stored status must agree, since callers may read either.
        Assert.Equal(expected, reported);
        Assert.Equal(expected, network.mainlandIPCheckStatus);
        // a stalled check may time out before a loaded machine has even handed the request to the server; the rows
        // that answer show the path asked
        if (stall)
            Assert.All(server.Paths, path => Assert.Equal("/cn", path));
        else
            Assert.Equal(["/cn"], server.Paths);
    }

    [Fact]
    public async Task UnconfiguredRegionCheckPassesWithoutAsking()
    {
        using var settings = new SettingsScope();
        // With no address configured the check passes, unlike a configured check that fails, which
        // gives NotPass.
        settings.Write("SettingAsset", "{}");
        var network = new Architecture().GetSystem<NetworkSystem>();
        Assert.Equal(MainlandIPCheckStatus.Pass, await network.CheckMainlandIPAsync());
    }
}
