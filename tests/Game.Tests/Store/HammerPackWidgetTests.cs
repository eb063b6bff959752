using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>The hammer upgrade view's pack widget over the shipped instant hammer packs: what it shows and where its one button leads.</summary>
public sealed class HammerPackWidgetTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly UISystem ui = new();
    private readonly GameObject slot = UiBuilder.Create("HammerPack").GameObject;

    public HammerPackWidgetTests()
    {
        f.AddStorePanels(ui);
    }

    public void Dispose() => f.H.Dispose();

    private ShopPackHammerLevelItemExtend Show(string pack)
    {
        new StoreFights(f.C).ShowHammerLevelPack(slot, pack);
        return slot.GetComponentInChildren<ShopPackHammerLevelItemExtend>(includeInactive: true)!;
    }

    [Theory]
    [InlineData("29", "5")]
    [InlineData("31", "20")]
    public void The_widget_shows_the_pack_its_hammers_and_the_level_five_on(string pack, string hammers)
    {
        var item = Show(pack);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.Equal(pack, item.packId);
        Assert.False(string.IsNullOrEmpty(item.nameText!.Value));
        // no fight here: hammer level 1, so the pack leads to level 6
        Assert.Matches(@"(^|\D)6$", item.levelText!.Value);
        // the hammers are the one resource; the hammer levels (type 2003) are no icon
        var shown = item.itemIcons.Where(i => i.GameObject.ActiveSelf).ToList();
        Assert.Equal(hammers, Assert.Single(shown).countText!.Value);
    }

    [Fact]
    public void Its_one_button_opens_the_packs_panel_and_a_second_pack_reuses_the_widget()
    {
        var item = Show("29");
        Assert.Null(item.buyBtn);
        Assert.Null(item.detailBtn);
        item.toShopBtn!.OnClick.Invoke();
        Assert.Equal("29", ui.GetOpenedPanel<PackHammerLevelDetailView>()?.Info?.Row.key);
        Assert.Same(item, Show("30"));
        Assert.Equal("30", item.packId);
        Assert.Single(slot.GetComponentsInChildren<ShopPackHammerLevelItemExtend>(includeInactive: true));
    }
}
