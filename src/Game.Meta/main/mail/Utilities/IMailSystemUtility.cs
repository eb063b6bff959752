using Garrow.Engine.Rendering;
using QZLibraryGameMail.Events;

namespace QZLibraryGameMail.Utilities;

/// <summary>What the mail library asks of the game that hosts it (one implementation, a utility of the container).</summary>
public interface IMailSystemUtility
{
    string GetMultiLanguageContent(string key, string defaultStr);

    void ShowWaitingIndicator();

    void HideWaitingIndicator();

    /// <summary>Grants attachments the server confirmed as claimed.</summary>
    void ClaimMailAttachmentItems(List<MailAttachmentItemWithMailId> mailRewardItems);

    /// <summary>The camera that draws the UI (for hit tests of text links); null when there is none.</summary>
    Camera? GetUICamera();

    int GetCurrentLanguageCode();

    /// <summary>The player's account id; empty while there is none.</summary>
    string GetUserId();

    string GetAppCode();

    int GetUserPlatform();

    string GetChannelName();

    long GetUserRegistrationTime();

    void ShowNotificationOnceDaily();

    void ReportMailAction(ReportMailActionEvent e);

    void RefreshMailRedPoint(bool show);
}
