/*
 * Checks how the launch asks the configuration server whether an update is due. Some tests run
 * ForceUpdateServerRequest alone and look at its callback or at the query the loopback server
 * received. The others run a whole launch and read the events the harness recorded. The harness
 * starts out offline, so a test that wants the server asked has to replace the network probe
 * before it starts the routine or the launch.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class ForceUpdateTests
{
    /// <summary>
    /// A flag counts only when it is the number 1, so forceUpdate 2 means no update, and missing
    /// fields mean the same. A field of the wrong kind, such as "1" in quotes, spoils the whole
    /// answer: no update, and an error in the log. A null in the last column demands a log without
    /// errors.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string?> Answers => new()
    {
        // body, optional, force, text, error log expected (part of it)
        { "{\"data\":{\"optionalUpdate\":1,\"forceUpdate\":0}}", true, false, "", null },
        { "{\"data\":{\"optionalUpdate\":0,\"forceUpdate\":1,\"forceText\":\"Update now\"}}", false, true, "Update now", null },
        { "{\"data\":{\"optionalUpdate\":1,\"forceUpdate\":1,\"forceText\":\"both\"}}", true, true, "both", null },
        { "{\"data\":{\"forceUpdate\":2}}", false, false, "", null },
        { "{\"data\":{}}", false, false, "", null },
        { "{\"code\":200}", false, false, "", null },
        { "not json at all", false, false, "", "[Addressable]Could not parse" },
        { "{\"data\":\"x\"}", false, false, "", "[Addressable]Could not parse" },
        { "{\"data\":{\"forceUpdate\":\"1\"}}", false, false, "", "[Addressable]Could not parse" },
        { "[1,2]", false, false, "", "[Addressable]Could not parse" },
        { "", false, false, "", " returned nothing" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task AnswersOfTheConfigurationServer(string body, bool optional, bool force, string text, string? error)
    {
        // The server has to run before the fixture is built, since its address goes into the
        // settings. Being declared first it is also disposed last, after the harness that talks to
        // it.
        await using var server = await LoopbackConfigServer.StartAsync();
        server.Body = body;
        using var fixture = new ContentFixture(configServerUrl: server.BaseUrl);
        using var h = new LaunchHarness();
        h.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
        using var log = new LogCapture();
        (bool, bool, string)? answer = null;
        var calls = 0;
        h.Requests.behaviour!.StartRoutine(h.Launch.ForceUpdateServerRequest((o, f, t) =>
        {
            calls++;
            answer = (o, f, t);
        }));
        Assert.True(h.RunUntil(() => answer is not null));
        // A few more frames give a second callback the chance to show up; the answer has to arrive
        // exactly once.
        h.Host.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.Equal((optional, force, text), answer);
        if (error is null)
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        else
            Assert.True(log.Has(LogLevel.Error, error));
    }

    [Fact]
    public async Task QueryValuesAreEncodedAndTheDeviceIdIsSentOnlyToAPublicServerAndNeverLogged()
    {
        await using var server = await LoopbackConfigServer.StartAsync();
        server.Body = "{}";
        using var fixture = new ContentFixture(EMode.PublicServer, server.BaseUrl);
        // The channel holds characters that would split or break a query if sent raw; they have to
        // arrive as %26, %3D and %20.
        fixture.Settings.channel = "a&b=c d";
        using var h = new LaunchHarness();
        h.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
        h.Services.GetDeviceUID = static () => "secret-device";
        using var log = new LogCapture();
        var done = false;
        h.Requests.behaviour!.StartRoutine(h.Launch.ForceUpdateServerRequest((_, _, _) => done = true));
        Assert.True(h.RunUntil(() => done));
        var query = Assert.Single(server.Queries);
        Assert.Equal("?bundleId=garrow&platform=desktop&channel=a%26b%3Dc%20d&customId=Default&appVersionStr=1.0.0&languageCode=10&deviceId=secret-device", query);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret-device", StringComparison.Ordinal));

        // Only the mode changes here, so the missing deviceId in the new URL is due to the mode
        // alone.
        fixture.Settings.mode = EMode.PrivateServer;
        Assert.DoesNotContain("deviceId", LaunchSystem.BuildForceUpdateUrl(h.Services).Url, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutNetworkTheCheckIsSkippedAndTheStartPhaseGoesOn()
    {
        // A server is configured but the harness's probe still says offline, so the start phase
        // has to pass the check by with an info line.
        using var fixture = new ContentFixture(configServerUrl: "http://127.0.0.1:9");
        fixture.Pack();
        using var h = new LaunchHarness();
        using var log = new LogCapture();
        h.Launch.Launch(false, true, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start succeed", h.Events[^1]);
        Assert.True(log.Has(LogLevel.Info, "[Addressable]No network, skipped the forced-update check"));
    }

    [Fact]
    public void AnUnreachableServerIsAnEmptyAnswerAndNoUpdate()
    {
        // The same address as in the offline test, but now the probe says online, so the request
        // is really tried. Its failure is handled like an empty body: an error is logged and the
        // launch goes on.
        using var fixture = new ContentFixture(configServerUrl: "http://127.0.0.1:9");
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
        using var log = new LogCapture();
        h.Launch.Launch(false, true, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start succeed", h.Events[^1]);
        Assert.True(log.Has(LogLevel.Error, " returned nothing"));
    }

    [Fact]
    public void WithNoServerConfiguredTheCheckIsSkipped()
    {
        // No server address is given, so being online must not be enough to start a check.
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
        h.Launch.Launch(false, true, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start succeed", h.Events[^1]);
    }

    [Fact]
    public async Task ForceUpdateStopsTheLaunchAndShowsPlainText()
    {
        await using var server = await LoopbackConfigServer.StartAsync();
        // Both flags are set, and forcing wins: no optional event may appear. The colour tags are
        // taken out of the text, which leaves "Please update".
        server.Body = "{\"data\":{\"optionalUpdate\":1,\"forceUpdate\":1,\"forceText\":\"<color=red>Please</color> update\"}}";
        using var fixture = new ContentFixture(configServerUrl: server.BaseUrl);
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
        h.Launch.Launch(false, true, true);
        // RunUntilEnd also stops at an event that begins with "force", because a forced update
        // never reaches "Start succeed". The extra frames then show that nothing follows it.
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        h.Host.RunFrames(5);
        Assert.Equal("force Please update", h.Events[^1]);
        Assert.DoesNotContain("optional Please update", h.Events);
    }

    [Fact]
    public async Task OptionalUpdateWaitsForTheContinueAction()
    {
        await using var server = await LoopbackConfigServer.StartAsync();
        // forceUpdate is left out, which counts as not forced.
        server.Body = "{\"data\":{\"optionalUpdate\":1,\"forceText\":\"new\"}}";
        using var fixture = new ContentFixture(configServerUrl: server.BaseUrl);
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
        h.Launch.Launch(false, true, true);
        Assert.True(h.RunUntil(() => h.Optional is not null));
        // The launch has to stand still here: after five more frames the question is still the
        // last event, and only continueAction lets the start phase finish.
        h.Host.RunFrames(5);
        Assert.Equal("optional new", h.Events[^1]);
        h.Optional!.Value.continueAction();
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start succeed", h.Events[^1]);
    }
}
