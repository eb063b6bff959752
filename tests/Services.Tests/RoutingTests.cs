/*
 * Pins down the routing rules from both ends. The first test sends real HTTP requests to a started
 * instance and compares status, body and Allow header with a table; the second fills a
 * ServicesRoutes table directly, with no host, to see which mappings it refuses.
 */
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Tests;

/// <summary>How a request finds its handler: the answers a client sees for paths and methods the services know, and for those they do not.</summary>
public sealed class RoutingTests
{
    [Fact]
    public async Task PathsMatchWithoutCaseAndTrailingSlashUnknownOnesGet404AndOtherMethods405WithAllow()
    {
        await using var t = await TestServices.StartAsync("sqlite", app =>
        {
            // Echoes the route value back, so the table can check that a parameter keeps the case
            // it was sent in ("/ECHO/Abc" gives "Abc") although the fixed segment matches in any
            // case.
            app.MapGet("/echo/{name}", ctx => ctx.Response.WriteAsync("name=" + ctx.Request.RouteValues["name"]));
        }, bots: false);

        // A null Allow demands that the header be absent, so a 404 may not carry one; a 405 must
        // name the method the path does know.
        var cases = new (string Step, HttpMethod Method, string Path, HttpStatusCode Status, string? Text, string? Allow)[]
        {
            ("as mapped", HttpMethod.Get, "/cn", HttpStatusCode.OK, "0", null),
            ("other case", HttpMethod.Get, "/CN", HttpStatusCode.OK, "0", null),
            ("trailing slash", HttpMethod.Get, "/cn/", HttpStatusCode.OK, "0", null),
            ("unknown path", HttpMethod.Get, "/nothing", HttpStatusCode.NotFound, "", null),
            ("below a known path", HttpMethod.Get, "/cn/more", HttpStatusCode.NotFound, "", null),
            ("known path, other method", HttpMethod.Post, "/cn", HttpStatusCode.MethodNotAllowed, "", "GET"),
            ("delete-only path posted", HttpMethod.Post, "/mail/delete", HttpStatusCode.MethodNotAllowed, "", "DELETE"),
            ("a parameter", HttpMethod.Get, "/echo/abc", HttpStatusCode.OK, "name=abc", null),
            ("a parameter, other case", HttpMethod.Get, "/ECHO/Abc", HttpStatusCode.OK, "name=Abc", null),
            ("a parameter left empty", HttpMethod.Get, "/echo/", HttpStatusCode.NotFound, "", null),
            ("a parameter with more below", HttpMethod.Get, "/echo/a/b", HttpStatusCode.NotFound, "", null),
            ("the track path without its app", HttpMethod.Post, "/v2/track/", HttpStatusCode.NotFound, "", null),
        };
        foreach (var c in cases)
        {
            using var request = new HttpRequestMessage(c.Method, t.Base + c.Path);
            if (c.Method == HttpMethod.Post)
                request.Content = new StringContent("{}");
            using var http = new HttpClient();
            using var reply = await http.SendAsync(request);
            Assert.True(c.Status == reply.StatusCode, c.Step + ": " + reply.StatusCode);
            if (c.Text is not null)
                Assert.True(c.Text == await reply.Content.ReadAsStringAsync(), c.Step + ": body");
            // HttpClient files Allow under the content headers, not the response headers. An empty
            // collection is turned into null to compare with the table.
            Assert.True(c.Allow == (reply.Content.Headers.Allow.Count > 0 ? string.Join(", ", reply.Content.Headers.Allow) : null), c.Step + ": Allow");
        }
    }

    [Fact]
    public void ARouteIsMappedOnceAndOnlyItsLastSegmentMayBeAParameter()
    {
        var routes = new ServicesRoutes();
        routes.MapGet("/a/{x}", _ => Task.CompletedTask);
        // Clashes with "/a/{x}": neither the case of a segment nor the name of a parameter makes a
        // route a different one.
        Assert.Throws<ArgumentException>(() => routes.MapGet("/A/{y}", _ => Task.CompletedTask));
        Assert.Throws<ArgumentException>(() => routes.MapGet("/{x}/b", _ => Task.CompletedTask));
        Assert.Throws<ArgumentException>(() => routes.MapGet("no-slash", _ => Task.CompletedTask));
        // The same path under another method is a route of its own, so this must not throw.
        routes.MapPost("/a/{x}", _ => Task.CompletedTask);
    }
}
