/*
 * Checks the names, pictures and taps of the other resources' list. One test reads the shipped
 * tables straight from disk and compares names and pictures across all listed items; the rest open
 * OtherResourcesView on four small rows of their own and look at its counters, name labels and tap
 * targets. A tap leads to ResourcesAccessView, which shows the item and its sources above the
 * list. Both panels hide on close and are reused, so rows or text given to one earlier are still
 * there when it is shown again. Tests that change static state restore it in a finally block.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>
/// The other resources' list as a player reads it: every item it lists has a name in both languages and a picture of
/// its own, and a tap on a counter names that item and where it comes from.
/// </summary>
public sealed class OtherResourcesLabelTests : IDisposable
{
    private readonly StoreFixture f = new(level: 3);
    private readonly UISystem ui = new();

    public OtherResourcesLabelTests()
    {
        f.AddStorePanels(ui);
        f.C.RegisterSystem(new CheckUnlockSystem());
    }

    public void Dispose() => f.H.Dispose();

    private static string Tables => Path.Combine(ShippedContent.RepoRoot, "content", "tables");

    /// <summary>
    /// A plain split on tabs with the header and blank lines dropped; quoting is not handled, so
    /// callers depend on column positions.
    /// </summary>
    private static List<string[]> Tsv(string path) =>
        File.ReadLines(path).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();

    /// <summary>The shipped item rows the list shows: key, name id, icon name.</summary>
    private static List<(string Key, string Name, string Icon)> ListedItems() =>
        Tsv(Path.Combine(Tables, "Item.tsv")).Where(p => p[5] == "1").Select(p => (p[0], p[2], p[4])).ToList();

    [Fact]
    public void Every_listed_item_has_a_name_in_both_languages_and_a_picture_no_other_listed_item_shows()
    {
        // ToDictionary throws on a repeated text id, so a duplicate in Language.tsv fails the test
        // here, before any item is looked at.
        var texts = Tsv(Path.Combine(Tables, "Language.tsv")).ToDictionary(p => p[0], p => (Zh: p[2], En: p[3]), StringComparer.Ordinal);
        // An icon name may appear on several rows; the first one decides its picture. Column 1 is
        // the name and column 2 the picture it resolves to.
        var files = Tsv(Path.Combine(ShippedContent.RepoRoot, "content", "art", "atlases.tsv"))
            .GroupBy(p => p[1], StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First()[2], StringComparer.Ordinal);
        var items = ListedItems();
        // Guards the loop and the groupings below, which would pass on an empty list.
        Assert.True(items.Count >= 13, "the list shows " + items.Count + " items");
        foreach (var (key, name, icon) in items)
        {
            Assert.True(texts.TryGetValue(name, out var text), key + ": no text " + name);
            Assert.False(string.IsNullOrWhiteSpace(text.En), key + ": no English name");
            Assert.False(string.IsNullOrWhiteSpace(text.Zh), key + ": no Chinese name");
            Assert.True(files.ContainsKey(icon), key + ": no picture for " + icon);
        }
        // Items are grouped by the resolved picture and not by icon name, so two differently named
        // icons that lead to one picture are still caught. The lookup cannot miss, since the loop
        // above has asserted every icon.
        var shared = items.GroupBy(i => files[i.Icon], StringComparer.Ordinal).Where(g => g.Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(i => i.Key))).ToList();
        Assert.True(shared.Count == 0, "items drawn with one picture: " + string.Join("; ", shared));
        // Distinct names are required in English; Chinese names are only required to be present.
        var names = items.GroupBy(i => texts[i.Name].En, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(names.Count == 0, "items with one name: " + string.Join(", ", names));
    }

    /// <summary>
    /// The second row has showInOther 0 and must be left out, so slot 1 belongs to 3002:1006 and
    /// not to the second row. The two materials share resource type 30, so only the key can tell
    /// them apart. The number of accessKeys is the number of source rows a tap should show.
    /// </summary>
    private static readonly ItemTemplate[] rows =
    [
        new() { key = "1000:1000", resourcesType = 0, itemName = "449", showInOther = 1, accessKeys = "9,10" },
        new() { key = "1001:1000", resourcesType = 1, itemName = "451", showInOther = 0, accessKeys = "6,11" },
        new() { key = "3002:1006", resourcesType = 30, itemName = "m1", showInOther = 1, accessKeys = "8" },
        new() { key = "3002:1007", resourcesType = 30, itemName = "m2", showInOther = 1, accessKeys = "8,11" },
    ];

    private OtherResourcesView Open()
    {
        var view = ui.OpenPanel<OtherResourcesView>()!;
        // The rows are swapped in after opening, so InitWithPanelData is called to rebuild the
        // list from them.
        view.Rows = static () => rows;
        view.InitWithPanelData(null);
        return view;
    }

    [Fact]
    public void Each_counter_carries_its_items_name_and_the_slots_past_the_list_stay_hidden()
    {
        var view = Open();
        Assert.Equal(["1000:1000", "3002:1006", "3002:1007"], view.Shown);
        // There is a name label for every slot, including the hidden ones, so one index serves
        // both lists.
        Assert.Equal(view.resourcesItemOthers.Count, view.names.Count);
        for (var i = 0; i < view.resourcesItemOthers.Count; i++)
        {
            // Three of the four rows are listed, so slots 0 to 2 are active and the rest must be
            // hidden.
            Assert.Equal(i < 3, view.resourcesItemOthers[i].GameObject.ActiveSelf);
            if (i < 3)
                Assert.Equal(OtherResourcesView.NameOf(view.ShownRows[i]), view.names[i].Value);
        }
    }

    [Fact]
    public void The_counters_are_made_from_the_stored_counter_the_preload_store_holds()
    {
        // a stored counter of its own, marked, stands in the store: every counter of the list carries the mark
        var stored = UiTemplates.RegisterUi("Tests/OtherResources/StoredCounter", b =>
        {
            // The ordinary counter is built first and the marker added to it, so the view still
            // finds the parts it fills in.
            ResourcesItemOther.Build(b);
            b.Child("Marker");
        });
        // The static field must be set before the view opens, because the view takes its counters
        // from it.
        PreloadResourceData.resourcesItemOtherPrefab = stored;
        try
        {
            var view = Open();
            Assert.Equal(StorePageTemplates.OtherSlots, view.resourcesItemOthers.Count);
            Assert.All(view.resourcesItemOthers, c => Assert.NotNull(c.Transform.Find("Marker")));
            Assert.Equal(OtherResourcesView.NameOf(view.ShownRows[0]), view.names[0].Value);
        }
        finally
        {
            // The field outlives this test; left set, later views would be built from the marked
            // counter.
            PreloadResourceData.resourcesItemOtherPrefab = null;
        }
    }

    [Theory]
    // slot tapped -> the item the source panel shows (the two materials share one resource flag), its source rows
    [InlineData(0, "1000:1000", 2)]
    [InlineData(1, "3002:1006", 1)]
    [InlineData(2, "3002:1007", 2)]
    public void A_tap_on_a_counter_opens_the_source_panel_of_that_item_over_the_list(int slot, string key, int sources)
    {
        // the source panel hides on close, so the rows given to it here are the ones it reads on the tap
        var source = ui.OpenPanel<ResourcesAccessView>()!;
        // Each access code gets a row of its own made on the spot, so the number of visible
        // sources depends only on the item's accessKeys.
        source.Rows = static () => rows;
        source.AccessRow = static code => new ItemAccessTemplate { key = code, asscessDesc = "4" + code };
        ui.ClosePanel<ResourcesAccessView>();
        var view = Open();
        view.taps[slot].OnClick.Invoke();
        // The same instance proves the closed panel was shown again, and with it the rows given
        // above. The list must stay open underneath.
        Assert.Same(source, ui.GetOpenedPanel<ResourcesAccessView>());
        Assert.NotNull(ui.GetOpenedPanel<OtherResourcesView>());
        // Slots 1 and 2 share a resource type, so a panel that looked its item up by type would
        // show the same material for both.
        Assert.Equal(key, source.Item?.key);
        Assert.Equal(sources, source.resourcesAccessItems.Count(r => r.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_list_and_the_source_panel_shown_again_after_a_language_switch_read_the_new_language()
    {
        // both panels hide on close: opened once in English, they are shown again from the same objects
        var source = ui.OpenPanel<ResourcesAccessView>()!;
        source.Rows = static () => rows;
        source.AccessRow = static code => new ItemAccessTemplate { key = code, asscessDesc = "4" + code };
        ui.ClosePanel<ResourcesAccessView>();
        var list = Open();
        list.taps[0].OnClick.Invoke();
        // A text id can occur on more than one caption, so they are grouped and the first one's
        // text is kept as the English reference.
        var english = Captions(list, source).GroupBy(c => c.Id, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Shown, StringComparer.Ordinal);
        ui.ClosePanel<ResourcesAccessView>();
        ui.ClosePanel<OtherResourcesView>();
        try
        {
            // The switch happens while both panels are closed, so they have to pick up the new
            // language when shown again.
            Assert.True(IdleGarrow.Main.GameLanguage.Switch(f.C, 1));
            Open().taps[0].OnClick.Invoke();
            var captions = Captions(list, source);
            // The stale check passes when there are no captions at all, so both titles must be
            // found first.
            Assert.Contains(captions, c => c.Id == StorePageTemplates.OtherTitleId);
            Assert.Contains(captions, c => c.Id == StorePageTemplates.SourcesTitleId);
            // Now is looked up after the switch, so any difference from the displayed text means a
            // caption kept its old value.
            var stale = captions.Where(c => c.Shown != c.Now).Select(c => $"{c.Id}: \"{c.Shown}\" (the table now: \"{c.Now}\")").ToList();
            Assert.True(stale.Count == 0, "captions that kept the old language:\n" + string.Join('\n', stale));
            // Needed beside the stale check: if the switch had changed no text, displayed and
            // current text would still agree.
            Assert.NotEqual(english[StorePageTemplates.OtherTitleId], captions.First(c => c.Id == StorePageTemplates.OtherTitleId).Shown);
        }
        finally
        {
            // The language choice is stored in preferences and the table is shared, so both are
            // put back for the tests that follow.
            Garrow.Engine.Storage.Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
            TableLoader.LoadLanguageTable();
        }

        // Inactive children are searched too but then filtered out, leaving the captions a player
        // can see, each with its displayed text and the table's current text for the same id.
        static List<(string Id, string Shown, string Now)> Captions(params Garrow.Engine.Component[] panels) =>
            panels.SelectMany(p => p.GameObject.GetComponentsInChildren<IdleGarrow.Main.LanguageCaption>(true))
                .Where(c => c.GameObject.ActiveInHierarchy && c.text is not null)
                .Select(c => (c.textId, c.text!.Value, GameUtils.GetText(c.textId, c.fallback))).ToList();
    }

    [Fact]
    public void A_tap_past_the_listed_counters_opens_nothing()
    {
        var view = Open();
        // Index 3 is the first slot past the three listed items and -1 lies below the range; both
        // return false and leave the source panel closed.
        Assert.False(view.Tap(3));
        Assert.False(view.Tap(-1));
        Assert.Null(ui.GetOpenedPanel<ResourcesAccessView>());
    }
}
