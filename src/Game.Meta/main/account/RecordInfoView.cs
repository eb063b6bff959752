using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Main;

/// <summary>The two saves of <see cref="RecordInfoView"/> and what to do with the one chosen.</summary>
public sealed class RecordInfoPanelData : BasePanelData
{
    public RecordInfoParam localInfo = new(ERecordType.Local);
    public RecordInfoParam serverInfo = new(ERecordType.Server);
    public Action<ERecordType>? selectAction;
    public int targetLoginType;
}

/// <summary>The save on this device and the cloud save of the login, side by side; only the cloud save can be chosen.</summary>
public sealed class RecordInfoView : AbstractBasePanel
{
    public const string TitleId = "54015", LocalCaptionId = "54016", ServerCaptionId = "54017";

    public RecordInfoItem? localItem, serverItem;
    public CustomButton? closeBtn;
    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeBtn?.OnClick.AddListener(Close);
            Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
        }
        LanguageCaption.RefreshAll(GameObject);
        if (data is not RecordInfoPanelData panel)
            return;
        QuorvaneTrackHelper.TrackLinked(3, panel.targetLoginType.ToString(CultureInfo.InvariantCulture), "", "");
        localItem?.Init(panel.localInfo, panel.selectAction);
        serverItem?.Init(panel.serverInfo, panel.selectAction);
    }

    public void Close() => GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.ClosePanel<RecordInfoView>();
}

/// <summary>One save's card: head, name, level and diamonds. A tap on the local card only explains; the cloud card asks, then selects.</summary>
public sealed class RecordInfoItem : Component
{
    /// <summary>The confirm of taking the cloud save (its own text: the level-up view has the old number).</summary>
    public const string UseCloudSaveId = "54012";
    public const string LocalCardId = "639";

    public CustomButton? bgImage;
    public Text? nameTxt, locationTxt, diamondCountTxt;
    public HeadItem? headItem;
    private Action<ERecordType>? selectAction;
    private ERecordType type;
    private int loginType;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool listening;

    public ERecordType Type => type;

    public void Init(RecordInfoParam param, Action<ERecordType>? action)
    {
        selectAction = action;
        type = param.type;
        loginType = param.loginType;
        headItem?.Refresh(string.IsNullOrEmpty(param.actorId) ? "1" : param.actorId, param.actorBattleLevel, param.isVip);
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, param.name);
        if (diamondCountTxt is not null)
            diamondCountTxt.Value = Tools.GetNumberSampleStr(param.diamond);
        if (locationTxt is not null)
            locationTxt.Value = LevelTemplateByte.Instance?.Tem(param.currentLocation.ToString(CultureInfo.InvariantCulture))?.levelIndexName ?? "";
        if (!listening && bgImage is not null)
        {
            listening = true;
            bgImage.OnClick.AddListener(Tap);
        }
    }

    /// <summary>The card's tap: the local card shows its text; the cloud card asks and, confirmed, selects the cloud save and closes.</summary>
    public void Tap()
    {
        var architecture = ArchitectureScope.Of(this) ?? throw new InvalidOperationException("No game container exists yet.");
        var ui = architecture.GetSystem<UISystem>(autoCreate: false);
        if (type == ERecordType.Local)
        {
            ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData { content = GameUtils.GetText(LocalCardId, "This is the save on this device"), showType = EConfirmType.OnlyOk });
            return;
        }
        ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            content = GameUtils.GetText(UseCloudSaveId, "Use the cloud save? The game closes and starts with it."),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (ok)
                    ConfirmCloudSave(architecture);
            },
        });
    }

    /// <summary>The cloud card's confirmed choice.</summary>
    public void ConfirmCloudSave(IArchitecture architecture)
    {
        QuorvaneTrackHelper.TrackLinked(4, loginType.ToString(CultureInfo.InvariantCulture), "1", QZNative.Instance.GetDeviceUID());
        selectAction?.Invoke(ERecordType.Server);
        architecture.GetSystem<UISystem>(autoCreate: false)?.ClosePanel<RecordInfoView>();
    }
}
