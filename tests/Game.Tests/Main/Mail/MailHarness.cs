using System.Text.Json;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.State;
using IdleGarrow.State;
using Keelwork;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Utilities;

namespace Garrow.Game.Tests.Main.Mail;

/// <summary>A mail server stand-in: records each request and answers from a script (an HTTP status per path, or a pending task).</summary>
public sealed class ScriptedMailServer : IMailTransport
{
    public bool Reachable { get; set; } = true;

    public List<(string Path, string Method, JsonElement Body)> Requests { get; } = [];

    /// <summary>The answer per operation path ("messages", "read", "receive", "delete"); 200 with "{}" when unset.</summary>
    public Dictionary<string, Func<MailReply>> Answers { get; } = new();

    /// <summary>Requests held open until the test completes them.</summary>
    public bool Hold { get; set; }

    public List<TaskCompletionSource<MailReply>> Held { get; } = [];

    public bool IsReachable() => Reachable;

    public Task<MailReply> SendAsync(string address, string method, byte[] body, CancellationToken cancel)
    {
        var path = address[(address.LastIndexOf('/') + 1)..];
        Requests.Add((path, method, JsonDocument.Parse(body).RootElement.Clone()));
        if (Hold)
        {
            var pending = new TaskCompletionSource<MailReply>();
            Held.Add(pending);
            return pending.Task;
        }
        return Task.FromResult(Answers.TryGetValue(path, out var answer) ? answer() : Ok());
    }

    public static MailReply Ok(string body = "{}") => new(true, 200, body, "");

    public static MailReply Status(int status) => new(true, status, "{}", "HTTP " + status);

    public static MailReply Down() => MailReply.Failed("connection refused");

    public IEnumerable<string> Paths => Requests.Select(r => r.Path);
}

/// <summary>The host side as the library sees it: records what it was asked to do.</summary>
public sealed class RecordingMailHost : IMailSystemUtility
{
    public string UserId { get; set; } = "player-1";
    public List<List<MailAttachmentItemWithMailId>> Grants { get; } = [];
    public List<bool> RedPoints { get; } = [];
    public List<string> Waiting { get; } = [];
    public List<ReportMailActionEvent> Reports { get; } = [];
    public int Notifications { get; set; }

    public string GetMultiLanguageContent(string key, string defaultStr) => "text " + key;
    public void ShowWaitingIndicator() => Waiting.Add("show");
    public void HideWaitingIndicator() => Waiting.Add("hide");
    public void ClaimMailAttachmentItems(List<MailAttachmentItemWithMailId> mailRewardItems) => Grants.Add(mailRewardItems);
    public Camera? GetUICamera() => null;
    public int GetCurrentLanguageCode() => 1;
    public string GetUserId() => UserId;
    public string GetAppCode() => "pond58";
    public int GetUserPlatform() => 0;
    public string GetChannelName() => "GOOGLE";
    public long GetUserRegistrationTime() => 1_700_000_000;
    public void ShowNotificationOnceDaily() => Notifications++;
    public void ReportMailAction(ReportMailActionEvent e) => Reports.Add(e);
    public void RefreshMailRedPoint(bool show) => RedPoints.Add(show);
}

/// <summary>
/// A mail system in a test container over a temporary folder, with a scripted server, a recording host, a settable
/// clock, date and app version, and preferences in memory.
/// </summary>
public sealed class MailHarness : IDisposable
{
    public const string Base = "http://mail.test/";

    private readonly bool ownsState;

    /// <summary>A harness over its own folder, or (given <paramref name="sameFolder"/>) a second run over another's folder in a new container.</summary>
    public MailHarness(bool online = true, MailHarness? sameFolder = null, IMailTransport? transport = null, string baseAddress = Base)
    {
        ownsState = sameFolder is null;
        State = sameFolder?.State ?? new StateHarness();
        Container = sameFolder is null ? State.Container : new Architecture();
        Server.Reachable = online;
        Container.RegisterUtility<IMailTransport>(transport ?? Server);
        Container.RegisterUtility<IMailSystemUtility>(Host);
        Container.RegisterUtility(new MailConfig { ServerAddresses = [baseAddress], _debugModeServerIndex = 0, _releaseModeServerIndex = 0 });
        Mail = Container.GetSystem<MailSystem>();
        Mail.Clock = () => Now;
        Mail.Today = () => Day;
        Mail.AppVersion = () => AppVersion;
        Mail.DeltaTime = () => Step;
        Mail.PrefGet = key => Prefs.GetValueOrDefault(key);
        Mail.PrefSet = (key, value) => Prefs[key] = value;
    }

    public StateHarness State { get; }
    public Architecture Container { get; }
    public ScriptedMailServer Server { get; } = new();
    public RecordingMailHost Host { get; } = new();
    public MailSystem Mail { get; }
    public double Now { get; set; } = 1_800_000_000;
    public string Day { get; set; } = "20270115";
    public string AppVersion { get; set; } = "1.2.0";
    public float Step { get; set; } = 1f / 60;
    public Dictionary<string, int> Prefs { get; } = new();

    public Dictionary<int, MailContentInfoItem> Stored => Mail.Model!.MailContentInfoItemDic;

    public List<T> Record<T>()
    {
        var list = new List<T>();
        Container.RegisterEvent<T>(list.Add);
        return list;
    }

    /// <summary>A stored mail (added straight to the model).</summary>
    public MailContentInfoItem Add(int id, int type = 1, bool read = false, bool claimed = false, bool local = false, long send = 1_700_000_000,
        long? expiry = null, string limit = "", params (int Type, string Id, long Count)[] items)
    {
        var m = new MailContentInfoItem
        {
            id = id, type = type, isRead = read, isClaimedAttachments = claimed, isLocalMail = local, sendTime = send,
            expiryTime = expiry ?? (long)Now + 86400, limitVersion = limit, title = "mail " + id,
        };
        foreach (var (t, i, c) in items)
            m.mailRewardItemList.Add(new MailAttachmentItem { type = t, id = i, count = c });
        Mail.Model!.AddMailContentInfoItem(m);
        return m;
    }

    /// <summary>A list reply of these mails (JSON text).</summary>
    public static string Reply(int code, object? config, params object[] mails) =>
        JsonSerializer.Serialize(new { code, data = new { mails, config } });

    public static object ServerMail(int id, int type = 1, bool read = false, int language = 0, string title = "t", object? attachment = null, long retention = 86400, string? limit = null) =>
        attachment is null
            ? new { id, type, content = new { language, title, body = "b", tip = "" }, read, sendTime = 1_700_000_000L, retentionTs = retention, limitVersion = limit }
            : new { id, type, content = new { language, title, body = "b", tip = "" }, attachment, read, sendTime = 1_700_000_000L, retentionTs = retention, limitVersion = limit };

    /// <summary>Steps frames until the condition holds (requests to a real server end on a worker thread).</summary>
    public void FramesUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            State.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "the mail request did not end");
    }

    /// <summary>Lets held requests' routines take their next step.</summary>
    public void Frame()
    {
        State.Host.Step();
    }

    public void Dispose()
    {
        Mail.Model?.Flush();
        if (ownsState)
            State.Dispose();
    }
}
