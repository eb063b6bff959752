using System.Text.Json;
using Garrow.Services;
using IdleGarrow.State;
using Microsoft.AspNetCore.Http;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The game services' archive on 127.0.0.1, over the test's key, IV and game id: uploads are kept and downloads
/// answered by the services themselves, and every request is kept deciphered. A test that needs another answer (a
/// code, garbage, a stall, an error status) scripts <see cref="Answer"/>, a small handler that then answers in the
/// services' place. <see cref="BaseUrl"/> is the archive's base: "/upload", "/download" follow it.
/// </summary>
internal sealed class LoopbackArchiveServer : IAsyncDisposable
{
    private const string ArchivePrefix = "/archive";

    public sealed record Request(string Path, string Json, string? GameIdHeader, string? ForceHeader, string? ContentType);

    private readonly ServicesFake services;
    private readonly IArchiveCipher cipher;
    private Func<HttpContext, JsonElement, Task>? answer;

    private LoopbackArchiveServer(ServicesFake services, IArchiveCipher cipher)
    {
        this.services = services;
        this.cipher = cipher;
    }

    /// <summary>The requests that could be deciphered, their paths after the archive's base ("/upload", "/download"; "/bindAccount" as it is).</summary>
    public List<Request> Requests
    {
        get
        {
            var list = new List<Request>();
            foreach (var r in services.Requests)
            {
                string json;
                try
                {
                    json = cipher.Decrypt(r.Body);
                }
                catch (Exception)
                {
                    continue;
                }
                var path = r.Path.StartsWith(ArchivePrefix + "/", StringComparison.Ordinal) ? r.Path[ArchivePrefix.Length..] : r.Path;
                list.Add(new Request(path, json, r.GameIdHeader, r.ForceHeader, r.ContentType));
            }
            return list;
        }
    }

    /// <summary>The progress the services keep for the last upload's player and login (null when none).</summary>
    public string? StoredProgress
    {
        get
        {
            var upload = Requests.LastOrDefault(r => r.Path == "/upload");
            if (upload is null)
                return null;
            using var doc = JsonDocument.Parse(upload.Json);
            var root = doc.RootElement;
            var kept = services.Store.GetArchiveAsync(root.GetProperty("player_id").GetString() ?? "", root.GetProperty("account_source").GetInt32())
                .GetAwaiter().GetResult();
            return kept?.Progress;
        }
    }

    /// <summary>Scripts the answer in the services' place: given the request's JSON, writes the reply (null: the services answer).</summary>
    public Func<HttpContext, JsonElement, Task>? Answer
    {
        get => answer;
        set
        {
            answer = value;
            services.Answer = value is null ? null : ScriptedAsync;
        }
    }

    public string BaseUrl => services.BaseAddress + ArchivePrefix;

    /// <summary>The services' own store.</summary>
    public ServicesFake Services => services;

    public static async Task<LoopbackArchiveServer> StartAsync(string key, string vector, int gameId)
    {
        var cipher = new ArchiveSettingCipher(key, vector);
        var services = await ServicesFake.StartAsync(new ServicesKeys(key, vector, gameId, "garrow-test", "test-app-key"));
        return new LoopbackArchiveServer(services, cipher);
    }

    public Task Reply(HttpContext ctx, string json) => ctx.Response.WriteAsync(cipher.Encrypt(json));

    // the scripted answer in the services' place
    private async Task ScriptedAsync(HttpContext ctx, int number)
    {
        if (answer is not { } scripted)
            return;
        using var reader = new StreamReader(ctx.Request.Body);
        var body = await reader.ReadToEndAsync();
        string json;
        try
        {
            json = cipher.Decrypt(body);
        }
        catch (Exception)
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        using var doc = JsonDocument.Parse(json);
        await scripted(ctx, doc.RootElement.Clone());
    }

    public ValueTask DisposeAsync() => services.DisposeAsync();
}
