/*
 * Opens the reward panel, the coin offer and the test advert over a real UI stack and checks what
 * they show. The constructor loads the language table and registers both sets of panel templates,
 * which must be in place before a panel is opened. The reward tests vary the kind and number of
 * items, and the placement tests look up the advert's text directly. The last test runs the path
 * from AdsSystem through the desktop provider to the advert's panel and back to a toast.
 */
using Garrow.Game.Tests.Main;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using VARNIX;

namespace Garrow.Game.Tests.Store;

/// <summary>The reward panel by kind, the coin offer panel and the test advert's panel over a UI stack.</summary>
public sealed class StorePanelTests : IDisposable
{
    private readonly MainHarness h = new(level: 2);

    public StorePanelTests()
    {
        TableLoader.LoadLanguageTable();
        LevelChangeTemplates.EnsureRegistered();
        StoreTemplates.EnsureRegistered();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Builds n separate items of 5 diamonds; 0 gives an empty list.
    /// </summary>
    private static List<RewardItem> Items(int n) => Enumerable.Range(0, n).Select(_ => GameUtils.FullCommonItemData("1000:1000:5")).ToList();

    /// <summary>
    /// The rows sit on the edges of the layout: 1 item has a node of its own, 2 to 6 share the
    /// second and 7 moves to the third.
    /// </summary>
    [Theory]
    [InlineData(1, "only")]
    [InlineData(2, "less")]
    [InlineData(6, "less")]
    [InlineData(7, "more")]
    public void Granted_items_go_under_the_node_of_their_count(int n, string node)
    {
        var panel = h.Open<RewardShowView>(new RewardShowViewData { RewardType = 3, rewardItemList = Items(n) });
        Assert.Equal(n, panel.ShownItems.Count);
        var expected = node switch { "only" => panel.rewardParentOnly1, "less" => panel.rewardParent6Less, _ => panel.rewardParent6More };
        // The same node instance is required, since an item list of the right length under the
        // wrong parent would be laid out wrongly.
        Assert.Same(expected, panel.ShownParent);
    }

    [Theory]
    // kind 3 the granted items (the diamond's item icon), kind 2 the described lines (the line's own sprite)
    [InlineData(3, "item_diamond")]
    [InlineData(2, "icon_01")]
    public void A_resource_without_a_frame_fills_its_slot_as_a_framed_item_does(int kind, string sprite)
    {
        // Both lists are filled for both kinds, so it is RewardType alone that decides which one
        // is drawn.
        var panel = h.Open<RewardShowView>(new RewardShowViewData
        {
            RewardType = kind,
            rewardItemList = Items(1),
            rewardDescList = [("icon_01", "+5", 1f)],
        });
        h.Host.RunFrames(2);
        // Other slots and hidden nodes can hold images too, so only active ones with the expected
        // sprite count, and exactly one may remain.
        var icon = panel.ShownParent!.GetComponentsInChildren<Garrow.Engine.UI.Image>()
            .Where(i => i.GameObject.ActiveInHierarchy && i.ActiveSprite?.Name == sprite).ToList();
        var shown = Assert.Single(icon).RectTransform!.SizeDelta;
        // the slot is 160 units: the picture's longer side takes the icon's box of 112, not its native pixels
        Assert.Equal(112f, MathF.Max(shown.X, shown.Y), 1);
    }

    /// <summary>
    /// The three items given with kind 2 must be ignored in favour of the two lines. Kind 5 takes
    /// the same item list and shows neither items nor lines.
    /// </summary>
    [Fact]
    public void Kind_two_shows_its_described_lines_and_kind_five_shows_nothing()
    {
        var panel = h.Open<RewardShowView>(new RewardShowViewData
        {
            RewardType = 2,
            rewardItemList = Items(3),
            rewardDescList = [("icon_01", "+5", 1f), ("icon_03", "+100", 1f)],
        });
        Assert.Equal(2, panel.ShownLines);
        Assert.Empty(panel.ShownItems);
        // The first reward is taken and two frames run before the panel is opened again, so the
        // second check does not read the first one's contents.
        panel.OnClickGet();
        h.Host.RunFrames(2);

        panel = h.Open<RewardShowView>(new RewardShowViewData { RewardType = 5, rewardItemList = Items(3) });
        Assert.Empty(panel.ShownItems);
        Assert.Equal(0, panel.ShownLines);
    }

    [Fact]
    public void The_coin_panel_counts_down_to_the_bonus_and_shows_no_thanks_only_after_three_seconds()
    {
        h.C.RegisterSystem(new RewardVideoSystem());
        // Two coin videos are counted beforehand. The fifth pays the bonus, so 5 - 2 = 3 remain
        // and the tip starts with "3 ".
        for (var i = 0; i < 2; i++)
            h.C.GetModel<RewardVideoModel>()!.AddCoinRvCount();
        var panel = h.Open<CoinRewardVideoView>();
        Assert.StartsWith("3 ", panel.tipText!.Value, StringComparison.Ordinal);
        Assert.Equal(0.25f, panel.progressBar!.FillAmount, 3);
        Assert.False(panel.NoThanksShown);
        // The 200 frames have to add up to more than the three-second wait; a longer wait or
        // shorter frames would need a larger count.
        h.Host.RunFrames(200);
        Assert.True(panel.NoThanksShown);
    }

    // the source a video is asked with (a placement id, or the tarot's source) and what the test advert says it is
    // watched for, in both languages: the profit boost's id "1" once named the coin offer's row "1", and the coin
    // offer's id "2" the extra staff's
    [Theory]
    [InlineData("1", "English", "A profit boost")]
    [InlineData("1", "ChineseSimplified", "收益加速")]
    [InlineData("2", "English", "Coins for a video")]
    [InlineData("4", "English", "Extra staff")]
    [InlineData("5", "English", "Quick production")]
    [InlineData("6", "ChineseSimplified", "免费钻石")]
    [InlineData("8", "English", "Free hammers")]
    [InlineData("7", "English", "Offline earnings doubled")]
    [InlineData("3", "ChineseSimplified", "一个免费关卡加成")]
    [InlineData("11", "English", "A free box")]
    [InlineData("99", "English", "Pass points")]
    [InlineData("100", "English", "A supply chest")]
    [InlineData("15", "English", "The tarot pot doubled")]
    [InlineData("16", "ChineseSimplified", "塔罗复活")]
    [InlineData("GetAdditionRV", "English", "")]
    [InlineData("42", "English", "")]
    [InlineData("", "English", "")]
    public void The_test_advert_names_what_its_video_is_watched_for_and_never_a_placement_key(string placement, string language, string line)
    {
        // The real tables are loaded because the lines come from shipped text. A placement's name
        // such as "GetAdditionRV", an unknown number and an empty source all have to give an empty
        // line rather than the raw key.
        Garrow.Game.Tests.Tables.ShippedContent.LoadAll();
        try
        {
            Assert.True(TableLoader.LoadLanguageTable(Enum.Parse<QZLanguage>(language)));
            Assert.Equal(line, AdPlaceholderPanel.PlacementLine(placement));
        }
        finally
        {
            // The language table is shared by the whole process, so the default is put back even
            // when an assertion fails; otherwise later tests would read Chinese texts.
            TableLoader.LoadLanguageTable();
        }
    }

    // every placement a view asks a video for names what it is for
    [Theory]
    [InlineData("GetAdditionRV")]
    [InlineData("GetCoinRv")]
    [InlineData("LevelBounsRV")]
    [InlineData("TemporaryEmployee")]
    [InlineData("QuickProduct")]
    [InlineData("GetDiamond")]
    [InlineData("DoubleOffline")]
    [InlineData("GetHammer")]
    [InlineData("HammerRv")]
    [InlineData("LuckyWheelRV")]
    [InlineData("FreeBoxRV")]
    [InlineData("SkipScienceUpgradeRV")]
    [InlineData("VictoryBoxRv")]
    [InlineData("PassBuyExpRV")]
    [InlineData("ChestSupplyRv")]
    public void Every_placement_of_the_game_gives_the_test_advert_a_line(string name)
    {
        Garrow.Game.Tests.Tables.ShippedContent.LoadAll();
        // Views ask by name while the line is found by id, so the name is turned into its id
        // first. The two checks tell an unknown name apart from an id that has no line.
        var id = GameUtils.GetRvFromIndexByName(name);
        Assert.NotEqual("", id);
        Assert.NotEqual("", AdPlaceholderPanel.PlacementLine(id));
    }

    [Fact]
    public void The_test_advert_is_drawn_refuses_an_early_skip_and_its_cross_reports_a_cancel()
    {
        // An advert of 30 seconds that may be skipped after 20. The test runs only two frames, so
        // the skip button is still locked when it is tried.
        var settings = new DesktopPlatformSetting { AdSeconds = 30, AdSkippableAfterSeconds = 20 };
        var view = new EngineAdPlaceholderView(() => h.Ui.UIRoot, new AdPlaceholderPanels());
        // Network and rewarded videos are both reported as available, so the request reaches the
        // provider instead of failing earlier.
        h.C.RegisterSystem(new AdsSystem { Provider = new DesktopAdsProvider(view, () => settings), NetworkAvailable = static () => true, RewardedVideoEnabled = static () => true });
        // This system listens for the video's close and turns a failure into a toast, so it and
        // the recording screen are registered before the advert is shown.
        h.C.RegisterSystem(new RewardVideoCallBackSystem());
        var screen = new RecordingScreen();
        h.C.RegisterUtility<IStoreScreen>(screen);

        h.C.GetSystem<AdsSystem>().ShowRewardedVideo("2", "");
        h.Host.RunFrames(2);
        var ad = view.Current!;
        var panel = ad.Panel!.GetComponent<AdPlaceholderPanel>()!;
        // the offer's title, not its key "2"
        Assert.Equal(AdPlaceholderPanel.PlacementLine("2"), panel.placementText!.Value);
        Assert.False(panel.skipButton!.Interactable);
        // Invoking the event directly goes past the button's own Interactable check, so the advert
        // itself has to refuse. It does when the same advert is still current.
        panel.skipButton.OnClick.Invoke();
        Assert.Same(ad, view.Current);
        panel.closeButton!.OnClick.Invoke();
        Assert.Null(view.Current);
        // The cross ends the advert as a cancel by the user, whose toast is 210.
        Assert.Equal(["210"], screen.Toasts);
    }
}
