namespace VARNIX;

/// <summary>
/// One HTTP client for the foundation's and the platform's small requests (time, region, reachability), so sockets
/// are reused. Each request carries its own time-out; the client's own limit is off.
/// </summary>
public static class SharedHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
