using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using VARNIX;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>
/// The autoplay over the shipped shop from a save ready to change: it pays for the change, presses start on the
/// loading view, level 2 starts; a start ten minutes later on the device clock pays the offline earnings.
/// </summary>
[CasesSideBySide]
public sealed class AutoPlayLevelChangeTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        OfflineEarnCommand.ResetForTests();
        data.Dispose();
    }

    public static TheoryData<string[], float?, double?> ClockArgs => new()
    {
        { ["--game-time-scale", "20"], 20f, null },
        { ["--game-clock-ahead", "600", "--game-time-scale", "2.5"], 2.5f, 600d },
        { ["--game-time-scale", "0"], null, null },
        { ["--game-time-scale", "1000"], null, null },
        { ["--game-time-scale"], null, null },
        { ["--game-clock-ahead", "-5"], null, null },
        { ["--game-clock-ahead", "soon"], null, null },
    };

    [Theory]
    [MemberData(nameof(ClockArgs))]
    public void TheClockOptionsTakeOnlySensibleValues(string[] args, float? scale, double? ahead)
    {
        using var _ = new Garrow.Game.Tests.Framework.LogCapture();
        Assert.Equal((scale, ahead), GameClockOptions.Parse(args));
    }

    [Fact]
    public void FromASaveReadyToChangeTheAutoplayReachesLevel2AndTheNextStartPaysTheTimeAway()
    {
        using (var shop = new ShopRun(data.Path))
        {
            LevelChangeReadySave.Install(shop.Container);
            shop.StartShop();
            var cost = double.Parse(ShopTables.Of(shop.Container).Level(1)!.toNextLevelCost, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(LevelChangeGate.Evaluate(shop.User, ShopTables.Of(shop.Container).Level).Ready, "the seeded save is not ready to change");
            Assert.Equal(cost + LevelChangeReadySave.SpareCoin, shop.User.GetUserData().Coin);
            var view = new StartButtonView();
            SceneViews.Of(shop.Container).LoadingView = view;
            // as on the executable's start-up object, which outlives the level scenes
            var autoObject = new GameObject("AutoPlay");
            EngineObject.DontDestroyOnLoad(autoObject);
            var auto = autoObject.AddComponent<ShopAutoPlay>();
            auto.Architecture = shop.Container;
            var started = new List<int>();
            auto.LevelStarted += started.Add;

            Assert.True(shop.Host.RunUntil(() => LevelChangeFlow.WaitingForStart(shop.Container), 3000), "the change never waited for its start: " + auto.Changes + " changes, level " + shop.User.GetCurrentLevelId() + ", started " + string.Join(",", started) + ", loading " + shop.Flow.isLoading + ", level started " + shop.Flow.LevelStarted);
            Assert.Equal(1, auto.Changes);
            Assert.Equal([1], started);
            Assert.True(shop.Host.RunUntil(() => started.Contains(2), 600), "level 2 did not start: presses " + view.Presses + ", auto " + auto.StartsPressed + ", level " + shop.User.GetCurrentLevelId() + ", loading " + shop.Flow.isLoading + ", changing " + shop.Stage.isChangeLevel + ", waiting " + LevelChangeFlow.WaitingForStart(shop.Container));
            Assert.Equal(1, auto.StartsPressed);
            Assert.Equal(1, view.Presses);
            Assert.Equal(2, shop.User.GetCurrentLevelId());
            Assert.True(SceneManager.GetSceneByName("Level2") is { IsLoaded: true });
            // level 2 keeps running; its first piece earns for the time away
            shop.Host.RunFrames(240);
            shop.Container.GetSystem<SaveDataSystem>().ForceUploadData();
        }

        using var again = new ShopRun(data.Path);
        var clock = ServerTime.Instance;
        var device = clock.LocalClock;
        clock.LocalClock = () => device().AddMinutes(10);
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        again.StartShop();
        Assert.Equal(2, again.User.GetCurrentLevelId());
        var paid = log.Lines.Select(l => l.Text).FirstOrDefault(t => t.Contains("offline earnings: ", StringComparison.Ordinal));
        Assert.True(paid is not null, "no offline earnings were paid:\n" + string.Join("\n", log.Lines.TakeLast(15).Select(l => l.Text)));
        Assert.Matches(@"offline earnings: [1-9]\d* coins for (59\d|60\d) s away", paid);
    }

    /// <summary>Game time the fresh play-through may take before the test gives up (a greedy player needs about 14 minutes).</summary>
    private const double FreshPlayLimitSeconds = 2 * 3600;

    /// <summary>
    /// The minutes of game time in which the greedy play reaches level 2: the content aims at 13-15 (mean 14.4 over 42
    /// headless runs); one seed's wishes and fights spread it (11.0 to 19.7 measured over seeds; seed 5 replays at
    /// 14.5 every run), so the bounds are the pacing's 10 to 20 minutes a level.
    /// </summary>
    private const double FreshPlayMinMinutes = 10, FreshPlayMaxMinutes = 20;

    [Fact]
    public void AFreshPlayerPlayedByTheAutoplayBuysTakesTheAreasPaysAndStartsLevel2()
    {
        using var shop = new ShopRun(data.Path);
        // the floor's rolls from the level's first arrivals on, as a seeded run of the executable draws them
        ShopRolls.Of(shop.Container).Reseed(5);
        // as the executable's headless runs: a frame that waits for work on a worker holds until it is done, and every
        // frame counts as calm, so the play's frames follow its seed, not how busy the machine or the thread pool is
        shop.Host.Runtime.HoldsFramesForWork = true;
        shop.Container.GetSystem<Keelwork.TimerSystem>().FrameElapsedSource = static () => 0;
        shop.StartShop();
        var autoObject = new GameObject("AutoPlay");
        EngineObject.DontDestroyOnLoad(autoObject);
        var auto = autoObject.AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        var view = new StartButtonView();
        SceneViews.Of(shop.Container).LoadingView = view;
        var areasTaken = 0;
        var characters = shop.Container.GetModel<CharacterModel>()!;
        var start = EngineTime.Time;
        EngineTime.TimeScale = 20;
        try
        {
            var reached = shop.Host.RunUntil(() =>
                {
                    if (auto.LevelReached < 2)
                        areasTaken = Math.Max(areasTaken, characters.GetCurrentAreaIndex());
                    return auto.LevelReached == 2;
                },
                (int)(FreshPlayLimitSeconds / (shop.Host.FrameSeconds * EngineTime.TimeScale)));
            Assert.True(reached, "level 2 not reached in " + FreshPlayLimitSeconds + " s of game time: " + auto.Upgrades + " upgrades, "
                + areasTaken + " areas, coin " + shop.User.GetUserData().Coin + ", level " + shop.User.GetCurrentLevelId());
        }
        finally
        {
            EngineTime.TimeScale = 1;
        }
        // the level was played, not skipped: every piece bought up, both areas taken, the change paid, start pressed
        Assert.True(auto.Upgrades >= 4 * 19, auto.Upgrades + " upgrades");
        Assert.Equal(2, areasTaken);
        Assert.Equal((1, 1, 1), (auto.Changes, auto.StartsPressed, view.Presses));
        Assert.True(EngineTime.Time - start < FreshPlayLimitSeconds);
        Assert.InRange((EngineTime.Time - start) / 60, FreshPlayMinMinutes, FreshPlayMaxMinutes);
    }

    /// <summary>A change form with its own start button, pressed by the autoplay's script.</summary>
    private sealed class StartButtonView : ILevelChangeLoadingView
    {
        private Action? onStart;

        public int Presses { get; private set; }

        public void ShowUid(string userId) { }

        public void SetProgress(float progress) { }

        public void Complete(Action? onComplete) { }

        public void Close() { }

        public void OpenForChange(LevelTemplate current, LevelTemplate? left, Action start) => onStart = start;

        public bool CheckCanToNext() => false;

        public bool PressStartButton()
        {
            Presses++;
            onStart?.Invoke();
            return true;
        }
    }
}
