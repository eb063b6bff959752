using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// The game services' ban check on 127.0.0.1: their own bans table answers (<see cref="BanAsync"/>), and the request
/// bodies are kept. Setting <see cref="Status"/>, <see cref="Body"/> or <see cref="ContentType"/> puts a small
/// handler answering just that in the services' place (an error status, garbage, an unknown charset).
/// </summary>
internal sealed class BanServer : IAsyncDisposable
{
    private readonly ServicesFake services;
    private int status = 200;
    private string body = "{\"code\":\"200\",\"banStatus\":\"0\"}";
    private string contentType = "application/json";

    private BanServer(ServicesFake services) => this.services = services;

    public string BaseUrl => services.BaseAddress;

    public int Status
    {
        get => status;
        set
        {
            status = value;
            Script();
        }
    }

    public string Body
    {
        get => body;
        set
        {
            body = value;
            Script();
        }
    }

    public string ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            Script();
        }
    }

    public List<string> Requests => services.Requests.Where(r => r.Path == "/account/api/ban-check").Select(r => r.Body).ToList();

    public static async Task<BanServer> StartAsync() => new(await ServicesFake.StartAsync());

    /// <summary>Bans a user and login type in the services' own table.</summary>
    public Task BanAsync(string userId, int loginType) => services.Store.SetBanAsync(userId, loginType, banned: true);

    private void Script() => services.Answer = async (ctx, _) =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        await ctx.Response.WriteAsync(body);
    };

    public ValueTask DisposeAsync() => services.DisposeAsync();
}
