/*
 * Drives the talent views and the system behind them over a small made-up talent tree. Tree builds
 * the view harness, replaces the shop tables with its own rows and starts a TalentSystem on them;
 * tests then set chips, diamonds, craft level and taken nodes, open a view and read its public
 * state. Buying goes through the buttons of the node detail, and frames are run wherever opening,
 * closing or an effect needs time to finish. Normal and special nodes form two separate chains,
 * and both are taken in list order.
 */
using Garrow.Game.Tests.Equipment;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.Talents;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Talents;

/// <summary>
/// The talent tree, the node detail and the ability list over three small talent groups: normal nodes 1-9 (three
/// per craft level 1-3) and special nodes 1-3, on abilities 1 (a percentage) and 8 (a short number).
/// </summary>
[CasesSideBySide]
public sealed class TalentViewsTests
{
    /// <summary>
    /// Owns the harness, so a test has to dispose it. Normal and Special are the very lists handed
    /// to the shop tables, and their order is the order in which Take walks the chains.
    /// </summary>
    private sealed class Tree : IDisposable
    {
        public readonly ViewHarness H;
        public readonly TalentSystem Talents;
        public readonly List<TalentTemplate> Normal = [];
        public readonly List<TalentMainTemplate> Special = [];

        /// <summary>
        /// The tables are replaced before the system is registered and initialised, so whatever it
        /// reads while starting comes from these rows. With one group there are three normal nodes
        /// and one special node.
        /// </summary>
        public Tree(int groups = 3)
        {
            H = new ViewHarness();
            var abilities = new List<IdleAbilityTemplate>
            {
                new() { key = "1", abilityType = 1, abilityIcon = "ability_1", abilityName = "293", abilityDesc = "294", smallAbilityDesc = "295", valueAbilityDesc = "296" },
                new() { key = "8", abilityType = 8, abilityIcon = "ability_8", abilityName = "293", abilityDesc = "294", smallAbilityDesc = "295", valueAbilityDesc = "296" },
            };
            var shows = new List<TalentShowData>();
            for (var g = 1; g <= groups; g++)
            {
                var show = new TalentShowData { shopLevel = g, specialTalentShowId = g.ToString() };
                for (var i = 0; i < 3; i++)
                {
                    // Keys run on across groups: g = 2 and i = 0 give 1 * 3 + 0 + 1 = 4. Prices
                    // grow with the key, so node 1 costs 2 chips or 20 diamonds and node 4 costs 8
                    // or 80; the amounts in the tests below depend on this.
                    var key = ((g - 1) * 3 + i + 1).ToString();
                    // nodes 1 and 2 raise ability 1, node 3 ability 8, and so on
                    Normal.Add(new TalentTemplate { key = key, shopLevel = g, leftAbilityId = i == 2 ? "8" : "1", leftAbilityValue = i == 2 ? 100 : 5, leftUnlockChips = 2 * int.Parse(key), leftUnlockDiamond = 20 * int.Parse(key) });
                    show.normalTalentShowIds.Add(key);
                }
                Special.Add(new TalentMainTemplate { key = g.ToString(), shopLevel = g, rightAbilityId = "8", rightAbilityValue = 1000, rightUnlockChips = 5 * g, rightUnlockDiamond = 50 * g });
                shows.Add(show);
            }
            // An ability gets as many levels as there are nodes raising it. With three groups that
            // is six steps of 0.05 for ability 1 and three steps of 100 for ability 8. The
            // percentage is a fraction here, while the node row states it as 5.
            var normalValues = Values(abilities, id => Normal.Count(r => r.leftAbilityId == id), id => id == "8" ? 100f : 0.05f);
            // No special node raises ability 1, so its entry exists but has no levels, and the 0.1
            // is not entered anywhere.
            var specialValues = Values(abilities, id => Special.Count(r => r.rightAbilityId == id), id => id == "8" ? 1000f : 0.1f);
            ShopTables.Of(H.C).Abilities = () => abilities;
            ShopTables.Of(H.C).Talents = () => Normal;
            ShopTables.Of(H.C).TalentMains = () => Special;
            ShopTables.Of(H.C).NormalTalentValues = () => normalValues;
            ShopTables.Of(H.C).SpecialTalentValues = () => specialValues;
            ShopTables.Of(H.C).TalentShows = () => shows;
            Talents = new TalentSystem();
            H.C.RegisterSystem(Talents);
            Talents.AfterSceneInit();
        }

