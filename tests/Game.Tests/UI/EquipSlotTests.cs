/*
 * Tests one equipment slot widget in its equipped, empty and locked states. The constructor loads
 * a one-row language table, installs a container holding the fake Rules, and wires the slot's
 * parts by hand; a test then sets rules.Open, calls Init and reads the active objects, texts and
 * recorded openings. Language table and current architecture are global, so the table must be
 * loaded and the container installed before a slot is used, and Dispose puts the former
 * architecture back.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public sealed class EquipSlotTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly WidgetHostScope seams;
    private readonly Rules rules = new();
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body replaces the current
    /// architecture; reading it later would save the test's own container.
    /// </summary>
    private readonly Keelwork.IArchitecture? previous = Keelwork.Architecture.CurrentArchitecture;
    private readonly IdleEquipmentEquipItem slot;

    /// <summary>
    /// Answers with fixed values and records what is opened. The share of 0.25 is the source of the
    /// "+25%" in the equipped test, and Open decides whether an empty slot counts as unlocked.
    /// </summary>
    private sealed class Rules : IEquipSlotRules
    {
        public bool Open { get; set; }
        public List<BagItem> Opened { get; } = [];
        public float GetEquipmentBaseProfit(int rarity, int level) => 0.25f;
        public bool CheckSlotUnlock(IdleEquipmentType type) => Open;
        public string UnlockLevelName(IdleEquipmentType type) => "1-3";
        public void OpenDetail(BagItem item) => Opened.Add(item);
    }

    /// <summary>The lock bubble's text, from the test's own language table (another test may have left a table of its own loaded).</summary>
    private const string LockedText = "Opens at level {0}";

    /// <summary>
    /// Writes the table through the same TableWriter format the loader reads. Its single row has
    /// the key the slot looks up for its locked text.
    /// </summary>
    private static byte[] LanguageBlock()
    {
        using var stream = new MemoryStream();
        var w = new TableWriter(stream);
        w.Write(1);
        new LanguageTemplate { key = IdleEquipmentEquipItem.LockedTextId, current = LockedText, English = LockedText }.WriteToStream(w);
        return stream.ToArray();
    }

    public EquipSlotTests()
    {
        Assert.NotNull(LanguageTemplateByte.ReloadByBytes(LanguageBlock(), "English"));
        var container = new Keelwork.Architecture();
        container.RegisterUtility<IEquipSlotRules>(rules);
        Keelwork.Architecture.CurrentArchitecture = container;
        seams = new WidgetHostScope(container);
        var b = UiBuilder.Create("Slot").Size(160, 160).Image(null);
        slot = b.GameObject.AddComponent<IdleEquipmentEquipItem>();
        slot.IdleEquipmentType = IdleEquipmentType.SMG;
        slot.haveGo = UiBuilder.Create("Have", b.Rect).GameObject;
        slot.nullGo = UiBuilder.Create("Null", b.Rect).GameObject;
        slot.levelGo = UiBuilder.Create("Level", b.Rect).GameObject;
        slot.levelText = UiBuilder.Create("LevelText", b.Rect).Label("").GameObject.GetComponent<Text>();
        slot.lockGo = UiBuilder.Create("Lock", b.Rect).GameObject;
        slot.nullTypeHolder = UiBuilder.Create("Type", b.Rect).Image(null).GameObject.AddComponent<DynamicTextureHolder>();
        // The detail button sits on the slot's own object, while the lock button is a child with
        // its own image; the two can therefore be pressed separately.
        slot.detailButton = b.GameObject.AddComponent<CustomButton>();
        slot.lockButton = UiBuilder.Create("LockBtn", b.Rect).Image(null).GameObject.AddComponent<CustomButton>();
    }

    public void Dispose()
    {
        // The former architecture returns first, so nothing after this point finds the test's
        // container as the current one.
        Keelwork.Architecture.CurrentArchitecture = previous;
        seams.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(0.25f, "+25%")]
    [InlineData(1f, "+100%")]
    [InlineData(3.5f, "+350%")]
    public void ProfitSharesAreWholePercentagesThenShortNumbers(float share, string text) =>
        Assert.Equal(text, IdleEquipmentEquipItem.ProfitText(share));

    /// <summary>
    /// rules.Open is still false here, yet the lock stays hidden and its button opens nothing: a
    /// slot with a piece in it ignores the lock.
    /// </summary>
    [Fact]
    public void AnEquippedSlotShowsItsPieceAndOpensItsDetail()
    {
        var data = new IdleEquipmentDataT { UniqueId = 4, TempId = "1010", Level = 9, ForgeState = true };
        slot.Init(data, isProfit: false, canClick: true);
        Assert.True(slot.haveGo!.ActiveSelf && !slot.lockGo!.ActiveSelf);
        Assert.Equal("Lv.9", slot.levelText!.Value);
        // The same text field serves both modes; isProfit swaps the level for the profit share
        // taken from the rules.
        slot.Init(data, isProfit: true, canClick: true);
        Assert.Equal("+25%", slot.levelText.Value);
        slot.detailButton!.OnClick.Invoke();
        // The detail must receive the very data object passed to Init, not an equal one.
        Assert.Same(data, Assert.Single(rules.Opened).ItemData);
        slot.lockButton!.OnClick.Invoke();
        Assert.Empty(seams.Opened);
    }

    /// <summary>
    /// Both rows show the empty state and a detail button that can't be used. Only the locked row
    /// opens a bubble, whose text is LockedText with "1-3" put in for {0}; on an open slot the lock
    /// button does nothing.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]
    public void AnEmptySlotShowsItsTypeAndALockedOneSaysWhichLevelOpensIt(bool open, bool locked, int bubbles)
    {
        rules.Open = open;
        slot.Init(null, isProfit: false, canClick: true);
        Assert.True(slot.nullGo!.ActiveSelf);
        Assert.Equal("SMG", slot.nullTypeHolder!.SpriteName);
        Assert.Equal(locked, slot.lockGo!.ActiveSelf);
        Assert.False(slot.detailButton!.Interactable);
        slot.lockButton!.OnClick.Invoke();
        Assert.Equal(bubbles, seams.Opened.Count);
        if (bubbles > 0)
            Assert.Equal("Opens at level 1-3", ((CommonDescViewData)seams.Opened[0].Data!).content);
    }
}
