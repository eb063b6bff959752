/*
 * Tests QZNative, the bridge between the game and its platform side, in two set-ups. The Desktop
 * helper puts it on the real DesktopNativePlatform with a temporary folder, a chosen culture and a
 * recorded shell, to check ids, languages, links and mail. FakePlatform is used where the test
 * must see which actions and notices the bridge asks for. The remaining tests cover the engine
 * object that receives replies and the packaged settings. Tests that touch static instances
 * restore or reset them.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Game.Tests.Foundation;
using Garrow.Game.Tests.Framework;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Platform;

public class QZNativeTests
{
    /// <summary>
    /// Each call builds a new platform and bridge, so calling it twice with one folder stands for
    /// two runs of the game. The shell is replaced so that no browser or mail program starts; the
    /// addresses it would have opened are collected instead.
    /// </summary>
    private static (QZNative Native, DesktopNativePlatform Desktop, List<Uri> Opened) Desktop(TempFolder folder, string culture = "en-US")
    {
        var desktop = new DesktopNativePlatform(new FolderPathProvider(folder.Path), new DesktopPlatformSetting());
        var opened = new List<Uri>();
        desktop.ShellOpen = uri =>
        {
            opened.Add(uri);
            return true;
        };
        desktop.CultureSource = () => CultureInfo.GetCultureInfo(culture);
        return (new QZNative(desktop), desktop, opened);
    }

    [Fact]
    public void DesktopAnswersEveryActionTheGameAsks()
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var (native, _, _) = Desktop(folder);
        Assert.Equal("desktop", native.GetChannelName());
        Assert.Matches("^[0-9a-f]{32}$", native.GetDeviceUID());
        // the analytics id is its own (the device id is a guest's player id), kept as the device id is
        var analyticsId = native.CallAction_Retstr(NativeActions._ACTION_RETSTR_GET_IDLE_QWUID, "");
        Assert.Matches("^[0-9a-f]{32}$", analyticsId);
        Assert.NotEqual(native.GetDeviceUID(), analyticsId);
        // A second run over the same folder must read the same id back.
        Assert.Equal(analyticsId, Desktop(folder).Item1.CallAction_Retstr(NativeActions._ACTION_RETSTR_GET_IDLE_QWUID, ""));
        Assert.False(string.IsNullOrEmpty(native.GetDeviceOSFullname()));
        Assert.Equal("PC", native.GetTilloryBIStyleDeviceType());
        Assert.Equal("en-US", native.GetSystemLanguage());
        Assert.Equal(QZLanguage.English, native.GetQZSystemLanguage());
        Assert.Equal("1", native.CallAction_Retstr(NativeActions.IsNativeSdkInitialized, ""));
        Assert.True(native.IsNativeSDKInitialized());
        Assert.Equal("", native.CallAction_Retstr(NativeActions._ACTION_RETSTR_GDPR_CONSENT, ""));
        Assert.False(string.IsNullOrEmpty(native.GetThisAppVerName()));
        Assert.StartsWith("Desktop", native.GetDeviceType());
        native.IsNetworkAvailable(); // answers without throwing, whatever this machine has
        using var log = new LogCapture();
        // The marker text goes out as the parameter of each action, and the check below makes sure
        // it does not turn up in the log.
        foreach (var action in new[] { 1310, 7550, 7551, 7552, 7553, 133 })
            native.CallAction_Void(action, "secret-token");
        native.PlayUIImpactFeedback(1);
        native.RequestReview();
        native.Share("look");
        Assert.True(log.Has(LogLevel.Info, "haptic impact 1"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKeptAcrossRuns()
    {
        using var disk = DiskScope.Plenty();
        using var folder = new TempFolder();
        var first = Desktop(folder).Native.GetDeviceUID();
        // The second run has to agree even if the first one's file is still waiting to be written,
        // since the wait only comes afterwards.
        var second = Desktop(folder).Native.GetDeviceUID();
        Assert.Equal(first, second);
        // the first write is a worker's
        Garrow.Engine.Storage.PendingWrites.WaitAll();
        Assert.Equal(first, File.ReadAllText(folder.File("device_uid.txt")));

        // Anything but 32 hex digits counts as damaged: the id is made anew, the damage is logged
        // as an error, and the new id is kept for later runs.
        File.WriteAllText(folder.File("device_uid.txt"), "not an id");
        using var log = new LogCapture();
        var remade = Desktop(folder).Native.GetDeviceUID();
        Assert.NotEqual(first, remade);
        Assert.Matches("^[0-9a-f]{32}$", remade);
        Assert.Equal(remade, Desktop(folder).Native.GetDeviceUID());
        Assert.True(log.Has(LogLevel.Error, "damaged"));
        // Without this wait the read could still find the damaged text.
        Garrow.Engine.Storage.PendingWrites.WaitAll();
        Assert.Equal(remade, File.ReadAllText(folder.File("device_uid.txt")));
    }

    [Fact]
    public void EmptyDeviceIdIsAskedAgainWithTheSecondAction()
    {
        // The fake answers an empty string for actions missing from its table, so action 105 gives
        // nothing and the bridge goes on to 112.
        var fake = new FakePlatform();
        fake.Answers[NativeActions.GetDeviceUidFallback] = "from-112";
        Assert.Equal("from-112", new QZNative(fake).GetDeviceUID());
        Assert.Equal([105, 112], fake.Calls.Select(c => c.Action));
        fake.Answers[NativeActions.GetDeviceUid] = "from-105";
        // Cleared so that the last check sees only the second bridge's calls: once 105 answers,
        // 112 is not asked.
        fake.Calls.Clear();
        Assert.Equal("from-105", new QZNative(fake).GetDeviceUID());
        Assert.Equal([105], fake.Calls.Select(c => c.Action));
    }

    /// <summary>
    /// An empty code counts as English, but a language the game lacks gives Unknown. Chinese is
    /// told apart by script or region: Hans and CN are simplified, Hant and TW traditional. An
    /// underscore works like a hyphen, and nb maps to Norwegian.
    /// </summary>
    [Theory]
    [InlineData("", QZLanguage.English)]
    [InlineData("en", QZLanguage.English)]
    [InlineData("fr-FR", QZLanguage.French)]
    [InlineData("zh-Hans", QZLanguage.ChineseSimplified)]
    [InlineData("zh-CN", QZLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", QZLanguage.ChineseTraditional)]
    [InlineData("zh_TW", QZLanguage.ChineseTraditional)]
    [InlineData("pt-BR", QZLanguage.Portuguese)]
    [InlineData("nb-NO", QZLanguage.Norwegian)]
    [InlineData("ja", QZLanguage.Japanese)]
    [InlineData("sw-KE", QZLanguage.Unknown)]
    public void LanguageCodesMapToGameLanguages(string code, QZLanguage expected) => Assert.Equal(expected, QZNative.ToQZLanguage(code));

    [Fact]
    public void InvariantCultureCountsAsEnglish()
    {
        using var folder = new TempFolder();
        // The empty name selects the invariant culture, whose own name is also empty, so this
        // reaches the empty-code case through the whole desktop path.
        var (native, _, _) = Desktop(folder, culture: "");
        Assert.Equal(QZLanguage.English, native.GetQZSystemLanguage());
    }

    /// <summary>
    /// Only absolute http and https addresses reach the shell, with outer spaces allowed. A desktop
    /// shell can start programs or open files from other text, so the refusal has to come before
    /// the call, which the count of opened addresses proves.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/privacy", true)]
    [InlineData("http://example.test", true)]
    [InlineData("  https://example.test/a?b=c  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("", false)]
    public void OpenUrlOnlyHandsOnWebAddresses(string url, bool opened)
    {
        using var folder = new TempFolder();
        var (native, _, shell) = Desktop(folder);
        Assert.Equal(opened, native.OpenURL(url, openInApp: true));
        Assert.Equal(opened ? 1 : 0, shell.Count);
        if (opened)
            Assert.Contains(shell[0].Scheme, new[] { "http", "https" });
    }

    [Fact]
    public void MailIsAnEscapedMailtoAddress()
    {
        using var folder = new TempFolder();
        var (native, _, shell) = Desktop(folder);
        using var log = new LogCapture();
        // Subject and body are percent-encoded: the ampersand becomes %26 and the line break %0A,
        // so user text cannot add fields to the address. The attachment is only warned about, and
        // the mail still opens.
        Assert.True(native.SendEMail("help@example.test", "Idle Garrow Thicket_feedback", "uid: 42 & more\nline 2 ?x=1", "log.txt"));
        var uri = Assert.Single(shell);
        Assert.Equal("mailto", uri.Scheme);
        // OriginalString is compared because Uri.ToString may decode some of the escapes being
        // checked.
        Assert.Equal("mailto:help@example.test?subject=Idle%20Garrow%20Thicket_feedback&body=uid%3A%2042%20%26%20more%0Aline%202%20%3Fx%3D1", uri.OriginalString);
        Assert.True(log.Has(LogLevel.Warning, "attachment"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAddressTheDesktopCannotOpenIsReportedAsNotOpened(bool shellOpens)
    {
        using var folder = new TempFolder();
        var (native, desktop, _) = Desktop(folder);
        // The shell's own answer must come back through both calls, so the game can tell that
        // nothing opened.
        desktop.ShellOpen = _ => shellOpens;
        Assert.Equal(shellOpens, native.OpenURL("https://example.test/privacy", openInApp: true));
        Assert.Equal(shellOpens, native.SendEMail("help@example.test", "s", "userId:secret-id", ""));
    }

    /// <summary>
    /// An address needs exactly one at sign with something before it. Question marks, commas and
    /// line breaks are refused because they could add fields, recipients or headers to the mail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-at-sign")]
    [InlineData("a@b@c")]
    [InlineData("a@b?cc=evil@x")]
    [InlineData("a@b, c@d")]
    [InlineData("a@b\r\nBcc: c@d")]
    [InlineData("@example.test")]
    public void MailToAnAddressThatIsNotOneIsRefused(string to)
    {
        using var folder = new TempFolder();
        var (native, _, shell) = Desktop(folder);
        Assert.False(native.SendEMail(to, "s", "b", ""));
        Assert.Empty(shell);
    }

    [Fact]
    public void CommonNoticesPickOneAlternativeEach()
    {
        var fake = new FakePlatform();
        // The seed makes the run repeatable, but the checks only ask that each picked text is one
        // of the three alternatives.
        var native = new QZNative(fake, new Random(7));
        native.AddCommonLocalNotifications("come back", "a|||b|||c", "");
        // The first text goes to day 1 and the second to days 3, 5 and 7. The empty third text
        // schedules nothing; when given, it takes days 4, 6 and 8, as the plan below shows.
        Assert.Equal([1, 3, 5, 7], fake.Notices.Select(n => n.Days));
        Assert.Equal("come back", fake.Notices[0].Text);
        Assert.All(fake.Notices, n => Assert.Equal("notifi.mp3", n.Sound));
        Assert.All(fake.Notices.Skip(1), n => Assert.Contains(n.Text, new[] { "a", "b", "c" }));

        var plan = native.PlanCommonLocalNotifications("x", "y", "z");
        // The plan is ordered by text and not by day, so day 4 comes after day 7.
        Assert.Equal([(1, "x"), (3, "y"), (5, "y"), (7, "y"), (4, "z"), (6, "z"), (8, "z")], plan);
    }

    [Fact]
    public void HapticsGoToTheImpactActionWhereTheDeviceHasThem()
    {
        // The flag must be on for the call to go out; the strength is then passed as text to
        // action 133.
        var fake = new FakePlatform { HasHaptics = true };
        new QZNative(fake).PlayUIImpactFeedback(2);
        Assert.Equal((133, "2"), Assert.Single(fake.Calls));
    }

    [Fact]
    public void ReceiverObjectHandsRepliesToTheBridge()
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        // The instance is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        var previous = QZNative.Instance;
        var native = new QZNative(new FakePlatform());
        QZNative.Instance = native;
        try
        {
            var closed = "";
            native.OnInterstitialClose += n => closed = n;
            var receiver = ZQApplication.Instance!;
            Assert.Equal(60, ZQApplication.TargetFrameRate);
            // The engine finds the method by its name as text, so renaming OnNativeCallback would
            // break delivery without a compile error. The result of 1 shows that one receiver took
            // the message.
            Assert.Equal(1, receiver.GameObject.SendMessage("OnNativeCallback", "OnInterstitialClose#$#unity#$#0"));
            Assert.Equal("unity", closed);
            EngineObject.DestroyImmediate(receiver.GameObject);
        }
        finally
        {
            QZNative.Instance = previous;
        }
    }

    [Fact]
    public void PackagedDesktopSettingsReportTheDesktopChannel()
    {
        // Drops an instance another test may have loaded or changed, so the packaged values are
        // read afresh; the reset at the end does the same for the tests that follow.
        DesktopPlatformSetting.ResetInstance();
        try
        {
            var packaged = DesktopPlatformSetting.Instance;
            Assert.Equal("desktop", packaged.Channel);
            Assert.Equal("1", packaged.NativeSdkInitializedAnswer);
            Assert.Equal(AdsFailReason.None, packaged.AdFailure);
        }
        finally
        {
            DesktopPlatformSetting.ResetInstance();
        }
    }
}