        /// <summary>
        /// Levels count from 1. An ability without steps still gets an entry with an empty level
        /// map, so a lookup by its id finds something.
        /// </summary>
        private static Dictionary<string, TalentUpgradeData> Values(List<IdleAbilityTemplate> abilities, Func<string, int> steps, Func<string, float> value)
        {
            var map = new Dictionary<string, TalentUpgradeData>();
            foreach (var a in abilities)
            {
                var data = new TalentUpgradeData { id = a.key };
                for (var l = 1; l <= steps(a.key); l++)
                    data.upgradeValueLevelDic[l] = value(a.key);
                map[a.key] = data;
            }
            return map;
        }

        public TalentDataT Data => H.C.GetModel<TalentModel>()!.Data;

        /// <summary>Takes the first normal and special nodes (as their detail would) without paying.</summary>
        public void Take(int normal, int special)
        {
            // The upgrade call takes an ability id and no node id, so the node reached follows
            // from the order of calls. Four normal nodes mean the abilities 1, 1, 8, 1. A count
            // above the length of the list throws.
            for (var i = 0; i < normal; i++)
                Talents.TalentNormalUpgrade(Normal[i].leftAbilityId);
            for (var i = 0; i < special; i++)
                Talents.TalentSpecialUpgrade(Special[i].rightAbilityId);
        }

        public IdleAbilityDetailView Detail(string showId, bool special = false) =>
            H.Open<IdleAbilityDetailView>(new IdleAbilityDetailData { showId = showId, isSpecial = special });

        /// <summary>
        /// Two frames run before the view is handed back, so callers look at the nodes after the
        /// first frame work is done.
        /// </summary>
        public IdleTalentView OpenTree()
        {
            var view = H.Open<IdleTalentView>();
            H.Host.RunFrames(2);
            return view;
        }

        /// <summary>
        /// Nodes without a show id and inactive ones are dropped. Both chains are returned and both
        /// have a node "1", so callers must also filter on isSpecial. The view's layout has to
        /// exist already.
        /// </summary>
        public static IEnumerable<TalentItem> Nodes(IdleTalentView view) =>
            view.layout!.GameObject.GetComponentsInChildren<TalentItem>(includeInactive: false).Where(n => n.ShowId.Length > 0);

        public void Dispose()
        {
            H.Dispose();
        }
    }

    private static string Text(string id) => GameUtils.GetText(id);

    // ---- the node detail

    public static TheoryData<string, int, int, string?, bool, string> Nodes => new()
    {
        // show id, normal nodes taken, craft level -> lock text (null: no lock), taken mark, current value text
        // an open node shows the ability's current value: ability 8 has no level yet, ability 1 two levels of 5 %
        { "3", 1, 3, "483", false, "0" },
        { "2", 2, 3, null, true, "+5%" },
        { "4", 3, 1, "1525", false, "10.0%" },
        { "2", 1, 1, null, false, "5.0%" },
    };

    /// <summary>
    /// With one node taken, node 2 is next, so node 3 is blocked by the chain (483). With three
    /// taken, node 4 is next but belongs to craft level 2, so level 1 blocks it (1525). A taken
    /// node shows its own gain, +5%, while an open one shows the ability's total: 10.0% after nodes
    /// 1 and 2, 5.0% after node 1 alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nodes))]
    public void A_node_shows_what_blocks_it_or_that_it_is_taken(string showId, int taken, int craftLevel, string? lockText, bool takenMark, string current)
    {
        using var t = new Tree();
        t.H.F.Data.CraftLevel = craftLevel;
        t.Take(taken, 0);
        var view = t.Detail(showId);
        Assert.Equal(lockText is not null, view.lockMark!.ActiveSelf);
        Assert.Equal(takenMark, view.takenMark!.ActiveSelf);
        // A locked node still shows its next value and loses just the upgrade buttons; a taken
        // node loses both.
        var open = !takenMark;
        Assert.Equal(open && lockText is null, view.upgradeGroup!.ActiveSelf);
        Assert.Equal(open, view.nextValueText!.GameObject.ActiveSelf);
        Assert.Equal(current, view.currentValueText!.Value);
        if (lockText == "483")
            Assert.Equal(Text("483"), view.lockTipText!.Value);
        // The number in the text is the craft level that the node needs, which is 2 for node 4.
        if (lockText == "1525")
            Assert.Equal(string.Format(Text("1525"), 2), view.lockTipText!.Value);
    }

