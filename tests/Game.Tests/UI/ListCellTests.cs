/*
 * Checks what the game's list cells show and do once filled: bag and equipment cells, level bonus
 * offers, mails, and pass levels and tasks. The constructor makes a container holding the fake
 * rules the current architecture before any cell is built, and Dispose puts the earlier one back.
 * Each test builds a cell or list with the widget builders, fills it through one of its update or
 * init methods, then reads the cell's public parts or invokes a button's click event. Effects are
 * read from recordings: the fakes keep the calls made to them, and the host scope keeps the views
 * that were opened.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using QZLibraryGameMail;

namespace Garrow.Game.Tests.UI;

public sealed class ListCellTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly WidgetHostScope seams;
    private readonly FakeRules rules = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the architecture that
    /// was current before the fixture replaces it.
    /// </summary>
    private readonly Keelwork.IArchitecture? previous = Keelwork.Architecture.CurrentArchitecture;

    public ListCellTests()
    {
        // the cells read their rules from their container: here the current one, holding the fixture's
        var container = new Keelwork.Architecture();
        // UpdateIndexBag takes no rules argument, so this registration is how a bag cell reaches
        // the fake. The craft and pick fills are handed the same object directly.
        container.RegisterUtility<IBagCellRules>(rules);
        Keelwork.Architecture.CurrentArchitecture = container;
        seams = new WidgetHostScope(container);
        // Texts are looked up by key, for example key 110 for the free video caption, so the table
        // has to be loaded before a cell is filled.
        TableLoader.LoadLanguageTable();
    }

    public void Dispose()
    {
        // The current architecture is static state and would outlive this instance, so it is put
        // back before the scope and the host go away.
        Keelwork.Architecture.CurrentArchitecture = previous;
        seams.Dispose();
        host.Dispose();
    }

    // the bag fixture: an equipped piece, a blueprint that would beat the slot, one that would not, the random blueprint
    private static readonly BagItem equipped = Equipment(1, "1010", forged: true);
    private static readonly BagItem betterMap = Equipment(2, "1011", forged: false);
    private static readonly BagItem worseMap = Equipment(3, "1012", forged: false);
    /// <summary>
    /// It carries no ItemData, which is why its cell shows no level, and the fake selection
    /// recognises it by reference.
    /// </summary>
    private static readonly BagItem randomMap = new() { ItemId = IdleEquipmentModel.RandomMapItemId, Count = 2 };

    /// <summary>
    /// The id decides the marks, since FakeRules treats UniqueId 1 as equipped and 2 as better than
    /// the slot. Id 3 matches neither, so that blueprint gets no mark at all.
    /// </summary>
    private static BagItem Equipment(int id, string temp, bool forged) =>
        new() { ItemId = "3003:" + temp, Count = 1, ItemData = new IdleEquipmentDataT { UniqueId = id, TempId = temp, Level = 3, ForgeState = forged } };

    /// <summary>
    /// Gives fixed answers keyed to the four fixture items, so a mark that differs between fills
    /// comes from the cell's own choice of rule and not from changing data. Both craft checks
    /// answer true, so they never hold back a red point.
    /// </summary>
    private sealed class FakeRules : IBagCellRules, IBagSelection
    {
        public List<BagItem> Opened { get; } = [];

        public IdleEquipmentTemplate? GetTempInfo(string tempId) => IdleEquipmentTemplateByte.Instance?.Tem(tempId);

        public bool IsEquipped(IdleEquipmentDataT item) => item.UniqueId == 1;

        public bool IsBetterThanNow(IdleEquipmentDataT item) => item.UniqueId == 2;

        public bool CanCraftMap(IdleEquipmentDataT item) => true;

        public bool CanCraftRandomMap() => true;

        public void OpenDetail(BagItem item) => Opened.Add(item);

        /// <summary>
        /// Compares references, so only the shared randomMap instance counts as selected; an equal
        /// copy of it would not.
        /// </summary>
        public bool CheckIsSelect(BagItem item) => ReferenceEquals(item, randomMap);
    }

    private static IdleEquipmentBagItem Cell() => ViewWidgets.BagCellOn(UiBuilder.Create("Cell"), 180);

    private static (bool Selected, bool Better, bool Red) Marks(IdleEquipmentBagItem c) =>
        (c.selectedGo!.ActiveSelf, c.betterGo!.ActiveSelf, c.redPoint!.ActiveSelf);

    /// <summary>
    /// One item can carry different marks in each view. The better blueprint shows better and red
    /// in bag and craft, better alone in pick and detail, and nothing in equip. Selection changes
    /// its source too: the bag selects the equipped piece, while craft and pick select what
    /// CheckIsSelect names, the random blueprint.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool> MarkCases => new()
    {
        // fill, fixture item (0 equipped, 1 better blueprint, 2 worse blueprint, 3 random blueprint) -> selected, better, red
        { "bag", 0, true, false, false },
        { "bag", 1, false, true, true },
        { "bag", 2, false, false, false },
        { "bag", 3, false, false, true },
        { "craft", 0, false, false, false },
        { "craft", 1, false, true, true },
        { "craft", 3, true, false, true },
        { "pick", 1, false, true, false },
        { "pick", 3, true, false, false },
        { "equip", 0, true, false, false },
        { "equip", 1, false, false, false },
        { "detail", 1, false, true, false },
        { "detail", 3, false, false, false },
    };

    [Theory]
    [MemberData(nameof(MarkCases))]
    public void EachViewShowsItsOwnMarks(string fill, int which, bool selected, bool better, bool red)
    {
        // The array order has to match the item numbers used in MarkCases.
        var item = new[] { equipped, betterMap, worseMap, randomMap }[which];
        var cell = Cell();
        switch (fill)
        {
            case "bag": cell.UpdateIndexBag(0, item); break;
            case "craft": cell.UpdateIndexCraft(0, item, rules, _ => { }); break;
            case "pick": cell.UpdateIndexTransform(0, item, rules, _ => { }); break;
            case "equip": cell.Init(0, item, _ => { }); break;
            // Serves the detail rows through the overload without a click callback. Unlike the
            // equip overload above, it leaves the equipped mark off and shows the better mark.
            default: cell.Init(0, item); break;
        }
        Assert.Equal((selected, better, red), Marks(cell));
        Assert.True(cell.haveGo!.ActiveSelf);
        // isBatter is a different object from betterGo, and it stays hidden even in the rows where
        // the better mark shows.
        Assert.False(cell.isBatter!.ActiveSelf);
        // Only a piece with equipment data has a level to show, so the random blueprint's level
        // object is hidden.
        Assert.Equal(item.ItemData is not null, cell.levelGo!.ActiveSelf);
    }

    [Fact]
    public void TheBagShowsTwentyFiveCellsForThreeItemsAndOnlyFilledOnesTakeTaps()
    {
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("Bag", out var scroll, s => s.Size(1000, 1000).ScrollView(out _));
        // Cells of 180 with gaps of 10 in five lines of five take 5 * 180 + 4 * 10 = 940 each way,
        // which fits the 1000 by 1000 view, so the whole grid of 25 is inside it.
        var list = ViewWidgets.ListOn<IdleEquipmentBagScrollView, IdleEquipmentBagItem>(scroll, new Vector2(180, 180), c => ViewWidgets.BagCellOn(c, 180), new Vector2(10, 10));
        list.lines = 5;
        BagItem[] items = [equipped, betterMap, randomMap];
        // Indexes 3 to 24 lie past the three items and pass null, which is how a cell is told to
        // show its empty state.
        list.Init((cell, i) => cell.UpdateIndexBag(i, i < items.Length ? items[i] : null));
        // Max(25, 3) gives 25 here; with more than 25 items the count would follow the items
        // instead.
        list.ShowList(Math.Max(25, items.Length));
        var cells = list.Cells!.Select(c => c.obj).ToArray();
        Assert.Equal(25, cells.Length);
        Assert.All(cells, Assert.NotNull);
        Assert.All(cells.Skip(3), c => Assert.True(c!.nullGo!.ActiveSelf && !c.haveGo!.ActiveSelf && !c.detailButton!.Interactable));
        Assert.All(cells.Take(3), c => Assert.True(c!.detailButton!.Interactable));
        // The tap takes the whole route: button, cell, rules from the container, OpenDetail.
        // Assert.Same then proves that the cell passed on the very item it was filled with.
        cells[1]!.detailButton!.OnClick.Invoke();
        Assert.Same(betterMap, Assert.Single(rules.Opened));
    }

    [Theory]
    [InlineData(5, 3, "5/3")]
    [InlineData(1, 3, "1/3 (not enough)")]
    public void ACostSlotShowsHeldOverNeededInTheShortText(int held, int needed, string text)
    {
        var cell = Cell();
        // The needed amount travels as the item's Count and the held amount as the second
        // argument, so held 5 and needed 3 read "5/3". Putting the item first selects this cost
        // overload rather than the one that starts with an index.
        cell.Init(new BagItem { ItemId = "3002:1006", Count = needed }, held);
        Assert.Equal(text, cell.icon!.countText!.Value);
        Assert.Equal((false, false, false), Marks(cell));
        Assert.False(cell.detailButton!.Interactable);
    }

    /// <summary>
    /// The red of a price that is too dear is 224, 47, 47 out of 255, which gives 0.8784314 and
    /// 0.1843137. An affordable price stays white.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1f, 1f)]
    [InlineData(false, 0.8784314f, 0.1843137f, 0.1843137f)]
    public void AnOfferTooDearIsRedWithoutRedPointAndCannotBeBought(bool affordable, float r, float g, float b)
    {
        var cell = FeatureCellWidgets.LevelBonusCellOn(UiBuilder.Create("Offer"), new Vector2(900, 160));
        var bought = new List<string>();
        var price = new List<string>();
        // The row is picked by a property instead of a fixed key, so the test keeps working when
        // table keys change, as long as one row has no diamond price.
        var row = LevelBounsTemplateByte.Instance!.Data.First(x => x.diamondPrice <= 0);
        cell.UpdateIndex(0, new SceneBounsUpgradeLevelDataT { Id = row.key }, p => { price.Add(p); return affordable; }, bought.Add);
        // Comparing the whole list proves that the cell asks about affordability exactly once per
        // fill, and with the raw unlock price rather than the shortened text shown to the player.
        Assert.Equal([row.unlockPrice], price);
        Assert.Equal(new Color(r, g, b, 1), cell.priceText!.Color);
        Assert.Equal(affordable, cell.redPoint!.ActiveSelf);
        Assert.Equal(affordable, cell.buyButton!.Interactable);
        Assert.Equal(Tools.GetNumberSampleStr(row.unlockPrice), cell.priceText.Value);
        // Invoke raises the event directly and does not look at Interactable, so the callback
        // receives the key in both rows. For an offer that is too dear, the barrier checked here
        // is the disabled button.
        cell.buyButton.OnClick.Invoke();
        Assert.Equal([row.key], bought);
    }

    [Theory]
    // what the cell showed before ("" a fresh cell) -> the coin row's price shows the coin alone
    [InlineData("")]
    [InlineData("diamond offer")]
    [InlineData("video offer")]
    public void ACoinBonusShowsTheCoinAloneWhateverTheCellShowedBefore(string before)
    {
        var cell = FeatureCellWidgets.LevelBonusCellOn(UiBuilder.Create("Offer"), new Vector2(900, 160));
        var table = LevelBounsTemplateByte.Instance!.Data;
        if (before != "")
        {
            // The video case finds the same row that is used again below. InitImmediatelyItem
            // shows it as a video offer and UpdateIndex as a coin price, so the method called
            // decides the icon, not the row alone.
            var offer = table.First(x => before == "diamond offer" ? x.diamondPrice > 0 : x.diamondPrice <= 0);
            cell.InitImmediatelyItem(new SceneBounsUpgradeLevelDataT { Id = offer.key }, _ => true, null);
        }
        var row = table.First(x => x.diamondPrice <= 0);
        cell.UpdateIndex(0, new SceneBounsUpgradeLevelDataT { Id = row.key }, _ => true, null);
        // All three icons are compared because a reused cell keeps its old state: a fill that only
        // switched the coin on would leave the diamond or video icon showing beside it.
        Assert.Equal((true, false, false), (cell.coinIcon!.ActiveSelf, cell.diamondIcon!.ActiveSelf, cell.rvIcon!.ActiveSelf));
    }

    [Fact]
    public void AnInstantOfferWithoutDiamondPriceIsAFreeVideo()
    {
        var cell = FeatureCellWidgets.LevelBonusCellOn(UiBuilder.Create("Offer"), new Vector2(900, 160));
        var row = LevelBounsTemplateByte.Instance!.Data.First(x => x.diamondPrice <= 0);
        // Both callbacks are null, so the offer has to become available without asking whether it
        // can be paid for.
        cell.InitImmediatelyItem(new SceneBounsUpgradeLevelDataT { Id = row.key }, null, null);
        Assert.True(cell.rvIcon!.ActiveSelf);
        Assert.False(cell.coinIcon!.ActiveSelf);
        Assert.Equal(GameUtils.GetLanguage("110"), cell.priceText!.Value);
        Assert.True(cell.buyButton!.Interactable);
        Assert.True(cell.jiaobiaoHolder!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the mail system and records each tracking call, so a test can count them. Both
    /// mail lists are empty here, because the cell gets its mail through UpdateIndex.
    /// </summary>
    private sealed class FakeMail : IMailCellHost
    {
        public List<(int, int, int)> Tracked { get; } = [];
        public List<MailContentInfoItem> Mails { get; } = [];

        public List<MailContentInfoItem> GetMailContentInfoItemList() => Mails;

        public List<MailContentInfoItem> GetNotificationContentInfoItemList() => [];

        public void TrackMail(int action, int type, int id) => Tracked.Add((action, type, id));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void OpeningAMailTracksItOnlyWhileUnread(bool read, int tracked)
    {
        var mailHost = new FakeMail();
        var cell = FeatureCellWidgets.MailCellOn(UiBuilder.Create("Mail"), new Vector2(900, 140));
        cell.Host = mailHost;
        // The single attachment is what makes the item icon show in the check below.
        var mail = new MailContentInfoItem { id = 7, type = 1, isRead = read, title = "Hi", sendTime = 1_700_000_000, mailRewardItemList = [new MailAttachmentItem { type = 1000, id = "1000", count = 5 }] };
        cell.UpdateIndex(0, mail);
        Assert.Equal(!read, cell.mailIconGo!.ActiveSelf);
        Assert.Equal(read, cell.mailReadIconGo!.ActiveSelf);
        Assert.True(cell.itemIcon!.ActiveSelf);
        cell.detailBtn!.OnClick.Invoke();
        Assert.Equal(tracked, mailHost.Tracked.Count);
        // The detail view opens for read and unread mail alike; only the tracking call depends on
        // the read state.
        var (name, data) = Assert.Single(seams.Opened);
        Assert.Equal("MailDetailView", name);
        Assert.Same(mail, ((MailDetailData)data!).mailContentInfoItem);
    }

    /// <summary>
    /// Records level and task claims in one list. A task claim has no level and is stored as -1,
    /// which keeps it apart from the real levels.
    /// </summary>
    private sealed class FakePass : IPassCellHost
    {
        public List<(int, EPassRank)> Claims { get; } = [];

        public RewardItem? TryGetLevelReward(int level, EPassRank rank, bool immediateSave)
        {
            Claims.Add((level, rank));
            // A reward that is not null lets the cell go on to open the reward view, which the
            // tests look for after a claim.
            return new RewardItem { type = 1000, id = "1000", count = 5 };
        }

        public void GetTaskReward(string key) => Claims.Add((-1, EPassRank.Free));
    }

    [Fact]
    public void AnUnboughtTrackOffersThePurchaseAndAnOwnedOneClaims()
    {
        var pass = new FakePass();
        var cell = ViewWidgets.PassLevelCellOn(UiBuilder.Create("Pass"), new Vector2(900, 180));
        cell.Host = pass;
        // List position and level number differ on purpose: index 1 holds level 3. UpdateIndex
        // takes the position, while OnGetReward takes the level.
        var data = new PassDataT { CurrenExp = 250, PassLevelList = [new PassLevelDataT { PassLevel = 1 }, new PassLevelDataT { PassLevel = 3, FreeState = true }] };
        cell.UpdateIndex(0, data);
        Assert.True(cell.freeItem!.CanGet);
        Assert.False(cell.proItem!.CanGet);
        // The pro track is not owned in this data, so the request opens the purchase view and must
        // leave Claims empty.
        cell.OnGetReward(1, EPassRank.Pro);
        Assert.Equal(EPassRank.Pro, ((PassBuyRankData)Assert.Single(seams.Opened).Data!).rank);
        Assert.Empty(pass.Claims);
        cell.OnGetReward(1, EPassRank.Free);
        Assert.Equal([(1, EPassRank.Free)], pass.Claims);
        // The purchase view from the step before is still in the recording, so the reward view is
        // read from the end of the list.
        Assert.Equal("RewardShowView", seams.Opened[^1].Name);
        Assert.Equal(3, ((RewardShowViewData)seams.Opened[^1].Data!).RewardType);

        cell.UpdateIndex(1, data); // level 3: not reached, the free reward taken already
        Assert.False(cell.freeItem.CanGet);
        Assert.True(cell.freeItem.Got);
        cell.OnGetReward(3, EPassRank.Free);
        // The count is still one from the level 1 claim, so the request for level 3 added nothing.
        Assert.Single(pass.Claims);
    }

    [Fact]
    public void A_copy_of_a_bound_pass_cell_claims_through_its_own_buttons()
    {
        // the lists copy a cell that has already woken and bound its buttons; the copy must bind its own
        var pass = new FakePass();
        var original = ViewWidgets.PassLevelCellOn(UiBuilder.Create("Pass"), new Vector2(900, 180));
        var data = new PassDataT { CurrenExp = 100, PassLevelList = [new PassLevelDataT { PassLevel = 1 }] };
        original.UpdateIndex(0, data);
        var copy = EngineObject.Instantiate(original);
        // Only the copy is given a host. A claim that reaches pass must therefore have gone
        // through the copy and not through the original's handler.
        copy.Host = pass;
        copy.UpdateIndex(0, data);
        copy.freeItem!.button!.OnClick.Invoke();
        Assert.Equal([(1, EPassRank.Free)], pass.Claims);

        var task = ViewWidgets.PassTaskCellOn(UiBuilder.Create("Task"), new Vector2(900, 150));
        var row = new BattlePassDailyTaskTemplate { key = "9", describe = "x", taskType = "openChest", param0 = "1", battlePassExp = 20 };
        // Progress 1 against a target of 1 makes the task claimable, so the copy's click has
        // something to claim.
        task.UpdateIndex(0, row, new DailyTaskDataT { TaskID = "9", TaskProgress = 1 });
        var taskCopy = EngineObject.Instantiate(task);
        taskCopy.Host = pass;
        taskCopy.UpdateIndex(0, row, new DailyTaskDataT { TaskID = "9", TaskProgress = 1 });
        taskCopy.rewardBtn!.OnClick.Invoke();
        // The first entry is the level claim; the second comes from the task copy through
        // GetTaskReward.
        Assert.Equal(2, pass.Claims.Count);
    }

    /// <summary>
    /// The caption caps progress at the target, so 7 of 5 reads "5/5". A target of 0 counts as
    /// reached at once and can be claimed with no progress.
    /// </summary>
    [Theory]
    // progress, target, claimed -> caption, button shown, interactable, red point, background
    [InlineData(3, "5", false, "3/5", true, false, false, "renwu_bg1")]
    [InlineData(7, "5", false, "5/5", true, true, true, "renwu_bg1")]
    [InlineData(0, "0", false, "0/0", true, true, true, "renwu_bg1")]
    [InlineData(5, "5", true, "5/5", false, true, false, "renwu_bg2")]
    public void PassTasksShowProgressAndTheirClaimState(int progress, string target, bool claimed, string caption, bool button, bool interactable, bool red, string bg)
    {
        var pass = new FakePass();
        var cell = ViewWidgets.PassTaskCellOn(UiBuilder.Create("Task"), new Vector2(900, 150));
        cell.Host = pass;
        var row = new BattlePassDailyTaskTemplate { key = "9", describe = "no-such-text", taskType = "openChest", param0 = target, battlePassExp = 20 };
        cell.UpdateIndex(0, row, new DailyTaskDataT { TaskID = "9", TaskProgress = progress, TaskState = claimed });
        Assert.Equal(caption, cell.progress!.progressText!.Value);
        Assert.Equal(button, cell.rewardBtn!.GameObject.ActiveSelf);
        Assert.Equal(claimed, cell.rewardGot!.ActiveSelf);
        // Once claimed, the button is hidden and its interactable state does not matter, so the
        // value in the last row is not compared.
        if (!claimed)
            Assert.Equal(interactable, cell.rewardBtn.Interactable);
        Assert.Equal(red, cell.redPoint!.ActiveSelf);
        Assert.Equal(bg, cell.bgHolder!.SpriteName);
        // The event is raised even where the button is disabled or hidden, so the zero claims for
        // 3 of 5 and for the claimed task show that the click handler checks the state itself.
        cell.rewardBtn.OnClick.Invoke();
        Assert.Equal(!claimed && interactable ? 1 : 0, pass.Claims.Count);
    }

    [Fact]
    public void APassMaskPastTheLastRowHides()
    {
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("Levels", out var scroll, s => s.Size(900, 800).ScrollView(out _));
        var list = ViewWidgets.ListOn<PassLevelScrollView, PassLevelItem>(scroll, new Vector2(900, 180), c => ViewWidgets.PassLevelCellOn(c, new Vector2(900, 180)), new Vector2(0, 10));
        scroll.Child("Mask", out var mask, m => m.Size(900, 100).Image(null, new Color(0, 0, 0, 0.4f)));
        list.lockMask = mask.Rect;
        var data = new PassDataT { CurrenExp = 100, PassLevelList = Enumerable.Range(1, 4).Select(l => new PassLevelDataT { PassLevel = l }).ToList() };
        list.Init((c, i) => c.UpdateIndex(i, data));
        list.ShowList(4);
        list.InitMaskRect(1);
        Assert.True(mask.GameObject.ActiveSelf);
        // The mask must be the last child of its parent, behind which the row cells come in
        // sibling order, so that it lies over them.
        Assert.Equal(mask.Rect.Parent!.ChildCount - 1, mask.Rect.GetSiblingIndex());
        // Rows count from 0, so with four rows 4 is the first index past the end; 9 below shows
        // that further values behave the same.
        list.InitMaskRect(4);
        Assert.False(mask.GameObject.ActiveSelf);
        list.InitMaskRect(9);
        Assert.False(mask.GameObject.ActiveSelf);
    }
}
