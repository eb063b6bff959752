/*
 * Tests for the level-change flow: the panel that gates and pays for the next level, the loading
 * view, the opening, the reward and tip views, and the idle event's detail panel. Most tests run
 * on a MainHarness: they write the level, coin and enemy values into it, open a view on its UI
 * stack, click or call handlers, run frames, then read the view's public nodes. One test drives a
 * started shop through the whole change instead. The harness's container is also wrapped in a
 * CurrentContainer, which is disposed first. State has to be set before a view is opened, and
 * tests that change it later send an event or go through a system so the view can follow.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Main;
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>The level-change views over the wallet and a UI stack, with the level rows, the gate's sources and the enemies as fixtures.</summary>
public sealed class LevelChangeViewTests : IDisposable
{
    /// <summary>
    /// Starts on level 2, so the fixture rows hold a level behind it and a level ahead of it, which
    /// the map and gate tests both need.
    /// </summary>
    private readonly MainHarness h = new(level: 2);
    private readonly WalletTests.Features features = new();
    private readonly CurrentContainer current;
    /// <summary>
    /// Highest id for which Row returns a template. Lowering it to 2 makes level 2 the last one,
    /// because the lookup for level 3 then yields null.
    /// </summary>
    private int lastLevel = 3;
    /// <summary>
    /// Comma-separated unlock ids put into each row that Row builds; null becomes an empty list.
    /// Row reads it at call time, so a test must set it before it opens the view.
    /// </summary>
    private string? unlocks;

    public LevelChangeViewTests()
    {
        TableLoader.LoadLanguageTable();
        UserDataFeaturePlace.Of(h.C).Features = features;
        h.C.ReplaceUtility<IShopIncome>(new WalletTests.Income(true));
        // The shop tables and the wallet get the same lookup, so the view's gate and the wallet's
        // own check judge a level by the same cost and caps. Passing the method itself, not a
        // built row, lets a test change lastLevel or unlocks after construction.
        ShopTables.Of(h.C).Level = Row;
        h.Wallet.System.LevelRow = Row;
        current = new CurrentContainer(h.C);
        LevelChangeTemplates.EnsureRegistered();
    }

    public void Dispose()
    {
        // The wrapper goes first because it was built on the harness's container, which must still
        // be there when the wrapper lets go of it.
        current.Dispose();
        h.Dispose();
    }

    /// <summary>
    /// Builds a new template on each call and returns null outside 1 to lastLevel, which is how "no
    /// next level" is expressed. The other tests lean on these numbers: cost 100 makes 99 coin
    /// short by one, two reward entries light two icons, cap 20 fills the furniture text, and 0.5
    /// in profitShow appears as +50%.
    /// </summary>
    private LevelTemplate? Row(int id) => id >= 1 && id <= lastLevel
        ? new LevelTemplate
        {
            key = id.ToString(CultureInfo.InvariantCulture), toNextLevelCost = "100", furnitureMaxLevel = 20,
            toNextLevelReward = "1000:1000:50,1002:1000:10", levelChangeViewPrefab = "Chapter1", levelAreaIcon = "area_icon_" + id,
            profitShow = [1000, 0.5f, 100000], levelChangeTitle = "267", levelChangeDescribe = "268", levelName = "269",
            levelChangeUnlockId = unlocks ?? string.Empty,
        }
        : null;

    /// <summary>
    /// Puts the whole gate into one known state. The enemy progress is written twice, to the
    /// features and to the harness's enemies, so that both report the same value; setting just one
    /// would let the two sources disagree. Call it before opening the view.
    /// </summary>
    private void Set(int level, double coin, bool atCap, bool openTask, float enemies)
    {
        h.C.ReplaceUtility<IShopIncome>(new WalletTests.Income(atCap));
        features.OpenTask = openTask;
        features.Enemies = enemies;
        h.Enemies.Progress = enemies;
        h.Level = level;
        h.Coins = coin;
    }

    private LevelChangeView OpenChange() => h.Open<LevelChangeView>();

    /// <summary>
    /// Collects the texts of the message boxes that are active under the UI root. Inactive boxes
    /// are skipped, so one that is no longer showing does not count as a toast.
    /// </summary>
    private List<string> Toasts() => h.Ui.UIRoot!.GameObject.GetComponentsInChildren<MessageBox>(includeInactive: false)
        .SelectMany(b => b.GameObject.GetComponentsInChildren<Text>()).Select(t => t.Value).ToList();

    /// <summary>
    /// A short coin is not a missing condition: at 99 coin the button stays alive with no condition
    /// text, and just the cost colour and red point change. When enemies are left as well, the
    /// condition wins and the button is dead. Level 1 passes with an open task, while the same task
    /// blocks level 2.
    /// </summary>
    public static TheoryData<string, int, double, bool, bool, float, string?, bool, bool> Gates => new()
    {
        // name, level, coin, furniture at cap, open task, enemy progress -> condition text, button alive, coin enough
        { "ready", 2, 100, true, false, 1f, null, true, true },
        { "furniture below its cap", 2, 100, false, false, 1f, "8", false, true },
        { "an open task", 2, 100, true, true, 1f, "403", false, true },
        { "enemies left", 2, 100, true, false, 0.5f, "407", false, true },
        { "level 1 ignores tasks", 1, 100, true, true, 1f, null, true, true },
        { "coin short by 1", 2, 99, true, false, 1f, null, true, false },
        { "enemies left and coin short", 2, 99, true, false, 0.9f, "407", false, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void EachMissingConditionShowsItsTextAndADeadButtonAndTheViewAgreesWithTheWallet(
        string name, int level, double coin, bool atCap, bool openTask, float enemies, string? text, bool alive, bool coinEnough)
    {
        Set(level, coin, atCap, openTask, enemies);
        var view = OpenChange();
        // Row "8" is the one case here whose text has a placeholder, filled with the furniture cap
        // of 20 from the fixture row. A null text expects an empty label.
        var expectedText = text is null ? "" : text == "8" ? GameUtils.GetLanguage("8").Replace("{0}", "20", StringComparison.Ordinal) : GameUtils.GetLanguage(text);
        // Guards the comparison that follows: if the language row had no text, an empty label
        // would match an empty expectation and the case would pass without proving anything.
        Assert.True(text is null || expectedText.Length > 0, name + ": the language row " + text + " has a text");
        Assert.Equal(text is not null, view.unlockCondition!.ActiveSelf);
        Assert.Equal(expectedText, view.unlockConditionText!.Value);
        Assert.Equal(alive, view.changeLevelButton!.Interactable);
        // The red point needs both halves. With the enemies cleared and 99 coin the button is
        // alive but the point stays off; with 100 coin and furniture below its cap it is off too.
        Assert.Equal(alive && coinEnough, view.changeLevelRedPoint!.ActiveSelf);
        Assert.StartsWith("<color=#" + (coinEnough ? "FFFFFF" : "FF0000") + ">", view.changeLevelCostText!.Value, StringComparison.Ordinal);
        // The view's gate and the wallet each work out their own result code, so this comparison
        // catches a rule changed in one and not in the other.
        Assert.Equal(h.Wallet.System.CheckCanGoNextLevel(), view.Gate.CanGoNextLevel);
        // the percentage says what it counts
        Assert.Equal(GameUtils.GetLanguage(LevelChangeView.ProfitLineTextId).Replace("{0}", "+50%", StringComparison.Ordinal), view.levelCurrentCostText!.Value);
        Assert.StartsWith("Profit ", view.levelCurrentCostText.Value, StringComparison.Ordinal);
        // two rewards in four slots
        Assert.Equal([true, true, false, false], view.itemIcons.Select(i => i.GameObject.ActiveSelf));
    }

    /// <summary>The level each feature the change panel announces opens on, by the unlock rules (the first level where its check can pass).</summary>
    public static TheoryData<string, string, int> AnnouncedFeatures => new()
    {
        // unlock row, feature -> the level it opens on
        { "1", "street fight: level 3 with its third piece", 3 },
        { "2", "crafting, in the bag", IdleGarrow.Progress.CheckUnlockSystem.BagUnlockLevel },
        { "3", "abilities: task 47, a task of level 2", 2 },
        { "4", "lucky wheel: level 3 with the second piece at 30", 3 },
        { "5", "arena", IdleGarrow.Progress.CheckUnlockSystem.PvpUnlockLevel },
        { "6", "pass: level 4 past 184 piece levels (4 pieces of 60)", 4 },
        { "7", "supplies: level 5 past 9 piece levels", 5 },
        { "8", "level-bonus bank: past level 3", 4 },
    };

    [Theory]
    [MemberData(nameof(AnnouncedFeatures))]
    public void TheChangeIntoALevelAnnouncesWhatOpensThereWithItsOwnPicture(string unlock, string feature, int opensOn)
    {
        static string[] Header(string name) => File.ReadLines(Path.Combine(Tables.ShippedContent.RepoRoot, "content", name)).First().Split('\t');
        // Reads the shipped table from disk, dropping the header line and empty lines. The fixture
        // rows play no part in this test, so editing the content files can make it fail.
        static List<string[]> Tsv(string name) => File.ReadLines(Path.Combine(Tables.ShippedContent.RepoRoot, "content", name)).Skip(1)
            .Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();
        // Matches by prefix, so the header cell may carry more text after the column's name. If no
        // cell matches, the index is -1 and the row lookup below throws.
        var column = Array.FindIndex(Header("tables/Level.tsv"), c => c.StartsWith("levelChangeUnlockId", StringComparison.Ordinal));
        // the panel of level N tells what the move into level N + 1 opens
        var announcedAt = Tsv("tables/Level.tsv").Where(r => r[column].Split(',', StringSplitOptions.TrimEntries).Contains(unlock))
            .Select(r => int.Parse(r[0], CultureInfo.InvariantCulture) + 1).ToList();
        // The list must hold exactly one level. A feature that is never announced, announced on
        // the wrong level or announced twice fails. For example, a feature opening on level 5 has
        // to be named in the row of level 4, because 4 + 1 = 5, and in no other row.
        Assert.True(announcedAt.SequenceEqual([opensOn]), $"{feature} opens on level {opensOn}; announced on the way into level(s) {string.Join(", ", announcedAt)}");
        // Maps a picture's name to its file. Grouping first keeps a name listed twice from
        // throwing in ToDictionary; the first entry wins.
        var files = Tsv("art/atlases.tsv").GroupBy(p => p[1], StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First()[2], StringComparer.Ordinal);
        // Resolves each unlock row to a file and not just to a picture name, so two names that
        // lead to the same file still count as a shared picture. A picture missing from the atlas
        // list throws here.
        var icons = Tsv("tables/LevelChangeUnlock.tsv").ToDictionary(r => r[0], r => files[r[2]], StringComparer.Ordinal);
        var mine = icons[unlock];
        var shared = icons.Where(p => p.Key != unlock && p.Value == mine).Select(p => p.Key).ToList();
        Assert.True(shared.Count == 0, $"{feature} is drawn with {mine}, as unlock rows {string.Join(", ", shared)} are");
    }

    [Fact]
    public void CoinShortByOneShowsTheToastAndChangesNothingUntilANewCoinMakesItReady()
    {
        // Everything but the coin is met: 99 against a cost of 100. The button is therefore still
        // clickable and the click reaches the toast.
        Set(2, 99, true, false, 1f);
        var view = OpenChange();
        view.changeLevelButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        Assert.Contains(GameUtils.GetLanguage("228"), Toasts());
        Assert.Equal((2, 99d), (h.Level, h.Wallet.User.GetUserData().Coin));

        // a coin gain while the view is open re-evaluates everything
        h.Wallet.System.ChangeCoin(1);
        // The view was opened before the coin came in and is not reopened, so the white cost and
        // the red point below can only come from it following the change. The result code 0 stands
        // for ready in both the gate and the wallet.
        h.Host.RunFrames(1);
        Assert.StartsWith("<color=#FFFFFF>", view.changeLevelCostText!.Value, StringComparison.Ordinal);
        Assert.True(view.changeLevelRedPoint!.ActiveSelf);
        Assert.Equal(0, view.Gate.CanGoNextLevel);
        Assert.Equal(0, h.Wallet.System.CheckCanGoNextLevel());
    }

    /// <summary>
    /// One case for each look of the panel: ready, coin short with the cost in red, and a condition
    /// missing with its text shown. Each look uses its own colours, so a contrast fault could
    /// appear in one and not in the others.
    /// </summary>
    [Theory]
    [InlineData(100d, true, 1f)]
    [InlineData(99d, true, 1f)]
    [InlineData(100d, false, 0.5f)]
    public void EveryTextOfThePanelReadsWhetherTheCoinIsEnoughOrShortAndAConditionIsMissing(double coin, bool atCap, float enemies)
    {
        Set(2, coin, atCap, false, enemies);
        _ = OpenChange();
        h.Host.RunFrames(1);
        // Keeps the contrast findings and ignores the checker's other kinds. A frame has to run
        // first so that the check reads a panel that has been through an update.
        var problems = Garrow.Engine.Testing.ScreenTextCheck.Run().Where(p => p.Kind == "contrast").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ADeadButtonPaysNothingAndShowsNoToast()
    {
        // With 1000 coin the price is covered, so the furniture below its cap is the single thing
        // holding the move back.
        Set(2, 1000, false, false, 1f);
        var view = OpenChange();
        // Calls the handler directly instead of clicking, which gets past the button's own dead
        // state. The handler has to refuse by itself, without paying and without a toast.
        view.OnClickChangeLevel();
        h.Host.RunFrames(2);
        Assert.Empty(Toasts());
        Assert.Equal((2, 1000d), (h.Level, h.Wallet.User.GetUserData().Coin));
    }

    [Fact]
    public void WithoutANextRowTheButtonIsHiddenAndText23Shows()
    {
        // Must come before the view opens: Row(3) now returns null, so level 2 has nothing to move
        // on to even though coin and conditions are met. The gate then reports -1, as distinct
        // from 0 for ready.
        lastLevel = 2;
        Set(2, 1000, true, false, 1f);
        var view = OpenChange();
        Assert.False(view.changeLevelButton!.GameObject.ActiveSelf);
        Assert.True(view.unlockCondition!.ActiveSelf);
        Assert.Equal(GameUtils.GetLanguage("23"), view.unlockConditionText!.Value);
        Assert.Equal(-1, view.Gate.CanGoNextLevel);
    }

    /// <summary>
    /// Screen rectangle of a UI element, so that elements under different parents can be compared.
    /// The cast throws if the component does not sit on a RectTransform.
    /// </summary>
    private static Garrow.Engine.Rect ScreenRect(Component c) =>
        Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)c.Transform);

    // on each level of the map its name stands under the round back, and its progress and enemies under the name, none
    // touching the next, none under the map button, all on the map; the unlock notices shown stand centred in their row
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "1,2")]
    [InlineData(3, "1,2,3")]
    public void TheMapsTextsStandClearOfTheirRingAndTheUnlockNoticesAreCentred(int level, string shownUnlocks)
    {
        // Set before opening, because the row that carries the unlock ids is built when it is
        // looked up.
        unlocks = shownUnlocks;
        Set(level, 100, true, false, 1f);
        var view = OpenChange();
        var chapter = view.CurrentChapterItem!;
        var map = ScreenRect(view.mapNode!);
        var button = ScreenRect(view.mapButton!);
        foreach (var area in chapter.levelAreaItemList)
        {
            var ring = ScreenRect(area.bgIcon!);
            var name = ScreenRect(area.Transform.Find("Name")!);
            var progress = ScreenRect(area.progressTxt!);
            var enemies = ScreenRect(area.enemyCountTxt!);
            var where = "level " + area.levelId + " on level " + level;
            Assert.False(name.Overlaps(ring), $"{where}: the name {name} sits on the ring {ring}");
            Assert.False(progress.Overlaps(name), $"{where}: the progress {progress} touches the name {name}");
            Assert.False(enemies.Overlaps(progress), $"{where}: the enemies {enemies} touch the progress {progress}");
            // Checks the ring along with the three texts, since it too has to keep clear of the
            // map button and stay on the map. The test against the map's bounds is vertical only.
            foreach (var (what, r) in new[] { ("name", name), ("progress", progress), ("enemies", enemies), ("ring", ring) })
            {
                Assert.False(r.Overlaps(button), $"{where}: the {what} {r} runs under the map button {button}");
                Assert.True(r.YMin >= map.YMin && r.YMax <= map.YMax, $"{where}: the {what} {r} leaves the map {map}");
            }
        }

        var row = ScreenRect(view.unlockNode!.GetComponent<Garrow.Engine.UI.RectTransform>()!);
        var shown = view.unlockItems.Where(u => u.GameObject.ActiveSelf).Select(ScreenRect).ToList();
        // Has to come before the indexing below: with no notice shown, shown[0] would throw
        // instead of giving a readable failure.
        Assert.Equal(shownUnlocks.Split(',').Length, shown.Count);
        // Takes the middle between the left edge of the first shown notice and the right edge of
        // the last, which relies on unlockItems being in left-to-right order. Notices spanning 100
        // to 300 have their middle at 200; less than one pixel off the row's centre is accepted.
        var middle = (shown[0].XMin + shown[^1].XMax) / 2;
        Assert.True(Math.Abs(middle - row.Center.X) < 1, $"the notices' middle {middle} is off the row's {row.Center.X}");
    }

    [Fact]
    public void TheChapterMapShowsEachLevelsStateAndFollowsTheEnemies()
    {
        Set(2, 100, true, false, 0.2f);
        // The current boss weight equals the total, so neither boss is finished yet. Setting it to
        // 0 further down marks both as finished.
        h.Enemies.TotalBossWeight = 3;
        h.Enemies.CurrentBossWeight = 3;
        var view = OpenChange();
        var chapter = view.CurrentChapterItem!;
        // The list is in level order from level 1, so on level 2 the indexes 0, 1 and 2 are the
        // level behind, the current one and the one ahead.
        var (cleared, current, locked) = (chapter.levelAreaItemList[0], chapter.levelAreaItemList[1], chapter.levelAreaItemList[2]);
        Assert.Equal((ChapterLook.AreaCleared, false), (cleared.AreaSprite, cleared.bgIcon!.GameObject.ActiveSelf));
        Assert.Equal(("area_icon_3", ChapterLook.LineLocked, ChapterLook.LockedGrey), (locked.AreaSprite, locked.LineSprite, locked.bgIcon!.Color));
        Assert.Equal(ChapterLook.CurrentRed, current.bgIcon!.Color);
        Assert.Equal("20%", current.progressTxt!.Value);
        Assert.Equal(ChangeLevelItem.ProgressRed, current.progressTxt.Color);
        Assert.Contains("1/2", current.enemyCountTxt!.Value, StringComparison.Ordinal);
        Assert.Equal((true, true, false, false), (current.bigBossNode!.ActiveSelf, current.smallBossNode!.ActiveSelf, current.bigBossFinish!.ActiveSelf, current.smallBossFinish!.ActiveSelf));
        // the marker sits on the current level's flag
        Assert.Equal(current.flagIcon!.Transform.Position, chapter.knifeNode!.Position);

        // an enemy dies: the current level's item follows
        h.Enemies.Progress = 1f;
        h.Enemies.CurrentBossWeight = 0;
        // The new values are set before the event is sent, so a handler run by it reads them. No
        // frame runs before the next check: the item has to update during the send itself.
        h.C.SendEvent(new EnemyDeadEvent());
        Assert.Equal(("100%", ChangeLevelItem.ProgressGreen, ChapterLook.AreaCleared), (current.progressTxt.Value, current.progressTxt.Color, current.AreaSprite));
        Assert.Equal((true, true), (current.bigBossFinish.ActiveSelf, current.smallBossFinish.ActiveSelf));
    }

    [Fact]
    public void TheChapterWidgetGoesBackToThePoolOnCloseSoReopeningShowsOne()
    {
        Set(2, 100, true, false, 1f);
        var view = OpenChange();
        var first = view.CurrentChapterItem!.GameObject;
        h.Ui.ClosePanel<LevelChangeView>();
        // Gives the closing time to finish. Only then is the chapter widget expected to be let go:
        // inactive, and no longer under the map node.
        h.Host.RunFrames(30);
        Assert.Null(view.CurrentChapterItem);
        Assert.False(first.ActiveSelf);
        Assert.False(first.Transform.IsChildOf(view.mapNode!.Transform));
        view = OpenChange();
        // Counts inactive widgets too, so one left behind hidden by the first opening would be
        // found.
        Assert.Single(view.mapNode!.GameObject.GetComponentsInChildren<ChapterItem>(includeInactive: true));
    }

    // ---- the loading view

    private LoadingView OpenLoading() => h.Open<LoadingView>(new LoadingViewData());

    [Fact]
    public void TwoChangesLeaveOneChapterWidgetAndTheCaptureAnimationPlaysOut()
    {
        var view = OpenLoading();
        var starts = 0;
        view.OpenForChange(Row(2)!, Row(1), () => starts++);
        h.Host.RunFrames(2);
        h.Level = 3;
        // A second change on the same open view has to replace the chapter widget of the first.
        // The level is moved to 3 beforehand, so the map shows level 2 as the one left and level 3
        // as the current one.
        view.OpenForChange(Row(3)!, Row(2), () => starts++);
        h.Host.RunFrames(2);
        Assert.Single(view.chapterItemNode!.GameObject.GetComponentsInChildren<LoadingChapterItem>(includeInactive: false));
        var chapter = view.ChapterItem!;
        Assert.Equal(2, chapter.LastLevel);
        Assert.Equal(GameUtils.GetLanguage("1349").Replace("{0}", "3", StringComparison.Ordinal), view.chapterTxt!.Value);
        Assert.Equal(GameUtils.GetLanguage("267"), view.titleTxt!.Value);

        // the level left fills, its capture bursts, the new level's line fills and its background turns red
        Assert.True(chapter.LastFill!.FillAmount < 1f);
        // Enough frames for the whole capture animation; two frames in, the fill was still below
        // 1. The start count stays at 0 afterwards, because the end of the animation does not
        // start the level.
        h.Host.RunFrames(130);
        Assert.True(chapter.AnimationDone);
        Assert.Equal((1f, 1f), (chapter.LastFill.FillAmount, chapter.CurrentLine!.FillAmount));
        Assert.Equal(ChapterLook.CurrentRed, chapter.CurrentBackground!.Color);
        Assert.Equal(chapter.levelAreaItemList[2].flagIcon!.Transform.Position, chapter.knifeNode!.Position);
        Assert.NotNull(chapter.LastEffect);
        Assert.Equal(0, starts);
    }

    [Fact]
    public void AChangeCompletesToTheStartButtonWhichRunsTheStartOnce()
    {
        var view = OpenLoading();
        var starts = 0;
        view.OpenForChange(Row(2)!, Row(1), () => starts++);
        view.SetProgress(0.3f);
        view.SetProgress(0.8f);
        Assert.Equal(0.8f, view.Progress, 3);
        // Completing a change swaps the progress bar for the start button and goes no further:
        // CheckCanToNext stays false until the start is pressed, which holds back whoever waits on
        // it.
        view.Complete(null);
        Assert.Equal((false, true, false), (view.progressBarNode!.ActiveSelf, view.startBtn!.GameObject.ActiveSelf, view.CheckCanToNext()));
        Assert.Equal(0, starts);
        view.startBtn.OnClick.Invoke();
        // A second start after the click, made directly through the handler. The count must stay
        // at 1, since running the callback twice would start the level twice.
        view.OnClickStart();
        Assert.Equal(1, starts);
        Assert.True(view.CheckCanToNext());
    }

    [Fact]
    public void TheAppStartFormCompletesAtOnceWithItsLogo()
    {
        var done = 0;
        // With isChangeScene false there is no start button to wait for, so Complete runs
        // completeFunc and allows the next step straight away. No chapter map is built either.
        var view = h.Open<LoadingView>(new LoadingViewData { isChangeScene = false, completeFunc = () => done++ });
        Assert.Equal((true, false), (view.intoGameLogo!.ActiveSelf, view.changeSceneLogo!.ActiveSelf));
        view.Complete(null);
        Assert.Equal((1, true, false), (done, view.CheckCanToNext(), view.startBtn!.GameObject.ActiveSelf));
        Assert.Null(view.ChapterItem);
    }

    [Fact]
    public void AFailedLoadShowsItsErrorAndTheRetryRunsOnce()
    {
        var view = OpenLoading();
        view.OpenForChange(Row(2)!, Row(1), () => { });
        var retries = 0;
        view.ShowError("The shop could not be loaded.", () => retries++);
        Assert.Equal((true, "The shop could not be loaded.", false), (view.errorNode!.ActiveSelf, view.errorTxt!.Value, view.progressBarNode!.ActiveSelf));
        view.retryBtn!.OnClick.Invoke();
        // The retry is already used up by the click, so this direct call must not load again. The
        // first retry also hid the error and brought the progress bar back.
        view.OnClickRetry();
        Assert.Equal((1, false, true), (retries, view.errorNode.ActiveSelf, view.progressBarNode.ActiveSelf));
    }

    [Fact]
    public void TheSeatDrivesTheLaunchViewAtAppStartAndThePanelDuringAChange()
    {
        var launch = new FakeLaunch();
        var seat = new LoadingViewSeat(launch);
        seat.SetProgress(0.3f);
        // No panel is open yet, so the seat passes progress on to the launch view. While a panel
        // is open the 0.8 goes there instead, and the launch list still holds just 0.3.
        Assert.Equal([0.3f], launch.Progress);

        var started = 0;
        seat.OpenForChange(Row(2)!, Row(1), () => started++);
        Assert.NotNull(seat.Panel);
        Assert.Equal(LevelChangeViews.LoadingOrder, seat.Panel!.GetSortingOrder());
        // a view opened under it (the new level's standing views) keeps its own order, below the loading view
        Assert.True(h.Open<MainView>().GetSortingOrder() < LevelChangeViews.LoadingOrder);
        seat.SetProgress(0.8f);
        seat.Complete(null);
        Assert.Equal([0.3f], launch.Progress);
        Assert.False(seat.CheckCanToNext());
        seat.Panel.OnClickStart();
        Assert.Equal((1, true), (started, seat.CheckCanToNext()));
        seat.Close();
        // The panel is gone only after frames have run. From then on progress reaches the launch
        // view again, which is why 0.5 is added to its list.
        h.Host.RunFrames(2);
        Assert.Null(seat.Panel);
        seat.SetProgress(0.5f);
        Assert.Equal([0.3f, 0.5f], launch.Progress);
    }

    // ---- the opening, the tip, the reward and the targets

    [Fact]
    public void TheOpeningFinishesOnceOnSkipOrAtItsEnd()
    {
        RenderSkeletonTemplates.EnsureRegistered();
        h.C.RegisterSystem(new RenderSkeletonInUISystem());
        var finished = 0;
        var view = h.Open<OpeningAnimationView>(new OpeningAnimationData { animationName = LevelChangeTemplates.OpeningName, finishFunc = () => finished++ });
        Assert.True(view.Timeline!.IsPlaying);
        Assert.Same(view.animationImg!.Texture, view.AnimationCamera!.TargetTexture);
        view.skipBtn!.OnClick.Invoke();
        h.Host.RunFrames(3);
        Assert.Equal((1, false), (finished, view.Timeline.IsPlaying));

        // Adds 10 instead of 1, so the total tells the two openings apart: 1 after the skip, 11
        // once the second has played to its end. A repeated callback from either would give
        // another number.
        view = h.Open<OpeningAnimationView>(new OpeningAnimationData { animationName = LevelChangeTemplates.OpeningName, finishFunc = () => finished += 10 });
        // Stops 30 frames, half a second at 60 frames a second, before the sequence ends. The next
        // 60 frames carry it past the end, and 60 more show that the finish is not repeated.
        h.Host.RunFrames((int)(OpeningSequence.Length * 60) - 30);
        Assert.Equal(1, finished); // still playing
        h.Host.RunFrames(60);
        Assert.Equal(11, finished);
        h.Host.RunFrames(60);
        Assert.Equal(11, finished);
    }

    /// <summary>
    /// The height leads and the width follows from the shape: 960 x 1125 / 2436 = 443.35, so 443.
    /// For 600 x 900 the width needs a height of 600 x 2436 / 1125 = 1299.2, taken as 1300, and
    /// 1300 gives a width of 600.4, so 600. Results stay between 1 x 1 and the design's size.
    /// </summary>
    public static TheoryData<string, float, float, int, int> OpeningTargets => new()
    {
        // image shown at (screen px) -> texture; the design is 1125 x 2436
        { "540 x 960 window", 443.35f, 960f, 443, 960 },
        { "879 x 1564 window", 721.8f, 1562.7f, 722, 1563 },
        { "1080 x 1920 window", 886.7f, 1920f, 887, 1920 },
        { "a hair over a whole pixel stays that pixel", 443.35f, 960.004f, 443, 960 },
        { "wider than the design's shape: the width decides", 600f, 900f, 600, 1300 },
        { "bigger than the design", 2000f, 4331f, 1125, 2436 },
        { "nothing shown", 0f, 0f, 1, 1 },
        { "a negative rect", -50f, -10f, 1, 1 },
        { "an unknown size falls back to the design", float.NaN, float.NaN, 1125, 2436 },
    };

    /// <summary>
    /// The parameter h is the expected height and hides the harness field of that name. The shape
    /// check is skipped for a height of 1, because there the width is 1 against an exact 0.46,
    /// which is more than half a pixel off.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpeningTargets))]
    public void TheOpeningsTextureIsTheShownSizeInTheDesignsShapeCappedAtTheDesign(string name, float shownW, float shownH, int w, int h)
    {
        var size = OpeningAnimationView.TargetSizeFor(shownW, shownH);
        Assert.True((w, h) == size, $"{name}: {size}");
        // the camera frames by the texture's height and aspect, so the shape must stay the design's to the pixel
        if (h > 1)
            Assert.InRange(size.Width - (double)size.Height * OpeningAnimationView.TextureWidth / OpeningAnimationView.TextureHeight, -0.5, 0.5);
    }

    [Fact]
    public void TheOpeningsTextureFollowsTheWindowAndLetsTheOldOneGo()
    {
        RenderSkeletonTemplates.EnsureRegistered();
        h.C.RegisterSystem(new RenderSkeletonInUISystem());
        // The window gets its size before the view opens, so the first texture is already made for
        // it: 443 x 960 for a 540 x 960 window.
        h.Host.Resize(540, 960);
        h.Host.RunFrames(2);
        var view = h.Open<OpeningAnimationView>(new OpeningAnimationData { animationName = LevelChangeTemplates.OpeningName });
        var cam = view.AnimationCamera!;
        var first = view.animationImg!.Texture as Garrow.Engine.Rendering.RenderTexture;
        Assert.Equal((443, 960), (first!.Width, first.Height));
        Assert.Same(first, cam.TargetTexture);

        h.Host.RunFrames(5);
        Assert.Same(first, view.animationImg.Texture); // a steady window keeps its texture

        // The first size makes the texture grow with the window; the second is larger than the
        // design, so the texture stops at 1125 x 2436.
        foreach (var (sw, sh, w, ht) in new[] { (1080, 1920, 887, 1920), (2160, 3840, 1125, 2436) })
        {
            // Holds on to the old texture across the resize. Once the view has swapped it, this is
            // the one reference left here for checking that it was released, and a texture not
            // released on each resize would pile up.
            var before = (Garrow.Engine.Rendering.RenderTexture)view.animationImg.Texture!;
            h.Host.Resize(sw, sh);
            h.Host.RunFrames(3);
            var now = (Garrow.Engine.Rendering.RenderTexture)view.animationImg.Texture!;
            Assert.Equal((w, ht), (now.Width, now.Height));
            Assert.Same(now, cam.TargetTexture);
            Assert.True(before.IsReleased, $"{sw} x {sh}: the texture before is released");
        }
    }

    [Fact]
    public void TheRewardViewWithoutDataShowsTheLevelLeftsRewardAndTheTipViewItsCloseAction()
    {
        h.Level = 3;
        // Stands in for the level just finished. The reward view is opened without data and has to
        // take its items from here; the two rewards of the row are few enough for the parent meant
        // for up to six.
        LevelChangeState.Of(h.C).LevelLeft = Row(1);
        var reward = h.Open<RewardShowView>();
        Assert.Equal(2, reward.ShownItems.Count);
        Assert.Same(reward.rewardParent6Less, reward.ShownParent);
        var closed = new List<string>();
        reward.OnCloseAction = () => closed.Add("reward");
        reward.getButton!.OnClick.Invoke();
        var tip = h.Open<LevelChangeTipView>();
        Assert.Equal(GameUtils.GetText("269"), tip.levelCurrentText!.Value);
        tip.SetCloseAction(() => closed.Add("tip"));
        tip.okButton!.OnClick.Invoke();
        // The tip is closed a second time through its other button. Its close action must still
        // appear only once in the list.
        tip.closeButton!.OnClick.Invoke();
        Assert.Equal(["reward", "tip"], closed);
    }

    [Fact]
    public void TheMainViewsNextLevelItemOpensTheChangePanelOnceTheTargetsAreInstalled()
    {
        // Cleared first, so the targets found afterwards are certain to come from Install.
        MainScreen.Of(h.C).Targets = null;
        MainScreenTargets.Install(h.C);
        // the installed targets route the stages through this container's switch
        Assert.Same(h.C, Assert.IsType<MainScreenTargets>(MainScreen.Of(h.C).Targets).Architecture);
        var main = h.Open<MainView>();
        // This test sets no coin or conditions, so either of the two next-level items may be the
        // one showing. It clicks whichever is active.
        var item = main.changeLevelNormalItem!.GameObject.ActiveSelf ? main.changeLevelNormalItem.clickBg : main.changeLevelEnoughItem!.clickBg;
        item!.OnClick.Invoke();
        h.Host.RunFrames(3);
        Assert.NotNull(h.Ui.GetOpenedPanel<LevelChangeView>()?.CurrentChapterItem);
    }

    [Fact]
    public void TheMainScreenTargetsOpenTheChangePanelAndRouteTheStagesThroughTheSwitch()
    {
        var targets = new MainScreenTargets(h.C);
        Assert.True(targets.Toggle(MainTarget.LevelChange, true, default));
        h.Host.RunFrames(2);
        Assert.NotNull(h.Ui.GetOpenedPanel<LevelChangeView>());
        // the settings panel is in this build: the gear's target opens it
        Assert.True(targets.Toggle(MainTarget.Settings, true, default));
        h.Host.RunFrames(2);
        Assert.NotNull(h.Ui.GetOpenedPanel<IdleGarrow.Settings.SettingView>());
        var asked = new List<(MainTarget, bool)>();
        // Without stages a battle has nowhere to go, and Toggle reports this by returning false
        // instead of throwing. With stages in place it passes on both the target and whether to
        // open or close.
        MainScreen.Of(h.C).Stages = null;
        Assert.False(targets.Toggle(MainTarget.Battle, true, default));
        MainScreen.Of(h.C).Stages = new AskedStages(asked);
        Assert.True(targets.Toggle(MainTarget.Battle, true, default));
        Assert.True(targets.Toggle(MainTarget.Arena, true, default));
        Assert.True(targets.Toggle(MainTarget.Arena, false, default));
        Assert.Equal([(MainTarget.Battle, true), (MainTarget.Arena, true), (MainTarget.Arena, false)], asked);
        // another container's targets do not reach this container's stages
        Assert.False(new MainScreenTargets(new Keelwork.Architecture()).Toggle(MainTarget.Battle, true, default));
        Assert.Equal(3, asked.Count);
    }

    /// <summary>
    /// Records each request and accepts it, so the test can compare the exact order of targets and
    /// open flags.
    /// </summary>
    private sealed class AskedStages(List<(MainTarget, bool)> asked) : IMainScreenStages
    {
        public bool StageSwitch(MainTarget target, bool open)
        {
            asked.Add((target, open));
            return true;
        }
    }

    /// <summary>
    /// Launch view that keeps just the progress values it receives. Complete runs its callback at
    /// once, so nothing waits on an animation.
    /// </summary>
    private sealed class FakeLaunch : ILoadingView
    {
        public List<float> Progress { get; } = [];

        public void ShowUid(string userId) { }

        public void SetProgress(float progress) => Progress.Add(progress);

        public void Complete(Action? onComplete) => onComplete?.Invoke();

        public void Close() { }
    }
}

/// <summary>The idle event's detail panel over a running event of the event system.</summary>
public sealed class IdleEventDetailViewTests : IDisposable
{
    private readonly MainHarness h = new(level: 2);
    /// <summary>
    /// Records the calls made to grant rewards, which lets a test prove that closing the view adds
    /// none.
    /// </summary>
    private readonly Garrow.Game.Tests.State.Rewards.RecordingOwners owners = new();
    private readonly CurrentContainer current;
    private readonly IdleEventSystem events;

    public IdleEventDetailViewTests()
    {
        owners.Install(h.C);
        TableLoader.LoadLanguageTable();
        current = new CurrentContainer(h.C);
        LevelChangeTemplates.EnsureRegistered();
        events = h.C.GetSystem<IdleEventSystem>();
        events.FindTree = _ => null;
        // Any event id gets the same row. With eventNum 10 each step of progress is worth 10%, and
        // the two rewards fill two of the view's three slots.
        events.Rows = id => new EventTemplate
        {
            key = id, eventType = (int)IdleEventType.CustomerEvent, eventNum = 10, title = "265", description = "268",
            rewardStr = "1000:1000:20,1002:1000:3", endTreeStartType = 1,
        };
        // OpenDetail reaches the view by name, so the name has to be registered here before a test
        // calls it. The opener returns whether a panel was in fact opened.
        ViewOpeners.Of(h.C).Register(IdleEventSystem.DetailViewName, _ => h.Ui.OpenPanel<IdleEventDetailView>(new IdleEventDetailViewData { isGet = true }) is not null);
    }

    public void Dispose()
    {
        current.Dispose();
        h.Dispose();
    }

    private List<string> Toasts() => h.Ui.UIRoot!.GameObject.GetComponentsInChildren<MessageBoxExtend>(includeInactive: false)
        .SelectMany(b => b.GameObject.GetComponentsInChildren<Text>()).Select(t => t.Value).ToList();

    [Fact]
    public void InProgressTheBarFollowsTheEventAndTurnsDoneWhenItFinishesUnderTheView()
    {
        events.HappenEvent("7");
        events.ChangeCurrentProgress(3);
        new IdleEventMainScreen(h.C).OpenDetail();
        h.Host.RunFrames(2);
        var view = h.Ui.GetOpenedPanel<IdleEventDetailView>()!;
        Assert.Equal((0.3f, "30%", GameUtils.GetLanguage("265"), false), (view.progressBar!.FillAmount, view.progressText!.Value, view.titleText!.Value, view.getButton!.GameObject.ActiveSelf));
        Assert.Equal([true, true, false], view.rewardIcons.Select(i => i.GameObject.ActiveSelf));
        // Progress adds up: 3 and then 2 make 5 of 10, so 50%. The final 5 reaches 10 and finishes
        // the event while the view is still open.
        events.ChangeCurrentProgress(2);
        Assert.Equal("50%", view.progressText.Value);

        // the event finishes while the view is open: done, and the reward is not granted again by the view
        events.ChangeCurrentProgress(5);
        Assert.Equal((true, 1f, "100%", GameUtils.GetLanguage("404")), (view.Done, view.progressBar.FillAmount, view.progressText.Value, view.titleText.Value));
        Assert.True(view.getButton.GameObject.ActiveSelf);
        // Counted after the event has finished and before the view closes. The grant belongs to
        // the event system, so closing may show the reward and its toast but must leave this
        // number as it is.
        var grants = owners.Calls.Count;
        view.closeButton!.OnClick.Invoke();
        h.Host.RunFrames(2);
        Assert.Equal(1, view.Presented);
        Assert.Contains(GameUtils.GetLanguage("404"), Toasts());
        Assert.Equal(grants, owners.Calls.Count);
    }

    [Fact]
    public void ClosingAnInProgressViewPresentsNothingAndANewEventClosesIt()
    {
        events.HappenEvent("7");
        var view = h.Open<IdleEventDetailView>(new IdleEventDetailViewData { isGet = false });
        view.OnClickClose();
        h.Host.RunFrames(2);
        Assert.Equal(0, view.Presented);
        view = h.Open<IdleEventDetailView>(new IdleEventDetailViewData { isGet = false });
        // Another event takes over while the view shows the old one. The view is expected to close
        // by itself once its closing frames have run.
        h.C.SendEvent(new ShowIdleEvent());
        h.Host.RunFrames(30);
        Assert.Null(h.Ui.GetOpenedPanel<IdleEventDetailView>());
    }
}

/// <summary>The views in the shipped game, headless: the change panel's button pays, the loading view waits for its start, level 2 opens with its reward and tip.</summary>
[StartsFirst]
public sealed class LevelChangeViewsInTheShopTests : IDisposable
{
    /// <summary>
    /// Folder for the run's data, so the test neither reads nor changes any other saved game. The
    /// shop is disposed at the end of the test method, before this folder is.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void TheChangeButtonPaysAndTheNewLevelWaitsForTheStartButtonThenShowsItsRewardAndTip()
    {
        using var shop = new Garrow.Game.Tests.Shop.Scene.ShopRun(data.Path);
        shop.StartShop();
        // the views in every place, whatever an earlier test left there
        LevelChangeViews.Install(shop.Container, force: true);
        var ui = shop.Container.GetSystem<UISystem>();
        Assert.IsType<LoadingViewSeat>(SceneViews.Of(shop.Container).LoadingView);
        // a level ready to move on: every piece at its top, the enemies cleared, the cost in hand
        UserDataFeaturePlace.Of(shop.Container).Features = new WalletTests.Features();
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IShopIncome>(new WalletTests.Income(true));
        var user = shop.Container.GetModel<UserDataModel>()!;
        // Adds the difference, which leaves exactly 130000000 coin whatever the new game started
        // with.
        user.ChangeCoin(130000000 - user.GetUserData().Coin);

        Assert.True(MainTargets.Open(shop.Container, MainTarget.LevelChange));
        shop.Host.RunFrames(3);
        var panel = ui.GetOpenedPanel<LevelChangeView>()!;
        Assert.True(panel.Gate.Ready);
        // before the move the panel says what it costs beyond its price: the coin starts again
        Assert.Equal(GameUtils.GetText(LevelChangeTemplates.CoinResetId), panel.coinResetText!.Value);
        Assert.Contains("0", panel.coinResetText.Value, StringComparison.Ordinal);
        var line = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)panel.coinResetText.Transform);
        var pay = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)panel.changeLevelButton!.Transform);
        var board = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)panel.coinResetText.Transform.Parent!);
        Assert.False(line.Overlaps(pay), $"the line {line} runs under the button {pay}");
        Assert.True(line.YMin >= board.YMin && line.YMax <= board.YMax, $"the line {line} leaves the panel {board}");
        panel.OnClickChangeLevel();
        // The level id has already moved when the click returns. Loading the scene and pressing
        // start come later, so code that reads the level during the load sees the new one.
        Assert.Equal(2, shop.User.GetCurrentLevelId());

        var seat = (LoadingViewSeat)SceneViews.Of(shop.Container).LoadingView!;
        // Waits on a condition with an upper limit of 2000, since the length of a load is not
        // fixed. Both the panel and its button may still be null in the early checks.
        Assert.True(shop.Host.RunUntil(() => seat.Panel?.startBtn?.GameObject.ActiveSelf == true, 2000));
        Assert.True(SceneManager.GetSceneByName("Level2") is { IsLoaded: true });
        Assert.Single(seat.Panel!.chapterItemNode!.GameObject.GetComponentsInChildren<LoadingChapterItem>(includeInactive: true));
        shop.Host.RunFrames(60);
        Assert.Null(ui.GetOpenedPanel<RewardShowView>()); // nothing before the start button
        seat.Panel.OnClickStart();
        Assert.True(shop.Host.RunUntil(() => ui.GetOpenedPanel<RewardShowView>() is not null, 300));
        // the loading view closes a moment after the level started
        Assert.True(shop.Host.RunUntil(() => seat.Panel is null, 60));
        var reward = ui.GetOpenedPanel<RewardShowView>()!;
        // The expected count comes from the shipped row of level 1, the level just left, so a
        // change to that reward does not break the test.
        Assert.Equal(GameUtils.FullCommonItemDatas(ShopTables.Of(shop.Container).Level(1)!.toNextLevelReward).Count, reward.ShownItems.Count);
        reward.OnClickGet();
        Assert.True(shop.Host.RunUntil(() => ui.GetOpenedPanel<LevelChangeTipView>() is not null, 120));
        ui.GetOpenedPanel<LevelChangeTipView>()!.OnClickClose();
        shop.Host.RunFrames(30);
        Assert.Null(ui.GetOpenedPanel<LevelChangeTipView>());
    }
}

/// <summary>The scene flow's load failure shown in the loading view while a change has it open.</summary>
public sealed class LoadFailureInTheLoadingViewTests : IDisposable
{
    private readonly MainHarness h = new(level: 2);
    private readonly CurrentContainer current;

    public LoadFailureInTheLoadingViewTests()
    {
        current = new CurrentContainer(h.C);
        TableLoader.LoadLanguageTable();
    }

    public void Dispose()
    {
        current.Dispose();
        h.Dispose();
    }

    [Fact]
    public void AFailureDuringAChangeShowsInTheLoadingViewAndElsewhereGoesToTheDialogThatWasThere()
    {
        var dialog = new List<string>();
        // Has to be set before Install, which wraps the handler it finds there. Set afterwards, it
        // would replace the wrapper and the loading view would get no failures.
        SceneViews.Of(h.C).LoadFailure = (name, _) => dialog.Add(name);
        LevelChangeViews.Install(h.C);
        var seat = Assert.IsType<LoadingViewSeat>(SceneViews.Of(h.C).LoadingView);

        // No change is running and the seat has no panel, so the failure falls through to the
        // dialog.
        SceneViews.Of(h.C).ShowLoadFailure("Level1", () => { });
        Assert.Equal(["Level1"], dialog);

        seat.OpenForChange(new LevelTemplate { key = "2" }, null, () => { });
        var retries = 0;
        SceneViews.Of(h.C).ShowLoadFailure("Level2", () => retries++);
        // The dialog's list is unchanged: while the change has its panel open, the failure is
        // shown there and not in both places.
        Assert.Equal(["Level1"], dialog);
        Assert.True(seat.Panel!.ShowingError);
        Assert.Equal(GameUtils.GetText(GameSceneController.LoadFailedTextId), seat.Panel.errorTxt!.Value);
        seat.Panel.OnClickRetry();
        Assert.Equal(1, retries);

        // installing again keeps one wrapper round the same dialog
        LevelChangeViews.Install(h.C);
        // Closing the panel sends failures back to the dialog. Level3 must appear there once, even
        // though Install has now run twice.
        seat.Close();
        SceneViews.Of(h.C).ShowLoadFailure("Level3", () => { });
        Assert.Equal(["Level1", "Level3"], dialog);
    }
}
