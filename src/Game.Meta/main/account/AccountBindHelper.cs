using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Main;

/// <summary>
/// Tells the account server that a save (with its whole content) now belongs to another login: one enciphered JSON
/// body by POST, an enciphered {"code","msg"} reply. One instance per container (<see cref="Of"/>); the config is
/// loaded on the first request. The body holds the player's ids and whole archive, so only sizes are logged.
/// </summary>
public sealed class AccountBindHelper
{
    public const string NoNetworkMessage = "没有网络";
    public const string NoReplyMessage = "webRequest.downloadHandler is null";
    public const int TimeoutSeconds = 15;

    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Func<bool> networkAvailable;
    private readonly Func<string> channel;
    private readonly Func<string>? composeArchive;
    private AccountBindConfig? config;

    /// <param name="networkAvailable">Whether the device has a network; the native bridge's answer when not given.</param>
    /// <param name="channel">The app's channel name; the native bridge's when not given.</param>
    /// <param name="composeArchive">
    /// The whole save as one archive text; when not given, the archive manager packs it on the save writer thread
    /// (with the enciphered body) from the files as the last save left them.
    /// </param>
    /// <param name="config">The bind settings; the settings asset, loaded at the first request, when not given.</param>
    public AccountBindHelper(Func<bool>? networkAvailable = null, Func<string>? channel = null, Func<string>? composeArchive = null, AccountBindConfig? config = null)
    {
        this.networkAvailable = networkAvailable ?? (static () => QZNative.Instance.IsNetworkAvailable());
        this.channel = channel ?? (static () => QZNative.Instance.GetChannelName());
        this.composeArchive = composeArchive;
        this.config = config;
    }

    /// <summary>The container's helper, made and registered on first ask.</summary>
    public static AccountBindHelper Of(IArchitecture architecture)
    {
        if (architecture.GetUtility<AccountBindHelper>() is { } helper)
            return helper;
        helper = new AccountBindHelper();
        architecture.RegisterUtility(helper);
        return helper;
    }

    /// <summary>How many requests reached the network (for the offline checks).</summary>
    public int RequestsSent { get; private set; }

