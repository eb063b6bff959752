using System.Net.Http.Json;
using System.Text.Json;

namespace VARNIX;

/// <summary>What the game services answered to a local account sign-in.</summary>
public sealed record LocalSignInReply(string Code, string UserId, string UserName, long RetryAfter, string? TransportError)
{
    public bool Ok => Code == "0" && UserId.Length > 0;
}

/// <summary>
/// The desktop's local account on the game services: "/account/api/sign-in" with {name, password, mode}. The password
/// goes in this one request body and nowhere else; nothing here logs it.
/// </summary>
public sealed class LocalAccountClient
{
    public const string SignInPath = "/account/api/sign-in";
    public const int TimeoutSeconds = 15;

    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Func<Task<string>> address;

    /// <param name="address">The sign-in address when asked (empty when there is none, as under --offline).</param>
    public LocalAccountClient(Func<Task<string>> address)
    {
        this.address = address;
    }

    /// <summary>The client of the game services the container names (embedded, remote or none).</summary>
    public static LocalAccountClient ForGameServices() =>
        new(() => GameServices.Current.ResolveAsync(GameServices.Current.AddressFor("", SignInPath)));

    /// <summary>A client of a fixed services base address.</summary>
    public static LocalAccountClient ForBase(string baseAddress) => new(() => Task.FromResult(baseAddress.TrimEnd('/') + SignInPath));

    /// <summary>Signs in (<paramref name="create"/> false) or creates the account; never throws.</summary>
    public async Task<LocalSignInReply> SignInAsync(string name, string password, bool create)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            var url = await address().ConfigureAwait(false);
            if (string.IsNullOrEmpty(url))
                return new LocalSignInReply("", "", "", 0, "no game services");
            // the device key lets this device open the account's sessions later without the password
            // the key's first read may write its file: off the main thread
            var deviceKey = await Task.Run(ServicesSession.DeviceKey, cancel.Token).ConfigureAwait(false);
            using var response = await http.PostAsJsonAsync(url, new { name, password, mode = create ? "create" : "sign-in", deviceKey }, cancel.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new LocalSignInReply("", "", "", 0, "HTTP " + (int)response.StatusCode);
            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new LocalSignInReply("", "", "", 0, "reply is not an object");
            var reply = new LocalSignInReply(Str(root, "code"), Str(root, "userId"), Str(root, "userName"),
                root.TryGetProperty("retryAfter", out var r) && r.TryGetInt64(out var ra) ? ra : 0, null);
            if (reply.Ok)
                ServicesSession.Remember(url, reply.UserId, Str(root, "token"));
            return reply;
        }
        catch (OperationCanceledException)
        {
            return new LocalSignInReply("", "", "", 0, "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or JsonException or InvalidOperationException or UriFormatException)
        {
            return new LocalSignInReply("", "", "", 0, e.GetType().Name);
        }
    }

    private static string Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) ? e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText() : "";
}