    [Fact]
    public void Too_few_chips_make_the_price_red_and_the_button_grey_and_a_tap_only_shows_478_with_the_chips_missing()
    {
        using var t = new Tree();
        // Node 1 costs 2 chips, so one chip leaves exactly one missing, the number the toast must
        // name.
        t.Talents.ChangeChipsCount(1);
        var view = t.Detail("1");
        Assert.False(view.CanBuyWithChips);
        // The label's colour counts only if it has text; a blank price is compared by the default
        // colour instead.
        Assert.Equal(IdleAbilityDetailView.ShortPrice, view.chipPriceText!.Value.Length > 0 ? view.chipPriceText.Color : default);
        Assert.True(view.chipButton!.isGery);
        view.chipButton.OnClick.Invoke();
        Assert.Contains(string.Format(Text("478"), 1), t.H.Toasts());
        // The refused tap must change nothing: no node taken, no chip spent, and the detail still
        // open for another try.
        Assert.Equal(0, t.Data.NormalUnlockIndex);
        Assert.Equal(1, t.Data.ChipsCount);
        Assert.True(t.H.IsOpen<IdleAbilityDetailView>());
    }

    [Fact]
    public void A_double_tap_on_the_chip_button_pays_once_and_the_labels_read_29_then_1()
    {
        using var t = new Tree();
        t.Talents.ChangeChipsCount(100);
        var finished = 0;
        t.H.C.RegisterEvent<TalentUpgradeFinishEvent>(_ => finished++);
        var view = t.Detail("1");
        Assert.Equal(Text("29"), view.chipButtonText!.Value);
        Assert.Equal(Text("29"), view.diamondButtonText!.Value);
        // The three clicks come without a frame in between, while the detail has had no time to
        // close. Just the first may count: 100 - 2 leaves 98 chips, and the finish event arrives
        // once. The diamond button is clicked as well because it buys the same node.
        view.chipButton!.OnClick.Invoke();
        view.chipButton.OnClick.Invoke();
        view.diamondButton!.OnClick.Invoke();
        // Gives the detail time to close before it is checked and opened again for node 2.
        t.H.Host.RunFrames(30);
        Assert.Equal(1, t.Data.NormalUnlockIndex);
        Assert.Equal(98, t.Data.ChipsCount);
        Assert.Equal(1, finished);
        Assert.False(t.H.IsOpen<IdleAbilityDetailView>());
        // node 2 raises the same ability, which now has a level
        view = t.Detail("2");
        Assert.Equal(Text("1"), view.chipButtonText!.Value);
    }

    [Fact]
    public void Diamonds_take_a_node_when_they_cover_it_and_show_227_when_they_do_not()
    {
        using var t = new Tree();
        var view = t.Detail("1");
        view.diamondButton!.OnClick.Invoke();
        Assert.Contains(Text("227"), t.H.Toasts());
        Assert.Equal(0, t.Data.NormalUnlockIndex);
        // 25 diamonds cover the price of 20 and leave the 5 checked at the end. The event is sent
        // by hand while the detail stays open, so the buying state is read from the same view that
        // refused a moment ago.
        t.H.F.W.System.ChangeDiamond(25, true);
        t.H.C.SendEvent(new ResourcesChangeEvent(ResourcesType.Diamond));
        Assert.True(view.CanBuyWithDiamonds);
        view.diamondButton.OnClick.Invoke();
        Assert.Equal(1, t.Data.NormalUnlockIndex);
        Assert.Equal(5, t.H.F.W.System.GetDiamond());
    }

    [Fact]
    public void The_ability_list_puts_owned_abilities_first_and_greys_the_others()
    {
        using var t = new Tree();
        // The first special node raises ability 8, so that one is owned and ability 1 is not. The
        // table lists 1 before 8, so the expected order 8, 1 can come only from putting owned
        // abilities first.
        t.Take(0, 1);
        var view = t.H.Open<IdleAbilityDescView>();
        Assert.Equal(["8"], view.Owned.Select(r => r.key));
        Assert.Equal(["1"], view.NotOwned.Select(r => r.key));
        Assert.Equal(["8", "1"], view.items.Select(i => i.Row!.key));
        Assert.Equal([false, true], view.items.Select(i => i.Grey));
        // Ability 8 stands at the 1000 of its one special step and is shown as a short number;
        // ability 1 has no level and shows a zero percentage.
        Assert.Equal(string.Format(Text("296"), Tools.GetNumberSampleStr(1000.0)), view.items[0].descText!.Value);
        Assert.Equal(string.Format(Text("296"), "0.0%"), view.items[1].descText!.Value);
    }

    // ---- the tree

    public static TheoryData<int, int, int> Positions => new()
    {
        // normal taken, special taken -> current group
        { 0, 0, 0 },
        { 4, 1, 1 },
        { 6, 3, 2 },
        { 2, 1, 0 },
    };

