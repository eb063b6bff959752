using System.Globalization;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Settings;

/// <summary>Sent after the player's name changed.</summary>
public sealed class PlayerNameChangeEvent;

/// <summary>
/// Renaming: the name holds at most 23 bytes of UTF-8. The cap applies to the whole text (a paste is cut too), at a
/// character boundary, so a two-byte character never lands half in.
/// </summary>
public sealed class EditNameView : AbstractBasePanel
{
    public const int MaxBytes = PlayerText.NameMaxBytes;

    public CustomButton? closeBtn, confirmEditNameBtn;
    public InputField? inputField;
    private bool created;

    /// <summary>
    /// <paramref name="text"/> without markup brackets and control characters, then its longest start of at most 23
    /// bytes, cut between whole characters.
    /// </summary>
    public static string CapName(string? text) => PlayerText.CapName(text);

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(Close);
        confirmEditNameBtn?.OnClick.AddListener(() => Confirm(inputField?.Value));
        inputField?.OnValueChanged.AddListener(value =>
        {
            var capped = CapName(value);
            if (capped != value)
                inputField.SetTextWithoutNotify(capped);
        });
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        inputField?.SetTextWithoutNotify("");
    }

    /// <summary>Stores a valid name (capped), closes and tells the views; an empty one is refused with toast 203. True when stored.</summary>
    public bool Confirm(string? name)
    {
        var capped = CapName(name);
        if (!FeatureUtils.CheckNameValid(capped))
        {
            MessageBox.Create(GameUtils.GetText("203", "Please enter a name"));
            return false;
        }
        GetArchitecture().GetModel<UserDataModel>()?.ChangePlayerName(capped);
        Close();
        SendEvent(new PlayerNameChangeEvent());
        return true;
    }

    private void Close() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<EditNameView>();
}

/// <summary>
/// The account: name, head, current level, user id and the binding state (the bind button for a guest, the
/// provider's icon once bound), with rename and reset.
/// </summary>
public sealed class AccountView : AbstractBasePanel
{
    public const string TitleId = "49016", RenameId = "49017", ResetId = "49018", BindId = "49019", LinkedId = "49020",
        EditTitleId = "49021", ConfirmId = "49022", UserIdId = "49023";

    public CustomButton? closeBtn, linkBtn, linkedBtn, resetBtn, editNameBtn;
    public Text? nameTxt, locationTxt, userIdTxt;
    public HeadItem? headItem;
    public DynamicTextureHolder? bindFlag;
    private bool created;

    /// <summary>The provider icon of a login state (null for a guest).</summary>
    public static string? BindIcon(LoginState state) => state switch
    {
        LoginState.Apple => "icon_02",
        LoginState.Google => "icon_01",
        LoginState.Facebook => "icon_03",
        // the desktop's local account on the game services
        LoginState.Local => "key",
        _ => null,
    };

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<AccountView>());
        linkBtn?.OnClick.AddListener(() =>
        {
            AccountTemplates.EnsureRegistered();
            GetSystem<UISystem>(autoCreate: false)?.OpenPanel<SelectBindView>();
        });
        linkedBtn?.OnClick.AddListener(() => MessageBox.Create(GameUtils.GetText("323", "Already linked")));
        editNameBtn?.OnClick.AddListener(() =>
        {
            SettingsTemplates.EnsureRegistered();
            GetSystem<UISystem>(autoCreate: false)?.OpenPanel<EditNameView>();
        });
        resetBtn?.OnClick.AddListener(() =>
        {
            var a = GetArchitecture();
            GetSystem<UISystem>(autoCreate: false)?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
            {
                content = GameUtils.GetText("219", "Erase this save and start over?"),
                showType = EConfirmType.Both,
                callBack = ok =>
                {
                    if (ok)
                        a.GetSystem<SaveDataSystem>(autoCreate: false)?.ResetAccount();
                },
            });
        });
        headItem?.clickBg?.OnClick.AddListener(() => OpenOrBubble("ChangeActorView", headItem));
        Listen<PlayerNameChangeEvent>(_ => ShowName());
        Listen<AccountLinkedEvent>(_ => RefreshBindFlag());
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            ShowLocation();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        ShowName();
        var user = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData();
        var roleId = string.IsNullOrEmpty(user?.RoleId) ? "1" : user!.RoleId;
        headItem?.Refresh(roleId, GetArchitecture().GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0, false);
        ShowLocation();
        RefreshBindFlag();
    }

    private void ShowName()
    {
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().PlayerName);
    }

    private void ShowLocation()
    {
        var level = GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1;
        var row = LevelTemplateByte.Instance?.Tem(level.ToString(CultureInfo.InvariantCulture));
        if (locationTxt is not null)
            locationTxt.Value = row?.levelIndexName ?? "";
    }

    public void RefreshBindFlag()
    {
        var save = GetSystem<SaveDataSystem>(autoCreate: false);
        var state = save?.loginType ?? LoginState.Guest;
        var icon = BindIcon(state);
        linkBtn?.GameObject.SetActive(icon is null);
        linkedBtn?.GameObject.SetActive(icon is not null);
        if (icon is not null && bindFlag is not null)
            UiUtils.SetSprite(bindFlag, icon);
        if (userIdTxt is not null)
            userIdTxt.Value = save?.userId ?? "";
    }

    private void OpenOrBubble(string panel, Component? from)
    {
        if (MainScreenTargets.PanelType(panel) is null)
        {
            NotOpenYet.Show(from);
            return;
        }
        GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName(panel);
    }
}
