using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.Foundation;

/// <summary>
/// The game services on 127.0.0.1 with a small handler of the test's answering every request in their place (a
/// server that stalls, answers garbage or fails); without one the services answer as themselves.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly ServicesFake services;

    private LoopbackServer(ServicesFake services) => this.services = services;

    public string BaseUrl => services.BaseAddress;

    /// <summary>How many requests reached the server.</summary>
    public int Requests => services.Requests.Count;

    /// <summary>The paths asked, in order.</summary>
    public List<string> Paths => services.Requests.Select(r => r.Path).ToList();

    /// <summary>The services themselves: their store and clock answer.</summary>
    public ServicesFake Services => services;

    public static async Task<LoopbackServer> StartAsync(Func<HttpContext, int, Task>? handler, TimeProvider? clock = null)
    {
        var services = await ServicesFake.StartAsync(clock: clock);
        services.Answer = handler;
        return new LoopbackServer(services);
    }

    public ValueTask DisposeAsync() => services.DisposeAsync();
}
