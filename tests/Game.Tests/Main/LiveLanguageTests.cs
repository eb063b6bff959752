/*
 * Compares a main screen whose language is switched while it stands with one opened in that
 * language from the start. Screen builds the same set of views for both runs, and Texts turns them
 * into a map from a text's place to its value, so the two maps can be compared key by key. The
 * chosen language lives in the preferences and in a loaded table that outlast a harness, so each
 * change of the preference made here is followed by a reload.
 */
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Settings;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>
/// A language switched in the settings while the main screen stands: every text of the standing views reads as the
/// same screen opened in that language, the video boost strips ("Profit x2", "+5 min") among them.
/// </summary>
public sealed class LiveLanguageTests : IDisposable
{
    public LiveLanguageTests()
    {
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();
    }

    /// <summary>
    /// Takes the preference away before the reload, so tests that run later do not inherit the
    /// language chosen here.
    /// </summary>
    public void Dispose()
    {
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();
    }

    /// <summary>
    /// The order of the array matters to callers, who take the MainTopView from index 1. The caller
    /// owns the returned harness and disposes it.
    /// </summary>
    private static MainHarness Screen(out AbstractBasePanel[] views)
    {
        var h = new MainHarness(level: 2);
        h.Guides.Completed.Add(IdleGarrow.Progress.EGuideModel.RVAddition);
        h.Unlock.AfterSceneInit();
        TaskViewTemplate.EnsureRegistered();
        views =
        [
            h.Open<MainView>(), h.Open<MainTopView>(),
            h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin, ResourcesView.Diamond])), h.Open<TaskView>(),
        ];
        h.Host.RunFrames(3);
        return h;
    }

    private static Dictionary<string, string> Texts(AbstractBasePanel[] views)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var view in views)
        {
            // Passing true takes in inactive objects too, so a text that is hidden at the moment
            // is compared as well.
            foreach (var t in view.GameObject.GetComponentsInChildren<Text>(true))
                texts[view.GetType().Name + ":" + PathOf(t.Transform)] = t.Value;
        }
        return texts;
    }

    /// <summary>
    /// Names a text by its way down from the panel, which is itself left out, as in
    /// "Strip#0/Label#2". The sibling index keeps apart children that share a name, which would
    /// otherwise overwrite each other in the map.
    /// </summary>
    private static string PathOf(Garrow.Engine.Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at is not null && at.GameObject.GetComponent<AbstractBasePanel>() is null; at = at.Parent)
            parts.Insert(0, at.GameObject.Name + "#" + at.GetSiblingIndex());
        return string.Join('/', parts);
    }

    [Fact]
    public void EveryTextOfTheStandingViewsFollowsASwitchInTheSettings()
    {
        // what the screen reads when it is opened in Chinese
        Preferences.SetInt(ContentAssets.LanguageOptionKey, 1);
        TableLoader.LoadLanguageTable();
        Dictionary<string, string> chinese;
        using (var fresh = Screen(out var freshViews))
            chinese = Texts(freshViews);
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();

        using var h = Screen(out var views);
        var top = (MainTopView)views[1];
        // Shows that the second screen did not open in Chinese, so the switch below has something
        // to change.
        Assert.Equal(IdleGarrow.State.GameUtils.GetLanguage("205", "").Replace("{0}", "2", StringComparison.Ordinal), top.rvPowerText!.Value);
        var english = Texts(views);
        var settings = h.Open<SettingView>();
        settings.OnLanguageChange(1);
        h.Host.RunFrames(2);
        var switched = Texts(views);

        // With the key sets equal, the lookups in the next step cannot miss.
        Assert.Equal(chinese.Keys.Order(), switched.Keys.Order());
        var stale = switched.Where(p => p.Value != chinese[p.Key]).Select(p => $"{p.Key}: \"{p.Value}\" (opened in Chinese: \"{chinese[p.Key]}\")").ToList();
        Assert.True(stale.Count == 0, "texts that kept their language:\n" + string.Join('\n', stale));
        // the strip is one of the texts that changed
        Assert.NotEqual(english["MainTopView:" + PathOf(top.rvPowerText.Transform)], top.rvPowerText.Value);
        // Matching the Chinese screen is not enough, since a text equal in both languages would
        // pass, so the strip's texts must also differ from their earlier values.
        Assert.NotEqual(english["MainTopView:" + PathOf(top.rvTotalTimeText!.Transform)], top.rvTotalTimeText.Value);
    }

    [Fact]
    public void TheProfitViewsBoostStripFollowsASwitch()
    {
        using var h = Screen(out _);
        var view = h.Open<ProfitStatisticsView>();
        var before = view.rvPowerText!.Value;
        // No frame is run after the switch, so the strip has to change within this call.
        IdleGarrow.Main.GameLanguage.Switch(h.C, 1);
        Assert.NotEqual(before, view.rvPowerText.Value);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, IdleGarrow.State.GameUtils.GetLanguage("205", "{0}"), 2), view.rvPowerText.Value);
    }
}
