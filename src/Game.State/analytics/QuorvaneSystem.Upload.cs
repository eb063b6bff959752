/*
 * Carries analytics events from the model to the server over three routes that share Request and
 * the signature. OnUpdate drives ProcessEvents, which saves events, checks the gates and hands one
 * batch to Post; OnStandardAnswer then removes the batch, marks it as failed or leaves it.
 * PostWithoutRetry sends beside that cycle and only logs the result, while TrackDomesticActiveUser
 * makes a signed GET. The in-flight flag, its timer, the request generation and the back-off are
 * plain fields shared with OnUpdate, so callbacks must change them on the main thread.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Networking;

namespace IdleGarrow.Analytics;

/// <summary>The send cycles: the standard upload (one in flight, resend rules), the immediate one, and the attribution request.</summary>
public sealed partial class QuorvaneSystem
{
    /// <summary>Writes what is due to files, then offers the next batch for upload when every gate is open.</summary>
    private void ProcessEvents(bool processAll)
    {
        // The model is not null here: OnUpdate, the caller, returns early without one.
        var model = quorvaneModel!;
        // Saving comes before the gates, so events reach their files even while uploads have to
        // wait. processAll is false on the one-second tick when high-priority events wait, and
        // true on the sendGapTime cycle.
        model.SaveMessageToDisk(processAll);
        // PERF: the pass runs every second or two; a line is only formatted when the log is on
        if (isCommunicatingWithServer)
        {
            if (logEnabled)
                Log(string.Format(CultureInfo.InvariantCulture, "[send] waiting for the server's answer, no upload now (time-out {0} s, {1} s so far)", webRequestTimeoutSetting, webRequestDuration));
            return;
        }
        if (!isNativeSDKInitialized || !isMainlandIpCheckPassed || !isUidValid)
        {
            if (logEnabled)
                Log($"[send] not yet: NativeSDKInitialized {isNativeSDKInitialized} | MainlandIpCheckPassed {isMainlandIpCheckPassed} | UidValid {isUidValid}");
            return;
        }
        // OnUpdate counts backoffLeft down. Both tests come before the fetch, so no batch is taken
        // out that could not be posted.
        if (backoffLeft > 0 || UploadAddress() is not { Length: > 0 } address)
            return;
        var message = model.TryFetchMessageToSend();
        if (message is null)
            return;
        // isUidValid only tells that PollGates saw the SDK ready; it does not test the id. The
        // batch's own id is therefore refreshed and checked here.
        message.SetUid();
        if (IsUidValid(message.Uid))
            Post(address, message);
        else
            Log("[send] the batch's user id is not valid, not sent");
    }

    /// <summary>
    /// The upload address: the settings' prefix + app id, else the game services' "/v2/track/" + app id (the
    /// setting AnalyticsBaseUrl, a remote instance, or the embedded one); empty offline or without a key.
    /// </summary>
    public string UploadAddress()
    {
        var settings = QuorvaneSettings.Instance;
        if (!HasKeys(settings))
            return "";
        // PERF: asked every send cycle; the joined address is kept while the texts and the services it is made of stay the same
        var baseUrl = VARNIX.SettingAsset.Current.AnalyticsBaseUrl;
        var services = VARNIX.GameServices.Current;
        // Texts are compared by reference, which is cheap; an equal text in a new string object
        // only causes a rebuild. The mode is compared by value because it can differ on the same
        // services object.
        if (uploadAddress is { } kept && ReferenceEquals(kept.Prefix, settings.quorvaneUrlPrefix) && ReferenceEquals(kept.AppId, settings.appID)
            && ReferenceEquals(kept.BaseUrl, baseUrl) && ReferenceEquals(kept.Services, services) && kept.Mode == services.Mode)
        {
            settings.quorvaneUrl = kept.Address;
            return kept.Address;
        }
        // The prefix is joined as it stands, so it must bring its own separator: "p/" and "a1"
        // give "p/a1". The base URL loses its trailing slashes first, because TrackPath starts
        // with one. With neither, the empty text leaves the choice to AddressFor.
        var configured = settings.quorvaneUrlPrefix is { Length: > 0 } prefix ? prefix + settings.appID
            : baseUrl is { Length: > 0 } b ? b.TrimEnd('/') + QuorvaneSettings.TrackPath + settings.appID : "";
        var address = services.AddressFor(configured, QuorvaneSettings.TrackPath + settings.appID);
        uploadAddress = new KeptAddress(settings.quorvaneUrlPrefix, settings.appID, baseUrl, services, services.Mode, address);
        settings.quorvaneUrl = address;
        return address;
    }

    /// <summary>
    /// The inputs of the last joined address, with the result. A new input to UploadAddress must be
    /// added here and to its comparison, or a stale address would be returned.
    /// </summary>
    private sealed record KeptAddress(string? Prefix, string AppId, string? BaseUrl, VARNIX.GameServices Services, Garrow.Engine.Hosting.ServicesMode Mode, string Address);

    private static string InstallAddress()
    {
        var settings = QuorvaneSettings.Instance;
        if (!HasKeys(settings))
            return "";
        // Unlike the upload prefix, domesticActiveUrl is the whole address before the app id;
        // TrackDomesticActiveUser appends the id and the query.
        var configured = settings.domesticActiveUrl is { Length: > 0 } prefix ? prefix
            : VARNIX.SettingAsset.Current.AnalyticsInstallUrl is { Length: > 0 } b ? b.TrimEnd('/') + QuorvaneSettings.InstallPath : "";
        return VARNIX.GameServices.Current.AddressFor(configured, QuorvaneSettings.InstallPath);
    }

    private static bool HasKeys(QuorvaneSettings settings) => settings.appID.Length > 0 && settings.appKey.Length > 0;

    private void Post(string address, QuorvaneMessage message)
    {
        var model = quorvaneModel!;
        // An empty batch is removed as if sent, without a request, so it does not hold up the
        // batches behind it.
        if (message.Events.Count == 0)
        {
            model.RemoveSentEventsFromDisk(message);
            return;
        }
        var json = message.ToJson(QuorvaneSettings.Instance.useSdk);
        if (json.Length == 0)
        {
            Log("[send] empty JSON, not sent");
            return;
        }
        // This failure is found before the in-flight flag is set and adds no back-off, so a later
        // cycle may try again without extra delay.
        if (!VARNIX.QZNative.Instance.IsNetworkAvailable())
        {
            Log("[send] no network, held back: " + json);
            model.MarkMessageAsFailedToSync();
            return;
        }
        // Set before Send, which returns before the answer is there. From here the callback or the
        // watchdog in OnUpdate clears it, and ProcessEvents starts no other standard upload until
        // then.
        isCommunicatingWithServer = true;
        webRequestDuration = 0;
        // The callback keeps its own number. If this request is 5 and the watchdog gives up, the
        // field becomes 6 and the next request takes 7; a late answer to 5 then cannot clear the
        // flag of 7.
        var generation = ++requestGeneration;
        var started = Now;
        Send(address, json, result =>
        {
            // the watchdog gave up on this request: its answer changes nothing now
            if (generation != requestGeneration)
                return;
            isCommunicatingWithServer = false;
            webRequestDuration = 0;
            Log(string.Format(CultureInfo.InvariantCulture, "[send] Post finished in {0:0.###} s, result {1}, response code {2}", (Now - started).TotalSeconds, result.IsSuccess ? "Success" : "Failed", result.StatusCode));
            OnStandardAnswer(message, json, result);
        });
    }

    private void OnStandardAnswer(QuorvaneMessage message, string json, WebRequestResult result)
    {
        var model = quorvaneModel!;
        if (result.IsSuccess)
        {
            consecutiveFailures = 0;
            backoffLeft = 0;
            // A success status alone does not confirm the batch: without a readable errorCode it
            // is not removed.
            if (!TryReadErrorCode(result.Text, out var code))
            {
                LogError("[send] failed: the server answered an error: " + result.Text + "\r\n" + json);
                return;
            }
            // A non-zero code is logged as an error, yet the batch is removed just as for 0, so a
            // batch the server rejects is not sent again and again.
            if (code != 0)
                LogError("[send] failed: the server answered an error: " + result.Text + "\r\n" + json);
            else
                Log("[send] done, events " + string.Join(",", message.Events));
            model.RemoveSentEventsFromDisk(message);
            return;
        }
        LogError(string.Format(CultureInfo.InvariantCulture, "[send] failed: {0} network error: {1}", result.StatusCode, result.Error ?? result.Text));
        if (result.StatusCode == 0 || result.StatusCode >= 500)
        {
            // no answer, or the server failing: wait longer after each failure in a row, up to a minute
            consecutiveFailures++;
            // With a sendGapTime of 10, failures in a row give 10, 20 and 40 seconds, then 60, as
            // 80 is over the limit.
            backoffLeft = Math.Min(MaxBackoffSeconds, QuorvaneSettings.Instance.sendGapTime * Math.Pow(2, consecutiveFailures - 1));
        }
        else
        {
            // Another status, such as 404, shows that the server is answering, so the row of
            // failures ends.
            consecutiveFailures = 0;
            backoffLeft = 0;
        }
        // For an ordinary batch nothing is marked or removed after a failure. A high-priority one
        // is marked on no answer or 5xx and dropped on 4xx.
        if (!message.IsHighPriority)
            return;
        if (result.StatusCode == 0 || result.StatusCode >= 500)
            model.MarkMessageAsFailedToSync();
        else if (result.StatusCode is >= 400 and < 500)
            model.RemoveSentEventsFromDisk(message);
    }

    /// <summary>The "errorCode" of an answer; false when the body is no JSON object or has none.</summary>
    public static bool TryReadErrorCode(string body, out int code)
    {
        // Code is also 0 when the method returns false, so callers must test the return value
        // before they read 0 as success.
        code = 0;
        try
        {
            using var doc = JsonDocument.Parse(body);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not cover.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("errorCode", out var e))
                return false;
            // Both 7 and "7" give 7. A value that is present but no int, such as 1.5, "abc" or
            // null, gives -1 and still returns true, so callers treat it as a server error.
            code = e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) ? n
                : e.ValueKind == JsonValueKind.String && int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : -1;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The immediate upload: sent once when everything allows it; its result is only logged (the events are queued too).</summary>
    private void PostWithoutRetry(QuorvaneMessage message)
    {
        // The gates match those of ProcessEvents, but the in-flight flag and the back-off are not
        // consulted or changed: this request may run beside a standard upload. TrackImmediately
        // has already passed the events to Track, so returning here does not take them out of the
        // queue.
        if (!isNativeSDKInitialized || !isMainlandIpCheckPassed || !isUidValid)
        {
            Log($"[send now] not yet: NativeSDKInitialized {isNativeSDKInitialized} | MainlandIpCheckPassed {isMainlandIpCheckPassed} | UidValid {isUidValid}");
            return;
        }
        if (message.Events.Count == 0)
        {
            Log("[send now] empty batch, not sent");
            return;
        }
        var json = message.ToJson(QuorvaneSettings.Instance.useSdk);
        if (json.Length == 0)
        {
            Log("[send now] empty JSON, not sent");
            return;
        }
        if (!VARNIX.QZNative.Instance.IsNetworkAvailable())
        {
            Log("[send now] no network, given up (the events are queued): " + json);
            return;
        }
        if (UploadAddress() is not { Length: > 0 } address)
            return;
        Send(address, json, result =>
        {
            if (result.IsSuccess && TryReadErrorCode(result.Text, out var code) && code == 0)
                Log("[send now] done, events " + string.Join(",", message.Events));
            else if (result.IsSuccess)
                LogError("[send now] failed: the server answered an error: " + result.Text);
            else
                LogError(string.Format(CultureInfo.InvariantCulture, "[send now] failed: {0} network error: {1}", result.StatusCode, result.Error ?? result.Text));
        });
    }

    /// <summary>The install attribution, once per run: every value escaped, with the upload's time-out.</summary>
    private void TrackDomesticActiveUser(string channelName)
    {
        // Set before the address is looked up. PollGates runs every second and would otherwise
        // call again each time when there is no address or the request fails.
        isSentDomesticActiveUser = true;
        var settings = QuorvaneSettings.Instance;
        if (InstallAddress() is not { Length: > 0 } address)
            return;
        var native = VARNIX.QZNative.Instance;
        // "Android 13" becomes "13", since osName already names the system.
        var osVersion = native.GetDeviceOSFullname().Replace("Android ", "", StringComparison.Ordinal);
        var q = settings.appID + "?id=" + Uri.EscapeDataString(quorvaneModel?.GetUid() ?? "") + "&network=" + Uri.EscapeDataString(channelName ?? "")
            + "&country=CN&deviceName=" + Uri.EscapeDataString(native.GetTilloryBIStyleDeviceType()) + "&osName=android&osVersion=" + Uri.EscapeDataString(osVersion);
        Log("[attribution] sending: " + address + q);
        // The signature covers the app id and the query but not the address before them, so
        // anything added to q must be added above this line.
        var sign = Sign(q, settings.appKey);
        Request(address + q.Trim(), "GET", null, sign, result =>
        {
            if (result.IsSuccess)
                Log("[attribution] sent");
            else
                LogWarning("[attribution] failed: " + (result.Error ?? result.StatusCode.ToString(CultureInfo.InvariantCulture)));
        });
    }

    private void Send(string address, string json, Action<WebRequestResult> done)
    {
        var body = Encoding.UTF8.GetBytes(json);
        // The body and the signature are both made from the same json text; changing one alone
        // would make them disagree.
        Request(address, "POST", body, Sign(json, QuorvaneSettings.Instance.appKey), done);
    }

    /// <summary>"sign": the lowercase MD5 hex of the UTF-8 text followed by the key.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "the analytics upload signature is defined as this MD5; the services check the same")]
    public static string Sign(string text, string appKey) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text + appKey)));

    /// <summary>Resolves the embedded services' address off the main thread, then sends; the answer comes back on the main thread.</summary>
    private void Request(string address, string method, byte[]? body, string sign, Action<WebRequestResult> done)
    {
        RequestsStarted++;
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
            return;
        // Read here, on the caller's thread, so the background task does not touch the field.
        var timeout = webRequestTimeoutSetting;
        _ = Task.Run(async () =>
        {
            var url = await VARNIX.GameServices.Current.ResolveAsync(address).ConfigureAwait(false);
            // Back on the main thread before anything else happens, because done changes fields
            // that have no lock.
            runtime.Post(() =>
            {
                // An address that cannot be resolved is reported through done like a failed
                // request, so the caller's usual failure handling runs.
                if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out _))
                {
                    done(WebRequestResult.Failed("no address for " + address));
                    return;
                }
                var request = new WebRequest(url, method) { TimeoutSeconds = timeout };
                if (body is not null)
                    request.SetBody(body, "application/json");
                request.SetHeader("sign", sign);
                var op = request.Send(runtime);
                // A missing result is turned into a failure, so the callbacks can read the result
                // without a null check.
                op.Completed += _ => done(op.Result ?? WebRequestResult.Failed("no result"));
            });
        });
    }
}
