/*
 * Drives the main screen's taps, the back key and the language start option, and checks the answer
 * each one gives. Three of the tests open panels through a MainHarness, then read the outcome from
 * NotOpenYet, from the panels the UI system holds open or from the advert's callback. The language
 * test opens nothing and works on the stored preference alone. NotOpenYet and Preferences are
 * static, so the tests that touch them reset or delete their entry themselves.
 */
using Garrow.Engine.Storage;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using VARNIX;

namespace Garrow.Game.Tests.Main;

/// <summary>Every tap answers: a control whose feature is not built shows the bubble; the back key closes or asks.</summary>
public class MainAnswersTests
{
    [Fact]
    public void AFeatureThatIsNotBuiltAnswersWithTheNotOpenYetBubbleAtItsButton()
    {
        using var h = new MainHarness();
        // The last bubble is held statically, so one left by an earlier test could otherwise
        // satisfy the checks below.
        NotOpenYet.ResetForTests();
        var main = h.Open<MainView>();
        main.signInButton!.GameObject.SetActive(true);
        main.signInButton.Press();
        Assert.Equal(NotOpenYet.TextId, NotOpenYet.Last?.TextId);
        Assert.Equal(main.signInButton.Transform.Position, NotOpenYet.Last?.Position);
        Assert.NotNull(h.Ui.GetOpenedPanel<CommonDescView>());

        // a built target opens and shows no bubble
        NotOpenYet.ResetForTests();
        // FakeTargets.Toggle returns false for a target that is not in Present, which led to the
        // bubble above; with SignIn added, the same press is accepted.
        h.Targets.Present.Add(MainTarget.SignIn);
        main.signInButton.Press();
        Assert.Null(NotOpenYet.Last);
    }

    [Fact]
    public void TheBackKeyClosesTheTopPanelThenAsksToQuitOnTheBareMainScreen()
    {
        using var h = new MainHarness();
        h.Open<MainView>();
        h.Open<MainTopView>();
        var key = h.Ui.UIRoot!.GameObject.AddComponent<BackKey>();
        key.Ui = h.Ui;
        h.Open<ProfitStatisticsView>();
        Assert.Equal(BackKeyAction.ClosePanel, key.Press());
        h.Host.RunFrames(30);
        Assert.Null(h.Ui.GetOpenedPanel<ProfitStatisticsView>());
        // MainView and MainTopView are still open at this point, so the key must not treat these
        // standing views as panels to close.
        Assert.Equal(BackKeyAction.AskQuit, key.Press());
        Assert.NotNull(h.Ui.GetOpenedPanel<DefaultConfirmView>());
        // a second press closes the question again
        Assert.Equal(BackKeyAction.ClosePanel, key.Press());
    }

    [Theory]
    [InlineData(false, false, AdsFailReason.UserCancel)] // before the skip delay: as the cross, unwatched
    [InlineData(true, true, AdsFailReason.None)] // after it: as Skip, watched
    public void TheBackKeyEndsTheTestAdvertFirstAndTheAdvertsCallerHearsItsAnswer(bool pastSkipDelay, bool watched, AdsFailReason reason)
    {
        using var h = new MainHarness();
        h.Open<MainView>();
        h.Open<MainTopView>();
        var key = h.Ui.UIRoot!.GameObject.AddComponent<BackKey>();
        key.Ui = h.Ui;
        h.Open<ProfitStatisticsView>();
        var view = new EngineAdPlaceholderView(() => h.Ui.UIRoot);
        var settings = new DesktopPlatformSetting { AdSeconds = 30, AdSkippableAfterSeconds = 0.5 };
        var results = new List<AdsShowResult>();
        new DesktopAdsProvider(view, () => settings).ShowRewardedVideo("11", results.Add);
        if (pastSkipDelay)
            h.Host.RunUntil(() => view.Current!.CanSkip, maxFrames: 600);

        // Without the wait the press lands before the 0.5 second skip delay; with it, the press
        // comes as soon as CanSkip turns true, well before the 30 seconds end the advert by
        // themselves.
        Assert.Equal(BackKeyAction.EndAdvert, key.Press());
        Assert.Equal(new AdsShowResult(watched, reason), Assert.Single(results));
        Assert.Null(AdPlaceholder.Showing());
        // Showing() must be null straight after the press, while the advert's object is only
        // looked for after one more frame.
        h.Host.Step();
        Assert.Null(Garrow.Engine.GameObject.Find(EngineAdPlaceholderView.ObjectName));
        // the panel under the advert stays for the next press, and the answer came once
        Assert.NotNull(h.Ui.GetOpenedPanel<ProfitStatisticsView>());
        Assert.Equal(BackKeyAction.ClosePanel, key.Press());
        Assert.Single(results);
    }

    [Theory]
    [InlineData(new[] { "--game-language", "1" }, true, 1)]
    [InlineData(new[] { "--game-language", "x" }, false, 7)]
    [InlineData(new[] { "--game-language" }, false, 7)]
    [InlineData(new[] { "--frames", "3" }, false, 7)]
    public void TheCommandLineSetsTheLanguagePreference(string[] args, bool applied, int stored)
    {
        // 7 is stored beforehand as a marker: a refused row must leave it in place, which tells
        // "not written" apart from "written wrongly".
        Preferences.SetInt(ContentAssets.LanguageOptionKey, 7);
        try
        {
            Assert.Equal(applied, GameLanguage.ApplyStartOption(args));
            Assert.Equal(stored, Preferences.GetInt(ContentAssets.LanguageOptionKey, -1));
        }
        finally
        {
            // Runs even when an assertion throws, so the marker does not leak into other tests.
            Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        }
    }
}