    /// <summary>
    /// Binds <paramref name="userId"/>'s save to <paramref name="bindPlayerId"/>; <paramref name="completed"/> gets
    /// (ok, message) exactly once. A resumable task: the caller steps it on its own routine runner.
    /// </summary>
    public IEnumerator RequestAccountBindAsync(string userId, int accountSource, string bindPlayerId, int bindAccountSource, Action<bool, string> completed)
    {
        var done = false;
        void Complete(bool ok, string message)
        {
            if (done)
                return;
            done = true;
            try
            {
                completed(ok, message);
            }
            catch (Exception e)
            {
                Log.Error("[AccountBind] completion failed: " + e.Message);
            }
        }

        config ??= AccountBindConfig.Load();
        var url = config.ActiveUrl();
        if (!SafeNetworkAvailable() || string.IsNullOrWhiteSpace(url))
        {
            Complete(false, NoNetworkMessage);
            yield break;
        }
        var packing = StartBody(userId, accountSource, bindPlayerId, bindAccountSource);
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(packing, 0))
            yield return null;
        if (!packing.IsCompletedSuccessfully)
        {
            var why = packing.Exception?.InnerException?.Message ?? "unknown";
            Log.Error("[AccountBind] bind body could not be built: " + why);
            Complete(false, "bind body could not be built: " + why);
            yield break;
        }
        var (body, sizes) = packing.GetAwaiter().GetResult();
        Log.Info(sizes);
        RequestsSent++;
        var transfer = SendAsync(url, body, userId, bindPlayerId);
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(transfer, 0))
            yield return null;
        var (reply, error, shownUrl) = transfer.GetAwaiter().GetResult();
        if (error is not null)
            Complete(false, shownUrl + "  " + error);
        else if (reply is null)
            Complete(false, NoReplyMessage);
        else
            HandleResponseData(true, reply, Complete);
    }

    private bool SafeNetworkAvailable()
    {
        try
        {
            return networkAvailable();
        }
        catch (Exception e)
        {
            Log.Warning("[AccountBind] network check failed: " + e.Message);
            return false;
        }
    }

    // the main thread reads the settings, the clock and the channel; the archive text and the enciphered body are
    // made on the save writer thread (PERF: a 200 KB save packs in about 16 ms), or at once from a given archive text
    private Task<(byte[] body, string sizes)> StartBody(string userId, int accountSource, string bindPlayerId, int bindAccountSource)
    {
        BindFields fields;
        try
        {
            var setting = ArchiveDataSetting.Instance;
            fields = new BindFields(userId, accountSource, bindPlayerId, bindAccountSource, channel(), (long)VARNIX.Time.DateTime.NowTotalSeconds,
                setting.gameId, setting.dataType, ArchiveManager.ActiveCipher());
            if (composeArchive is not null)
                return Task.FromResult(fields.Body(composeArchive()));
        }
        catch (Exception e)
        {
            return Task.FromException<(byte[] body, string sizes)>(e);
        }
        if (ArchiveManager.Instance is not { } archive)
            return Task.FromResult(fields.Body(""));
        return archive.StartComposingOnTheWriter(fields.Body);
    }

    private sealed record BindFields(string UserId, int AccountSource, string BindPlayerId, int BindAccountSource, string Channel, long NowSeconds,
        int GameId, DataType DataType, IArchiveCipher Cipher)
    {
        // any thread: touches nothing of the game's state
        public (byte[] body, string sizes) Body(string? archiveText)
        {
            var text = BuildBodyJson(UserId, AccountSource, BindPlayerId, BindAccountSource, archiveText, Channel, NowSeconds, GameId, DataType);
            var enciphered = Cipher.Encrypt(text);
            return (Encoding.UTF8.GetBytes(enciphered), $"[AccountBind] Send: {enciphered.Length} chars (json {text.Length} chars)");
        }
    }

    /// <summary>
    /// The JSON of the body, members in the protocol's order; "progress", "update_time" and "type" only with a
    /// non-empty archive text.
    /// </summary>
    public static string BuildBodyJson(string userId, int accountSource, string bindPlayerId, int bindAccountSource, string? archiveText,
        string channelName, long nowSeconds, int gameId, DataType dataType)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("player_id", userId ?? "");
            json.WriteString("channel", channelName ?? "");
            json.WriteNumber("account_source", accountSource);
            json.WriteNumber("game_id", gameId);
            json.WriteString("device_id", "");
            if (!string.IsNullOrEmpty(archiveText))
            {
                json.WriteString("progress", archiveText);
                json.WriteNumber("update_time", unchecked((int)nowSeconds));
                json.WriteString("type", dataType.ToString());
            }
            json.WriteString("bind_player_id", bindPlayerId ?? "");
            json.WriteNumber("bind_account_source", bindAccountSource);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The request body: the body JSON enciphered with the archive settings' key and vector, as UTF-8 bytes of its Base64 text.</summary>
    public static byte[] GetRequestData(string userId, int accountSource, string bindPlayerId, int bindAccountSource, string? archiveText, string channelName)
    {
        var setting = ArchiveDataSetting.Instance;
        var (body, sizes) = new BindFields(userId, accountSource, bindPlayerId, bindAccountSource, channelName, (long)VARNIX.Time.DateTime.NowTotalSeconds,
            setting.gameId, setting.dataType, ArchiveManager.ActiveCipher()).Body(archiveText);
        Log.Info(sizes);
        return body;
    }

    /// <summary>
    /// A reply or a failure to the completion: a failure passes its message on; a reply is deciphered and its "code"
    /// mapped by the protocol's table. A reply that cannot be deciphered or read is a failure too.
    /// </summary>
    public static void HandleResponseData(bool isSucceed, string msgOrData, Action<bool, string> completed)
    {
        if (!isSucceed)
        {
            completed(false, msgOrData);
            return;
        }
        string code;
        try
        {
            var json = ArchiveManager.ActiveCipher().Decrypt(msgOrData);
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("code", out var element))
                throw new FormatException("reply without a code");
            code = element.ValueKind == JsonValueKind.String ? element.GetString() ?? "" : element.GetRawText();
        }
        catch (Exception e)
        {
            Log.Warning("[AccountBind] reply unreadable: " + e.GetType().Name);
            completed(false, "reply unreadable: " + e.Message);
            return;
        }
        var (ok, message) = CodeMessage(code);
        completed(ok, message);
    }

    /// <summary>The protocol's code table.</summary>
    public static (bool Ok, string Message) CodeMessage(string code) => code switch
    {
        "0" => (true, "SUCCESS"),
        "1" => (false, "参数校验失败"),
        "2" => (false, "game_id 不存在"),
        "3" => (false, "服务器内部错误"),
        "4" => (false, "存档不存在"),
        _ => (false, "服务器未知返回"),
    };

    private static async Task<(string? Reply, string? Error, string Url)> SendAsync(string address, byte[] body, params string[] players)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        var shown = address;
        try
        {
            var url = await GameServices.Current.ResolveAsync(address).ConfigureAwait(false);
            if (url.Length == 0)
                return (null, "the game services did not start", shown);
            shown = url;
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
            request.Headers.TryAddWithoutValidation("game_id", ArchiveDataSetting.Instance.gameId.ToString(CultureInfo.InvariantCulture));
            // the sessions of both ids, the guest's and the bound login's
            await ServicesSession.AddAsync(request, url, players).ConfigureAwait(false);
            using var response = await http.SendAsync(request, cancel.Token).ConfigureAwait(false);
            ServicesSession.Answered(url, response.StatusCode, players);
            if (!response.IsSuccessStatusCode)
                return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", shown);
            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return (text.Length == 0 ? null : text, null, shown);
        }
        catch (OperationCanceledException)
        {
            return (null, "Request timeout", shown);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return (null, e.Message, shown);
        }
    }
}
