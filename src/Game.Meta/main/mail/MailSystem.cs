using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Storage;
using IdleGarrow.State;
using Keelwork;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Models;
using QZLibraryGameMail.Utilities;
using VARNIX;

namespace QZLibraryGameMail;

/// <summary>
/// The mail library's system: polls the mail server, merges its mails into <see cref="MailModel"/>, deletes expired
/// mails and carries out the player's actions (read, claim, delete, claim all, delete all read) against the server
/// and the local file. It grants nothing and draws nothing: claimed attachments, waiting indicators, red points and
/// action reports go to the host (<see cref="IMailSystemUtility"/>). Created on first use.
/// <para>
/// Server answers run on the main thread (request routines of the host loop). A server mail changes only once the
/// server confirms; offline every state operation answers false at once. A claim the server answers 409 (received
/// on another install) is marked claimed without a grant; a delete answered 404 (already gone there) is removed.
/// </para>
/// </summary>
public sealed class MailSystem : AbstractSystem
{
    /// <summary>Mail ids from here up are test mails: they never raise <see cref="LastMailId"/>.</summary>
    public const int ServerTestMailStartingId = 300000;

    /// <summary>The preference key of the daily notification, followed by the date "yyyyMMdd".</summary>
    public const string NotificationShownKeyPrefix = "ANY_NOTIFICATION_DISPLAYED_TODAY";

    /// <summary>The poll interval before a reply sets one.</summary>
    public const float DefaultRefreshSeconds = 300;

    /// <summary>The shortest poll interval a reply may set, so a server answering 0 cannot make every frame poll.</summary>
    public const float MinRefreshSeconds = 10;

    /// <summary>After a failed deletion of expired mails, how long until it is sent again.</summary>
    public const double ExpiryRetrySeconds = 30;

    /// <summary>The services path of the mail server when the settings name none.</summary>
    public const string ServicesPath = "/mail/";

    private static readonly JsonSerializerOptions json = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    private MailModel? mailModel;
    private MailConfig? config;
    private IMailTransport? transport;
    private float currentRefreshMailTime;
    private bool isReadyToRequestMailsFromServer = true;
    private RoutineHandle? requestMailsFromServerRoutine;
    private float refreshMailTime = DefaultRefreshSeconds;
    private bool isFirstGetMail;
    private bool expiryDeletionUnderWay;
    private double expiryRetryAt;

    /// <summary>The game clock in Unix seconds; tests set their own.</summary>
    internal Func<double> Clock { get; set; } = static () => VARNIX.Time.DateTime.NowTotalSeconds;

    /// <summary>Today's date of the game clock as the notification key's suffix; tests set their own.</summary>
    internal Func<string> Today { get; set; } = static () => VARNIX.Time.DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The frame's scaled time step.</summary>
    internal Func<float> DeltaTime { get; set; } = static () => EngineTime.DeltaTime;

    /// <summary>The app's version text, compared with a mail's version limit.</summary>
    internal Func<string> AppVersion { get; set; } = static () => QZNative.Instance.GetThisAppVerName();

    internal Func<string, int> PrefGet { get; set; } = static key => Preferences.GetInt(key, 0);

    internal Action<string, int> PrefSet { get; set; } = static (key, value) => Preferences.SetInt(key, value);

    /// <summary>The poll interval in seconds (a reply's config sets it).</summary>
    public float RefreshMailTime => refreshMailTime;

    /// <summary>True while a list request is under way.</summary>
    public bool IsRequestingMails => !isReadyToRequestMailsFromServer;

    public MailModel? Model => mailModel;

    public int LastMailId
    {
        get => mailModel?.LastMailId ?? 0;
        set
        {
            if (mailModel is not null)
                mailModel.LastMailId = value;
        }
    }

    /// <summary>The day's notification has been shown.</summary>
    public bool AnyNotificationDisplayedToday => PrefGet(NotificationShownKeyPrefix + Today()) == 1;

    private IMailSystemUtility? Host => GetUtility<IMailSystemUtility>();

