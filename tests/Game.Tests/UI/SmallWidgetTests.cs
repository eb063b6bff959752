/*
 * Checks small UI widgets and the developer key system on a headless host, one behaviour per test.
 * A test builds its objects by hand, wires the fields a widget reads, then triggers it through a
 * click, an Init or Change call, or a host step, and reads back the visible state. Several of
 * these widgets depend on process-wide state, such as preferences, font hooks or the desktop flag.
 * Such state is put back by a scope object or a finally block, so that one test does not decide
 * the result of the next.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.UI;

public class SmallWidgetTests
{
    [Fact]
    public void TheDropdownStartsClosedAndItsButtonTogglesTheList()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("Drop", out var b);
        var drop = ViewWidgets.DropdownOn(b, new Vector2(400, 80), 3);
        var picked = new List<int>();
        // The second argument is the index picked at the start: 1 gives "中文" as the button text
        // and later the mark on the middle cell.
        drop.Init(["English", "中文", "Deutsch"], 1, picked.Add);
        Assert.False(drop.IsShow);
        Assert.False(drop.scrollView!.GameObject.ActiveSelf);
        Assert.Equal("中文", drop.infoText!.Value);
        drop.dropdownButton!.OnClick.Invoke();
        Assert.True(drop.IsShow);
        // The cells are read only after the opening click, when the list is showing.
        var cells = drop.scrollView.Cells!.Select(c => c.obj!).ToArray();
        Assert.Equal([false, true, false], cells.Select(c => c.select!.ActiveSelf));
        // Picking a cell passes its index to the callback but leaves the list open: the button
        // click that follows is a toggle, and it is expected to end in the closed state.
        cells[2].button!.OnClick.Invoke();
        Assert.Equal([2], picked);
        drop.dropdownButton.OnClick.Invoke();
        Assert.False(drop.IsShow);
        Assert.False(drop.scrollView.GameObject.ActiveSelf);
        drop.Refresh(2);
        Assert.Equal("Deutsch", drop.infoText.Value);
        // A second Init swaps in a shorter list and accepts null for the callback.
        drop.Init(["a", "b"], 0, null);
        Assert.False(drop.IsShow);
    }

    [Fact]
    public void AMaterialGroupGreysEveryImageOnceAndRestoresTheDefaults()
    {
        using var host = new HeadlessHost();
        var root = UiBuilder.Create("Group").Image(null);
        root.Child("A", a => a.Image(null)).Child("B", c => c.Image(null).Child("C", d => d.Image(null)));
        var grey = new UIMaterial("test grey");
        var group = root.GameObject.AddComponent<UIMaterialGroup>();
        group.targetMat = grey;
        // The count of four includes the image on the group's own object besides A, B and C, so
        // nesting depth does not matter.
        Assert.Equal(4, group.Elements.Count);
        group.Change(true);
        Assert.All(group.Elements, i => Assert.Same(grey, i.Material));
        // Swapping the target makes a repeated application visible: the images would turn to
        // "other" instead of staying grey.
        group.targetMat = new UIMaterial("other");
        group.Change(true); // same state: nothing applied again
        Assert.All(group.Elements, i => Assert.Same(grey, i.Material));
        group.Change(false);
        Assert.All(group.Elements, i => Assert.Same(i.DefaultMaterial, i.Material));
    }

    /// <summary>
    /// Level 2 is compared with the current level: 2 &gt; 1 is ahead and grey, 2 = 2 carries the
    /// marker, and 2 &lt; 3 is passed and shows neither.
    /// </summary>
    [Theory]
    // current level id -> (marker shown, grey) of the item named "1-2" (level 2)
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void MapItemsMarkTheCurrentLevelAndGreyTheOnesAhead(int current, bool marked, bool grey)
    {
        using var host = new HeadlessHost();
        // The scope supplies the current level to the map code and is disposed with the test, so
        // the level does not stay set.
        using var seams = new WidgetHostScope { CurrentLevel = current };
        var item = UiBuilder.Create("1-2").Image(null).GameObject.AddComponent<MapLevelItem>();
        item.currentGo = UiBuilder.Create("Current", item.Transform).GameObject;
        item.materialGroup = item.GameObject.AddComponent<UIMaterialGroup>();
        var map = UiBuilder.Create("Map").GameObject.AddComponent<MapPrefab>();
        map.mapLevelItems = [item];
        // Init works on the items as they are at this moment, so the marker, the material group
        // and the item list have to be wired before it.
        map.Init();
        Assert.Equal(marked, item.currentGo.ActiveSelf);
        Assert.Equal(grey, item.materialGroup.isChange);
    }

    [Fact]
    public void ALanguageLabelKeepsItsTextWithoutAnIdAndCatchesUpWhenEnabled()
    {
        using var prefs = new PrefsScope();
        using var host = new HeadlessHost();
        // The table has to be loaded before a label looks up id "42", whose text is expected to be
        // "Lv.{0}".
        TableLoader.LoadLanguageTable();
        var plain = UiBuilder.Create("Plain").Label("authored").GameObject;
        plain.AddComponent<LanguageStatic>();
        Assert.Equal("authored", plain.GetComponent<Text>()!.Value);

        try
        {
            var go = UiBuilder.Create("Label").Label("").GameObject;
            var label = go.AddComponent<LanguageStatic>();
            label.id = "42";
            label.UpdateInfo();
            Assert.Equal("Lv.{0}", go.GetComponent<Text>()!.Value);
            go.SetActive(false);
            Preferences.SetInt(ContentAssets.LanguageOptionKey, 2); // another language while hidden
            // Storing the option need not change the language in use, so the test asks whether it
            // now differs from the one the label last showed and picks its expectation from that.
            var missed = ContentAssets.GetCurrentLanguage() != label.curLanguage;
            // A text found in no table tells the two outcomes apart: it survives if enabling did
            // nothing and is overwritten if the label caught up.
            go.GetComponent<Text>()!.Value = "stale";
            go.SetActive(true);
            Assert.Equal(missed ? GameUtils.GetLanguage("42") : "stale", go.GetComponent<Text>()!.Value);
        }
        finally
        {
            // The stored option would otherwise still select a language for whatever runs next.
            Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        }
    }

    /// <summary>
    /// Only the middle row has an entry for the language in use: "german" is matched to German
    /// despite the different case. With "de" under English or "french" under German nothing
    /// matches, so the default text and the default font hook are used.
    /// </summary>
    [Theory]
    // language, entries -> shown text, font hook used
    [InlineData(QZLanguage.English, "de", "Hello", "default")]
    [InlineData(QZLanguage.German, "german", "Hallo", "other")]
    [InlineData(QZLanguage.German, "french", "Hello", "default")]
    public void ACultureTextFallsBackToTheDefaultContentAndFont(QZLanguage language, string entryKey, string text, string hook)
    {
        using var host = new HeadlessHost();
        // The hooks hang on the shared Current object, so the old ones are kept here and put back
        // in the finally block even when an assertion fails.
        var (defaultFont, otherFont, keys) = (CultureTextServices.Current.OnDefaultLangFontLoad, CultureTextServices.Current.OnOtherLangFontLoad, CultureTextServices.Current.OnGetKeyValue);
        using var current = new CurrentContainer();
        current.Container.RegisterUtility<ICultureLanguage>(new FixedLanguage(language));
        var used = new List<string>();
        // Both hooks return null instead of a font; the test needs only the record of which one
        // was called.
        CultureTextServices.Current.OnDefaultLangFontLoad = () => { used.Add("default"); return null; };
        CultureTextServices.Current.OnOtherLangFontLoad = () => { used.Add("other"); return null; };
        CultureTextServices.Current.OnGetKeyValue = key => key == "hello" ? "Hello" : "?";
        try
        {
            var t = UiBuilder.Create("Culture").GameObject.AddComponent<CultureText>();
            // The default content goes through a key, which OnGetKeyValue turns into "Hello",
            // while the other entry carries its text directly. The shown word therefore tells
            // which source was used.
            t.defaultLangStr = new CultureText.TextInfo { key = "hello" };
            t.otherLangStrs = [new CultureText.TextInfo { langKey = entryKey, text = "Hallo", offset = new Vector2(5, 0) }];
            t.OnLanguageSwitched();
            Assert.Equal(text, t.Value);
            // Comparing the whole list also rules out a second font load, or a load of both fonts,
            // during one switch.
            Assert.Equal([hook], used);
        }
        finally
        {
            (CultureTextServices.Current.OnDefaultLangFontLoad, CultureTextServices.Current.OnOtherLangFontLoad, CultureTextServices.Current.OnGetKeyValue) = (defaultFont, otherFont, keys);
        }
    }

    /// <summary>
    /// At 1080 x 2400 (ratio about 2.22) 100 pixels go at each end: 2400 - 2 * 100 = 2200. At 1080
    /// x 1920 (about 1.78) the full height stays, and the desktop flag keeps it even on the tall
    /// screen.
    /// </summary>
    [Theory]
    // desktop, width, height -> safe area y, height
    [InlineData(false, 1080, 2400, 100, 2200)]
    [InlineData(false, 1080, 1920, 0, 1920)]
    [InlineData(true, 1080, 2400, 0, 2400)]
    public void TheAnchorCutsTheNotchOnlyOnTallPhones(bool desktop, int w, int h, float y, float height)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        // IsDesktop is static, so its value is remembered and restored after the test.
        var was = NotchCut.IsDesktop;
        NotchCut.IsDesktop = desktop;
        try
        {
            host.Step();
            var anchor = new GameObject("Anchor").AddComponent<GameViewAnchor>();
            var r = anchor.GetSafeArea();
            Assert.Equal((y, height), (r.Y, r.Height));
            anchor.Refresh();
            anchor.Refresh();
            Assert.Equal(1, anchor.AppliedCount); // nothing changed: applied once
        }
        finally
        {
            NotchCut.IsDesktop = was;
        }
    }

    [Fact]
    public void SeveralDeveloperKeysInOneFrameAllActAndNoneWhileTheSettingIsOff()
    {
        using var prefs = new PrefsScope();
        using var host = new HeadlessHost();
        // This first architecture is built while the setting has not been turned on, so its bound
        // key must stay silent.
        var off = new Architecture();
        off.GetSystem<HostLoopSystem>();
        var offKeys = off.GetSystem<DebugInputSystem>();
        var acted = new List<Key>();
        offKeys.Bind(Key.E, () => acted.Add(Key.E));
        host.Input.SetKey(Key.E, true);
        host.Step();
        Assert.Empty(acted);
        // E is released and a frame is run, so that pressing it again further down counts as a new
        // press and not as a held key.
        host.Input.SetKey(Key.E, false);
        host.Step();

        // The setting is written before the second architecture is created, so its key system
        // starts with it on.
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        var on = new Architecture();
        on.GetSystem<HostLoopSystem>();
        // the roots' keys: the game's default actions bound as they start
        on.RegisterSystem(new DebugInputSystem(IdleGarrow.UI.DeveloperKeyDefaults.BindTo));
        var keys = on.GetSystem<DebugInputSystem>();
        Assert.True(keys.IsBound(Key.C) && keys.IsBound(Key.S) && keys.IsBound(Key.Digit1) && keys.IsBound(Key.M));
        Assert.True(keys.IsBound(Key.G) && keys.IsBound(Key.N) && keys.IsBound(Key.A) && keys.IsBound(Key.T));
        // the street fight binds 2 (a hammer), E (hammer level) and R (end the fight)
        Assert.True(keys.IsBound(Key.Digit2) && keys.IsBound(Key.E) && keys.IsBound(Key.R));
        keys.Bind(Key.E, () => acted.Add(Key.E));
        keys.Bind(Key.R, () => acted.Add(Key.R));
        keys.Bind(Key.U, () => acted.Add(Key.U));
        foreach (var k in new[] { Key.E, Key.R, Key.U, Key.I })
            host.Input.SetKey(k, true);
        host.Step();
        Assert.Equal([Key.E, Key.R, Key.U], acted);
        host.Step(); // held, not pressed again
        Assert.Equal(3, acted.Count);
    }

    private sealed class FixedLanguage(QZLanguage language) : ICultureLanguage
    {
        public QZLanguage Current => language;
    }
}
