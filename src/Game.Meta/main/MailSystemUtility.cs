using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.LevelChange;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Utilities;
using VARNIX;

namespace IdleGarrow.Main;

/// <summary>An analytics record of the mail: the action (1 view opened, 2 a mail opened, 3 claim, 4 delete, 5 claim all, 6 delete read, 7 store page) with its mail types and ids.</summary>
public readonly record struct MailTrackEvent(int Action, string Type, string Id);

/// <summary>
/// The game's side of the mail library: the player's identity and language, the waiting view, the grant of claimed
/// attachments (then the reward view) and the game's mail red point. The registration root registers it as the
/// container's <see cref="IMailSystemUtility"/>, before the models and systems.
/// </summary>
public sealed class MailSystemUtility : IMailSystemUtility
{
    public const string AppCode = "pond58";
    public const string ChannelName = "GOOGLE";

    /// <summary>The reward view's kind for mail rewards.</summary>
    public const int RewardShowType = 3;

    /// <summary>The store page the store button of a mail too new for this app opens, when the settings name none.</summary>
    public const string DefaultAppMarketUrl = "https://play.google.com/store/apps/details?id=com.idlegarrow.thicket";

    private readonly IArchitecture container;

    public MailSystemUtility(IArchitecture container)
    {
        this.container = container;
    }

    public string GetMultiLanguageContent(string key, string defaultStr) => GameUtils.GetLanguage(key, defaultStr);

    public void ShowWaitingIndicator() => container.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<IapWaitingView>();

    public void HideWaitingIndicator() => container.GetSystem<UISystem>(autoCreate: false)?.ClosePanel<IapWaitingView>();

    /// <summary>
    /// Grants the attachments as one list (source Mail), then shows them in the reward view. An attachment the
    /// checks refuse (unknown item, odd id, absurd count) is logged and left out; the mail stays claimed.
    /// </summary>
    public void ClaimMailAttachmentItems(List<MailAttachmentItemWithMailId> mailRewardItems)
    {
        var rewards = new List<RewardItem>(mailRewardItems.Count);
        foreach (var a in mailRewardItems)
        {
            if (GameUtils.TryMailAttachmentItemToRewardItem(new MailAttachmentItem { type = a.type, id = a.id, count = a.count }, out var reward))
                rewards.Add(reward);
        }
        if (rewards.Count == 0)
            return;
        var granted = GameUtils.GetItemsByCommonData(container, rewards, EResourceFromType.Mail, "");
        LevelChangeTemplates.EnsureRegistered();
        container.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<RewardShowView>(new RewardShowViewData { rewardItemList = granted, RewardType = RewardShowType });
    }

    public Camera? GetUICamera() => container.GetSystem<UISystem>(autoCreate: false)?.UICamera;

    public int GetCurrentLanguageCode() => ContentAssets.LanguageOption();

    public string GetUserId() => container.GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? "";

    public string GetAppCode() => AppCode;

    public int GetUserPlatform() => (int)(container.GetSystem<SaveDataSystem>(autoCreate: false)?.loginType ?? LoginState.None);

    public string GetChannelName() => ChannelName;

    public long GetUserRegistrationTime() => container.GetSystem<SaveDataSystem>(autoCreate: false)?.registerTime ?? 0;

    public void ShowNotificationOnceDaily() { }

    public void ReportMailAction(ReportMailActionEvent e) { }

    /// <summary>The game's red point follows the library's while the shop is unlocked (level 2 on), and is off before.</summary>
    public void RefreshMailRedPoint(bool show) =>
        container.GetSystem<MailHandleSystem>().SetRedPointState(show && ShopUnlocked(container));

    /// <summary>Opens the game's store page and tracks it.</summary>
    public void OpenAppMarket()
    {
        var configured = container.GetUtility<MailConfig>()?.AppMarketUrl ?? MailConfig.Load()?.AppMarketUrl;
        var address = string.IsNullOrWhiteSpace(configured) ? DefaultAppMarketUrl : configured;
        QZNative.Instance.OpenURL(address, false);
        container.SendEvent(new MailTrackEvent(7, "", ""));
    }

    /// <summary>The shop (and with it the mail) opens from level 2.</summary>
    public static bool ShopUnlocked(IArchitecture container) =>
        container.GetSystem<ShopSystem>(autoCreate: false)?.CheckUnlock()
        ?? (container.GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().LevelId ?? 1) > 1;

    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
