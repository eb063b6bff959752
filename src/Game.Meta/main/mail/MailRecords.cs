using IdleGarrow.State;

namespace QZLibraryGameMail;

/// <summary>One server operation: the path after the base address and the HTTP method.</summary>
public readonly record struct MailOperationUrlAndMethod(string UrlSuffix, string Method);

/// <summary>The four operations of the mail server.</summary>
public static class MailOperation
{
    public static readonly MailOperationUrlAndMethod GetMailsList = new("messages", "POST");
    public static readonly MailOperationUrlAndMethod MarkAsRead = new("read", "POST");
    public static readonly MailOperationUrlAndMethod ClaimAttachmentItems = new("receive", "POST");
    public static readonly MailOperationUrlAndMethod Delete = new("delete", "DELETE");
}

/// <summary>The body of the list request.</summary>
public sealed class MailRequestModel
{
    public string appCode = "";
    public string channel = "";
    public int playerPlatform;
    public string playerId = "";
    public int lastMailId;
    public int language;
    public long limitTs;
    public bool getConfig = true;
}

/// <summary>The body of the read, receive and delete requests; <see cref="mailId"/> is one id or several joined by ",".</summary>
public sealed class MailStateModel
{
    public string appCode = "";
    public string channel = "";
    public int playerPlatform;
    public string playerId = "";
    public string mailId = "";
}

/// <summary>The reply of the list request; only <see cref="code"/> 200 is taken over.</summary>
public sealed class MailResponseModel
{
    public int code;
    public MailData? data;
}

public sealed class MailData
{
    public List<MailItemData>? mails;
    public MailConfigData? config;
}

public sealed class MailConfigData
{
    /// <summary>Seconds between two list requests.</summary>
    public int refresh = 300;
}

/// <summary>One mail as the server sends it.</summary>
public sealed class MailItemData
{
    public int id;
    public int type;
    public MailContentData? content;
    public MailAttachmentData? attachment;
    public bool read;
    public long sendTime;
    /// <summary>Seconds the mail is kept after it arrives.</summary>
    public long retentionTs;
    public string? limitVersion;
}

public sealed class MailContentData
{
    public int language;
    public string? title;
    public string? body;
    public string? tip;
}

public sealed class MailAttachmentData
{
    /// <summary>JSON text of an array of {type, id, count}.</summary>
    public string? items;
    public bool received;
}

/// <summary>A claimed attachment with the mail it came from, as the host is handed it to grant.</summary>
public sealed class MailAttachmentItemWithMailId
{
    public int belongingMailId;
    public int type;
    public string id = "";
    public long count;
}

/// <summary>The action codes reported to the host.</summary>
public enum MailActionType
{
    OpenMailView = 1,
    ReadMail = 2,
    ClaimSingleMailAttachment = 3,
    DeleteSingleMail = 4,
    ClaimAllMailsAttachments = 5,
    DeleteAllReadMails = 6,
    LinkTo = 7,
    OpenAppMarket = 8,
}

/// <summary>
/// One stored mail. A local mail exists only on this device: no server call is made for it and it never expires.
/// Type 2 is a notification (the notice tab); every other type belongs to the mail tab.
/// </summary>
public sealed class MailContentInfoItem
{
    /// <summary>The notification type.</summary>
    public const int NotificationType = 2;

    /// <summary>The only type whose claim waits for the app version in <see cref="limitVersion"/>.</summary>
    public const int VersionLimitedType = 1;

    public bool isLocalMail;
    public int id;
    public int type;
    public int languageType;
    public bool isRead;
    public string title = string.Empty;
    public string body = string.Empty;
    public string tip = string.Empty;
    /// <summary>Seconds since the Unix epoch.</summary>
    public long sendTime;
    /// <summary>Seconds since the Unix epoch after which a server mail is expired.</summary>
    public long expiryTime;
    /// <summary>The lowest app version that may claim a type 1 mail; empty means no limit.</summary>
    public string limitVersion = string.Empty;
    /// <summary>Attachments claimed; also true for a mail that came without an attachment record.</summary>
    public bool isClaimedAttachments;
    public List<MailAttachmentItem> mailRewardItemList = [];

    public bool IsNotification => type == NotificationType;

    public bool CheckIfMailAttachmentIsNotEmpty() => mailRewardItemList.Count > 0;

    /// <summary>A server mail past its expiry time on the game clock.</summary>
    public bool CheckExpiration() => CheckExpiration(VARNIX.Time.DateTime.NowTotalSeconds);

    public bool CheckExpiration(double now) => !isLocalMail && now > expiryTime;

    /// <summary>Read, and for a server mail with attachments also claimed.</summary>
    public bool CheckCanDelete()
    {
        if (isLocalMail || !CheckIfMailAttachmentIsNotEmpty())
            return isRead;
        return isRead && isClaimedAttachments;
    }

    public bool CheckCanGet(MailSystem system) => system.CheckIfCanClaimAttachment(id);
}
