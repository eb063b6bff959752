using System.Globalization;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Settings;

/// <summary>An analytics record of the settings view: 1 opened, 2 a choice (channel "1" effects, "2" music, "3" language).</summary>
public readonly record struct SettingTrackEvent(int Action, string Channel, string State);

/// <summary>
/// The sound switches of the settings: "SoundMusic" and "SoundEffect" (1 on, 0 off) and the mute events the sound
/// engine answers. The keys record the choice; the sound engine keeps its own mute, so the start-up sends the mute
/// event of every switch stored off (else a restart would show "off" while the music plays).
/// </summary>
public static class SoundSettings
{
    public const string MusicKey = "SoundMusic", EffectKey = "SoundEffect";
    public const string MuteMusic = "MuteBGM", UnMuteMusic = "UnMuteBGM", MuteEffects = "MuteSFX", UnMuteEffects = "UnMuteSFX";

    /// <summary>True when the channel is on; a missing key is written as 1 (on).</summary>
    public static bool ReadOrDefault(string key)
    {
        if (!Preferences.HasKey(key))
        {
            Preferences.SetInt(key, 1);
            return true;
        }
        return Preferences.GetInt(key, 1) != 0;
    }

    /// <summary>Stores the channel's switch and sends its mute or unmute event.</summary>
    public static void Set(string key, bool on)
    {
        Preferences.SetInt(key, on ? 1 : 0);
        UiAudio.Play(EventOf(key, on));
    }

    public static string EventOf(string key, bool on) => key == MusicKey ? (on ? UnMuteMusic : MuteMusic) : (on ? UnMuteEffects : MuteEffects);

    private static readonly HostValue<bool> appliedThisRunValue = new();
    private static bool appliedThisRun { get => appliedThisRunValue.Value; set => appliedThisRunValue.Value = value; }

    /// <summary>The first opening of the main screen in a run mutes the channels stored off (once a run).</summary>
    public static void ApplyStoredOnce()
    {
        if (appliedThisRun)
            return;
        appliedThisRun = true;
        ApplyStored();
    }

    /// <summary>At start-up: every channel stored off is muted again (a missing or on key sends nothing).</summary>
    public static void ApplyStored()
    {
        foreach (var key in new[] { MusicKey, EffectKey })
        {
            if (Preferences.HasKey(key) && Preferences.GetInt(key, 1) == 0)
                UiAudio.Play(EventOf(key, false));
        }
    }
}

/// <summary>
/// The settings: music and effects on and off, the display language, the support mail and the privacy page; the
/// developer panel's entry shows while the developer keys are on. Opened by the gear of the top bar and by the
/// head's menu.
/// </summary>
public sealed class SettingView : AnimationViewBase
{
    public const string ChineseName = "中文";
    public const string MailSubject = "Idle Garrow Thicket_feedback";

    // texts of the settings block
    public const string TitleId = "49000", MusicId = "49001", EffectsId = "49002", LanguageId = "49003", SupportId = "49004",
        PrivacyId = "49005", DebugId = "49006", OnId = "49007", OffId = "49008", LanguageFailedId = "49009",
        PrivacyMissingId = "49010", MailFailedId = "49011", MenuMailId = "49012", MenuSettingsId = "49013", MenuAccountId = "49014";

    public CustomButton? closeButton, musicOnBtn, musicOffBtn, soundOnBtn, soundOffBtn, debugBtn, customerServiceBtn, privacyBtn, gdprBtn;
    public Dropdown? languageDropdownInfos;

    /// <summary>The panel holding the rows, and its drawn back (as tall as what the panel shows, see <see cref="FitPanel"/>).</summary>
    public RectTransform? panel, panelBack;

    /// <summary>The panel's full height (canvas units), and the room kept under its lowest part.</summary>
    public const float PanelHeight = 1100, PanelMargin = 60;

