namespace QZLibraryGameMail.Events;

/// <summary>Sent by the host every frame: the expiry check and the poll timer run on it.</summary>
public readonly record struct UpdateMailEvent;

/// <summary>The mail list changed and is to be written.</summary>
public readonly record struct SaveMailContentInfoDataEvent;

/// <summary>The library's red point is to be computed again and handed to the host.</summary>
public readonly record struct RefreshMailRedPointEvent;

/// <summary>The mail view is to show the lists again.</summary>
public readonly record struct RefreshMailViewEvent;

/// <summary>A state request started: the host shows its waiting indicator.</summary>
public readonly record struct SyncWithMailServerStartedEvent;

/// <summary>A state request ended (or answered at once while offline): the host hides its waiting indicator.</summary>
public readonly record struct SyncWithMailServerFinishedEvent;

/// <summary>An unread notification waits: sent at most once a day.</summary>
public readonly record struct ShowNotificationOnceDailyEvent;

/// <summary>Attachments the server confirmed as claimed, for the host to grant.</summary>
public readonly record struct ClaimMailAttachmentItemsEvent(List<MailAttachmentItemWithMailId> MailAttachmentItemsList);

/// <summary>A mail action for the host's analytics.</summary>
public readonly record struct ReportMailActionEvent(MailActionType mailActionType, string[] message);

/// <summary>The resources one claim brought: attachment type and id joined by "_", and the summed count.</summary>
public readonly record struct ReportGetResourcesEvent(string resourceType, int resourceCount);

/// <summary>Reading or writing "mail.dat" failed.</summary>
public readonly record struct ReadFileExceptionEvent(Exception exception);

/// <summary>The language changed: the mail library's labels take their texts again.</summary>
public readonly record struct LanguageChangedEvent;