    /// <summary>
    /// In these cases the group is that of the earliest untaken node over both chains, counted from
    /// zero. After 2 normal and 1 special, normal node 3 still belongs to the first group although
    /// the next special is in the second, so the result is 0. After 6 and 3 the specials are used
    /// up and normal node 7 decides: 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void The_tree_opens_at_the_current_group(int normal, int special, int group)
    {
        using var t = new Tree();
        t.Take(normal, special);
        var view = t.OpenTree();
        Assert.Equal(group, view.CurrentGroupIndex);
        if (normal == 0 && special == 0)
        {
            // nothing taken: both bars empty, the background where the layout put it
            Assert.Equal(0, view.NormalFill);
            Assert.Equal(0, view.SpecialFill);
            Assert.Equal(view.BaseY - 600, view.BackgroundY);
        }
        // the current group's cell is in the window (the last craft level at the top)
        var groups = view.layout!.GameObject.GetComponentsInChildren<TalentGroupItem>(includeInactive: false).Select(g => g.Data?.shopLevel);
        // Craft levels start at 1 and the group index at 0, hence the added one.
        Assert.Contains(group + 1, groups);
    }

    public static TheoryData<int, int, float> Fills => new()
    {
        // taken, rows -> fill
        { 0, 9, 0 },
        { 1, 9, 0 },
        { 5, 9, 0.5f },
        { 9, 9, 1 },
        { 0, 1, 0 },
        { 1, 1, 1 },
        { 0, 0, 0 },
    };

    /// <summary>
    /// The cases fit (taken - 1) / (rows - 1): 5 of 9 gives 4 / 8 = 0.5, and the first node alone
    /// gives 0 because the bar runs between nodes. One row would make the divisor zero, so it is
    /// either empty or full, and an empty chain stays at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_chain_bar_fills_by_its_taken_nodes_and_a_one_row_chain_is_full_once_taken(int taken, int rows, float fill) =>
        Assert.Equal(fill, IdleTalentView.ChainFill(taken, rows));

    [Fact]
    public void A_one_group_tree_places_its_background_without_NaN()
    {
        // With a single group, a position worked out as a share of the groups minus one would be 0
        // / 0, which for floats gives NaN and no exception. The special chain has one row here, so
        // taking it fills its bar completely.
        using var t = new Tree(groups: 1);
        t.Take(1, 1);
        var view = t.OpenTree();
        Assert.False(float.IsNaN(view.BackgroundY));
        Assert.Equal(1, view.SpecialFill);
    }

    public static TheoryData<int, long, int, string?, bool> Arrows => new()
    {
        // chips, diamonds, craft level -> arrow sprite on node 1 (null: no arrow), playing
        { 2, 0, 1, "jiantoulv", true },
        { 0, 20, 1, "jiantoulv", true },
        { 0, 0, 1, "jiantou", false },
        { 100, 100, 0, null, false },
    };

    /// <summary>
    /// Node 1 costs 2 chips or 20 diamonds, and either amount alone turns the arrow green and sets
    /// it playing. With neither, the arrow is shown in its plain form and stands still. At craft
    /// level 0 the node's group is not reached, so even 100 of both shows no arrow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_next_node_shows_the_green_arrow_when_chips_or_diamonds_cover_it(int chips, long diamonds, int craftLevel, string? sprite, bool playing)
    {
        using var t = new Tree();
        t.H.F.Data.CraftLevel = craftLevel;
        t.Talents.ChangeChipsCount(chips);
        t.H.F.W.System.ChangeDiamond((int)diamonds, true);
        var view = t.OpenTree();
        var first = Tree.Nodes(view).Single(n => !n.isSpecial && n.ShowId == "1");
        Assert.Equal(sprite is not null, first.ArrowShown);
        if (sprite is not null)
            Assert.Equal(sprite, first.ArrowSprite);
        Assert.Equal(playing, first.ArrowPlaying);
        // only the next node of a chain has an arrow
        Assert.DoesNotContain(Tree.Nodes(view), n => !n.isSpecial && n.ShowId == "2" && n.ArrowShown);
    }