    /// <summary>The names the dropdown shows, and the position in the configured list behind each.</summary>
    public readonly List<string> languages = [];
    private readonly List<int> positions = [];
    public bool isInit;
    private bool created;

    public IReadOnlyList<int> Positions => positions;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<SettingView>());
        musicOnBtn?.OnClick.AddListener(() => Tap(SoundSettings.MusicKey, false));
        musicOffBtn?.OnClick.AddListener(() => Tap(SoundSettings.MusicKey, true));
        soundOnBtn?.OnClick.AddListener(() => Tap(SoundSettings.EffectKey, false));
        soundOffBtn?.OnClick.AddListener(() => Tap(SoundSettings.EffectKey, true));
        customerServiceBtn?.OnClick.AddListener(SendSupportMail);
        privacyBtn?.OnClick.AddListener(OpenPrivacy);
        gdprBtn?.OnClick.AddListener(() => QZNative.Instance.CallAction_Void(NativeActions.ACTION_VOID_SHOW_GDPR_DIALOG, ""));
        debugBtn?.OnClick.AddListener(() =>
        {
            if (MainScreenTargets.PanelType("DebugView") is not null)
                GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName("DebugView");
            else
                NotOpenYet.Show(debugBtn);
        });
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        _ = QZNative.Instance.CallAction_Retstr(NativeActions._ACTION_RETSTR_GDPR_CONSENT, "");
        gdprBtn?.GameObject.SetActive(false);
        SendEvent(new SettingTrackEvent(1, "", ""));
        ShowChannel(SoundSettings.EffectKey, SoundSettings.ReadOrDefault(SoundSettings.EffectKey));
        ShowChannel(SoundSettings.MusicKey, SoundSettings.ReadOrDefault(SoundSettings.MusicKey));
        debugBtn?.GameObject.SetActive(DebugInputSystem.IsEnabled());
        BuildLanguages(ContentAssets.CurrentGameConfig?.languages);
        if (!Preferences.HasKey(ContentAssets.LanguageOptionKey))
            Preferences.SetInt(ContentAssets.LanguageOptionKey, 0);
        var stored = Preferences.GetInt(ContentAssets.LanguageOptionKey, 0);
        languageDropdownInfos?.Init([.. languages], Math.Max(0, positions.IndexOf(stored)), OnLanguageChange);
        Preferences.SaveInBackground();
        FitPanel();
        isInit = true;
    }

    /// <summary>
    /// Draws the panel only as tall as what it shows (the developer's entry and the GDPR button come and go, the
    /// language list is as long as the languages), down to the lowest shown button or the open list's end and a
    /// margin, and keeps it in the middle of the screen; returns the height drawn.
    /// </summary>
    public float FitPanel()
    {
        if (panel is null || panelBack is null)
            return PanelHeight;
        var top = PanelHeight / 2;
        var lowest = top;
        foreach (var button in new[] { customerServiceBtn, privacyBtn, debugBtn, gdprBtn })
        {
            if (button is { GameObject.ActiveSelf: true } && button.Transform is RectTransform r)
                lowest = MathF.Min(lowest, Bottom(r));
        }
        if (languageDropdownInfos?.scrollView?.Transform is RectTransform list)
            lowest = MathF.Min(lowest, Bottom(list));
        var height = MathF.Min(PanelHeight, top - lowest + PanelMargin);
        panelBack.SizeDelta = new System.Numerics.Vector2(panelBack.SizeDelta.X, height);
        // the rows keep their places on the panel; the panel moves down by half of what its back lost
        panel.AnchoredPosition = new System.Numerics.Vector2(panel.AnchoredPosition.X, -(PanelHeight - height) / 2);
        return height;
    }

    // the bottom of a part in the panel's own units (from the panel's centre)
    private float Bottom(RectTransform part)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        part.GetWorldCorners(corners);
        var lowest = float.MaxValue;
        foreach (var c in corners)
            lowest = MathF.Min(lowest, panel!.InverseTransformPoint(c).Y);
        return lowest - panel!.Rect.Center.Y;
    }

    /// <summary>The dropdown's entries: every configured language but "中文", in order.</summary>
    public void BuildLanguages(LanguageParam[]? configured)
    {
        languages.Clear();
        positions.Clear();
        for (var i = 0; i < (configured?.Length ?? 0); i++)
        {
            if (configured![i].name == ChineseName)
                continue;
            languages.Add(configured[i].name ?? "");
            positions.Add(i);
        }
    }

    public void OnClickSoundMusic(bool on) => SetChannel(SoundSettings.MusicKey, on);

    public void OnClickSoundEffect(bool on) => SetChannel(SoundSettings.EffectKey, on);

    private void SetChannel(string key, bool on)
    {
        SoundSettings.Set(key, on);
        SendEvent(new SettingTrackEvent(2, key == SoundSettings.MusicKey ? "2" : "1", on ? "on" : "off"));
    }

    private void Tap(string key, bool on)
    {
        SetChannel(key, on);
        ShowChannel(key, on);
    }

    private void ShowChannel(string key, bool on)
    {
        var (onBtn, offBtn) = key == SoundSettings.MusicKey ? (musicOnBtn, musicOffBtn) : (soundOnBtn, soundOffBtn);
        onBtn?.GameObject.SetActive(on);
        offBtn?.GameObject.SetActive(!on);
    }

    /// <summary>
    /// The dropdown's choice: a language other than the stored one reloads the table, has every open view redraw
    /// and is stored only after the table loaded; a failed load keeps the old language and shows a toast.
    /// </summary>
    public void OnLanguageChange(int index)
    {
        if (index < 0 || index >= positions.Count)
            return;
        var position = positions[index];
        var stored = Preferences.GetInt(ContentAssets.LanguageOptionKey, 0);
        var shown = index;
        if (position != stored)
        {
            if (GameLanguage.Switch(GetArchitecture(), position))
                Preferences.SaveInBackground();
            else
            {
                shown = Math.Max(0, positions.IndexOf(stored));
                MessageBox.Create(GameUtils.GetText(LanguageFailedId, "The language cannot be loaded"));
            }
        }
        languageDropdownInfos?.Refresh(shown);
        var code = ContentAssets.CurrentGameConfig?.languages is { } list && position < list.Length ? list[position].language.ToString() : "";
        SendEvent(new SettingTrackEvent(2, "3", code));
        languageDropdownInfos?.Hide();
    }

    /// <summary>The support mail's body: five breaks, the game info, the ids, channel, platform, version and device.</summary>
    public static string SupportMailBody(QZNative native, string accountUserId)
    {
        ArgumentNullException.ThrowIfNull(native);
        var br = IsIPhone(native.Platform.Name) ? "<br/>" : Environment.NewLine;
        var body = new StringBuilder();
        for (var i = 0; i < 5; i++)
            body.Append(br);
        body.Append("Game Info").Append(br);
        body.Append(string.Format(CultureInfo.InvariantCulture, "userId:{0}\n{1}", accountUserId, native.CallAction_Retstr(NativeActions._ACTION_RETSTR_GET_IDLE_QWUID, ""))).Append(br);
        body.Append("channel:").Append(native.GetChannelName()).Append(br);
        body.Append("platform:").Append(native.GetDeviceOSFullname()).Append(br);
        body.Append("version:").Append(native.GetThisAppVerName()).Append(br);
        body.Append("device:").Append(native.GetDeviceType());
        return body.ToString();
    }

    private static bool IsIPhone(string? platformName) =>
        platformName is not null && (platformName.Equals("iPhone", StringComparison.OrdinalIgnoreCase) || platformName.Equals("ios", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Hands the support mail to the system's mail program: null once it took it, else what the player is told, with
    /// the address to write to by hand (a desktop without a mail program, say).
    /// </summary>
    public static string? SendSupportMail(QZNative native, string? address, string body)
    {
        ArgumentNullException.ThrowIfNull(native);
        if (native.SendEMail(address ?? "", MailSubject, body, ""))
            return null;
        var failed = GameUtils.GetText(MailFailedId, "The mail cannot be opened");
        return string.IsNullOrEmpty(address) ? failed : failed + "\n" + address;
    }

    private void SendSupportMail()
    {
        var userId = GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? "";
        var native = QZNative.Instance;
        if (SendSupportMail(native, ContentAssets.CurrentGameConfig?.emailAddress, SupportMailBody(native, userId)) is { } told)
            MessageBox.Create(told);
    }

    /// <summary>Opens the privacy page; only an https address is opened (the content check refuses any other).</summary>
    public static bool OpenPrivacy(QZNative native, string? url)
    {
        ArgumentNullException.ThrowIfNull(native);
        if (!QZNative.TryWebAddress(url, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Garrow.Engine.Log.Error("[SettingView] the privacy address is not an https address; nothing is opened");
            return false;
        }
        return native.OpenURL(uri.AbsoluteUri, openInApp: true);
    }

    private void OpenPrivacy()
    {
        if (!OpenPrivacy(QZNative.Instance, ContentAssets.CurrentGameConfig?.privacyUrl))
            MessageBox.Create(GameUtils.GetText(PrivacyMissingId, "The privacy page cannot be opened"));
    }
}

/// <summary>
/// The head's menu: the mail (from level 2 on), the settings and the account. Opened by a tap on the main view's
/// player head; the menu sits next to the head.
/// </summary>
public sealed class SettingPopView : AbstractBasePanel
{
    public CustomButton? closeButton, mailButton, SettingButton, accountButton;
    public RectTransform? settingPopTrans;
    public GameObject? mailRedPoint;
    private bool created;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(Close);
        mailButton?.OnClick.AddListener(() => OpenAndClose("MailView", mailButton));
        SettingButton?.OnClick.AddListener(() => OpenAndClose(nameof(SettingView), SettingButton));
        accountButton?.OnClick.AddListener(() => OpenAndClose("AccountView", accountButton));
        Listen<UpdateMailRedPointEvent>(e => ShowMailRedPoint(e.state));
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        var level = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().LevelId ?? 1;
        var withMail = level > 1;
        mailButton?.GameObject.SetActive(withMail);
        // without the mail row the menu holds two rows: no empty band above them
        if (settingPopTrans is not null)
            settingPopTrans.SizeDelta = new System.Numerics.Vector2(settingPopTrans.SizeDelta.X, withMail ? MenuHeight : MenuHeight - MenuRowStep);
        MoveRow(SettingButton, withMail ? 0 : MenuRowStep / 2);
        MoveRow(accountButton, withMail ? -MenuRowStep : -MenuRowStep / 2);
        ShowMailRedPoint(GetSystem<RedPointSystem>(autoCreate: false)?.GetRedPointState(ERedPoint.Mail) ?? false);
    }

    public void ShowMailRedPoint(bool state) => mailRedPoint?.SetActive(state);

    /// <summary>The menu's height with its three rows, and the step from one row to the next.</summary>
    public const float MenuHeight = 420, MenuRowStep = 130;

    private static void MoveRow(CustomButton? row, float y)
    {
        if (row?.GameObject.GetComponent<Garrow.Engine.UI.RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, y);
    }

    private void Close() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<SettingPopView>();

    // a panel of this build opens and the menu closes; one not built answers with the not-open-yet bubble
    private void OpenAndClose(string panel, Component? from)
    {
        var ui = GetSystem<UISystem>(autoCreate: false);
        if (ui is null || MainScreenTargets.PanelType(panel) is null)
        {
            NotOpenYet.Show(from);
            return;
        }
        SettingsTemplates.EnsureRegistered();
        ui.OpenPanelByName(panel);
        Close();
    }
}