    protected override void OnInit()
    {
        RegisterEvent<ReadFileExceptionEvent>(e => LogError("mail.dat: " + e.exception.Message));
        config = GetUtility<MailConfig>() ?? MailConfig.Load();
        if (config is null)
            LogError("Record: MailConfig not found");
        transport = GetUtility<IMailTransport>();
        if (transport is null)
        {
            var services = GetUtility<GameServices>();
            transport = new HttpMailTransport(services is null ? null : services.ResolveAsync);
        }
        // asked without the container's warning: a first start has no mail model yet
        var model = GetArchitecture().GetAllModels().OfType<MailModel>().FirstOrDefault();
        if (model is null)
        {
            model = new MailModel();
            GetArchitecture().RegisterModel(model);
        }
        RegisterEvent<SaveMailContentInfoDataEvent>(_ => mailModel?.Save());
        RegisterEvent<UpdateMailEvent>(_ => Tick());
        RegisterEvent<ClaimMailAttachmentItemsEvent>(e => Host?.ClaimMailAttachmentItems(e.MailAttachmentItemsList));
        RegisterEvent<SyncWithMailServerStartedEvent>(_ => Host?.ShowWaitingIndicator());
        RegisterEvent<SyncWithMailServerFinishedEvent>(_ => Host?.HideWaitingIndicator());
        RegisterEvent<ShowNotificationOnceDailyEvent>(_ => Host?.ShowNotificationOnceDaily());
        RegisterEvent<ReportMailActionEvent>(e => Host?.ReportMailAction(e));
        RegisterEvent<RefreshMailRedPointEvent>(_ => Host?.RefreshMailRedPoint(AnyMailUnreadOrNotClaimedAttachments()));
        // the last change reaches the disk before the process ends
        RegisterEvent<DestroyEvent>(_ => mailModel?.Flush());
        mailModel = model;
    }

    /// <summary>
    /// The base address the operations' paths follow: the settings' address when they list any, else the game
    /// services' "/mail/" (empty offline or without services).
    /// </summary>
    public string BaseAddress
    {
        get
        {
            if (config is { ServerAddresses.Count: > 0 })
                return config.url;
            var services = GetUtility<GameServices>();
            return services is null ? "" : services.AddressFor("", ServicesPath);
        }
    }

    private bool Online => BaseAddress.Length > 0 && transport is not null && transport.IsReachable();

    // ---- the frame

    private void Tick()
    {
        mailModel?.PumpWriteErrors();
        CheckExpireMails();
        currentRefreshMailTime += DeltaTime();
        if (currentRefreshMailTime >= refreshMailTime)
            RequestMailsFromServer();
    }

    /// <summary>Restarts the poll timer and asks for the mail list, unless offline or a list request is under way.</summary>
    public void RequestMailsFromServer()
    {
        currentRefreshMailTime = 0;
        if (!Online || !isReadyToRequestMailsFromServer)
            return;
        isReadyToRequestMailsFromServer = false;
        var loop = GetSystem<HostLoopSystem>();
        loop.StopRoutine(requestMailsFromServerRoutine);
        requestMailsFromServerRoutine = loop.StartRoutine(RequestMailsRoutine());
    }

