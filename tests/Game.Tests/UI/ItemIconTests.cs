/*
 * Checks what item cells and small status widgets show for given data, and where their taps lead.
 * Cells are built by ViewWidgets or UiBuilder, filled through their Init or Show methods and then
 * read back as sprite names, texts and active flags. Several expectations rest on rows of the
 * game's content tables, so a change in content can change them. Tests that open views, count
 * items or run timers also create a WidgetHostScope, which supplies the answers and records opened
 * views and repeating tasks. Each test makes its host first and, through using, disposes it last.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class ItemIconTests
{
    /// <summary>
    /// Callers create the HeadlessHost before calling this, since the icon is built from engine
    /// objects.
    /// </summary>
    private static ItemIcon NewIcon() => ViewWidgets.ItemIconOn(UiBuilder.Create("Icon"), 160);

    /// <summary>
    /// Two neighbouring rarities share a frame, numbered (rarity + 1) / 2 in whole numbers: 3 and 4
    /// both give 2. An odd rarity shows one star and an even one two, and 0 counts as even though
    /// it has no frame.
    /// </summary>
    [Theory]
    // rarity -> frame sprite (none at 0), stars shown (first, second)
    [InlineData(0, null, true, true)]
    [InlineData(1, "icon_bg01", true, false)]
    [InlineData(2, "icon_bg01", true, true)]
    [InlineData(3, "icon_bg02", true, false)]
    [InlineData(4, "icon_bg02", true, true)]
    [InlineData(7, "icon_bg04", true, false)]
    [InlineData(9, "icon_bg05", true, false)]
    [InlineData(10, "icon_bg05", true, true)]
    public void BattleGearShowsTheFrameOfItsRarityAndOneOrTwoStars(int rarity, string? frame, bool first, bool second)
    {
        using var host = new HeadlessHost();
        var icon = NewIcon();
        icon.InitBattleGear("gear_1001", rarity, 3);
        var holder = icon.commonItem!.raritySp!;
        // Without a frame the holder is switched off, so its sprite name is checked only when it
        // is shown.
        Assert.Equal(frame is not null, holder.GameObject.ActiveSelf);
        if (frame is not null)
            Assert.Equal(frame, holder.SpriteName);
        Assert.Equal("gear_1001", icon.commonItem.iconSp!.SpriteName);
        Assert.True(icon.starNode!.ActiveSelf);
        Assert.Equal(first, icon.starList[0].ActiveSelf);
        Assert.Equal(second, icon.starList[1].ActiveSelf);
        Assert.Equal("x3", icon.countText!.Value);
    }

    /// <summary>
    /// The frame number depends on the kind of item. Idle equipment and the best draw of a box
    /// count rarity from 0, so 4 gives frame 5. Gear counts in pairs, so rarity 4 gives frame 2.
    /// The pet chest's rarity 1 gives frame 1.
    /// </summary>
    [Theory]
    // a reward item -> the frame its content row's rarity gives (null: no frame shown)
    [InlineData(3003, "1010", "icon_bg01")] // idle equipment of rarity 0
    [InlineData(3003, "1014", "icon_bg05")] // idle equipment of rarity 4
    [InlineData(3004, "1032", "icon_bg01")] // gear of set level 1: given rarity 1
    [InlineData(3004, "1004", "icon_bg02")] // gear of set level 3: given rarity 4
    [InlineData(4001, "6", "icon_bg02")] // a box whose best draw is rarity 1
    [InlineData(4001, "8", "icon_bg03")] // a box whose best draw is rarity 2
    [InlineData(4001, "7", "icon_bg01")] // a box that opens pet chest 10001 (rarity 1)
    [InlineData(1000, "1000", null)] // diamonds have no rarity
    [InlineData(1001, "1000", null)]
    [InlineData(3003, "99999", null)] // an item the content lacks
    public void RewardIconsShowTheFrameOfTheirItemsRarity(int type, string id, string? frame)
    {
        using var host = new HeadlessHost();
        var reward = new RewardItem { type = type, id = id, count = 2 };
        var icon = NewIcon();
        icon.Init(reward, true);
        var cell = UiBuilder.Create("Cell");
        var parts = ViewWidgets.CommonItemOn(cell, 100);
        var withCount = cell.GameObject.AddComponent<CommonItem_IconAndCnt>();
        (withCount.iconSp, withCount.raritySp) = (parts.iconSp, parts.raritySp);
        withCount.Show(reward);
        foreach (var holder in new[] { icon.commonItem!.raritySp!, withCount.raritySp! })
        {
            Assert.Equal(frame is not null, holder.GameObject.ActiveSelf);
            if (frame is not null)
            {
                Assert.Equal(frame, holder.SpriteName);
                // The holder keeps a name as plain text, so this also makes sure that the frame
                // belongs to an atlas.
                Assert.NotNull(GameUtils.GetImageAtlas(frame));
            }
        }
    }

    [Theory]
    // count, haveX -> text (null: hidden)
    [InlineData(0, false, null)]
    [InlineData(0, true, null)]
    [InlineData(7, false, "7")]
    [InlineData(7, true, "x7")]
    [InlineData(1_500_000, true, "x1.50m")]
    public void RewardCountsAreShortNumbersHiddenAtZero(double count, bool haveX, string? expected)
    {
        using var host = new HeadlessHost();
        var icon = NewIcon();
        icon.Init(new RewardItem { type = RewardItem.DiamondType, id = "1000", count = count }, haveX);
        // A count of zero hides the whole text object, with or without the x. The icon itself
        // stays visible.
        Assert.Equal(expected is not null, icon.countText!.GameObject.ActiveSelf);
        if (expected is not null)
            Assert.Equal(expected, icon.countText.Value);
        Assert.True(icon.commonItem!.GameObject.ActiveSelf);
        Assert.False(icon.iconDescHolder!.GameObject.ActiveSelf);
    }

    [Fact]
    public void EachLookHidesTheOthersAndOnlyRewardsOpenTheirDescription()
    {
        using var host = new HeadlessHost();
        using var seams = new WidgetHostScope();
        // One icon goes through all the looks in turn, so each Init must also hide what the one
        // before it showed.
        var icon = NewIcon();
        icon.InitDescReward("item_coin", "desc", 0.5f);
        Assert.True(icon.iconDescHolder!.GameObject.ActiveSelf);
        Assert.False(icon.commonItem!.GameObject.ActiveSelf);
        Assert.Equal(0.5f, icon.iconDescHolder.Transform.LocalScale.X);
        icon.clickBg!.OnClick.Invoke();
        Assert.Empty(seams.Opened); // no reward item yet

        // The row is picked from the table by having a forge id, so the test does not depend on a
        // certain item. Its rarity counts from 0 while the sprite names count from 1, hence the +
        // 1.
        var forged = IdleEquipmentTemplateByte.Instance!.Data.First(r => !string.IsNullOrEmpty(r.forgeId));
        icon.InitEquipment(forged, 0, isForged: false);
        Assert.True(icon.equipmentIconMap!.GameObject.ActiveSelf);
        Assert.Equal("tuzhi_" + (forged.rarity + 1), icon.equipmentIconMap.iconBgHolder!.SpriteName);
        icon.InitEquipment(forged, 0, isForged: true);
        Assert.True(icon.equipmentIcon!.GameObject.ActiveSelf);
        Assert.False(icon.equipmentIconMap.GameObject.ActiveSelf);
        Assert.Equal("icon_lv" + (forged.rarity + 1), icon.equipmentIcon.iconBgHolder!.SpriteName);

        icon.Init(new RewardItem { type = RewardItem.CoinType, id = "no-such-item", count = 5 }, true);
        icon.clickBg.OnClick.Invoke();
        Assert.Empty(seams.Opened); // an item without a row logs and shows no bubble
        icon.Init(new RewardItem { type = RewardItem.CoinType, id = "1001", count = 5 }, true);
        icon.clickBg.OnClick.Invoke();
        // Exactly one opened view also confirms that the earlier taps opened none.
        Assert.Equal(nameof(CommonDescView), Assert.Single(seams.Opened).Name);
    }

    [Fact]
    public void ADiamondCounterNeverShowsItsPlusButton()
    {
        using var host = new HeadlessHost();
        var item = ViewWidgets.ResourcesItemOn(UiBuilder.Create("Res"));
        var clicked = new List<string>();
        // The diamond counter is given a handler and still hides its button. The coin counter then
        // shows that both a handler and a resource other than diamonds are needed.
        item.Init("1000:1000", "12", clicked.Add);
        Assert.False(item.addButton!.ActiveSelf);
        item.Init("1001:1", "3.2K", null);
        Assert.False(item.addButton.ActiveSelf);
        item.Init("1001:1", "3.2K", clicked.Add);
        Assert.True(item.addButton.ActiveSelf);
        Assert.Equal("3.2K", item.countText!.Value);
        item.clickArea!.OnClick.Invoke();
        // Three Init calls came before this single tap, two of them with the same handler. One
        // entry in the list shows that a new Init replaces the old handler instead of adding to
        // it.
        Assert.Equal(["1001:1"], clicked);
        Assert.Equal("1001:1", item.ResourcesId);
    }

    // a cell bound and tapped, then copied (as a list copies its first cell) and given its own data: a tap on the copy
    // reaches the copy's handler with the copy's item, and the original's tap still reaches only the original's. A
    // bound flag copied from the original made the copy skip binding, so its button answered nothing.
    [Theory]
    [InlineData("resources counter")]
    [InlineData("resource source")]
    public void ACopiedCellsTapReachesTheCopysOwnHandler(string cell)
    {
        using var host = new HeadlessHost();
        var taps = new List<string>();
        // The two delegates hide the cell's type, so the steps after the branch are the same for
        // both widgets. Each handler records who was tapped and with which id.
        Action<Component, string, string> init;
        Action<Component> tap;
        Component original;
        if (cell == "resources counter")
        {
            var item = ViewWidgets.ResourcesItemOn(UiBuilder.Create("Res"));
            original = item;
            init = (c, who, id) => ((ResourcesItem)c).Init(id, "1", r => taps.Add(who + " " + r));
            tap = c => ((ResourcesItem)c).clickArea!.OnClick.Invoke();
        }
        else
        {
            var go = UiBuilder.Create("Access").GameObject;
            var item = go.AddComponent<ResourcesAccessItem>();
            item.descText = UiBuilder.Create("Desc").Label("").GameObject.GetComponent<Text>();
            // The label and the button are placed under the cell so that copying the cell copies
            // them as well.
            item.descText!.Transform.SetParent(go.Transform);
            item.goToBtn = UiBuilder.Create("Go").Image(null).GameObject.AddComponent<CustomButton>();
            item.goToBtn.Transform.SetParent(go.Transform);
            original = item;
            init = (c, who, id) => ((ResourcesAccessItem)c).Init(id, () => taps.Add(who + " " + id));
            tap = c => ((ResourcesAccessItem)c).goToBtn!.OnClick.Invoke();
        }
        init(original, "original", "1001:1000");
        // The tap comes before the copy on purpose: by then the original is bound, and the copy is
        // taken from it in that state.
        tap(original);
        Assert.Equal(["original 1001:1000"], taps);

        var copy = (Component)EngineObject.Instantiate(original);
        init(copy, "copy", "1002:1000");
        // Clearing the list before each tap means the next check sees that tap alone, so a tap
        // reaching both handlers would show as two entries.
        taps.Clear();
        tap(copy);
        Assert.Equal(["copy 1002:1000"], taps);
        taps.Clear();
        tap(original);
        Assert.Equal(["original 1001:1000"], taps);
    }

    /// <summary>
    /// Only whether an item is held matters, not how many: 1 and 30 give the same result.
    /// </summary>
    [Theory]
    [InlineData(0, "<sprite=4>Watch", "rv")]
    [InlineData(1, "<sprite=5>Watch", "adsTicket")]
    [InlineData(30, "<sprite=5>Watch", "adsTicket")]
    public void AdTextsAndIconsFollowTheSkipAdItems(long held, string text, string sprite)
    {
        using var host = new HeadlessHost();
        using var seams = new WidgetHostScope { SkipRvItems = held };
        var go = UiBuilder.Create("Ads").Label("").GameObject;
        var ads = go.AddComponent<AdsText>();
        ads.Text = "Watch";
        // The text is set without a sprite tag, and reading it back returns it with the tag in
        // front.
        Assert.Equal(text, ads.Text);
        var holder = UiBuilder.Create("Rv").Image(null).GameObject.AddComponent<DynamicTextureHolder>();
        var rv = holder.GameObject.AddComponent<RVIcon>();
        rv.iconHolder = holder;
        rv.Refresh();
        Assert.Equal(sprite, holder.SpriteName);
    }

    [Fact]
    public void TheTarotCountdownShowsZeroOnceThenHidesAndRefreshesTheMark()
    {
        using var host = new HeadlessHost();
        using var seams = new WidgetHostScope();
        var remain = 2L;
        // The lambda reads the local variable on each call, so changing remain below changes what
        // the label sees next. The first value is true only below zero; at exactly 0 the countdown
        // is still running.
        seams.Tarot = () => (remain <= 0 && remain < 0, remain);
        var label = UiBuilder.Create("Tarot").Label("").GameObject.AddComponent<CommonTextRemainTime>();
        // One frame lets the new component start, which is when it joins Live and asks for its
        // repeating task.
        host.Step();
        Assert.Contains(label, CommonTextRemainTime.Live);
        var task = Assert.Single(seams.Repeats);
        Assert.True(label.text!.Enabled);
        Assert.Equal(GameUtils.GetFormatTime(2), label.text.Value);
        remain = 0;
        // The recorded task is run by hand in place of waiting for the timer.
        task.Run();
        Assert.Equal(GameUtils.GetFormatTime(0), label.text.Value);
        Assert.True(label.text.Enabled);
        remain = -1;
        task.Run();
        Assert.False(label.text.Enabled);
        Assert.True(task.Disposed);
        Assert.False(label.Ticking);
        // Live is reached through the type and outlives this label, so destroying the label has to
        // take it out of the list.
        EngineObject.DestroyImmediate(label.GameObject);
        Assert.DoesNotContain(label, CommonTextRemainTime.Live);
    }

    [Fact]
    public void ATarotThatIsOpenHidesTheLabelWithoutATask()
    {
        using var host = new HeadlessHost();
        using var seams = new WidgetHostScope();
        // The first value is true from the start, so the label hides at once. A later trigger must
        // not start a countdown either.
        seams.Tarot = () => (true, -5);
        var label = UiBuilder.Create("Tarot").Label("").GameObject.AddComponent<CommonTextRemainTime>();
        host.Step();
        Assert.False(label.text!.Enabled);
        Assert.Empty(seams.Repeats);
        CommonTextRemainTime.TriggerType(ERemineTimeType.Tarot);
        Assert.Empty(seams.Repeats);
        EngineObject.DestroyImmediate(label.GameObject);
    }

    [Fact]
    public void StarsHeadsAndUnlockIconsLogAndKeepGoingWithoutARow()
    {
        using var host = new HeadlessHost();
        var head = UiBuilder.Create("Head").GameObject.AddComponent<HeadItem>();
        head.levelTxt = UiBuilder.Create("Lv").Label("").GameObject.GetComponent<Text>();
        // The actor is unknown, but the level does not depend on its row and must still be
        // written.
        head.Refresh("no-such-actor", 12, isVip: false);
        Assert.Equal("Lv.12", head.levelTxt!.Value);
        var unlock = UiBuilder.Create("Unlock").GameObject.AddComponent<SystemUnlockItem>();
        // There is no assertion for this call: the test passes if an unknown id does not throw.
        unlock.Init("no-such-system");
        _ = ResourcesType.Coin;
    }
}
