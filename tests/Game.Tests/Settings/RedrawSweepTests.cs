/*
 * Opens seven panels in English, switches to Chinese through the settings view, and looks for
 * labels that still show English. The English text of each language row is taken before the
 * switch, because GetText answers from whichever table is loaded. The language choice outlives the
 * harness, so Dispose puts it back.
 */
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Main;
using IdleGarrow.Main;
using IdleGarrow.Settings;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Settings;

public sealed class RedrawSweepTests : IDisposable
{
    private readonly MainHarness h = new();

    /// <summary>
    /// The key goes first, so the reload picks the default language and later tests do not start in
    /// Chinese.
    /// </summary>
    public void Dispose()
    {
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();
        h.Dispose();
    }

    [Fact]
    public void SwitchingToChineseLeavesNoEnglishRowOnTheOpenPanels()
    {
        Preferences.SetInt(ContentAssets.LanguageOptionKey, 0);
        Assert.True(TableLoader.LoadLanguageTable());
        // the English of every row whose Chinese differs (names and numbers read the same in both)
        var english = LanguageTemplateByte.Instance!.Data.Select(r => (r.key, text: GameUtils.GetText(r.key))).ToList();
        var settings = h.Open<SettingView>();
        h.Open<SettingPopView>();
        h.Open<AccountView>();
        h.Open<EditNameView>();
        h.Open<DebugView>();
        h.Open<ChangeActorView>();
        h.Open<SelectLeaderView>();
        settings.OnLanguageChange(1);
        h.Host.RunFrames(2);
        // The same keys now read as Chinese. ToDictionary would throw on a key listed twice.
        var chinese = english.ToDictionary(e => e.key, e => GameUtils.GetText(e.key), StringComparer.Ordinal);
        // Rows that are empty or read the same in both languages are left out, since finding them
        // on a label proves nothing.
        var stillEnglish = new HashSet<string>(english.Where(e => e.text.Length > 0 && chinese[e.key] != e.text).Select(e => e.text), StringComparer.Ordinal);
        // Hidden labels are searched too. A label counts only when its whole text equals a row, so
        // a row built into a longer text is not noticed.
        var left = h.Ui.OpenedPanels
            .SelectMany(p => p.GameObject.GetComponentsInChildren<Text>(true).Select(t => (p.GetType().Name, t.GameObject.Name, t.Value)))
            .Where(t => stillEnglish.Contains(t.Value))
            .ToList();
        Assert.True(left.Count == 0, string.Join("; ", left));
        // Makes sure the seven panels are still open; closed ones would let the sweep pass with
        // nothing to look at.
        Assert.Equal(5, h.Ui.OpenedPanels.Count(p => p is SettingView or SettingPopView or AccountView or EditNameView or DebugView));
        Assert.Equal(2, h.Ui.OpenedPanels.Count(p => p is ChangeActorView or SelectLeaderView));
    }
}
