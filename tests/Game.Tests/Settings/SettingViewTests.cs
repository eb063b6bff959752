/*
 * Checks the settings panel and what hangs on it: sound switches, language list, panel layout,
 * support mail, privacy page and the head menu. Each test starts with the sound and language
 * preferences deleted, and the constructor records sound events and analytics events from then on.
 * View tests open the panel through the harness, act by clicks or OnLanguageChange, and read back
 * preferences, events and shown objects. The mail and privacy tests call static methods with a
 * FakePlatform and open no panel. Preferences, the language table and the configured languages are
 * shared state, which Dispose or the test itself restores.
 */
using Garrow.Engine.Storage;
using Garrow.Game.Tests.Main;
using Garrow.Game.Tests.Platform;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Settings;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using VARNIX;

namespace Garrow.Game.Tests.Settings;

public sealed class SettingViewTests : IDisposable
{
    private readonly MainHarness h = new();
    private readonly List<string> sounds = [];
    private readonly CurrentContainer current;
    private readonly List<SettingTrackEvent> tracks;
    private readonly LanguageParam[]? configured;

    /// <summary>
    /// Stored choices are deleted before a view opens, so a test starts as on a first run. The
    /// configured languages are kept because some tests replace them.
    /// </summary>
    public SettingViewTests()
    {
        current = new CurrentContainer(h.C).RecordSounds(sounds);
        foreach (var key in new[] { SoundSettings.MusicKey, SoundSettings.EffectKey, ContentAssets.LanguageOptionKey })
            Preferences.DeleteKey(key);
        tracks = h.Record<SettingTrackEvent>();
        configured = Config.languages;
    }

    private GameConfig Config => h.C.GetSystem<GlobalConfigSystem>().GameConfig!;

    /// <summary>
    /// Config is read through the harness's container, so it is restored before the harness is
    /// disposed. The language key is deleted before the table is loaded again, otherwise the old
    /// choice would be loaded once more.
    /// </summary>
    public void Dispose()
    {
        Config.languages = configured;
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();
        current.Dispose();
        h.Dispose();
    }

    private SettingView Open() => h.Open<SettingView>();

    [Fact]
    public void TheFirstOpeningWritesTheDefaultsAndShowsBothOnButtons()
    {
        // The reads below use -1 as their fallback, so they tell a default that was written from a
        // key that is still missing.
        var view = Open();
        Assert.Equal(1, Preferences.GetInt(SoundSettings.MusicKey, -1));
        Assert.Equal(1, Preferences.GetInt(SoundSettings.EffectKey, -1));
        Assert.Equal(0, Preferences.GetInt(ContentAssets.LanguageOptionKey, -1));
        Assert.True(view.musicOnBtn!.GameObject.ActiveSelf);
        Assert.False(view.musicOffBtn!.GameObject.ActiveSelf);
        Assert.True(view.soundOnBtn!.GameObject.ActiveSelf);
        Assert.False(view.soundOffBtn!.GameObject.ActiveSelf);
        Assert.False(view.gdprBtn!.GameObject.ActiveSelf);
        Assert.Equal(new SettingTrackEvent(1, "", ""), Assert.Single(tracks));
        // Writing the defaults must not send a mute or unmute event.
        Assert.Empty(sounds);
    }

