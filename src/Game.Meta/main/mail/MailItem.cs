using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using Keelwork;
using QZLibraryGameMail;

namespace IdleGarrow.UI;

/// <summary>What the mail cells ask of the mail feature: the stored lists and the analytics of a mail opened.</summary>
public interface IMailCellHost
{
    List<MailContentInfoItem> GetMailContentInfoItemList();

    List<MailContentInfoItem> GetNotificationContentInfoItemList();

    /// <summary>Tracks a mail action (2: opened) with the mail's type and id.</summary>
    void TrackMail(int action, int type, int id);
}

/// <summary>The mails of a tab.</summary>
public sealed class MailScrollView : RecycleView<MailItem>;

/// <summary>The attachments of a mail.</summary>
public sealed class MailRewardsScrollView : RecycleView<MailRewardItem>;

/// <summary>One mail: read or unread, the attachment mark, title and send date; a tap opens it.</summary>
public sealed class MailItem : RecycleViewItem
{
    public const int OpenAction = 2;

    private IMailCellHost? host;

    /// <summary>The mail feature: one set on the cell, else the mail handling of the cell's container.</summary>
    public IMailCellHost? Host
    {
        get => host ?? ArchitectureScope.Of(this)?.GetUtility<IMailCellHost>();
        set => host = value;
    }

    public CustomButton? detailBtn;
    public GameObject? itemIcon;
    public GameObject? mailIconGo;
    public GameObject? mailReadIconGo;
    public Text? titleText;
    public Text? sendTimeText;
    private bool haveItem;
    private bool isRead;
    private string titleString = string.Empty;
    private long sendTime;
    private MailContentInfoItem? mailContentInfoItem;

    public MailContentInfoItem? Mail => mailContentInfoItem;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || detailBtn is null)
            return;
        bound = true;
        detailBtn.OnClick.AddListener(OnClick);
    }

    public void UpdateIndex(int i, MailContentInfoItem mail)
    {
        Bind();
        index = i;
        mailContentInfoItem = mail;
        haveItem = mail.mailRewardItemList.Count > 0 && !mail.isClaimedAttachments;
        isRead = mail.isRead;
        titleString = mail.title;
        sendTime = mail.sendTime;
        itemIcon?.SetActive(haveItem);
        mailIconGo?.SetActive(!isRead);
        mailReadIconGo?.SetActive(isRead);
        if (titleText is not null)
            titleText.Value = titleString;
        if (sendTimeText is not null)
            sendTimeText.Value = GameUtils.GetTimeByTimeStamp(sendTime);
    }

    /// <summary>Refills the cell from the stored mail of the same id, when it is still stored.</summary>
    public void Refresh(bool b)
    {
        if (!b || mailContentInfoItem is null || Host is not { } mail)
            return;
        var id = mailContentInfoItem.id;
        var found = mail.GetMailContentInfoItemList().Find(m => m.id == id) ?? mail.GetNotificationContentInfoItemList().Find(m => m.id == id);
        if (found is null)
            return;
        UpdateIndex(index, found);
        mail.TrackMail(OpenAction, found.type, found.id);
    }

    private void OnClick()
    {
        if (mailContentInfoItem is null)
            return;
        if (!mailContentInfoItem.isRead)
            Host?.TrackMail(OpenAction, mailContentInfoItem.type, mailContentInfoItem.id);
        WidgetHost.Of(this).OpenPanel("MailDetailView", new MailDetailData { mailContentInfoItem = mailContentInfoItem });
    }
}

/// <summary>One attachment of a mail, with the claimed mark.</summary>
public sealed class MailRewardItem : RecycleViewItem
{
    public MailDetailItemIcon? mailDetailItemIcon;

    public void UpdateIndex(int i, MailContentInfoItem mail)
    {
        index = i;
        if (i < 0 || i >= mail.mailRewardItemList.Count)
            return;
        if (GameUtils.TryMailAttachmentItemToRewardItem(mail.mailRewardItemList[i], out var reward))
            mailDetailItemIcon?.Init(mail.isClaimedAttachments, reward);
    }
}

/// <summary>The vehicles of a pack.</summary>
public sealed class PackVehicleDetailScrollView : RecycleView<PackVehicleDetailItem>;

/// <summary>One vehicle of a pack: its icon.</summary>
public sealed class PackVehicleDetailItem : RecycleViewItem
{
    public DynamicTextureHolder? icon;

    public void UpdateIndex(int i, IdleGarrow.Tables.RewardItem reward)
    {
        index = i;
        if (IdleGarrow.Tables.VehicleTemplateByte.Instance?.Tem(reward.id) is { } row)
            UiUtils.SetSprite(icon, row.vehicleIcon);
        else
            Log.Error("[PackVehicleDetailItem] no vehicle row " + reward.id);
    }
}

/// <summary>Argument of the mail detail view: the mail to show.</summary>
public sealed class MailDetailData : BasePanelData
{
    public MailContentInfoItem? mailContentInfoItem;
}
