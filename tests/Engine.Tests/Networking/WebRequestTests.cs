/*
 * Runs web requests against a real Kestrel server on the loopback interface and checks what a game
 * script would see of the outcome. InitializeAsync starts the server and stores its address in
 * baseUrl, and DisposeAsync shuts it down. Tests that go over the wire create a HeadlessHost, call
 * Send, and hand a completion check to StepUntilDone, which steps frames until it passes; only
 * then do they read the Result. The remaining tests need just the constructor, which refuses bad
 * methods and addresses.
 */
using System.Collections;
using System.Diagnostics;
using System.Net.Sockets;
using Garrow.Engine.Hosting;
using Garrow.Engine.Networking;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Garrow.Engine.Tests.Networking;

public sealed class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so server and baseUrl are not
    /// shared between cases.
    /// </summary>
    private WebApplication? server;
    private string baseUrl = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so runs side by side do not collide.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        server = builder.Build();
        server.MapPost("/echo", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            var body = await reader.ReadToEndAsync();
            // The received header goes back in the answer, so a test can check what really reached
            // the server.
            ctx.Response.Headers["X-Seen-Sign"] = ctx.Request.Headers["sign"].ToString();
            await ctx.Response.WriteAsync($"{ctx.Request.ContentType}|{body}");
        });
        server.MapGet("/tm", () => "1766736000");
        server.MapGet("/broken", () => Results.StatusCode(503));
        server.MapGet("/slow", async (HttpContext ctx) =>
        {
            // Three seconds is far beyond the 0.2 second limit of the timeout test. RequestAborted
            // ends the wait once the client hangs up.
            await Task.Delay(TimeSpan.FromSeconds(3), ctx.RequestAborted);
            await ctx.Response.WriteAsync("late");
        });
        await server.StartAsync();
        // Read after StartAsync, because the port is only chosen when the server binds.
        baseUrl = server.Urls.First();
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
    }

    /// <summary>Steps frames until the operation is done; the server is real, so this polls the wall clock briefly.</summary>
    private static void StepUntilDone(HeadlessHost host, Func<bool> done)
    {
        // The 10 second cap turns a request that hangs into a failed assert instead of a stuck
        // test run.
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the request did not finish in time");
    }

    [Fact]
    public void ATaskWaitsForAPostAndSeesTheAnswerOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        WebRequestResult? seen = null;
        int? seenOn = null;
        IEnumerator Routine()
        {
            var op = WebRequest.Post(baseUrl + "/echo", "{\"a\":1}").SetHeader("sign", "abc").Send();
            yield return op;
            seen = op.Result;
            // Recorded after the yield, so it shows which thread resumed the routine; it has to be
            // the one that steps the host.
            seenOn = Environment.CurrentManagedThreadId;
        }
        var task = host.Runtime.Tasks.Start(Routine());
        StepUntilDone(host, () => task.IsDone);
        Assert.NotNull(seen);
        Assert.True(seen.IsSuccess);
        Assert.Equal("application/json|{\"a\":1}", seen.Text);
        Assert.Equal("abc", seen.Headers["X-Seen-Sign"]);
        Assert.Equal(mainThread, seenOn);
    }

    [Fact]
    public void AnErrorStatusIsAnAnswerNotANetworkError()
    {
        using var host = new HeadlessHost();
        var op = WebRequest.Get(baseUrl + "/broken").Send();
        StepUntilDone(host, () => op.IsDone);
        // A 503 still carries a status code, so it fails IsSuccess without counting as a network
        // error.
        Assert.Equal(503, op.Result!.StatusCode);
        Assert.False(op.Result.IsSuccess);
        Assert.False(op.Result.IsNetworkError);
    }

    [Fact]
    public void ATimeOutAndARefusedConnectionComeBackAsErrors()
    {
        using var host = new HeadlessHost();
        var slow = new WebRequest(baseUrl + "/slow") { TimeoutSeconds = 0.2 }.Send();
        // a port nobody listens on: bind one, note it, free it
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // The listener must be started before LocalEndpoint gives the real port, and stopped
        // before the request so that the connection is refused.
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = new WebRequest($"http://127.0.0.1:{port}/tm") { TimeoutSeconds = 2 }.Send();
        // Both requests are under way together, so one wait covers them.
        StepUntilDone(host, () => slow.IsDone && refused.IsDone);
        Assert.True(slow.Result!.IsNetworkError);
        Assert.Contains("timed out", slow.Result.Error, StringComparison.Ordinal);
        Assert.True(refused.Result!.IsNetworkError);
        // No HTTP answer ever arrived, so the status stays 0.
        Assert.Equal(0, refused.Result.StatusCode);
    }

    [Fact]
    public void TheRequestIsSentAsItStoodWhenSendWasCalled()
    {
        using var host = new HeadlessHost();
        var request = WebRequest.Post(baseUrl + "/echo", "first").SetHeader("sign", "abc");
        var op = request.Send();
        // the worker thread is only starting: changes made now must not reach the wire
        request.SetHeader("sign", "later").SetBody("second"u8.ToArray(), "text/plain");
        StepUntilDone(host, () => op.IsDone);
        Assert.Equal("application/json|first", op.Result!.Text);
        Assert.Equal("abc", op.Result.Headers["X-Seen-Sign"]);
    }

    /// <summary>
    /// The exception must come from the constructor, as Send is not called. An HTTP token cannot be
    /// empty or contain a space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("GE T")]
    public void AMethodThatIsNotAnHttpTokenIsRefusedAtOnce(string method) =>
        Assert.Throws<ArgumentException>(() => new WebRequest(baseUrl + "/tm", method));

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://example.com/x")]
    public void OnlyHttpAddressesAreAccepted(string url) => Assert.Throws<ArgumentException>(() => new WebRequest(url));
}
