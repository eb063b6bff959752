/*
 * Opens the arena's panels over real systems and checks what they show and what their buttons do.
 * Most tests follow one path: feed the battle system an answer through the harness, open a panel,
 * end its loading by hand, then read its public fields or call its button methods. Where an answer
 * would come from the server, a test changes the data and sends the event itself. Static fields
 * such as the detail panel's page type and opponent id carry choices between panels, so they are
 * set before the panel opens. The private helpers Lobby, Detail, Closed and Rows hold the steps
 * that tests share.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Arena;

/// <summary>
/// The arena views over the real arena systems with no network: the lobby's cells, podium and season panels, the
/// opponent detail and its fight, the ranking and record rows, the reward pages, the honour track and tasks, and
/// the result panels.
/// </summary>
[CasesSideBySide]
public sealed class ArenaViewTests : IDisposable
{
    private readonly ArenaViewHarness h = new();

    public ArenaViewTests()
    {
        // The harness exists by now, since field initializers run before this body. The tables are
        // loaded before the tasks' scene step, so that step runs with content in place.
        ShippedContent.LoadAll();
        PreloadResourceData.InitData();
        h.Tasks.AfterSceneInit();
    }

    // a closed panel leaves the stack once its close effect has run
    private bool Closed<T>() where T : AbstractBasePanel
    {
        // Without these frames a panel that is still playing its close effect would count as open.
        h.Main.Host.RunFrames(30);
        return h.Opened<T>() is null;
    }

    public void Dispose() => h.Dispose();

    private PvpMainView Lobby()
    {
        var view = h.Open<PvpMainView>();
        // Ends the loading by hand instead of running the bar's seconds: one frame of 0.2 s is
        // longer than the short wait that follows the finish. A view that already has its data
        // skips this.
        if (!view.FinishGetData)
        {
            view.OnLoadingFinish();
            view.OnFrame(0.2f);
        }
        return view;
    }

    [Theory]
    // a phone's width, a 1280 x 720 screen's window, the CI window
    [InlineData(540, 960)]
    [InlineData(372, 662)]
    [InlineData(879, 1564)]
    public void TheLobbysButtonCaptionsStayWholeOnOneLineInBothLanguages(int width, int height)
    {
        // Resized before the panel opens, so its first layout already uses the tested window.
        h.Main.Host.Resize(width, height);
        h.Lobby();
        var view = Lobby();
        // Reads the shipped table directly: the header row is skipped, and rows with fewer than
        // four columns are dropped so that columns 2 and 3 can be read without a range error. A
        // repeated id would throw in ToDictionary.
        var rows = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "Language.tsv")).Skip(1)
            .Select(l => l.Split('\t')).Where(p => p.Length > 3).ToDictionary(p => p[0], StringComparer.Ordinal);
        var buttons = new (IdleGarrow.UI.CustomButton? Button, string Id)[]
        {
            (view.recordBtn, ArenaTexts.Record), (view.rankBtn, ArenaTexts.RankButton), (view.rewardBtn, ArenaTexts.Reward),
            (view.taskBtn, ArenaTexts.Task), (view.arenaBtn, ArenaTexts.Arenas), (view.refreshBtn, ArenaTexts.Refresh),
        };
        var broken = new List<string>();
        foreach (var column in new[] { 3, 2 })
        {
            foreach (var (button, id) in buttons)
            {
                var caption = button!.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Garrow.Engine.UI.Text>()!;
                // Writes the text straight into the caption, so both languages are tried on one
                // open panel without switching the game's language. The frame that follows lets
                // the layout take the new text before it is measured.
                caption.Value = rows[id][column];
                h.Main.Host.RunFrames(1);
                var line = caption.Measure(float.PositiveInfinity);
                // And binds tighter than or: a caption fails if it wraps, or if it is over a pixel
                // too wide while its font is still at full size. In a box 100 wide, a preferred
                // width of 102 fails at full size but passes once the font has been shrunk to fit.
                if (caption.LineCount != 1 || caption.PreferredWidth > caption.RectTransform!.Rect.Width + 1 && caption.ResolvedFontSize >= caption.FontSize)
                    broken.Add("'" + caption.Value + "' in " + caption.LineCount + " lines, " + line.X.ToString("0") + " of " + caption.RectTransform!.Rect.Width.ToString("0"));
            }
        }
        // Faults are gathered first, so one failure lists each bad caption of both languages.
        Assert.True(broken.Count == 0, width + "x" + height + ": " + string.Join("; ", broken));
    }

    [Fact]
    public void TheLobbyWaitsForTheServerThenShowsItsContent()
    {
        h.Lobby();
        var view = h.Open<PvpMainView>();
        Assert.True(view.Loading.IsLoading);
        Assert.False(view.FinishGetData);
        view.OnLoadingFinish();
        // The content waits a moment after loading ends: 0.05 s is too short, and the 0.06 s added
        // next makes 0.11 s, which is enough.
        view.OnFrame(0.05f);
        Assert.False(view.FinishGetData);
        view.OnFrame(0.06f);
        Assert.True(view.FinishGetData);
        Assert.False(view.Loading.IsLoading);
        Assert.Equal(5, view.selectPlayerItems.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void AnUnansweredLobbyOffersItsRetryAfterFiveSecondsAndTheRetryLoadsAgain()
    {
        // No answer is fed in here, so the view has nothing to show and its bar runs on.
        var view = h.Open<PvpMainView>();
        Assert.True(view.Loading.IsLoading);
        var frame = h.Main.Host.FrameSeconds;
        // Stops 0.3 s before the bar is full; the 0.6 s run afterwards ends about 0.3 s past it.
        // The margins keep the rounding to whole frames from deciding the result.
        h.Main.Host.RunFrames((int)((ArenaLoading.FillSeconds - 0.3) / frame));
        Assert.False(view.retryBtn!.GameObject.ActiveSelf);
        h.Main.Host.RunFrames((int)(0.6 / frame));
        Assert.True(view.retryBtn.GameObject.ActiveSelf);
        Assert.Equal(1f, view.loadingBar!.FillAmount, 3);
        // Opening may already have left entries, and the check below compares the whole list with
        // the retry's one toast.
        h.Screens.Shown.Clear();
        view.retryBtn.OnClick.Invoke();
        Assert.False(view.retryBtn.GameObject.ActiveSelf);
        Assert.True(view.Loading.IsLoading);
        Assert.False(view.FinishGetData);
        Assert.True(view.loadingBar.FillAmount < 0.1f);
        // the forced retry goes to the client again, which finds no network and says so; the bar fills once more
        Assert.Equal(["toast " + PvpCodes.OfflineText], h.Screens.Shown);
        // The bar began again near zero, so the button needs a whole fill time to return, not the
        // rest of the first one.
        h.Main.Host.RunFrames((int)((ArenaLoading.FillSeconds + 0.3) / frame));
        Assert.True(view.retryBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void ShorterListsHideCellsAndLongerOnesReuseThem()
    {
        h.Lobby(ArenaViewHarness.Opponents(5));
        var view = Lobby();
        // A copy, so that the later comparison is with the cells as they were before the lists
        // changed.
        var cells = view.selectPlayerItems.ToList();
        Assert.Equal(5, cells.Count);
        h.Lobby(ArenaViewHarness.Opponents(3));
        // The new answer changes the data; this call redraws the cells from it.
        view.RefreshSelectPlayer();
        Assert.Equal([true, true, true, false, false], view.selectPlayerItems.Select(c => c.GameObject.ActiveSelf));
        h.Lobby(ArenaViewHarness.Opponents(5));
        view.RefreshSelectPlayer();
        // The same five cells in the same order: the two hidden ones were taken back into use, not
        // replaced by new ones.
        Assert.Equal(cells, view.selectPlayerItems);
        Assert.All(view.selectPlayerItems, c => Assert.True(c.GameObject.ActiveSelf));
        // The last cell was hidden in between, so its id shows that it was filled again and not
        // just switched on.
        Assert.Equal("o5", view.selectPlayerItems[4].uid);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void TheRefreshPriceIsWhiteFromTenDiamondsAndAsksBeforeItSpends(long diamonds, bool affordable)
    {
        h.Main.Wallet.User.GetUserData().Diamond = diamonds;
        h.Lobby();
        var view = Lobby();
        view.RefreshRefreshPrice();
        Assert.Equal(affordable, view.CanRefresh);
        Assert.Equal(affordable ? ArenaViewRules.White : ArenaViewRules.Red, view.refreshPriceTxt!.Color);
        view.OnRefresh();
        // affordable: the confirm opens; not: the quick shop (not in this build: nothing opens, nothing is spent)
        Assert.Equal(affordable, h.Opened<DefaultConfirmView>() is not null);
        // Holds in both cases: opening the confirm asks, and the diamonds would go only after a
        // yes.
        Assert.Equal(diamonds, h.Main.Wallet.User.GetUserData().Diamond);
    }

    [Fact]
    public void TwoTopEntriesLeaveTheThirdPlaceEmptyAndItsAreaInert()
    {
        // Gives top0 and top1. Podium places count from 0, so index 2 is the third place and has
        // no entry.
        h.Lobby(topCount: 2);
        var view = Lobby();
        Assert.Equal("Top1", view.rankTopItems[1]!.nameTxt!.Value);
        Assert.Equal(GameUtils.GetText("578"), view.rankTopItems[2]!.nameTxt!.Value);
        // The field is static and may hold an id from an earlier opening; clearing it makes the id
        // read below the work of OnPodium(1).
        PvpPlayerDetailInfoView.currentUid = "";
        view.OnPodium(2);
        Assert.Null(h.Opened<PvpPlayerDetailInfoView>());
        view.OnPodium(1);
        Assert.Equal("top1", PvpPlayerDetailInfoView.currentUid);
        // Page type 2 marks a detail opened from the podium, which shows no expected gain.
        Assert.Equal(2, PvpPlayerDetailInfoView.pageType);
    }

    [Theory]
    [InlineData(3, typeof(PvpSeasonResultView))]
    [InlineData(4, typeof(PvpSeasonShowRewardView))]
    [InlineData(0, null)]
    public void TheSeasonEndOpensThePodiumForTheTopThreeAndTheRewardOtherwise(int rank, Type? opened)
    {
        // The harness answers with the season reward already claimed, so status 0 is needed to
        // make a panel due. Rank and arena must both be above 0: rank 0 is the case where nothing
        // opens.
        h.Lobby(self: s =>
        {
            s.lastSeasonRank = rank;
            s.lastSeasonArena = 1;
            s.seasonRewardStatus = 0;
        }, lastTopCount: 3);
        Lobby();
        // Both panels are checked for each rank, so rank 3 also proves that the reward panel
        // stayed shut, and the null case proves that neither opened.
        Assert.Equal(opened == typeof(PvpSeasonResultView), h.Opened<PvpSeasonResultView>() is not null);
        Assert.Equal(opened == typeof(PvpSeasonShowRewardView), h.Opened<PvpSeasonShowRewardView>() is not null);
    }

    [Fact]
    public void TheSeasonPanelsWaitForTheArenaGuide()
    {
        h.GuideDone = false;
        h.Lobby(self: s =>
        {
            s.lastSeasonRank = 4;
            s.lastSeasonArena = 1;
            s.seasonRewardStatus = 0;
        });
        var view = Lobby();
        Assert.Null(h.Opened<PvpSeasonShowRewardView>());
        // the guided fight is over: the next answer opens the unclaimed season's panel
        h.GuideDone = true;
        // Season panels are decided when loading ends, so the loading is started and finished
        // again on the open view. The changed GuideDone is read at that point.
        view.ShowLoading();
        view.OnLoadingFinish();
        view.OnFrame(0.2f);
        Assert.NotNull(h.Opened<PvpSeasonShowRewardView>());
    }

    [Fact]
    public void TheSeasonCountdownNeverGoesBelowZero()
    {
        // The season ended 100 seconds ago by the harness's clock, so a plain subtraction would
        // give -100.
        h.Lobby(self: s => s.seasonEnd = h.Now - 100);
        var view = Lobby();
        Assert.Equal(ArenaFormat.SeasonCountdown(0), view.seasonTimeTxt!.Value);
    }

    [Fact]
    public void WithoutAServerTheGuidesLobbyListsItsSparringPartnersAndTheirFightIsWonOnTheDevice()
    {
        h.GuideDone = false;
        h.SetTickets(1);
        // the arena tab opens the lobby and asks for its data, as the stage switch does
        h.Handle.UploadPlayerInfoAndRequestInfo(false);
        var view = h.Open<PvpMainView>();
        h.Main.Host.RunFrames(2);
        // The view gets no made answer and no OnLoadingFinish call here: the guide's own data ends
        // the loading.
        view.OnFrame(0.2f);
        Assert.True(view.FinishGetData);
        // An empty record means no offline toast either, although the transport can't be reached.
        Assert.Empty(h.Screens.Shown);
        Assert.Equal(5, view.selectPlayerItems.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal("sparring", view.selectPlayerItems[0].uid);
        Assert.Equal(0, h.Transport.Posts);
        // the sparring fight's victory is the device's: honour, no report, no network needed
        var honour = h.Arena.GetPvpHonorCount();
        // Gives the fight its opponent, which FinishFight then settles.
        h.Arena.InitEnemyDataForGuide();
        h.Arena.FinishFight(victory: true);
        Assert.Equal(honour + PvpBattleSystem.VictoryHonor, h.Arena.GetPvpHonorCount());
        Assert.Null(h.Arena.GetPendingReport());
        Assert.Equal(0, h.Transport.Posts);
    }

    [Fact]
    public void BeforeTheGuideAnOpponentIsTheTutorialOneWithNoRequest()
    {
        h.GuideDone = false;
        // This answer holds o1 to o5, yet the first cell is the sparring partner: until the guide
        // is done, the device's own list wins over the server's.
        h.Lobby();
        var view = Lobby();
        Assert.Equal(5, view.selectPlayerItems.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal("sparring", view.selectPlayerItems[0].uid);
        view.OnPodium(0);
        Assert.Null(h.Opened<PvpPlayerDetailInfoView>());
        view.selectPlayerItems[0].ToDetailInfo();
        var detail = h.Opened<PvpPlayerDetailInfoView>()!;
        // The tutorial opponent's data is on the device, so the panel has nothing to wait for.
        Assert.False(detail.Loading.IsLoading);
        Assert.Equal("IronPetal", detail.nameTxt!.Value);
        Assert.Equal(0, h.Transport.Posts);
    }

    private PvpPlayerDetailInfoView Detail(int pageType, int flag = 0, int opponentPoints = 1300, float hp = 1000, bool firstVictoryAhead = false)
    {
        // Prepares an opponent on the device and changes its numbers before the panel opens, as
        // the panel draws from them when its loading ends. The own score is 1000, so the default
        // 1300 opponent points give a difference of +300, the case whose expected gain is 27.
        h.Lobby();
        h.Arena.SetFirstIntoPvp(firstVictoryAhead);
        h.Arena.InitEnemyDataForGuide();
        var e = h.Arena.GetPvpEnemyBattleData()!;
        e.flagType = flag;
        e.battlePointCount = opponentPoints;
        e.GetTotalPropertyDic()[CharacterProperty.Hp] = hp;
        // Static, so it must be set before Open; the panel has no other way here to learn where it
        // was opened from.
        PvpPlayerDetailInfoView.pageType = pageType;
        var view = h.Open<PvpPlayerDetailInfoView>();
        view.OnLoadingFinish();
        view.OnFrame(0.2f);
        return view;
    }

    [Theory]
    [InlineData(2, 1200)]
    [InlineData(1, 1150)]
    [InlineData(0, 1000)]
    public void TheOpponentsHpRowCarriesItsFlagBonus(int flag, int shown)
    {
        var view = Detail(pageType: 1, flag: flag);
        var hp = view.propertyList.Single(p => p.GetCurrentType() == CharacterProperty.Hp);
        // The expected number goes through the row's own formatter, so the test checks the bonus
        // and not the way it is written.
        Assert.Equal(BattlePropertyItem.SetValue(shown, false), hp.valueTxt!.Value);
        // Speed is left out of the nine rows, although the battle data may carry it.
        Assert.Equal(9, view.propertyList.Count);
        Assert.DoesNotContain(view.propertyList, p => p.GetCurrentType() == CharacterProperty.Speed);
    }

    // the first victory counts on the device (honour, no points), so that duel promises no points
    [Theory]
    [InlineData(1, false, true, "+27")]
    [InlineData(2, false, false, null)]
    [InlineData(1, true, false, null)]
    public void OnlyAnOfferedOpponentShowsTheExpectedGain(int pageType, bool firstVictoryAhead, bool shown, string? gain)
    {
        var view = Detail(pageType, firstVictoryAhead: firstVictoryAhead);
        Assert.Equal(shown, view.rewardNode!.ActiveSelf);
        // The cases that hide the node pass null, as the text behind a hidden node has no meaning.
        if (gain is not null)
            Assert.Equal(gain, view.pointRewardTxt!.Value);
    }

    [Fact]
    public void OneTicketFightsOnceAndTheTicketTextTurnsRed()
    {
        // Set before the panel opens, so the first text is drawn from one ticket.
        h.SetTickets(1);
        var view = Detail(pageType: 1);
        Assert.Equal("1", view.ticketTxt!.Value);
        Assert.Equal(ArenaViewRules.White, view.ticketTxt.Color);
        // The first call spends the ticket and the second is refused, so the count ends at 0 and
        // not at -1. The panel is still closing, so its text can be read in the new state.
        Assert.True(view.Fight());
        Assert.False(view.Fight());
        Assert.Equal(0, h.Arena.GetPvpTicketCount());
        Assert.Equal("0", view.ticketTxt.Value);
        Assert.Equal(ArenaViewRules.Red, view.ticketTxt.Color);
        Assert.True(Closed<PvpPlayerDetailInfoView>());
    }

    [Fact]
    public void WithoutTicketsTheFightSpendsNothing()
    {
        h.SetTickets(0);
        var view = Detail(pageType: 1);
        Assert.False(view.Fight());
        Assert.Equal(0, h.Arena.GetPvpTicketCount());
        // A refused fight leaves the panel open, where a started one closes it.
        Assert.NotNull(h.Opened<PvpPlayerDetailInfoView>());
    }

    [Fact]
    public void AGoneOpponentClosesTheWaitingDetail()
    {
        h.Lobby();
        // No opponent was prepared, unlike in Detail, so the panel stays in its loading state
        // until the event reaches it.
        var view = h.Open<PvpPlayerDetailInfoView>();
        Assert.True(view.Loading.IsLoading);
        h.C.SendEvent(new PvpOpponentGoneEvent("x"));
        Assert.True(Closed<PvpPlayerDetailInfoView>());
    }

    [Fact]
    public void ThePodiumKeepsItsPictureWhenTheDetailDrawsItsFigure()
    {
        h.Lobby();
        var lobby = Lobby();
        // Held before the second panel opens, so the checks below look at the texture the podium
        // had then.
        var podium = lobby.podiumImage!.Texture as Garrow.Engine.Rendering.RenderTexture;
        Assert.NotNull(podium);
        var detail = Detail(pageType: 1);
        Assert.NotSame(podium, detail.figureImage!.Texture);
        h.Ui.ClosePanel<PvpPlayerDetailInfoView>();
        Assert.True(Closed<PvpPlayerDetailInfoView>());
        Assert.False(podium!.IsReleased);
        // The image still points to its texture after the close, which is how the test can see
        // that it was released. The podium's texture must outlive it, since the lobby is still
        // open.
        Assert.True(((Garrow.Engine.Rendering.RenderTexture)detail.figureImage.Texture!).IsReleased);
    }

    [Fact]
    public void AHundredReopeningsOfTheLobbyLeaveOneLiveTextureAndOneRig()
    {
        h.Lobby();
        var made = new List<Garrow.Engine.Rendering.RenderTexture>();
        for (var i = 0; i < 100; i++)
        {
            var view = Lobby();
            made.Add((Garrow.Engine.Rendering.RenderTexture)view.podiumImage!.Texture!);
            // Skips the close effect, so each round ends at once and no frames are needed between
            // openings.
            view.CloseImmediately(null);
        }
        var last = Lobby();
        // The hundred textures must be released and the last one alive. One cover means that
        // closing a view also gave back its rig, as otherwise they would pile up.
        Assert.Single(h.Rigs.Covers);
        Assert.All(made, t => Assert.True(t.IsReleased));
        Assert.False(((Garrow.Engine.Rendering.RenderTexture)last.podiumImage!.Texture!).IsReleased);
    }

    private static PvpRankUnitData Ranked(string id, int rank) => new() { playerId = id, playerName = "R" + id, avatar = 1, level = 2, score = 900, currentRank = rank };

    [Fact]
    public void TheOwnRowIsMarkedInTheListAndPinnedAndCrownsTakeTheirOwnBackgrounds()
    {
        // The own row is found by matching this id with a row's player id, so it is set before the
        // list is made and the view opens.
        h.Main.C.GetSystem<SaveDataSystem>().userId = "me";
        h.Lobby(self: s => s.currentRank = 5);
        h.Arena.GenerateRankInfo([Ranked("a", 1), Ranked("b", 2), Ranked("c", 3), Ranked("d", 4), Ranked("me", 5)]);
        var view = h.Open<PvpRankView>();
        // Takes active rows only, keyed by player id, so an id shown twice in the list would throw
        // here.
        var rows = view.rankList!.GetComponentsInChildren<PvpRankItem>(includeInactive: false).ToDictionary(r => r.uid);
        Assert.Equal("bg_jilu5", rows["me"].Background);
        // The pinned row is a separate item from the one in the list, and both must carry the own
        // mark.
        Assert.Equal("bg_jilu5", view.selfItem!.Background);
        Assert.Equal("bg_jilu3", rows["b"].Background);
        Assert.Equal("icon_2", rows["b"].crownImg!.SpriteName);
        // The crown stands in for the number in the top places, so the number is hidden.
        Assert.False(rows["b"].rankTxt!.GameObject.ActiveSelf);
        Assert.Equal("bg_jilu", rows["d"].Background);
    }

    /// <summary>
    /// Result 1 is a win and 0 a loss. For a win, status 1 picks the ranked-up text and 0 the plain
    /// one.
    /// </summary>
    private static PvpFightRecordData Fight(int result, int status, long time) => new()
    {
        battleId = 77, enemyPlayerId = "foe", enemyPlayerName = "Foe", enemyPlayerAvatar = 1, enemyPlayerLevel = 2,
        changeScore = 15, result = result, status = status, flutterTime = time,
    };

    [Theory]
    [InlineData(1, "530")]
    [InlineData(0, "417")]
    public void AWonFightShowsItsResultTextAndNoRevenge(int status, string textId)
    {
        h.Arena.GenerateRecordInfo([Fight(1, status, h.Now - 60)]);
        var view = h.Open<PvpRecordView>();
        var row = view.pvpRecordItems[0];
        Assert.Equal(GameUtils.GetText(textId), row.resultTxt!.Value);
        Assert.Equal("+15", row.pointsChangeTxt!.Value);
        Assert.False(row.revengeBtn!.GameObject.ActiveSelf);
        Assert.False(view.emptyNode!.ActiveSelf);
    }

    [Fact]
    public void ALossWithoutTicketsLeadsToTheShopUntilATicketArrives()
    {
        h.SetTickets(0);
        // A loss dated 500 seconds after the harness's clock, so one row serves both the ticket
        // checks and the time check.
        h.Arena.GenerateRecordInfo([Fight(0, 0, h.Now + 500)]);
        var view = h.Open<PvpRecordView>();
        var row = view.pvpRecordItems[0];
        Assert.Equal("0", row.needTxt!.Value);
        Assert.Equal(ArenaViewRules.Red, row.needTxt.Color);
        Assert.False(row.canFight);
        // a fight logged by a server clock ahead of ours is "0" seconds ago
        Assert.Equal(GameUtils.GetFormatTime(0), row.timeTxt!.Value);
        // Without a ticket this must not reach the opponent's detail.
        row.Revenge();
        Assert.Null(h.Opened<PvpPlayerDetailInfoView>());
        h.SetTickets(1);
        // The same row is asked again without reopening the view, so it has to follow the ticket
        // count as it stands now.
        Assert.True(row.canFight);
        row.Revenge();
        // The harness set this to 0, so the 2 comes from the revenge.
        Assert.Equal(2, PvpMainView.pageFrom);
        Assert.Equal("foe", PvpPlayerDetailInfoView.currentUid);
    }

    [Fact]
    public void AnEmptyRecordShowsTheEmptyMark()
    {
        h.Arena.GenerateRecordInfo([]);
        Assert.True(h.Open<PvpRecordView>().emptyNode!.ActiveSelf);
    }

    /// <summary>
    /// Returns active rows as they are at the call; a test asks again after a refresh instead of
    /// keeping an old array.
    /// </summary>
    private static PvpRewardItem[] Rows(PvpRewardScrollView list) => list.GetComponentsInChildren<PvpRewardItem>(includeInactive: false).ToArray();

    [Fact]
    public void WithoutADailyRankNoBandIsHighlighted()
    {
        // Rank 0 means no rank, which lies in no band.
        h.Lobby(self: s => s.lastRank = 0);
        var view = h.Open<PvpRewardView>(new PvpRewardViewData { defaultPageType = 1 });
        Assert.Equal(GameUtils.GetText("569"), view.rankTxt!.Value);
        // Needed because Assert.All also passes on an empty list.
        Assert.NotEmpty(Rows(view.dailyList!));
        Assert.All(Rows(view.dailyList!), r => Assert.Equal("bg_jilu", r.Background));
        Assert.False(view.dailyRedPoint!.ActiveSelf);
    }

    [Fact]
    public void TheOwnDailyBandIsClaimedOnceAndShowsClaimedAfterTheAnswer()
    {
        // Rank 7 lies inside one daily band, and Single proves that no second band claims it.
        h.Lobby(self: s => s.lastRank = 7);
        var view = h.Open<PvpRewardView>(new PvpRewardViewData { defaultPageType = 1 });
        var own = Rows(view.dailyList!).Single(r => r.RankIsIn);
        Assert.Equal("bg_jilu2", own.Background);
        Assert.True(own.redPoint!.ActiveSelf);
        view.ClaimDaily(own);
        // The claim stays busy until its answer arrives, which keeps a second claim out meanwhile.
        Assert.True(view.ClaimBusy);
        // the answer: the server's flag mirrored, the event sent
        h.Arena.GetPvpSelfInfoData()!.canGetDayReward = false;
        h.C.SendEvent(new PvpDayRewardGottenEvent());
        // Looked up again, since the refresh may have put the band on another row.
        own = Rows(view.dailyList!).Single(r => r.RankIsIn);
        Assert.Equal("bg_jilu5", own.Background);
        Assert.False(view.dailyRedPoint!.ActiveSelf);
        Assert.False(view.ClaimBusy);
    }

    [Fact]
    public void EachPageKeepsItsOwnRowsWhenTheOtherRefreshes()
    {
        h.Lobby(self: s => s.lastRank = 7);
        // Page numbers and band types run opposite ways: page 1 is daily with type 2, and page 2
        // is season with type 1.
        var view = h.Open<PvpRewardView>(new PvpRewardViewData { defaultPageType = 2 });
        var season = view.SeasonRows.ToList();
        Assert.All(season, r => Assert.Equal(1, r.type));
        // The daily answer refreshes the daily page; the season rows must come through unchanged,
        // in data and on screen.
        h.C.SendEvent(new PvpDayRewardGottenEvent());
        Assert.Equal(season, view.SeasonRows);
        Assert.NotEmpty(Rows(view.seasonList!));
        Assert.All(Rows(view.seasonList!), r => Assert.Equal(1, r.Type));
    }

    [Fact]
    public void TipsShowOnFlagsAndIdleEquipmentOnlyAndNeverOnTheSeasonPanel()
    {
        // The panel serves here just as a source for a reward cell to use as the template.
        var cell = h.Open<PvpRewardView>(new PvpRewardViewData { defaultPageType = 1 });
        var template = cell.GetComponentsInChildren<PvpRewardUnitItem>(includeInactive: true).First();
        var parent = template.Transform.Parent;
        var cells = new List<PvpRewardUnitItem>();
        // Of the three items, the first two are a flag and idle equipment and get a tip; the third
        // is neither and gets none.
        PvpRewardUnitItem.Fill(cells, GameUtils.FullCommonItemDatas("2999:1001:1,3002:1006:5,1000:1000:10"), template, parent, needShowTip: true);
        Assert.Equal([true, true, false], cells.Select(c => c.TipShown));
        // Two items now go into a list of three cells. The spare one is kept and hidden, so there
        // are still three answers to read.
        PvpRewardUnitItem.Fill(cells, GameUtils.FullCommonItemDatas("2999:1001:1,3002:1006:5"), template, parent, needShowTip: false);
        Assert.Equal([false, false, false], cells.Select(c => c.TipShown));
        Assert.False(cells[2].GameObject.ActiveSelf);
    }

    [Theory]
    // page -> the reward list whose counts are read over their items' pictures
    [InlineData(1)]
    [InlineData(2)]
    public void TheCountsOnTheRewardIconsReadAndOverlapNothing(int page)
    {
        h.Lobby(self: s => s.lastRank = 7);
        var view = h.Open<PvpRewardView>(new PvpRewardViewData { defaultPageType = page });
        h.Main.Host.RunFrames(10);
        var counts = view.GetComponentsInChildren<PvpRewardUnitItem>(includeInactive: false)
            .Select(u => u.countTxt!).Where(t => t.Value.Length > 0).ToList();
        // Guards against an empty pass: with no counts on screen, the check below would find no
        // problems either.
        Assert.True(counts.Count >= 3, "counts shown: " + counts.Count);
        // The checker reads the whole screen, so its findings are narrowed to contrast and overlap
        // faults whose text is part of a shown count.
        var problems = Garrow.Engine.Testing.ScreenTextCheck.Run()
            .Where(p => p.Kind is "contrast" or "overlap" && counts.Any(t => t.Value.Contains(p.Text, StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1, "2999:1002")]
    [InlineData(2, "2999:1001")]
    [InlineData(12, null)]
    public void TheSeasonRewardShowsTheFlagOfTheTopThree(int rank, string? flag)
    {
        h.Lobby(self: s =>
        {
            s.lastSeasonRank = rank;
            s.lastSeasonArena = 1;
        });
        var view = h.Open<PvpSeasonShowRewardView>();
        Assert.Equal(flag, view.FlagItem);
        Assert.Equal(flag is not null, view.flagNode!.ActiveSelf);
        Assert.NotEmpty(view.RewardId);
        // The first claim is taken and the second refused, even though no answer has come back in
        // between.
        Assert.True(view.Claim());
        Assert.False(view.Claim());
    }

    [Fact]
    public void BelowTheFirstMilestoneTheTrackFillsByProgressAndAReachedOneIsClaimedOnce()
    {
        var view = h.Open<PvpTaskView>();
        var count = view.pvpHonorItems.Count;
        Assert.Equal(ArenaHonorRewardTemplateByte.Instance!.Data.Count, count);
        Assert.Equal(-1, view.CurrentHonorIndex);
        Assert.Equal(0f, view.progressBar!.FillAmount);
        // The table runs from the highest milestone down, so its last row needs the least honour.
        // The cells follow the table's order, while CurrentHonorIndex counts up from the lowest:
        // index 0 belongs to the last cell.
        var lowest = ArenaHonorRewardTemplateByte.Instance.Data[^1];
        // Adds exactly the honour needed, so the milestone must count as reached at its limit and
        // not first above it.
        h.Arena.ChangePvpHonorCount(lowest.needHonor);
        view.RefreshHonor();
        Assert.Equal(0, view.CurrentHonorIndex);
        var cell = view.pvpHonorItems[^1];
        Assert.True(cell.IsFinished);
        // Recording has to start before the claim, and the single entry shows that the refused
        // second claim sent nothing.
        var got = h.Record<PvpHonorRewardGetEvent>();
        Assert.True(cell.Claim());
        Assert.False(cell.Claim());
        Assert.Single(got);
        Assert.True(h.Arena.CheckGottenHonorReward(lowest.key));
    }

    [Fact]
    public void ATaskClaimedTwiceADayCountsItsClaimsThenShowsClaimed()
    {
        var view = h.Open<PvpTaskView>();
        // The rows appear on the tasks page, and the two frames that follow let the list build
        // them.
        view.SetPage(PvpTaskView.TaskPage);
        h.Main.Host.RunFrames(2);
        // A task with one claim a day would skip the middle state this test is about.
        var task = h.Tasks.GetTaskList().First(t => t.GetFinishCount() > 1);
        var key = task.GetConfig().key;
        // Finds the cell anew at each use, because a refresh may hand the task to another row.
        PvpTaskItem Cell() => view.taskList!.GetComponentsInChildren<PvpTaskItem>(includeInactive: false).Single(c => c.taskId == key);
        Assert.EndsWith("0/" + task.GetFinishCount(), Cell().claimCountTxt!.Value);
        for (var claim = 1; claim <= task.GetFinishCount(); claim++)
        {
            // A claim uses up the progress, so each round fills it to the target again. CheckTask
            // then turns the progress into a claimable state, and RefreshTask draws it; the cell
            // can't be claimed before both have run.
            h.Tasks.SetProgress(task.GetTaskType(), task.GetConfig().targetCount);
            h.Tasks.CheckTask();
            view.RefreshTask();
            h.Main.Host.RunFrames(1);
            var honour = h.Arena.GetPvpHonorCount();
            Assert.True(Cell().Claim());
            Assert.Equal(honour + task.GetConfig().rewardCount, h.Arena.GetPvpHonorCount());
            view.RefreshTask();
            h.Main.Host.RunFrames(1);
            // With two claims a day the text reads 1/2 after the first. After the last one the
            // claimed mark takes over, which is checked below the loop.
            if (claim < task.GetFinishCount())
                Assert.EndsWith(claim + "/" + task.GetFinishCount(), Cell().claimCountTxt!.Value);
        }
        Assert.True(Cell().gottenNode!.ActiveSelf);
        Assert.False(Cell().claimBtn!.GameObject.ActiveSelf);
        Assert.False(Cell().Claim());
    }

    [Fact]
    public void TheVictoryShowsBothSidesPointsAndTheTutorialItsOwnNode()
    {
        h.Arena.InitEnemyDataForGuide();
        // Result data makes this an ordinary victory, even though the opponent is the guide's.
        // Both changes are passed as positive numbers, and the side decides the sign: +15 for the
        // winner, -15 for the loser.
        var view = h.Open<PvpVictoryView>(new PvpResultViewData { winnerCurrentPoint = 1015, winnerChangePoint = 15, loserCurrentPoint = 1185, loserChangePoint = 15 });
        Assert.False(view.IsTutorial);
        Assert.Equal("1015", view.winner.pointTxt!.Value);
        Assert.Equal("(<color=#1a7a34>+15</color>)", view.winner.changeTxt!.Value);
        Assert.Equal("1185", view.loser.pointTxt!.Value);
        Assert.Equal("(<color=#c62828>-15</color>)", view.loser.changeTxt!.Value);
        // the gain and the loss read on the light sides (their inline colours measured on their own)
        h.Main.Host.RunFrames(30);
        var faint = Garrow.Engine.Testing.ScreenTextCheck.Run().Where(p => p.Kind == "contrast" && (p.Text.Contains("15", StringComparison.Ordinal))).ToList();
        Assert.True(faint.Count == 0, string.Join("\n", faint));
        h.Ui.ClosePanel<PvpVictoryView>();
        // Also runs the frames that take the first panel off the stack, so the next opening starts
        // fresh.
        Assert.True(Closed<PvpVictoryView>());
        // Opened without data, which is what makes the view show its tutorial node.
        var tutorial = h.Open<PvpVictoryView>();
        Assert.True(tutorial.IsTutorial);
        Assert.True(tutorial.tutorialNode!.ActiveSelf);
        Assert.Equal("IronPetal", tutorial.tutorialLoserNameTxt!.Value);
    }

    [Theory]
    [InlineData("32", true)]
    [InlineData("", false)]
    public void ADefeatsNextOffersTheArenaPackOnOfferOverTheLobby(string pack, bool offered)
    {
        var view = h.Open<PvpFailedView>(new PvpResultViewData { winnerCurrentPoint = 1200, winnerChangePoint = 14, loserCurrentPoint = 1026, loserChangePoint = 14 });
        // Replaced after the panel opened, which is early enough because Next asks for the pack
        // when it is called. An empty id means that no pack is on offer.
        view.DefeatPackId = () => pack;
        Assert.True(view.Next());
        var panel = h.Opened<IdleGarrow.Store.PackArenaDetailView>();
        Assert.Equal(offered, panel is not null);
        // Compares the pack's key and the source it was opened from in one step; the source shows
        // that the offer counts as a shop gift pack.
        if (panel is not null)
            Assert.Equal(("32", IdleGarrow.App.EIAPFrom.ShopGiftPack), (panel.Info?.Row.key, panel.Source));
    }

    [Fact]
    public void AnOfflineReportShowsItsTextAndNextActsOnce()
    {
        var view = h.Open<PvpResultErrorView>(new PvpResultErrorViewData { desc = GameUtils.GetText("211") });
        Assert.Equal(GameUtils.GetText("211"), view.descTxt!.Value);
        // The second call comes while the panel is still closing, and it must be refused so that
        // the step onward isn't taken twice.
        Assert.True(view.Next());
        Assert.False(view.Next());
        Assert.True(Closed<PvpResultErrorView>());
    }
}
