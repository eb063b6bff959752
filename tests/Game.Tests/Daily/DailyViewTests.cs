/*
 * Opens the daily views on a headless MainHarness and checks what they display and what they pay
 * out. The sign-in, tarot and gift tests put their own rules or table rows into the game logic
 * before they open a view, so the expected cards, bars and rewards are known. Reward panels land
 * in the shared RecordingScreen, whose count tells whether a repeated click paid twice. These
 * three tests also save a picture through Shot.
 */
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Main;
using Garrow.Game.Tests.Store;
using IdleGarrow.Daily;
using IdleGarrow.Main;
using IdleGarrow.Store;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Daily;

/// <summary>The sign-in week, the tarot board and the online-time button on a headless screen.</summary>
public sealed class DailyViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the harness and the
    /// recorded rewards start fresh each time.
    /// </summary>
    private readonly MainHarness h = new(level: 3);
    private readonly RecordingScreen screen = new();

    public DailyViewTests()
    {
        h.C.RegisterUtility<IStoreScreen>(screen);
        DailyTemplates.EnsureRegistered();
    }

    public void Dispose() => h.Dispose();

    /// <summary>Draws the screen and keeps it for a look (in the temporary folder's "garrow-ui").</summary>
    private string Shot(string name)
    {
        // Frames have to run first, so that the capture holds the view in its current state.
        h.Host.RunFrames(2);
        var shot = h.Host.Renderer.CaptureScreen()!;
        var path = Path.Combine(Path.GetTempPath(), "garrow-ui", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Save(shot, path);
        return path;
    }

    [Fact]
    public void The_week_offers_only_day_one_shows_the_timer_on_day_two_and_a_claim_shows_the_rewards()
    {
        var signIn = new SignInDaySystem { UnlockRule = static () => true, DayRewards = static d => ["1000:1000:" + d] };
        h.C.RegisterSystem(signIn);
        // The refresh starts the week, which the view needs before it can offer day one and time
        // day two.
        signIn.Refresh();
        var view = h.Open<SignInView>();
        Assert.Equal([true, false, false, false, false, false, false], view.items.Select(i => i.getButton!.GameObject.ActiveSelf));
        Assert.Equal(2, view.TimerDay);
        Assert.True(view.items[1].remainTimeParent!.ActiveSelf);
        Assert.False(view.items[0].remainTimeParent!.ActiveSelf);
        Assert.NotEqual("", view.items[1].remainTimeText!.Value);
        Assert.Contains("1", view.titleText!.Value);
        Assert.True(File.Exists(Shot("daily-sign-in")));

        // The second click must be refused, as the day is already claimed: one panel, not two.
        view.items[0].OnClickReward();
        view.items[0].OnClickReward();
        Assert.Single(screen.Rewards);
        // The replaced table would give 1000:1000:1 for day one, but the first week's first day
        // pays its own award instead.
        Assert.Equal("1001:1001:300", screen.Rewards[0].rewardItemList.Single().ToString());
        Assert.True(view.items[0].gotMark!.ActiveSelf);
        Assert.False(view.items[0].getButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_board_deals_four_cards_and_after_one_good_turn_shows_the_pot_and_deals_again()
    {
        var game = TarotGame.Of(h.C);
        // Each turn offers the same four awards and each award key leads to 1000:1000, so the
        // pot's content is known whichever card is drawn.
        game.TurnRow = static turn => new TarotTemplate { key = "0", Awards = ["a", "b", "c", "d"], AppearRate = -1, DrawRate = -1 };
        game.PoolRow = static key => new TarotAwardPoolTemplate { key = key, Type = 1000, Id = "1000", Count = 5 };
        CharacterArt.UseAsRigSprites();
        var rigs = new IdleGarrow.UI.RenderSkeletonInUISystem();
        h.C.RegisterSystem(rigs);
        // The rig system is registered and reset before the board opens, because the board's
        // dealer picture is drawn from a rig.
        rigs.ResetData();
        var board = h.Open<TarotMainView>();
        Assert.Equal(4, board.cards.Count(c => c.GameObject.ActiveSelf));
        // One tick of the whole deal time finishes the dealing; only then is the board ready for a
        // click.
        board.Tick(TarotMainView.DealTime);
        Assert.True(board.IsReady);
        Assert.Equal("anidaiji", board.DealerState);
        // the dealer's rig is drawn into the board's picture
        Assert.NotNull(board.dealerImage!.Texture);

        board.OnCardClick(1);
        // This click comes while the first card's turn is still running and must not count, so
        // currentTurn stays 1.
        board.OnCardClick(2);
        Assert.Equal(1, game.currentTurn);
        // Forty ticks of 0.1 make about four seconds. By then the card is either still face up or
        // the board has already dealt again, and both are accepted.
        for (var i = 0; i < 40; i++)
            board.Tick(0.1f);
        Assert.True(board.cards[1].FaceUp || board.IsReady);
        Assert.True(board.potSlots[0].GameObject.ActiveSelf);
        Assert.Equal("1000:1000", board.potSlots[0].Key);
        Assert.False(board.potSlots[1].GameObject.ActiveSelf);
        // Up to two more seconds are allowed for the new deal, and the loop stops as soon as the
        // board is ready.
        for (var i = 0; i < 20 && !board.IsReady; i++)
            board.Tick(0.1f);
        Assert.True(board.IsReady);
        Assert.Equal(1, game.currentTurn);
        Assert.True(File.Exists(Shot("daily-tarot")));
        var pixels = h.Host.Renderer.ReadPixels((RenderTexture)board.dealerImage.Texture!)!;
        var drawn = 0;
        // Every fourth pixel in both directions is sampled, which is one in sixteen. More than 50
        // samples with some alpha show that the picture isn't blank.
        for (var y = 0; y < pixels.Height; y += 4)
        {
            for (var x = 0; x < pixels.Width; x += 4)
            {
                if (pixels.GetPixel(x, y).A > 0)
                    drawn++;
            }
        }
        Assert.True(drawn > 50, $"dealer pixels {drawn}");

        // the exit pays the pot once, however often it is confirmed
        board.ConfirmExit();
        board.ConfirmExit();
        Assert.Single(screen.Rewards);
    }

    [Fact]
    public void The_gift_window_shows_three_ready_gifts_and_take_all_leaves_them_cooling()
    {
        string[] items = ["1001:1001", "1000:1000", "1002:1000", "3002:1006", "4001:6"];
        // The times are 60, 120, 180, 240 and 300 seconds, so the fourth gift, the first one
        // cooling, shows 00:04:00.
        var rows = items.Select((item, i) => new DurationRewardTemplate { key = (i + 1).ToString(), time = 60 * (i + 1), rewardKey = item, rewardString = item + ":" + (i + 1) })
            .ToArray();
        // With no saved list, the system builds its states from the rows above.
        h.C.GetModel<IdleGarrow.State.DurationRewardModel>()!.Data.RewardStateList = null;
        var gifts = new DurationRewardSystem { Rows = () => rows, HammerRows = static () => [], BattleLevel = static () => 1 };
        h.C.RegisterSystem(gifts);
        var view = h.Open<DurationRewardView>();
        // The view has six cells for five rows, so the last one is hidden.
        Assert.Equal([true, true, true, true, true, false], view.items.Select(i => i.GameObject.ActiveSelf));
        Assert.Equal([1f, 1f, 1f, 0f, 0f], view.items.Take(5).Select(i => i.Bar));
        Assert.Equal(IdleGarrow.State.GameUtils.GetLanguage("429", "Ready"), view.items[0].StateText);
        Assert.Equal(string.Format(IdleGarrow.State.GameUtils.GetLanguage("430", "{0}"), "00:04:00"), view.items[3].StateText);
        Assert.True(File.Exists(Shot("daily-online-gifts")));

        view.getAllButton!.OnClick.Invoke();
        // The gifts are cooling after the first click, so the second finds nothing to take and
        // opens no panel.
        view.getAllButton.OnClick.Invoke();
        Assert.Single(screen.Rewards);
        Assert.Equal(3, screen.Rewards[0].rewardItemList.Count);
        Assert.Equal([0f, 0f, 0f], view.items.Take(3).Select(i => i.Bar));
        // a cell's take of a cooling gift does nothing
        view.Take(rows[0].rewardKey);
        Assert.Single(screen.Rewards);
    }

    /// <summary>
    /// At level 4 the furniture sum decides: 79 hides the button and 80 shows it. Level 3 hides it
    /// even with 200, and level 5 shows it even with 0.
    /// </summary>
    [Theory]
    [InlineData(3, 200, false)]
    [InlineData(4, 79, false)]
    [InlineData(4, 80, true)]
    [InlineData(5, 0, true)]
    public void The_online_time_button_shows_from_level_four_with_eighty_furniture_levels(int level, int furniture, bool shown)
    {
        h.Level = level;
        h.Shop.FurnitureSum = furniture;
        var main = h.Open<MainView>();
        Assert.Equal(shown, main.durationRewardButton!.GameObject.ActiveSelf);
    }
}
