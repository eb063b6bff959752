using System.Collections;
using System.Net;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The exchange with the archive server: one enciphered JSON body per POST, an enciphered JSON reply.</summary>
public partial class ArchiveManager
{
    /// <summary>A negative retry limit means "until it works"; it is capped here so a dead server is not hammered forever.</summary>
    public const int UnlimitedRetryCap = 10;

    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The cipher of the exchange; by default the one of the settings' key and IV texts.</summary>
    public static IArchiveCipher? Cipher { get => cipher.Value; set => cipher.Value = value; }

    private static readonly HostValue<IArchiveCipher?> cipher = new(null);

    /// <summary>Where the upload and download requests go: the settings' endpoints, or the game services' (<see cref="VARNIX.GameServices"/>).</summary>
    public (string uploadUrl, string downloadUrl) GetActiveUrls()
    {
        var setting = ArchiveDataSetting.Instance;
        var services = VARNIX.GameServices.Current;
        return (services.AddressFor(setting.uploadUrl, VARNIX.GameServices.ArchiveUploadPath),
            services.AddressFor(setting.downloadUrl, VARNIX.GameServices.ArchiveDownloadPath));
    }

    /// <summary>Downloads the archive of a user and login; <paramref name="onFinished"/> is called once per attempt.</summary>
    public void DownloadData(string userId, string channel, LoginState loginState, int timeout, int retryMax, float retryInterval,
        Action<ArchiveResponseCode, string, ArchiveData?>? onFinished)
    {
        var url = GetActiveUrls().downloadUrl;
        void Done(ArchiveResponseCode code, string message, ArchiveData? archive)
        {
            SafeInvoke(onFinished, code, message, archive);
            if (code == ArchiveResponseCode.Succeed && archive is not null)
            {
                Log("Fetched the data, time: " + archive.update_time);
                SendEvent(new ManagedModelDataFromServerEvent(archive));
            }
        }
        if (!TryBuildRequest(url, userId, channel, null, loginState, "", Done, out var body))
            return;
        StartRoutine(Post(url, body!, Done, timeout, retryMax, 0, retryInterval, false, userId));
    }

    /// <summary>Uploads the whole archive of a user and login; with <paramref name="force"/> the first attempt carries the force header.</summary>
    public void UploadData(string userId, string channel, string? deviceId, LoginState loginState, int timeout, int retryMax,
        float retryInterval, bool force, Action<ArchiveResponseCode, string, ArchiveData?>? onFinished)
    {
        var url = GetActiveUrls().uploadUrl;
        void Done(ArchiveResponseCode code, string message, ArchiveData? archive)
        {
            if (code == ArchiveResponseCode.Succeed)
                Log("Uploaded to the server");
            SafeInvoke(onFinished, code, message, archive);
        }
        if (string.IsNullOrWhiteSpace(url))
        {
            TryBuildRequest(url, userId, channel, deviceId, loginState, "", Done, out _);
            return;
        }
        // PERF: the packing (the model files, zip, Base64 or the text form, the enciphered body) runs on the save
        // writer thread after the writes handed over so far; the main thread only names the files and sends the body
        StartRoutine(UploadPackedByTheWriter(url, userId, channel, deviceId, loginState, timeout, retryMax, retryInterval, force, Done));
    }

    /// <summary>
    /// Uploads a given archive text as it stands (a cloud save just taken goes back unchanged, so the server sees
    /// the progress it holds and keeps its time); otherwise as <see cref="UploadData"/>.
    /// </summary>
    public void UploadArchiveText(string userId, string channel, string? deviceId, LoginState loginState, string progress, int timeout, int retryMax,
        float retryInterval, Action<ArchiveResponseCode, string, ArchiveData?>? onFinished)
    {
        var url = GetActiveUrls().uploadUrl;
        void Done(ArchiveResponseCode code, string message, ArchiveData? archive)
        {
            if (code == ArchiveResponseCode.Succeed)
                Log("Uploaded to the server");
            SafeInvoke(onFinished, code, message, archive);
        }
        if (string.IsNullOrWhiteSpace(url))
        {
            TryBuildRequest(url, userId, channel, deviceId, loginState, "", Done, out _);
            return;
        }
        Task<(byte[] body, string sizes)> built;
        try
        {
            built = StartBuildingOnTheWriter(RequestFields(userId, channel, deviceId, loginState), progress);
        }
        catch (Exception e)
        {
            built = Task.FromException<(byte[] body, string sizes)>(e);
        }
        // PERF: the body (a whole archive text as JSON, enciphered) is made on the save writer thread, as the minute's
        // upload's is; the main thread only takes the request's fields and sends the body
        StartRoutine(SendWhenBuilt(url, built, "archive request not built: ", "archive request not built: ", timeout, retryMax, retryInterval, false, Done, userId));
    }