    [Fact]
    public void A_tapped_node_plays_its_effect_once_it_is_taken_and_an_opening_leaves_none_pending()
    {
        using var t = new Tree();
        t.Talents.ChangeChipsCount(100);
        var view = t.OpenTree();
        Assert.Null(view.PendingUpgrade);
        var node = Tree.Nodes(view).Single(n => !n.isSpecial && n.ShowId == "1");
        // The tap opens the detail and leaves the node pending in the tree; the effect waits until
        // the purchase has gone through.
        node.button!.OnClick.Invoke();
        t.H.Host.RunFrames(2);
        var detail = t.H.Ui.GetOpenedPanel<IdleAbilityDetailView>();
        Assert.NotNull(detail);
        Assert.Equal("1", detail.ShowId);
        Assert.NotNull(view.PendingUpgrade);
        detail.chipButton!.OnClick.Invoke();
        t.H.Host.RunFrames(30);
        Assert.Equal(1, view.EffectsPlayed);
        Assert.Null(view.PendingUpgrade);
        // The pending slot was cleared when the effect played, so a further refresh has nothing to
        // repeat.
        view.Refresh();
        Assert.Equal(1, view.EffectsPlayed);

        // a node tapped but not taken keeps the slot only until the next opening
        Tree.Nodes(view).Single(n => !n.isSpecial && n.ShowId == "2").button!.OnClick.Invoke();
        // The detail is closed without buying, then the tree, and the frames let both finish
        // before the next opening. The count still reads 1 afterwards, so the abandoned tap played
        // nothing.
        t.H.Ui.ClosePanel<IdleAbilityDetailView>();
        t.H.Ui.ClosePanel<IdleTalentView>();
        t.H.Host.RunFrames(30);
        view = t.OpenTree();
        Assert.Null(view.PendingUpgrade);
        Assert.Equal(1, view.EffectsPlayed);
    }

    /// <summary>
    /// The target map and the opener are joined by the panel name alone, so the two strings have to
    /// agree for the button to work.
    /// </summary>
    [Fact]
    public void The_main_screens_ability_button_opens_the_talent_tree()
    {
        using var t = new Tree();
        Assert.Equal("IdleTalentView", IdleGarrow.Main.MainScreenTargets.PanelOf[IdleGarrow.Main.MainTarget.IdleAbility]);
        Assert.True(ViewOpeners.Of(t.H.C).Open("IdleTalentView"));
        t.H.Host.RunFrames(2);
        Assert.True(t.H.IsOpen<IdleTalentView>());
    }

    // ---- the autoplay's first talent

    public static TheoryData<int, int, int, int, string?> AutoPlays => new()
    {
        // chips, diamonds -> chips left, diamonds left, talent step of the report
        { 2, 0, 0, 0, "1" },
        { 0, 30, 0, 10, "1" },
        { 1, 10, 1, 10, null },
    };

    /// <summary>
    /// Two chips pay for node 1 exactly; without chips, 20 of the 30 diamonds go. With 1 chip and
    /// 10 diamonds neither price is met, so both balances stay and the report has no step.
    /// </summary>
    [Theory]
    [MemberData(nameof(AutoPlays))]
    public void The_autoplay_takes_the_first_talent_through_the_button_the_node_and_the_detail(int chips, int diamonds, int chipsLeft, int diamondsLeft, string? step)
    {
        using var t = new Tree();
        t.Talents.ChangeChipsCount(chips);
        t.H.F.W.System.ChangeDiamond(diamonds, true);
        var auto = new Garrow.Engine.GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        // Disabled before any frame runs, which leaves the StepFirstTalent calls below to drive it
        // one tap at a time.
        auto.Enabled = false;
        auto.Architecture = t.H.C;
        var button = new Garrow.Engine.GameObject("IdleAbility").AddComponent<CustomButton>();
        button.OnClick.AddListener(() => ViewOpeners.Of(t.H.C).Open("IdleTalentView"));
        var taps = 0;
        // A step returns true while it still has something to tap. The limit of 8 lies well above
        // the 3 or 4 taps expected, so an autoplay that never finishes ends in a failed assertion
        // and not in an endless loop.
        while (taps < 8 && auto.StepFirstTalent(t.H.C, t.H.Ui, button))
        {
            taps++;
            t.H.Host.RunFrames(30);
        }
        Assert.Equal(step is null ? 0 : 1, t.Data.NormalUnlockIndex);
        Assert.Equal(chipsLeft, t.Data.ChipsCount);
        Assert.Equal(diamondsLeft, t.H.F.W.System.GetDiamond());
        Assert.Equal(step, auto.Report.TalentStep);
        // Whether or not it bought something, the autoplay must leave neither panel open.
        Assert.False(t.H.IsOpen<IdleTalentView>());
        Assert.False(t.H.IsOpen<IdleAbilityDetailView>());
        // button, node, detail, then the tree put away (or closed when nothing pays)
        Assert.Equal(step is null ? 3 : 4, taps);
    }
}