    private IEnumerator RequestMailsRoutine()
    {
        var host = Host;
        if (host is null)
        {
            LogError("Cannot ask the server for mail: no IMailSystemUtility implementation");
            isReadyToRequestMailsFromServer = true;
            yield break;
        }
        var userId = host.GetUserId();
        if (string.IsNullOrEmpty(userId))
        {
            Log("No player account, cannot ask for mail");
            isReadyToRequestMailsFromServer = true;
            yield break;
        }
        var request = new MailRequestModel
        {
            appCode = host.GetAppCode(),
            channel = host.GetChannelName(),
            playerPlatform = host.GetUserPlatform(),
            playerId = userId,
            lastMailId = LastMailId,
            language = host.GetCurrentLanguageCode(),
            limitTs = host.GetUserRegistrationTime(),
            getConfig = true,
        };
        var body = WriteRequest(request);
        var address = BaseAddress + MailOperation.GetMailsList.UrlSuffix;
        // sizes only: the body carries the player's id
        Log("Request = " + body.Length + " bytes, url = " + address + " Method " + MailOperation.GetMailsList.Method);
        var task = transport!.SendAsync(address, MailOperation.GetMailsList.Method, body, CancellationToken.None);
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0))
            yield return null;
        isReadyToRequestMailsFromServer = true;
        var reply = Outcome(task);
        if (!reply.Success)
        {
            LogWarning("Request error = " + reply.Error);
            yield break;
        }
        TakeOverReply(reply.Body);
    }

    /// <summary>Reads a list reply and takes over its data when its code is 200; anything else is only logged.</summary>
    internal void TakeOverReply(string text)
    {
        MailResponseModel? response;
        try
        {
            response = JsonSerializer.Deserialize<MailResponseModel>(text.Trim(), json);
        }
        catch (JsonException e)
        {
            LogWarning("Could not read the reply: " + e.Message);
            return;
        }
        Log("Remote mail data\n" + text.Length + " bytes");
        if (response is null)
        {
            LogWarning("Could not read the reply: empty reply");
            return;
        }
        Log("Code == " + response.code);
        if (response.code != 200 || response.data is null)
            return;
        try
        {
            ParseAllMailsContent(response.data);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or OverflowException)
        {
            LogWarning("Could not read the reply: " + e.Message);
        }
    }

    /// <summary>Merges a reply's mails: new ones are added, stored ones keep this device's read and claim state.</summary>
    public void ParseAllMailsContent(MailData data)
    {
        if (mailModel is null)
            return;
        if (data.config is { } c)
            refreshMailTime = Math.Max(MinRefreshSeconds, c.refresh);
        if (data.mails is null)
            return;
        var now = (long)Clock();
        foreach (var mail in data.mails)
        {
            if (mail is null)
                continue;
            Log("Remote mail\n" + mail.id + " type " + mail.type);
            var content = mail.content;
            var stored = mailModel.GetMailContentInfoItemById(mail.id);
            if (stored is not null)
            {
                // another language replaces the texts; nothing else of a stored mail changes
                if (content is not null && stored.languageType != content.language)
                {
                    stored.title = content.title ?? "";
                    stored.body = content.body ?? "";
                    stored.tip = content.tip ?? "";
                    stored.languageType = content.language;
                }
                continue;
            }
            var item = new MailContentInfoItem
            {
                id = mail.id,
                type = mail.type,
                title = content?.title ?? "",
                body = content?.body ?? "",
                tip = content?.tip ?? "",
                languageType = content?.language ?? 0,
                sendTime = mail.sendTime,
                expiryTime = now + mail.retentionTs,
                isRead = mail.read,
                limitVersion = mail.limitVersion ?? "",
            };
            if (mail.attachment is { } attachment)
            {
                item.isClaimedAttachments = attachment.received;
                if (!string.IsNullOrEmpty(attachment.items))
                {
                    try
                    {
                        var items = JsonSerializer.Deserialize<List<MailAttachmentItem>>(attachment.items, json);
                        if (items is not null)
                            item.mailRewardItemList.AddRange(items.Where(static i => i is not null));
                    }
                    catch (JsonException e)
                    {
                        LogError("mail " + mail.id + " attachments cannot be read: " + e.Message);
                    }
                }
            }
            else
            {
                item.isClaimedAttachments = true;
            }
            mailModel.AddMailContentInfoItem(item);
        }
        foreach (var mail in data.mails)
        {
            if (mail is not null && mail.id > 0 && mail.id < ServerTestMailStartingId && mail.id > mailModel.LastMailId)
                mailModel.LastMailId = mail.id;
        }
        CheckExpireMails();
        if (!isFirstGetMail)
        {
            if (!AnyNotificationDisplayedToday)
            {
                foreach (var (_, m) in mailModel.MailContentInfoItemDic)
                {
                    if (m.IsNotification && !m.isRead && !m.CheckExpiration(Clock()))
                    {
                        PrefSet(NotificationShownKeyPrefix + Today(), 1);
                        SendEvent(new ShowNotificationOnceDailyEvent());
                        break;
                    }
                }
            }
            isFirstGetMail = true;
        }
        SendEvent(new SaveMailContentInfoDataEvent());
        SendEvent(new RefreshMailRedPointEvent());
        SendEvent(new RefreshMailViewEvent());
    }

    // ---- expiry

    /// <summary>Sends one deletion of the expired server mails at a time; they leave the list once the server confirms.</summary>
    public void CheckExpireMails()
    {
        if (mailModel is null || expiryDeletionUnderWay)
            return;
        var now = Clock();
        if (now < expiryRetryAt)
            return;
        var any = false;
        foreach (var (_, m) in mailModel.MailContentInfoItemDic)
        {
            if (m.CheckExpiration(now))
            {
                any = true;
                break;
            }
        }
        // offline the expired mails wait, and the frame makes nothing
        if (!any || !Online)
            return;
        var expired = new List<int>();
        foreach (var (_, m) in mailModel.MailContentInfoItemDic)
        {
            if (m.CheckExpiration(now))
                expired.Add(m.id);
        }
        DeleteAllExpiredMails(expired);
    }

    // PERF: apart from the check above, so the frame's check makes no closure when nothing has expired
    private void DeleteAllExpiredMails(List<int> expired)
    {
        expiryDeletionUnderWay = true;
        SyncMailStateWithServer(JoinIds(expired), MailOperation.Delete, reply =>
        {
            expiryDeletionUnderWay = false;
            if (!ConfirmsDelete(reply))
            {
                expiryRetryAt = Clock() + ExpiryRetrySeconds;
                return;
            }
            foreach (var id in expired)
                mailModel?.MailContentInfoItemDic.Remove(id);
            SendEvent(new SaveMailContentInfoDataEvent());
            SendEvent(new RefreshMailViewEvent());
            SendEvent(new RefreshMailRedPointEvent());
        }, quiet: true);
    }

    // a delete the server answers 404 names mails it no longer has: they are gone there as well
    private static bool ConfirmsDelete(MailReply reply) => reply.Success || (reply.Completed && reply.Status == 404);

    // ---- state requests

    /// <summary>
    /// Sends read, receive or delete for the ids ("12" or "12,15,20"). Offline the answer is a failure at once. The
    /// waiting indicator shows from the start to the end of the request (a <paramref name="quiet"/> one, the expiry
    /// deletion the player did not ask for, shows none).
    /// </summary>
    public void SyncMailStateWithServer(string mailIds, MailOperationUrlAndMethod operation, Action<MailReply> onServerResponse, bool quiet = false)
    {
        var host = Host;
        if (!Online || host is null)
        {
            onServerResponse(MailReply.Failed("offline"));
            if (!quiet)
                SendEvent(new SyncWithMailServerFinishedEvent());
            return;
        }
        GetSystem<HostLoopSystem>().StartRoutine(SyncRoutine(host, mailIds, operation, onServerResponse, quiet));
    }

    private IEnumerator SyncRoutine(IMailSystemUtility host, string mailIds, MailOperationUrlAndMethod operation, Action<MailReply> onServerResponse, bool quiet)
    {
        if (!quiet)
            SendEvent(new SyncWithMailServerStartedEvent());
        var body = WriteState(new MailStateModel
        {
            appCode = host.GetAppCode(),
            channel = host.GetChannelName(),
            playerPlatform = host.GetUserPlatform(),
            playerId = host.GetUserId(),
            mailId = mailIds,
        });
        var address = BaseAddress + operation.UrlSuffix;
        Log("Request = " + body.Length + " bytes, url = " + address + " Method  " + operation.Method);
        var task = transport!.SendAsync(address, operation.Method, body, CancellationToken.None);
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0))
            yield return null;
        var reply = Outcome(task);
        if (reply.Success)
            Log("Synced the mail state with the server");
        else
            LogWarning(string.Format(CultureInfo.InvariantCulture, "Could not sync the mail state with the server: {0}", reply.Completed ? "HTTP " + reply.Status : reply.Error));
        try
        {
            onServerResponse(reply);
        }
        finally
        {
            if (!quiet)
                SendEvent(new SyncWithMailServerFinishedEvent());
        }
    }

    private static MailReply Outcome(Task<MailReply> task) =>
        task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : MailReply.Failed(task.Exception?.GetBaseException().Message ?? "cancelled");

    // ---- the player's actions

    /// <summary>Marks the mail read: at once for a local mail, once the server confirms for a server mail.</summary>
    public void ReadMail(MailContentInfoItem mail, Action<bool>? afterReadAction)
    {
        if (mail.isRead)
        {
            afterReadAction?.Invoke(true);
            return;
        }
        if (mail.isLocalMail)
        {
            MarkRead(mail);
            afterReadAction?.Invoke(true);
            return;
        }
        SyncMailStateWithServer(Id(mail.id), MailOperation.MarkAsRead, reply =>
        {
            if (!reply.Success)
            {
                afterReadAction?.Invoke(false);
                return;
            }
            MarkRead(mail);
            afterReadAction?.Invoke(true);
        });
    }

    private void MarkRead(MailContentInfoItem mail)
    {
        mail.isRead = true;
        mailModel?.MarkMailAsReadById(mail.id, true);
        SendEvent(new SaveMailContentInfoDataEvent());
        SendEvent(new RefreshMailRedPointEvent());
    }

    /// <summary>
    /// Claims one mail's attachments: the host grants them once the server confirms (at once for a local mail).
    /// A claim the server answers 409 was received on another install: the mail is marked claimed, nothing granted.
    /// </summary>
    public void ClaimMailAttachmentById(MailContentInfoItem mail, Action<bool>? onClaimAction)
    {
        if (!CheckIfCanClaimAttachment(mail.id))
        {
            onClaimAction?.Invoke(false);
            return;
        }
        if (mail.isLocalMail)
        {
            CompleteClaim(mail, grant: true);
            onClaimAction?.Invoke(true);
            return;
        }
        SyncMailStateWithServer(Id(mail.id), MailOperation.ClaimAttachmentItems, reply =>
        {
            if (reply.Success || IsAlreadyReceived(reply))
            {
                // a second answer for a mail claimed meanwhile grants nothing again
                var stored = mailModel?.GetMailContentInfoItemById(mail.id);
                var grant = reply.Success && stored is { isClaimedAttachments: false };
                CompleteClaim(stored ?? mail, grant);
                onClaimAction?.Invoke(true);
                return;
            }
            onClaimAction?.Invoke(false);
        });
    }

    private static bool IsAlreadyReceived(MailReply reply) => reply.Completed && reply.Status == MailReply.AlreadyReceived;

    private void CompleteClaim(MailContentInfoItem mail, bool grant)
    {
        mail.isRead = true;
        mail.isClaimedAttachments = true;
        mailModel?.MarkMailAsReadById(mail.id, true);
        mailModel?.MarkMailAsClaimedById(mail.id, true);
        SendEvent(new SaveMailContentInfoDataEvent());
        if (grant && mail.CheckIfMailAttachmentIsNotEmpty())
        {
            var list = new List<MailAttachmentItemWithMailId>(mail.mailRewardItemList.Count);
            foreach (var a in mail.mailRewardItemList)
                list.Add(new MailAttachmentItemWithMailId { belongingMailId = mail.id, type = a.type, id = a.id, count = a.count });
            SendEvent(new ClaimMailAttachmentItemsEvent(list));
            SendEvent(new ReportMailActionEvent(MailActionType.ClaimSingleMailAttachment, [Text(mail.type), Text(mail.id)]));
            var sums = new Dictionary<string, long>();
            var order = new List<string>();
            foreach (var a in mail.mailRewardItemList)
            {
                var key = a.type.ToString(CultureInfo.InvariantCulture) + "_" + a.id;
                if (!sums.TryGetValue(key, out var sum))
                    order.Add(key);
                sums[key] = sum + a.count;
            }
            foreach (var key in order)
                SendEvent(new ReportGetResourcesEvent(key, (int)Math.Clamp(sums[key], int.MinValue, int.MaxValue)));
        }
        SendEvent(new RefreshMailRedPointEvent());
    }

    /// <summary>Deletes one stored mail (local at once, server once confirmed); whether it may be deleted is the caller's call.</summary>
    public void DeleteMail(MailContentInfoItem? mail, Action<bool>? onServerResponse)
    {
        if (mail is null || mailModel is null || !mailModel.MailContentInfoItemDic.ContainsKey(mail.id))
            return;
        if (mail.isLocalMail)
        {
            mailModel.MailContentInfoItemDic.Remove(mail.id);
            SendEvent(new SaveMailContentInfoDataEvent());
            SendEvent(new ReportMailActionEvent(MailActionType.DeleteSingleMail, [Text(mail.type), Text(mail.id)]));
            onServerResponse?.Invoke(true);
            return;
        }
        SyncMailStateWithServer(Id(mail.id), MailOperation.Delete, reply =>
        {
            if (!ConfirmsDelete(reply))
            {
                onServerResponse?.Invoke(false);
                return;
            }
            SendEvent(new ReportMailActionEvent(MailActionType.DeleteSingleMail, [Text(mail.type), Text(mail.id)]));
            mailModel.MailContentInfoItemDic.Remove(mail.id);
            SendEvent(new SaveMailContentInfoDataEvent());
            onServerResponse?.Invoke(true);
        });
    }

    /// <summary>Deletes the deletable server mails of a tab; none to delete calls nothing back.</summary>
    public void DeleteAllReadMails(bool isNotification, Action<bool>? onServerResponse)
    {
        var mails = Collect(isNotification, local: false, static m => m.CheckCanDelete());
        if (mails.Count == 0)
            return;
        SyncMailStateWithServer(JoinIds(mails.Select(m => m.id)), MailOperation.Delete, reply =>
        {
            if (!ConfirmsDelete(reply))
            {
                onServerResponse?.Invoke(false);
                return;
            }
            RemoveReported(mails);
            onServerResponse?.Invoke(true);
        });
        SendEvent(new RefreshMailRedPointEvent());
    }

    /// <summary>Deletes the deletable local mails of a tab; none to delete calls nothing back.</summary>
    public void DeleteAllReadLocalMails(bool isNotification, Action<bool>? onDeleteCompleted)
    {
        var mails = Collect(isNotification, local: true, static m => m.CheckCanDelete());
        if (mails.Count == 0)
            return;
        RemoveReported(mails);
        SendEvent(new RefreshMailRedPointEvent());
        onDeleteCompleted?.Invoke(true);
    }

    private void RemoveReported(List<MailContentInfoItem> mails)
    {
        var still = mails.Where(m => mailModel!.MailContentInfoItemDic.ContainsKey(m.id)).ToList();
        if (still.Count > 0)
            SendEvent(new ReportMailActionEvent(MailActionType.DeleteAllReadMails, [string.Join(",", still.Select(m => Text(m.type))), JoinIds(still.Select(m => m.id))]));
        foreach (var m in still)
            mailModel!.MailContentInfoItemDic.Remove(m.id);
        SendEvent(new SaveMailContentInfoDataEvent());
    }

    /// <summary>
    /// Claims the claimable server mails of a tab in one request. When the server answers 409 (one of them was
    /// received elsewhere, and the all-or-nothing request changed nothing) each mail is claimed on its own, so the
    /// others are still granted and the received one is marked claimed without a grant.
    /// </summary>
    public void ClaimAllMailsAttachments(bool isNotification, Action<bool>? onServerResponse)
    {
        var mails = Collect(isNotification, local: false, m => m.CheckIfMailAttachmentIsNotEmpty() && CheckIfCanClaimAttachment(m.id));
        if (mails.Count == 0)
        {
            onServerResponse?.Invoke(false);
            return;
        }
        SyncMailStateWithServer(JoinIds(mails.Select(m => m.id)), MailOperation.ClaimAttachmentItems, reply =>
        {
            if (reply.Success)
            {
                CompleteClaimAll(mails, [], onServerResponse);
                return;
            }
            if (IsAlreadyReceived(reply) && mails.Count > 1)
            {
                GetSystem<HostLoopSystem>().StartRoutine(ClaimOneByOne(mails, onServerResponse));
                return;
            }
            if (IsAlreadyReceived(reply))
            {
                CompleteClaimAll([], mails, onServerResponse);
                return;
            }
            onServerResponse?.Invoke(false);
        });
    }

    private IEnumerator ClaimOneByOne(List<MailContentInfoItem> mails, Action<bool>? onServerResponse)
    {
        var granted = new List<MailContentInfoItem>();
        var elsewhere = new List<MailContentInfoItem>();
        foreach (var mail in mails)
        {
            var done = false;
            SyncMailStateWithServer(Id(mail.id), MailOperation.ClaimAttachmentItems, reply =>
            {
                done = true;
                if (reply.Success)
                    granted.Add(mail);
                else if (IsAlreadyReceived(reply))
                    elsewhere.Add(mail);
            });
            while (!done)
                yield return null;
        }
        if (granted.Count == 0 && elsewhere.Count == 0)
        {
            onServerResponse?.Invoke(false);
            yield break;
        }
        CompleteClaimAll(granted, elsewhere, onServerResponse);
    }

    /// <summary>Claims the claimable local mails of a tab; none calls nothing back.</summary>
    public void ClaimAllLocalMailsAttachments(bool isNotification, Action? onComplete)
    {
        var mails = Collect(isNotification, local: true, m => m.CheckIfMailAttachmentIsNotEmpty() && CheckIfCanClaimAttachment(m.id));
        if (mails.Count == 0)
            return;
        CompleteClaimAll(mails, [], onServerResponse: null);
        onComplete?.Invoke();
    }

    // the confirmed claims: one granted entry per mail and item (equal items of one mail summed); mails received
    // elsewhere are marked claimed and grant nothing
    private void CompleteClaimAll(List<MailContentInfoItem> granted, List<MailContentInfoItem> elsewhere, Action<bool>? onServerResponse)
    {
        var merged = new Dictionary<string, MailAttachmentItemWithMailId>();
        var order = new List<string>();
        var types = new List<string>();
        var ids = new List<int>();
        var any = false;
        foreach (var mail in granted)
        {
            var stored = mailModel?.GetMailContentInfoItemById(mail.id);
            if (stored is null)
                continue;
            any = true;
            // claimed meanwhile (a single claim that ended first): nothing more to grant
            if (!stored.isClaimedAttachments)
            {
                foreach (var a in stored.mailRewardItemList)
                {
                    var key = stored.id.ToString(CultureInfo.InvariantCulture) + "_" + a.type.ToString(CultureInfo.InvariantCulture) + "_" + a.id;
                    if (merged.TryGetValue(key, out var entry))
                        entry.count += a.count;
                    else
                    {
                        merged[key] = new MailAttachmentItemWithMailId { belongingMailId = stored.id, type = a.type, id = a.id, count = a.count };
                        order.Add(key);
                    }
                }
                types.Add(Text(stored.type));
                ids.Add(stored.id);
            }
            stored.isClaimedAttachments = true;
            stored.isRead = true;
        }
        foreach (var mail in elsewhere)
        {
            if (mailModel?.GetMailContentInfoItemById(mail.id) is not { } stored)
                continue;
            any = true;
            stored.isClaimedAttachments = true;
            stored.isRead = true;
        }
        SendEvent(new SaveMailContentInfoDataEvent());
        if (!any)
            return;
        if (order.Count > 0)
        {
            SendEvent(new ClaimMailAttachmentItemsEvent(order.Select(k => merged[k]).ToList()));
            SendEvent(new ReportMailActionEvent(MailActionType.ClaimAllMailsAttachments, [string.Join(",", types), JoinIds(ids)]));
        }
        SendEvent(new RefreshMailRedPointEvent());
        onServerResponse?.Invoke(true);
    }

    private List<MailContentInfoItem> Collect(bool isNotification, bool local, Func<MailContentInfoItem, bool> test)
    {
        var list = new List<MailContentInfoItem>();
        if (mailModel is null)
            return list;
        foreach (var (_, m) in mailModel.MailContentInfoItemDic)
        {
            if (m.IsNotification == isNotification && m.isLocalMail == local && test(m))
                list.Add(m);
        }
        return list;
    }

    // ---- questions

    /// <summary>The stored mails of the mail tab (every type but 2), in map order.</summary>
    public List<MailContentInfoItem> GetMailContentInfoItemList() => Filter(notification: false);

    /// <summary>The stored notifications (type 2), in map order.</summary>
    public List<MailContentInfoItem> GetNotificationContentInfoItemList() => Filter(notification: true);

    private List<MailContentInfoItem> Filter(bool notification)
    {
        var list = new List<MailContentInfoItem>();
        if (mailModel is null)
            return list;
        foreach (var (_, m) in mailModel.MailContentInfoItemDic)
        {
            if (m.IsNotification == notification)
                list.Add(m);
        }
        return list;
    }

    /// <summary>
    /// A stored mail with attachments not claimed yet; a type 1 mail also needs an app at least as new as its
    /// version limit (an empty limit is none).
    /// </summary>
    public bool CheckIfCanClaimAttachment(int mailId)
    {
        if (mailModel?.GetMailContentInfoItemById(mailId) is not { } mail || !mail.CheckIfMailAttachmentIsNotEmpty())
            return false;
        if (mail.isClaimedAttachments)
            return false;
        if (mail.type != MailContentInfoItem.VersionLimitedType || string.IsNullOrEmpty(mail.limitVersion))
            return true;
        return CompareVersion(AppVersion(), mail.limitVersion) >= 0;
    }

    /// <summary>
    /// Compares dotted versions position by position (a missing position counts 0, a part that is not a whole
    /// number counts 0): -1, 0 or 1. An absent or empty text is no version: both absent 0, only the first -1,
    /// only the second 1. Never throws.
    /// </summary>
    public static int CompareVersion(string? version1, string? version2)
    {
        var none1 = string.IsNullOrWhiteSpace(version1);
        var none2 = string.IsNullOrWhiteSpace(version2);
        if (none1 && none2)
            return 0;
        if (none1)
            return -1;
        if (none2)
            return 1;
        var a = version1!.Split('.');
        var b = version2!.Split('.');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? Part(a[i]) : 0;
            var y = i < b.Length ? Part(b[i]) : 0;
            if (x != y)
                return x < y ? -1 : 1;
        }
        return 0;
    }

    private static long Part(string text) =>
        long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The library's red point: some mail of either tab unread and not expired, or with its attachments not claimed.</summary>
    public bool AnyMailUnreadOrNotClaimedAttachments()
    {
        if (mailModel is null || mailModel.MailContentInfoItemDic.Count == 0)
            return false;
        var now = Clock();
        foreach (var (_, m) in mailModel.MailContentInfoItemDic)
        {
            if ((!m.isRead && !m.CheckExpiration(now)) || !m.isClaimedAttachments)
                return true;
        }
        return false;
    }

    /// <summary>Forgets every mail (the player took the server's save after linking an account).</summary>
    public void ResetMailModel() => mailModel?.ResetMailModel();

    public void MarkMailAsReadById(int id, bool isRead) => mailModel?.MarkMailAsReadById(id, isRead);

    public void MarkMailAsClaimedById(int id, bool isClaimed) => mailModel?.MarkMailAsClaimedById(id, isClaimed);

    // ---- wire

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decimal ids joined by single commas.</summary>
    public static string JoinIds(IEnumerable<int> ids) => string.Join(",", ids.Select(Id));

    /// <summary>The list request's body, fields in their order.</summary>
    public static byte[] WriteRequest(MailRequestModel r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("appCode", r.appCode);
            w.WriteString("channel", r.channel);
            w.WriteNumber("playerPlatform", r.playerPlatform);
            w.WriteString("playerId", r.playerId);
            w.WriteNumber("lastMailId", r.lastMailId);
            w.WriteNumber("language", r.language);
            w.WriteNumber("limitTs", r.limitTs);
            w.WriteBoolean("getConfig", r.getConfig);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A state request's body, fields in their order.</summary>
    public static byte[] WriteState(MailStateModel r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("appCode", r.appCode);
            w.WriteString("channel", r.channel);
            w.WriteNumber("playerPlatform", r.playerPlatform);
            w.WriteString("playerId", r.playerId);
            w.WriteString("mailId", r.mailId);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