    /// <summary>
    /// Each button is named after the state it shows, so a tap does the opposite: the "on" button
    /// stores 0 and mutes, and the "off" button stores 1 and unmutes.
    /// </summary>
    public static TheoryData<string, string, int, string, string, string> Taps => new()
    {
        // button, key, stored value, sound event, analytics channel, state
        { "musicOnBtn", SoundSettings.MusicKey, 0, "MuteBGM", "2", "off" },
        { "musicOffBtn", SoundSettings.MusicKey, 1, "UnMuteBGM", "2", "on" },
        { "soundOnBtn", SoundSettings.EffectKey, 0, "MuteSFX", "1", "off" },
        { "soundOffBtn", SoundSettings.EffectKey, 1, "UnMuteSFX", "1", "on" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ASoundTapStoresSendsTracksAndSwapsTheButtons(string button, string key, int value, string sound, string channel, string state)
    {
        var view = Open();
        // Theory data is built before a view exists, so the cases carry button names that are
        // resolved here.
        var buttons = new Dictionary<string, CustomButton>
        {
            ["musicOnBtn"] = view.musicOnBtn!, ["musicOffBtn"] = view.musicOffBtn!,
            ["soundOnBtn"] = view.soundOnBtn!, ["soundOffBtn"] = view.soundOffBtn!,
        };
        // Opening has already tracked one event, and Assert.Single below expects only the one from
        // the tap.
        tracks.Clear();
        buttons[button].OnClick.Invoke();
        Assert.Equal(value, Preferences.GetInt(key, -1));
        // the button's own click sound aside
        Assert.Equal([sound], sounds.Where(s => !s.StartsWith("SFX_Common_UI", StringComparison.Ordinal)));
        Assert.Equal(new SettingTrackEvent(2, channel, state), Assert.Single(tracks));
        // The stored key tells which pair of buttons was tapped. Exactly one of the pair may show
        // afterwards: the "on" button for 1, the "off" button for 0.
        var (on, off) = key == SoundSettings.MusicKey ? (view.musicOnBtn!, view.musicOffBtn!) : (view.soundOnBtn!, view.soundOffBtn!);
        Assert.Equal(value == 1, on.GameObject.ActiveSelf);
        Assert.Equal(value == 0, off.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only a stored 0 sends an event. The effect channel stored as 1 stays silent, and so does the
    /// music channel once its key is gone.
    /// </summary>
    [Fact]
    public void TheStartUpMutesTheChannelsStoredOff()
    {
        Preferences.SetInt(SoundSettings.MusicKey, 0);
        Preferences.SetInt(SoundSettings.EffectKey, 1);
        SoundSettings.ApplyStored();
        Assert.Equal(["MuteBGM"], sounds);
        sounds.Clear();
        Preferences.DeleteKey(SoundSettings.MusicKey);
        SoundSettings.ApplyStored();
        Assert.Empty(sounds);
    }

    [Fact]
    public void TheDropdownLeavesOutChineseAndAChoiceStoresItsPosition()
    {
        // Replaced before opening, because the view's list is checked straight after it opens.
        Config.languages =
        [
            new LanguageParam { name = "English", language = QZLanguage.English },
            new LanguageParam { name = "中文", language = QZLanguage.Chinese },
            new LanguageParam { name = "Deutsch", language = QZLanguage.English },
        ];
        var view = Open();
        Assert.Equal(["English", "Deutsch"], view.languages);
        var refreshes = h.Record<RefreshLanguageEvent>();
        tracks.Clear();
        // The argument is a position in the shown list, while the stored value is a position in
        // the configured one. Shown entry 1 is Deutsch, which stands third in the configuration,
        // so 2 is stored.
        view.OnLanguageChange(1);
        Assert.Equal(2, Preferences.GetInt(ContentAssets.LanguageOptionKey, -1));
        Assert.Single(refreshes);
        // The tracked state is the entry's language value, English here, and not its display name
        // Deutsch.
        Assert.Equal(new SettingTrackEvent(2, "3", "English"), Assert.Single(tracks));
        Assert.False(view.languageDropdownInfos!.IsShow);

        // the stored language again: nothing reloads, no event; the analytics call still happens
        view.OnLanguageChange(1);
        Assert.Single(refreshes);
        Assert.Equal(2, tracks.Count);
    }

    [Theory]
    // the panel's sorting order: the list must sort above it whatever it is (a fixed 50 hid it under the settings)
    [InlineData(0)]
    [InlineData(600)]
    [InlineData(3000)]
    public void ATapOnTheLanguageRowOpensItsListAboveThePanelAndAnEntrySwitchesAtOnce(int panelOrder)
    {
        var view = Open();
        var panel = view.GameObject.GetComponent<Garrow.Engine.UI.Canvas>()!;
        // The panel gets its own sorting order, so the case's number is what the list has to beat.
        panel.OverrideSorting = true;
        panel.SortingOrder = panelOrder;
        var dropdown = view.languageDropdownInfos!;
        dropdown.dropdownButton!.OnClick.Invoke();
        Assert.True(dropdown.IsShow);
        var list = dropdown.scrollView!.GameObject.GetComponent<Garrow.Engine.UI.Canvas>()!;
        Assert.True(list.GameObject.ActiveInHierarchy);
        Assert.True(list.OverrideSorting && list.SortingOrder > panelOrder, "the list sorts at " + list.SortingOrder + " under a panel at " + panelOrder);
        // Only active cells count. They are ordered by Index, since the order in which components
        // are found need not be the order of the list.
        var cells = dropdown.scrollView.GameObject.GetComponentsInChildren<LanguageItem>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(["English", "简体中文"], cells.OrderBy(c => c.Index).Select(c => c.langageText!.Value));
        // One click must do all of it: store the position, change the row's text and close the
        // list.
        cells.Single(c => c.Index == 1).button!.OnClick.Invoke();
        Assert.Equal(1, Preferences.GetInt(ContentAssets.LanguageOptionKey, -1));
        Assert.Equal("简体中文", dropdown.infoText!.Value);
        Assert.False(dropdown.IsShow);
    }

    [Theory]
    // developer's entry shown, languages in the list (the list shows three at most)
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    [InlineData(false, 4)]
    public void ThePanelIsAsTallAsWhatItShowsWithTheOpenListInside(bool developer, int languages)
    {
        // Every entry is given as English, so the filter on Chinese removes none and the list
        // holds exactly the asked number.
        Config.languages = [.. Enumerable.Range(0, languages).Select(i => new LanguageParam { name = "L" + i, language = QZLanguage.English })];
        // Written before opening, since it decides whether the developer's button is shown. The
        // finally block sets it back to "0" even when a check fails.
        GameSetting.SetConfig(DebugInputSystem.SettingKey, developer ? "1" : "0");
        try
        {
            var view = Open();
            view.languageDropdownInfos!.dropdownButton!.OnClick.Invoke();
            // Two frames pass before measuring, so that the opened list and the panel can take
            // their sizes.
            h.Host.RunFrames(2);
            var back = Box(view.panelBack!);
            // no empty band under the lowest part: the back ends a margin below it
            Assert.True(back.Height < SettingView.PanelHeight - 1, $"the back {back} is drawn at its full height");
            var parts = new List<(string, Garrow.Engine.Rect)> { ("list", Box((Garrow.Engine.UI.RectTransform)view.languageDropdownInfos.scrollView!.Transform)) };
            // Hidden buttons are left out, because the panel only has to enclose what it shows.
            foreach (var b in new[] { view.customerServiceBtn!, view.privacyBtn!, view.debugBtn!, view.musicOnBtn! })
            {
                if (b.GameObject.ActiveSelf)
                    parts.Add((b.GameObject.Name, Box((Garrow.Engine.UI.RectTransform)b.Transform)));
            }
            Assert.Equal(developer, view.debugBtn!.GameObject.ActiveSelf);
            // A part must start at least 20 px inside the edge at YMin, and may reach the edge at
            // YMax but not cross it.
            foreach (var (name, r) in parts)
                Assert.True(r.YMin >= back.YMin + 20 && r.YMax <= back.YMax, $"{name} {r} is not inside the panel's back {back}");
            // Y grows downwards in these rectangles, so the lowest part has the largest YMax. If
            // it ends at 850 and the back at 900, the gap of 50 passes; a gap of 60 fails.
            var lowest = parts.Max(p => p.Item2.YMax);
            Assert.True(back.YMax - lowest < 60, $"an empty band of {back.YMax - lowest:0} px under the lowest part");
            // the panel stays in the middle of the screen
            var screen = Box((Garrow.Engine.UI.RectTransform)view.Transform);
            Assert.True(MathF.Abs(back.Center.Y - screen.Center.Y) < 2, $"the back {back} is off the middle of {screen}");
        }
        finally
        {
            GameSetting.SetConfig(DebugInputSystem.SettingKey, "0");
        }
    }

    /// <summary>
    /// Puts elements with different parents into screen coordinates, so their edges can be compared
    /// directly.
    /// </summary>
    private static Garrow.Engine.Rect Box(Garrow.Engine.UI.RectTransform t) => Garrow.Engine.UI.RectTransformUtility.GetScreenRect(t);

    [Fact]
    public void SwitchingToChineseRedrawsTheOpenSettingsAndKeepsTheChoice()
    {
        var view = Open();
        // The label is found by its path in the view, so renaming or moving Panel or Title makes
        // this lookup fail.
        var title = view.GameObject.Transform.Find("Panel")!.Find("Title")!.GameObject.GetComponent<Garrow.Engine.UI.Text>()!;
        Assert.Equal("Settings", title.Value);
        // The title is held from before the switch, so the check proves that the open label itself
        // was redrawn.
        view.OnLanguageChange(1);
        Assert.Equal(1, Preferences.GetInt(ContentAssets.LanguageOptionKey, -1));
        Assert.Equal("设置", title.Value);
        Assert.Equal("简体中文", view.languageDropdownInfos!.infoText!.Value);
    }

    /// <summary>
    /// Null stands for the system's own line break, since Environment.NewLine is not a constant and
    /// cannot be written in an attribute.
    /// </summary>
    [Theory]
    [InlineData("iPhone", "<br/>")]
    [InlineData("desktop", null)]
    public void TheSupportMailBodyIsTheGoldenText(string platformName, string? breakText)
    {
        var platform = new FakePlatform { Name = platformName };
        platform.Answers[NativeActions._ACTION_RETSTR_GET_IDLE_QWUID] = "QW-7";
        platform.Answers[NativeActions.GetChannelName] = "store";
        platform.Answers[NativeActions.GetDeviceOSFullname] = "OS 1";
        var br = breakText ?? Environment.NewLine;
        // Five breaks come first, ahead of the game details. Between the user id and the QW id
        // stands a plain \n on both platforms, not the platform's break.
        var expected = br + br + br + br + br + "Game Info" + br + "userId:U-1\nQW-7" + br + "channel:store" + br
            + "platform:OS 1" + br + "version:1.2.3" + br + "device:fake";
        Assert.Equal(expected, SettingView.SupportMailBody(new QZNative(platform), "U-1"));
    }

    [Theory]
    // the system takes the mail or not (no mail program) -> what the player is told
    [InlineData(true, "support@idlegarrow.example", null)]
    [InlineData(false, "support@idlegarrow.example", "The mail cannot be opened\nsupport@idlegarrow.example")]
    public void TheSupportMailThatCannotBeOpenedSaysWhereToWrite(bool opens, string address, string? told)
    {
        var platform = new FakePlatform { Opens = opens };
        // Null means the system took the mail. Otherwise the returned text includes the address,
        // so the player can still write by hand.
        Assert.Equal(told, SettingView.SendSupportMail(new QZNative(platform), address, "body"));
    }

    /// <summary>
    /// Only the https address is opened. The http, file, empty and null cases must return false
    /// without handing an address to the platform, which the count of opened pages confirms.
    /// </summary>
    [Theory]
    [InlineData("https://idlegarrow.example/privacy", true)]
    [InlineData("http://idlegarrow.example/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ThePrivacyPageOpensOnlyHttps(string? url, bool opened)
    {
        var platform = new FakePlatform();
        Assert.Equal(opened, SettingView.OpenPrivacy(new QZNative(platform), url));
        Assert.Equal(opened ? 1 : 0, platform.Opened.Count);
    }

    [Theory]
    [InlineData("https://idlegarrow.example/privacy", true)]
    [InlineData("http://idlegarrow.example/privacy", false)]
    [InlineData(null, false)]
    public void TheContentCheckTakesOnlyAnHttpsPrivacyAddress(string? url, bool valid)
    {
        var config = new GameConfig { privacyUrl = url, emailAddress = "a@b.c" };
        // Only problems that mention privacyUrl count, so whatever else the checker reports about
        // this small configuration does not affect the result.
        Assert.Equal(valid, !ContentChecker.CheckGameConfig(config).Any(p => p.Contains("privacyUrl", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheHeadMenuShowsTheMailFromLevelTwo(int level, bool mail)
    {
        // The level is set before opening, because the menu's rows and height are checked straight
        // after.
        h.Level = level;
        var menu = h.Open<SettingPopView>();
        Assert.Equal(mail, menu.mailButton!.GameObject.ActiveSelf);
        // the shown rows fill the menu: its height is theirs, each row inside it
        var height = menu.settingPopTrans!.SizeDelta.Y;
        // At level 1 the mail row is hidden, and the menu is shorter by exactly one MenuRowStep.
        Assert.Equal(mail ? SettingPopView.MenuHeight : SettingPopView.MenuHeight - SettingPopView.MenuRowStep, height);
        // A row's distance from its anchor plus 55 must stay within half the height: with a height
        // of 300, it may lie up to 95 away. Hidden rows are skipped, as the height does not count
        // them.
        foreach (var row in new[] { menu.mailButton, menu.SettingButton!, menu.accountButton! }.Where(r => r.GameObject.ActiveSelf))
            Assert.InRange(Math.Abs(row.GameObject.GetComponent<Garrow.Engine.UI.RectTransform>()!.AnchoredPosition.Y) + 55, 0, height / 2);
        menu.SettingButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        Assert.Contains(h.Ui.OpenedPanels, p => p is SettingView);
    }
}