    /// <summary>The request body of a given archive text, made on the save writer thread after the writes handed over so far.</summary>
    internal Task<(byte[] body, string sizes)> StartBuildingOnTheWriter(RequestFieldValues fields, string progress)
    {
        var done = new TaskCompletionSource<(byte[] body, string sizes)>(TaskCreationOptions.RunContinuationsAsynchronously);
        Writer.RunAfterWrites(() =>
        {
            try
            {
                var body = BuildRequestBody(fields, progress, out var sizes);
                done.SetResult((body, sizes));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>
    /// The request body: the compact JSON of the request, enciphered, as the UTF-8 bytes of the Base64 text. Only
    /// sizes are logged: the body holds the player's ids and whole archive.
    /// </summary>
    public byte[] GetRequestData(string userId, string channel, string? deviceId, LoginState loginState, string? data)
    {
        var body = BuildRequestBody(RequestFields(userId, channel, deviceId, loginState), data, out var sizes);
        Log(sizes);
        return body;
    }

    // what a request carries besides its progress, read on the main thread (the upload's body is built on the writer)
    internal readonly record struct RequestFieldValues(string UserId, int GameId, long UpdateTime, int AccountSource, string Channel, string Type,
        string? DeviceId, IArchiveCipher Cipher);

    internal RequestFieldValues RequestFields(string userId, string channel, string? deviceId, LoginState loginState)
    {
        var setting = ArchiveDataSetting.Instance;
        // seconds of the game clock; kept as 64 bits here, written as the protocol's 32-bit integer
        lastUploadDateTime = (long)VARNIX.Time.DateTime.NowTotalSeconds;
        return new RequestFieldValues(userId ?? "", setting.gameId, lastUploadDateTime, (int)loginState, channel ?? "", setting.dataType.ToString(),
            deviceId, ActiveCipher());
    }

    // any thread: touches nothing of the game's state
    private static byte[] BuildRequestBody(in RequestFieldValues f, string? data, out string sizes)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("player_id", f.UserId);
            json.WriteNumber("game_id", f.GameId);
            json.WriteNumber("update_time", unchecked((int)f.UpdateTime));
            json.WriteString("progress", data ?? "");
            json.WriteNumber("account_source", f.AccountSource);
            json.WriteString("channel", f.Channel);
            json.WriteString("type", f.Type);
            if (!string.IsNullOrEmpty(f.DeviceId))
                json.WriteString("device_id", f.DeviceId);
            json.WriteEndObject();
        }
        var text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        var enciphered = f.Cipher.Encrypt(text);
        sizes = $"Send: {enciphered.Length} chars (json {text.Length} chars)";
        return Encoding.UTF8.GetBytes(enciphered);
    }

    /// <summary>
    /// The binary upload: the writer thread packs the model files as the last transaction left them, once everything
    /// handed over before this call has been written, so the server gets exactly what a start on this device would
    /// load (a level change that has not landed uploads the level left, whole). Each file is checked against the
    /// checksum it was written with; a damaged one stops the upload (the server keeps its copy), a model with no file
    /// yet travels as none (a download then starts it anew). Then the body is sent from the main thread's routine.
    /// </summary>
    private IEnumerator UploadPackedByTheWriter(string url, string userId, string channel, string? deviceId, LoginState loginState, int timeout,
        int retryMax, float retryInterval, bool force, Action<ArchiveResponseCode, string, ArchiveData?> done)
    {
        var packed = StartPackingOnTheWriter(userId, channel, deviceId, loginState);
        yield return SendWhenBuilt(url, packed, "Could not pack the save: ", "archive could not be packed: ", timeout, retryMax, retryInterval, force, done, userId);
    }

    // waits (a frame at a time) for a body made off the main thread, then sends it; a body that could not be made
    // is reported as a failure and nothing is sent
    private IEnumerator SendWhenBuilt(string url, Task<(byte[] body, string sizes)> built, string logged, string failure, int timeout, int retryMax,
        float retryInterval, bool force, Action<ArchiveResponseCode, string, ArchiveData?> done, string sessionOf)
    {
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(built, 0))
            yield return null;
        if (!built.IsCompletedSuccessfully)
        {
            var why = built.Exception?.InnerException?.Message ?? "unknown";
            LogError(logged + why);
            done(ArchiveResponseCode.Failed, failure + why, null);
            yield break;
        }
        var (requestBody, requestSizes) = built.GetAwaiter().GetResult();
        Log(requestSizes);
        yield return Post(url, requestBody, done, timeout, retryMax, 0, retryInterval, force, sessionOf);
    }

    /// <summary>
    /// The main thread's whole share of the packing: the file names and the request's fields, handed to the writer;
    /// the task ends with the enciphered body (or the reason it could not be made).
    /// </summary>
    internal Task<(byte[] body, string sizes)> StartPackingOnTheWriter(string userId, string channel, string? deviceId, LoginState loginState)
    {
        var fields = RequestFields(userId, channel, deviceId, loginState);
        return StartComposingOnTheWriter(progress =>
        {
            var body = BuildRequestBody(fields, progress, out var sizes);
            return (body, sizes);
        });
    }

    /// <summary>
    /// The archive text in the settings' form, made on the save writer thread after every write handed over before
    /// this call, then given to <paramref name="finish"/> there (a request body is built beside it, off the main
    /// thread). The binary form packs the model files as the last transaction left them; the text form joins the
    /// models' texts, which are taken here (they are the live models'). The task ends with what
    /// <paramref name="finish"/> returns, or with the reason the archive could not be made.
    /// </summary>
    public Task<T> StartComposingOnTheWriter<T>(Func<string, T> finish)
    {
        List<string>? names = null;
        List<(string? key, string? json)>? texts = null;
        ArchiveWriter writer;
        try
        {
            var models = GetAllModels();
            var type = ArchiveDataSetting.Instance.dataType;
            if (type == DataType.binary)
            {
                names = new List<string>(models.Count);
                foreach (var model in models)
                {
                    if (model.GetSerializer() is not null)
                        names.Add(model.GetFileName());
                }
            }
            else if (type == DataType.json)
            {
                texts = new List<(string? key, string? json)>(models.Count);
                foreach (var model in models)
                    texts.Add(model.ToJson());
            }
            writer = Writer;
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        writer.RunAfterWrites(() =>
        {
            try
            {
                var progress = names is not null ? PackCommittedFiles(writer.FileSystem, writer.RootPath, names)
                    : texts is not null ? JoinTexts(texts)
                    : "";
                done.SetResult(finish(progress));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    // the text form: each model's key and text after the separators (the form DecomposeDataToMemory reads back)
    private static string JoinTexts(List<(string? key, string? json)> texts)
    {
        var text = new StringBuilder();
        foreach (var (key, json) in texts)
            text.Append(keyDataSplit).Append(key).Append(dataSplit).Append(json);
        return text.ToString();
    }

    // the writer thread, between transactions: each named file of the working folder as written, checked against the
    // folder's checksums, packed with those checksums into the archive text (the same form as ComposeData's)
    private static string PackCommittedFiles(IArchiveFileSystem fs, string root, List<string> fileNames)
    {
        var folder = root.TrimEnd('/') + "/";
        var written = SaveChecksums.Read(fs, folder);
        var files = new List<SaveEntry>(fileNames.Count + 1);
        var sums = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var name in fileNames)
        {
            var path = folder + name;
            if (!fs.FileExists(path))
                continue;
            var bytes = fs.ReadAllBytes(path);
            if (SaveChecksums.Mismatch(written, name, bytes) is { } why)
                throw new InvalidDataException(name + " is damaged (" + why + "); the server keeps its copy");
            files.Add(new SaveEntry(name, bytes));
            sums[name] = SaveChecksums.Of(bytes);
        }
        files.Add(new SaveEntry(SaveChecksums.FileName, SaveChecksums.Format(sums)));
        return Convert.ToBase64String(ArchivePacker.Pack(files));
    }

    /// <summary>
    /// The request routine, stepped once per frame: sends, waits for the transfer, hands the reply (or the failure) to
    /// the callback, and retries a failure without a reply after <paramref name="retryInterval"/> seconds while the
    /// retry limit allows. A reply, or HTTP 404, ends it. A retry never carries the force header.
    /// </summary>
    public IEnumerator Post(string url, byte[] bytes, Action<ArchiveResponseCode, string, ArchiveData?> callback, int timeout,
        int retryMax, int currentRetryCount, float retryInterval, bool force, string sessionOf = "")
    {
        var limit = retryMax < 0 ? UnlimitedRetryCap : retryMax;
        var attempt = currentRetryCount;
        while (true)
        {
            Log("Send Request: " + url);
            var transfer = SendAsync(url, bytes, timeout, force && attempt == currentRetryCount, sessionOf);
            yield return new WaitUntil(() => Garrow.Engine.Tasks.WorkerWait.Briefly(transfer, 0));
            var reply = transfer.GetAwaiter().GetResult();

            if (reply.Error is null && reply.Body is { Length: > 0 })
            {
                HandleResponseData(url, true, Encoding.UTF8.GetString(reply.Body), callback);
                yield break;
            }
            if (reply.Error is null)
            {
                HandleResponseData(url, false, "webRequest.downloadHandler is null", callback);
            }
            else
            {
                HandleResponseData(url, false, url + "  " + reply.Error, callback);
                if (reply.Status == HttpStatusCode.NotFound)
                    yield break;
            }

            if (retryInterval > 0)
                yield return new WaitForSecondsRealtime(retryInterval);
            if (attempt >= limit)
                yield break;
            attempt++;
        }
    }

    /// <summary>Maps a reply or a failure to the callback; every path calls it exactly once.</summary>
    public void HandleResponseData(string url, bool isSucceed, string msgOrData, Action<ArchiveResponseCode, string, ArchiveData?> callback)
    {
        if (!isSucceed)
        {
            LogError(url + " " + msgOrData);
            SafeInvoke(callback, ArchiveResponseCode.NetworkProblem, msgOrData, null);
            return;
        }

        Log($"Received: {msgOrData.Length} chars");
        ArchiveResponseCode code;
        string message;
        ArchiveData? archive = null;
        try
        {
            var json = ActiveCipher().Decrypt(msgOrData);
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var codeElement))
                throw new FormatException("reply without a code");
            var codeText = codeElement.ValueKind == JsonValueKind.String ? codeElement.GetString() : codeElement.GetRawText();
            message = url + " " + json;
            switch (codeText)
            {
                case "0":
                    code = ArchiveResponseCode.Succeed;
                    message = "";
                    if (root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
                        archive = ReadArchive(data);
                    break;
                case "1":
                    code = ArchiveResponseCode.ErrorParameters;
                    break;
                case "2":
                    code = ArchiveResponseCode.NotExistedGameId;
                    break;
                case "3":
                    code = ArchiveResponseCode.ServerError;
                    break;
                case "4":
                    code = ArchiveResponseCode.NotExistedArchive;
                    break;
                default:
                    code = ArchiveResponseCode.Failed;
                    LogError($"Request failed: {url} code {codeText}");
                    break;
            }
            if (code is not ArchiveResponseCode.Succeed and not ArchiveResponseCode.Failed)
                Log($"{url} code {codeText}");
        }
        catch (Exception e)
        {
            // a reply that cannot be read still ends the request, as a failure the caller can see
            LogError($"{url} reply unreadable: {e.GetType().Name}");
            code = ArchiveResponseCode.Failed;
            message = url + " reply unreadable: " + e.Message;
            archive = null;
        }
        SafeInvoke(callback, code, message, archive);
    }

    private static ArchiveData ReadArchive(JsonElement data)
    {
        var archive = new ArchiveData();
        if (data.TryGetProperty("progress", out var p) && p.ValueKind == JsonValueKind.String)
            archive.progress = p.GetString();
        if (data.TryGetProperty("device_id", out var d) && d.ValueKind == JsonValueKind.String)
            archive.device_id = d.GetString();
        if (data.TryGetProperty("update_time", out var u))
            archive.update_time = u.ValueKind == JsonValueKind.String ? u.GetString() : u.GetRawText();
        if (data.TryGetProperty("type", out var t))
        {
            if (t.ValueKind != JsonValueKind.String || !Enum.TryParse<DataType>(t.GetString(), ignoreCase: false, out var type)
                || !Enum.IsDefined(type) || char.IsDigit(t.GetString()![0]))
                throw new FormatException("reply names an unknown archive type");
            archive.dataType = type;
        }
        return archive;
    }

    private readonly record struct Reply(HttpStatusCode Status, byte[]? Body, string? Error);

    /// <summary>Replaces every request's time-out (tests use a short one); null = the caller's seconds.</summary>
    internal static TimeSpan? TimeoutOverride { get => timeoutOverride.Value; set => timeoutOverride.Value = value; }

    private static readonly HostValue<TimeSpan?> timeoutOverride = new(null);

    private static async Task<Reply> SendAsync(string url, byte[] bytes, int timeoutSeconds, bool force, string sessionOf)
    {
        using var cancel = new CancellationTokenSource(TimeoutOverride ?? TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        try
        {
            // the embedded services start here, on a worker thread, at the first request that needs them
            url = await VARNIX.GameServices.Current.ResolveAsync(url).ConfigureAwait(false);
            if (url.Length == 0)
                return new Reply(0, null, "the game services did not start");
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            request.Headers.TryAddWithoutValidation("game_id", ArchiveDataSetting.Instance.gameId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (force)
                request.Headers.TryAddWithoutValidation("force", "true");
            // the session of the archive's player, beside the enciphered body
            await VARNIX.ServicesSession.AddAsync(request, url, sessionOf).ConfigureAwait(false);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            VARNIX.ServicesSession.Answered(url, response.StatusCode, sessionOf);
            if (!response.IsSuccessStatusCode)
                return new Reply(response.StatusCode, null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            var limit = (long)ArchiveDataSetting.Instance.maxArchiveBytes * 2;
            if (response.Content.Headers.ContentLength > limit)
                return new Reply(response.StatusCode, null, "reply too large");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > limit)
                    return new Reply(response.StatusCode, null, "reply too large");
                body.Write(chunk, 0, read);
            }
            return new Reply(response.StatusCode, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return new Reply(0, null, "Request timeout");
        }
        // an address of another scheme (file:, ftp:) is refused by the client with NotSupportedException: it must end
        // the attempt like any other transport failure, or the caller would wait for an answer forever
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException
            or NotSupportedException or ArgumentException)
        {
            return new Reply(0, null, e.Message);
        }
    }

    private bool TryBuildRequest(string url, string userId, string channel, string? deviceId, LoginState loginState, string progress,
        Action<ArchiveResponseCode, string, ArchiveData?> done, out byte[]? body)
    {
        body = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            LogWarning("archive server not configured: playing offline");
            done(ArchiveResponseCode.NetworkProblem, "archive server not configured", null);
            return false;
        }
        try
        {
            body = GetRequestData(userId, channel, deviceId, loginState, progress);
            return true;
        }
        catch (Exception e)
        {
            LogError("archive request not built: " + e.Message);
            done(ArchiveResponseCode.Failed, "archive request not built: " + e.Message, null);
            return false;
        }
    }

    private void StartRoutine(IEnumerator routine)
    {
        var loop = hostLoop ??= GetSystem<HostLoopSystem>();
        loop.StartRoutine(routine);
    }

    public static IArchiveCipher ActiveCipher() => Cipher ?? ArchiveSettingCipher.From(ArchiveDataSetting.Instance);

    private void SafeInvoke(Action<ArchiveResponseCode, string, ArchiveData?>? callback, ArchiveResponseCode code, string message, ArchiveData? archive)
    {
        try
        {
            callback?.Invoke(code, message, archive);
        }
        catch (Exception e)
        {
            LogError("archive callback failed: " + e);
        }
    }
}
