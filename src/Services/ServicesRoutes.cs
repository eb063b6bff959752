using Microsoft.AspNetCore.Http;

namespace Garrow.Services;

/// <summary>
/// The services' own request table: method and path to handler, matched without regard to case and with one
/// trailing "/" ignored; a last segment written "{name}" takes any one non-empty segment and hands it to the handler
/// as the route value <c>name</c>. A path that is known under another method answers 405 with "Allow"; an unknown
/// path 404, both with an empty body. Middleware added with <see cref="Use"/> runs after the match (the matched
/// handler is the request's endpoint) and before the handler.
/// </summary>
/// <remarks>
/// PERF: a dictionary look-up in place of the web framework's endpoint routing, so the embedded instance starts
/// without building a routing graph or a dependency container.
/// </remarks>
public sealed class ServicesRoutes
{
    private sealed record Route(string Method, string? Parameter, Endpoint Endpoint);

    // exact paths by their lower-case form; routes ending in a parameter by their fixed prefix's lower-case form
    private readonly Dictionary<string, List<Route>> exact = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<Route>> withParameter = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Func<HttpContext, RequestDelegate, Task>> middleware = [];
    private RequestDelegate? pipeline;

    private readonly List<(string Method, string Path)> list = [];

    /// <summary>Every route as mapped, in order.</summary>
    public IReadOnlyList<(string Method, string Path)> List => list;

    public void MapGet(string path, RequestDelegate handler) => Map(HttpMethods.Get, path, handler);

    public void MapPost(string path, RequestDelegate handler) => Map(HttpMethods.Post, path, handler);

    public void MapDelete(string path, RequestDelegate handler) => Map(HttpMethods.Delete, path, handler);

    /// <summary>Adds <paramref name="handler"/> for <paramref name="method"/> on <paramref name="path"/> ("/a/b" or "/a/{name}").</summary>
    public void Map(string method, string path, RequestDelegate handler)
    {
        if (pipeline is not null)
            throw new InvalidOperationException("routes are fixed once the services answer");
        if (!path.StartsWith('/'))
            throw new ArgumentException("a route starts with '/': " + path, nameof(path));
        var segments = path.Trim('/').Split('/');
        var last = segments[^1];
        string? parameter = null;
        if (last.Length > 2 && last[0] == '{' && last[^1] == '}')
        {
            parameter = last[1..^1];
            segments = segments[..^1];
        }
        if (segments.Any(s => s.Contains('{', StringComparison.Ordinal)))
            throw new ArgumentException("only the last segment may be a parameter: " + path, nameof(path));
        var key = "/" + string.Join('/', segments);
        var table = parameter is null ? exact : withParameter;
        if (!table.TryGetValue(key, out var list))
            table[key] = list = [];
        if (list.Exists(r => string.Equals(r.Method, method, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"{method} {path} is mapped twice", nameof(path));
        this.list.Add((method, path));
        list.Add(new Route(method, parameter, new Endpoint(handler, EndpointMetadataCollection.Empty, method + " " + path)));
    }

    /// <summary>Middleware between the match and the handler, in the order added (<c>next</c> runs the matched handler).</summary>
    public void Use(Func<HttpContext, RequestDelegate, Task> step)
    {
        if (pipeline is not null)
            throw new InvalidOperationException("routes are fixed once the services answer");
        middleware.Add(step);
    }

    /// <summary>Matches the request, then runs the middleware and the handler (or the 404/405 answer).</summary>
    public Task Dispatch(HttpContext ctx)
    {
        var run = pipeline ??= Compose();
        var path = ctx.Request.Path.Value ?? "/";
        if (path.Length > 1 && path[^1] == '/')
            path = path[..^1];
        if (exact.TryGetValue(path, out var routes))
            Select(ctx, routes, null);
        else
        {
            var cut = path.LastIndexOf('/');
            if (cut > 0 && cut < path.Length - 1 && withParameter.TryGetValue(path[..cut], out routes))
                Select(ctx, routes, path[(cut + 1)..]);
            else if (cut == 0 && path.Length > 1 && withParameter.TryGetValue("/", out routes))
                Select(ctx, routes, path[1..]);
        }
        return run(ctx);
    }

    // the route of the request's method becomes the endpoint; none of it: a 405 endpoint naming the methods there are
    private static void Select(HttpContext ctx, List<Route> routes, string? value)
    {
        foreach (var r in routes)
        {
            if (!string.Equals(r.Method, ctx.Request.Method, StringComparison.OrdinalIgnoreCase))
                continue;
            if (r.Parameter is not null)
                ctx.Request.RouteValues[r.Parameter] = value;
            ctx.SetEndpoint(r.Endpoint);
            return;
        }
        var allow = string.Join(", ", routes.Select(r => r.Method));
        ctx.SetEndpoint(new Endpoint(c =>
        {
            c.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            c.Response.Headers.Allow = allow;
            return Task.CompletedTask;
        }, EndpointMetadataCollection.Empty, "405"));
    }

    private RequestDelegate Compose()
    {
        RequestDelegate run = static ctx =>
        {
            if (ctx.GetEndpoint()?.RequestDelegate is { } handler)
                return handler(ctx);
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        };
        for (var i = middleware.Count - 1; i >= 0; i--)
        {
            var step = middleware[i];
            var next = run;
            run = ctx => step(ctx, next);
        }
        return run;
    }
}
