/*
 * Checks the balances, level steps, wheel spins, free items, saved boxes and repeat tasks of
 * UserDataModel and UserDataSystem on a scripted clock. xUnit builds a new instance per case, so
 * the harness, its container and the events list are not shared between cases. Many tests prepare
 * the record through GetUserData(), call Settle() to drop the marks and events of the setup, act,
 * and then compare the stored record, the working value, the dirty mark and the events.
 * Clock.Advance and timer.Tick are separate: the first moves the time of day, the second runs
 * timer tasks. Features and Income stand in for the other systems the wallet asks.
 */
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Tables;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State;

public sealed class WalletTests : IDisposable
{
    private readonly WalletHarness w = new();
    private readonly List<string> events = new();

    public WalletTests()
    {
        // Events become short strings, so one comparison covers their kind, payload and order.
        w.Container.RegisterEvent<ResourcesChangeEvent>(e => events.Add("resources " + e.type));
        w.Container.RegisterEvent<CoinChangeEvent>(_ => events.Add("coin"));
        w.Container.RegisterEvent<LuckyWheelCountChangeEvent>(e => events.Add("wheel " + e.count));
    }

    public void Dispose() => w.Dispose();

    private void Settle()
    {
        // The flush goes first: it clears the dirty marks, and events raised while it runs are
        // dropped by the Clear after it.
        w.Flush();
        events.Clear();
    }

    /// <summary>
    /// Columns are start, delta, applied or not, then record, working value and events. 7 - 10
    /// stops at 0. Unapplied, 7 + 10 moves the working coin to 17 while the record stays 7 and
    /// nothing is sent, yet the model is still marked.
    /// </summary>
    [Theory]
    [InlineData(7, -10, true, 0, 0, "resources Coin,coin")]
    [InlineData(7, 10, true, 17, 17, "resources Coin,coin")]
    [InlineData(7, 10, false, 7, 17, "")]
    [InlineData(7, -10, false, 7, 0, "")]
    public void Coin_changes_floor_at_zero_and_apply_with_their_events(double start, double delta, bool apply, double record, double working, string sent)
    {
        w.User.SetTempCoin(start);
        w.User.ApplyCoin();
        Settle();
        if (apply)
            w.User.ChangeCoin(delta);
        else
            w.User.ChangeWorkingCoin(delta);
        Assert.Equal((record, working), (w.User.GetUserData().Coin, w.User.TempCoin));
        Assert.Equal(sent, string.Join(",", events));
        Assert.True(w.User.IsDirty);
    }

    [Fact]
    public void A_diamond_change_not_applied_marks_but_sends_nothing_until_applied()
    {
        w.User.ChangeDiamond(20, true);
        Settle();
        w.User.ChangeDiamond(-5, false);
        Assert.Equal((20L, 15L), (w.User.GetUserData().Diamond, w.User.TempDiamond));
        Assert.Empty(events);
        Assert.True(w.User.IsDirty);
        // Applying copies the working 15 over the recorded 20 and sends a single event, where an
        // applied coin change sends two.
        w.User.ApplyDiamond();
        Assert.Equal(15L, w.User.GetUserData().Diamond);
        Assert.Equal(["resources Diamond"], events);
    }

    [Fact]
    public void The_facade_checks_and_formats_balances()
    {
        w.User.SetTempCoin(1234.4);
        w.User.ApplyCoin();
        // The check uses the unrounded balance, so exactly 1234.4 is enough, while the text drops
        // the fraction. In the string form 1001:1000 gives the coin balance, and 9999:1 gives "0"
        // instead of failing.
        Assert.True(w.System.CheckCoin(1234.4));
        Assert.False(w.System.CheckCoin(1235));
        Assert.True(w.System.CheckDiamond(0));
        Assert.Equal("1234", w.System.GetResourcesCount(ResourcesType.Coin, false));
        Assert.Equal("1.23k", w.System.GetResourcesCount("1001:1000", true));
        Assert.Equal("0", w.System.GetResourcesCount(ResourcesType.PetFood, false));
        Assert.Equal("0", w.System.GetResourcesCount("9999:1", false));
        Assert.Equal(0, w.System.GetResourcesValue(ResourcesType.Buff));
    }

    private static readonly BigMapTemplate[] twoMaps =
    [
        new() { key = "1001", levelId = "1,2,3,4,5" },
        new() { key = "1002", levelId = "6,7,8" },
    ];

    /// <summary>
    /// The target is level + delta, searched from the current map onwards. From level 5 in map 1001
    /// the target is 6, which 1002 lists, so the map moves too. From level 2 in map 1002 the target
    /// is 3, listed by 1001 alone, so the map stays.
    /// </summary>
    [Theory]
    [InlineData(1001, 4, 1, 1001, 5)]
    [InlineData(1001, 5, 1, 1002, 6)]
    [InlineData(1002, 7, 1, 1002, 8)]
    // past the last map: the current map with the next level
    [InlineData(1002, 8, 1, 1002, 9)]
    // a map before the current one is never chosen
    [InlineData(1002, 2, 1, 1002, 3)]
    public void Next_level_is_the_first_map_at_or_after_the_current_one_that_lists_it(int map, int level, int delta, int nextMap, int nextLevel)
    {
        w.User.BigMapRows = () => twoMaps;
        w.User.GetUserData().MapId = map;
        w.User.GetUserData().LevelId = level;
        // The query runs before the move on purpose: had it changed the record, ToNextLevel would
        // land one step too far and the last check would fail.
        Assert.Equal((nextMap, nextLevel), w.User.GetNextLevel(delta));
        w.User.ToNextLevel(delta);
        Assert.Equal((nextMap, nextLevel), (w.User.GetUserData().MapId, w.User.GetUserData().LevelId));
    }

    private static readonly RollerTemplate[] wheel =
    [
        new() { key = "1", weight = "10", rewardString = "1000:1000:5" },
        new() { key = "2", weight = "30", rewardString = "1001:2:100" },
        new() { key = "3", weight = "60", rewardString = "1000:1000:50" },
    ];

    [Fact]
    public void The_first_spin_gives_slot_one_whatever_the_weights()
    {
        w.User.RollerRows = () => wheel;
        // By weight a draw of 99 would land in the third slot, so index 0 shows that the first
        // spin ignores the draw. The count drops from the starting 5 to 4.
        w.User.Random = new ScriptedRandom(99);
        Settle();
        var (index, reward) = w.User.DoLuckyWheel();
        Assert.Equal(0, index);
        Assert.Equal("1000:1000", reward!.Key);
        Assert.Equal(5L, w.User.GetUserData().Diamond);
        Assert.Equal(4, w.User.GetLuckyWheelCount());
        Assert.False(w.User.GetUserData().FirstLuckyWheel);
        Assert.Equal(["resources Diamond", "wheel 4"], events);
    }

    /// <summary>
    /// The weights 10, 30 and 60 add up to 100 and split the draws into 0-9, 10-39 and 40-99; the
    /// rows test both ends of each range.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(99, 2)]
    public void Later_spins_draw_a_slot_by_weight(int draw, int index)
    {
        w.User.RollerRows = () => wheel;
        // A new player's first spin gives slot one whatever is drawn, so the flag is cleared to
        // reach the weighted draw.
        w.User.GetUserData().FirstLuckyWheel = false;
        w.User.Random = new ScriptedRandom(draw);
        Assert.Equal(index, w.User.DoLuckyWheel().Index);
    }

    [Fact]
    public void A_spin_from_the_full_count_restarts_the_regeneration_countdown()
    {
        w.Refresh.InitData();
        w.User.RollerRows = () => wheel;
        var refresh = w.Refresh.GetFixedDurationRefreshByType<LuckyWheelFixedDurationRefresh>()!;
        w.Clock.Advance(1000);
        w.User.DoLuckyWheel();
        // 300 s is the full period. A countdown that had run on through the 1000 s would not read
        // exactly 300, as 1000 is no multiple of it. The spin at 4 leaves the countdown alone: 300
        // - 100 = 200.
        Assert.Equal(300, refresh.GetRemainTime());
        Assert.Equal(w.Clock.Seconds, w.User.GetUserData().LastGetLuckyWheelTime);
        w.Clock.Advance(100);
        w.User.DoLuckyWheel();
        // from 4 the countdown runs on
        Assert.Equal(200, refresh.GetRemainTime());
    }

    /// <summary>
    /// Each row breaks one condition of a spin. The first has a valid wheel but no spins; the
    /// others have 3 spins, so the refusal must come from the slot's weight or reward.
    /// </summary>
    public static TheoryData<string, RollerTemplate[], int> Refusals => new()
    {
        { "no spin left", wheel, 0 },
        { "total weight 0", [new() { key = "1", weight = "0", rewardString = "1000:1000:5" }], 3 },
        { "slot without reward", [new() { key = "1", weight = "5", rewardString = "" }], 3 },
        { "weight not a number", [new() { key = "1", weight = "x", rewardString = "1000:1000:5" }], 3 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_spin_changes_nothing(string name, RollerTemplate[] rows, int count)
    {
        _ = name;
        w.User.RollerRows = () => rows;
        w.User.GetUserData().FirstLuckyWheel = false;
        w.User.GetUserData().LuckyWheelCount = count;
        w.User.Random = new ScriptedRandom(0);
        Settle();
        // Capturing starts after the setup, so the lines found below come from the refused spin or
        // the checks after it.
        using var log = new LogCapture();
        Assert.Equal(-1, w.User.DoLuckyWheel().Index);
        Assert.Equal(count, w.User.GetLuckyWheelCount());
        Assert.Empty(events);
        Assert.NotEmpty(log.Lines);
    }

    /// <summary>
    /// One spin comes per 300 s, with a minimum of one and a cap of 5. 650 s gives 2, so 1 becomes
    /// 3; 10 s would give 0 but still adds one, so 4 becomes 5; a full count stays at 5.
    /// </summary>
    [Theory]
    [InlineData(2, 1000, 5)]
    [InlineData(4, 10, 5)]
    [InlineData(1, 10, 2)]
    [InlineData(1, 650, 3)]
    [InlineData(5, 5000, 5)]
    public void Regeneration_gains_at_least_one_spin_up_to_five(int count, int elapsed, int after)
    {
        w.User.GetUserData().LuckyWheelCount = count;
        w.User.GetUserData().LastGetLuckyWheelTime = w.Clock.Seconds;
        w.Clock.Advance(elapsed);
        w.User.GetNewLuckyWheel();
        Assert.Equal(after, w.User.GetLuckyWheelCount());
    }

    [Fact]
    public void Free_item_resets_act_once_per_cycle()
    {
        w.User.SetLastGetFreeDiamondTime();
        Settle();
        w.User.ResetFreeDiamond();
        Assert.Equal(0, w.User.GetUserData().LastGetFreeDiamondTime);
        Assert.True(w.User.IsDirty);
        // The flush clears the mark left by the first reset. The second finds the time already 0
        // and must not mark the model again.
        w.Flush();
        w.User.ResetFreeDiamond();
        Assert.False(w.User.IsDirty);
    }

    [Fact]
    public void Saved_boxes_are_counted_by_id_and_removed_by_identity()
    {
        w.System.AddSaveBox("7");
        w.System.AddSaveBox("7");
        w.System.AddSaveBox("9");
        Assert.Equal(2, w.System.GetBoxCountById("7"));
        // Two boxes share the id 7. Removing the first object leaves one of them and the 9, hence
        // (1, 2); removal by id would have left (0, 1).
        w.System.RemoveSavedBox(w.System.GetSavedBox()![0]);
        Assert.Equal((1, 2), (w.System.GetBoxCountById("7"), w.System.GetSavedBoxCount()));
    }

    /// <summary>
    /// Eight hours are 28800 s, and the wait must be exceeded: at exactly 28800 neither item is
    /// back. Without battle the diamond still returns and the hammer does not.
    /// </summary>
    [Theory]
    [InlineData(28800, true, false, false)]
    [InlineData(28801, true, true, true)]
    [InlineData(28801, false, false, true)]
    public void Free_items_return_after_eight_hours_the_hammer_only_with_battle(int elapsed, bool battle, bool hammer, bool diamond)
    {
        UserDataFeaturePlace.Of(w.Container).Features = new Features { Battle = battle };
        w.User.SetLastGetFreeHammerTime();
        w.User.SetLastGetFreeDiamondTime();
        w.Clock.Advance(elapsed);
        Assert.Equal((hammer, diamond), (w.System.GetShopFreeHammerState(), w.System.GetShopFreeDiamondState()));
    }

    [Fact]
    public void The_hammer_count_is_the_battle_records_in_value_and_text()
    {
        w.Container.GetModel<BattleModel>()!.ChangeHammerCount(1234);
        Assert.Equal(1234, w.System.GetResourcesValue(ResourcesType.Hammer));
        Assert.Equal("1234", w.System.GetResourcesCount(ResourcesType.Hammer, false));
        Assert.Equal(Tools.GetNumberSampleStr(1234), w.System.GetResourcesCount(ResourcesType.Hammer, true));
    }

    /// <summary>
    /// By default battle is locked, no task is open and enemy progress is 1, which lets the level
    /// gate pass; 0.5 blocks it.
    /// </summary>
    internal sealed class Features : IUserDataFeatures
    {
        public bool Battle;
        public bool OpenTask;
        public float Enemies = 1;

        public int GetResourceCount(ResourcesType type) => 0;

        public float GetCraftLevelOfflineTime() => 0.5f;

        public bool HasOpenMainTask() => OpenTask;

        public float GetEnemyProgress() => Enemies;

        public bool BattleUnlock => Battle;
    }

    /// <summary>
    /// Gives the same fixed answers whatever is asked; the ability value ignores the kind.
    /// </summary>
    internal sealed class Income(bool allAtCap, float ability = 1, int levels = 0, double profit = 0) : IShopIncome
    {
        public double GetAllFurnitureSecondProfit() => profit;

        public int GetAllFurnitureLevel() => levels;

        public bool CheckFurnituresLevel() => allAtCap;

        public float GetIdleAbilityValue(IdleAbilityKind ability1) => ability;
    }

    /// <summary>
    /// 0 lets the player go on, 1 means the coins are short, -1 means another condition is unmet.
    /// That condition outranks the cost: 99 of 100 coins gives 1 with all at cap but -1 otherwise.
    /// At level 1 an open task does not block.
    /// </summary>
    [Theory]
    // level, coins, all at cap, open task, enemies -> gate
    [InlineData(1, 100, true, true, 1f, 0)]
    [InlineData(2, 100, true, true, 1f, -1)]
    [InlineData(2, 100, true, false, 1f, 0)]
    [InlineData(2, 99, true, false, 1f, 1)]
    [InlineData(2, 99, false, false, 1f, -1)]
    [InlineData(2, 100, true, false, 0.5f, -1)]
    public void The_level_gate(int level, double coins, bool atCap, bool openTask, float enemies, int gate)
    {
        w.Container.ReplaceUtility<IShopIncome>(new Income(atCap));
        UserDataFeaturePlace.Of(w.Container).Features = new Features { OpenTask = openTask, Enemies = enemies };
        w.System.LevelRow = _ => new LevelTemplate { toNextLevelCost = "100", starReward = "1000:1000:3" };
        w.User.GetUserData().LevelId = level;
        w.User.SetTempCoin(coins);
        w.User.ApplyCoin();
        Assert.Equal(gate, w.System.CheckCanGoNextLevel());
    }

    [Fact]
    public void An_unparsable_next_level_cost_is_logged_and_unmet()
    {
        w.Container.ReplaceUtility<IShopIncome>(new Income(true));
        w.System.LevelRow = _ => new LevelTemplate { toNextLevelCost = "lots" };
        using var log = new LogCapture();
        // A cost that cannot be read gives the same 1 as too few coins, so the player stays on the
        // level, and the logged error carries the bad text.
        Assert.Equal(1, w.System.CheckCanGoNextLevel());
        Assert.Equal(1, w.System.CheckGoNextLevel());
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "lots"));
    }

    /// <summary>
    /// The rows fit (ability - 1) * 100 with a floor of 5: 1.5 gives 50, 3 gives 200, while 1 and
    /// 0.5 fall back to 5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 50)]
    [InlineData(3f, 200)]
    [InlineData(1f, 5)]
    [InlineData(0.5f, 5)]
    public void A_level_starts_with_coins_from_its_ability(float ability, double coins)
    {
        w.Container.ReplaceUtility<IShopIncome>(new Income(false, ability));
        var tracked = new List<ResourceTrackEvent>();
        w.Container.RegisterEvent<ResourceTrackEvent>(tracked.Add);
        // The large balance shows that ClearData replaces the coins instead of adding to them.
        // Settle does not empty tracked, so the Assert.Single below also requires that this change
        // sent no tracking event.
        w.User.ChangeCoin(1000);
        Settle();
        w.System.ClearData();
        Assert.Equal((coins, coins), (w.User.GetUserData().Coin, w.User.TempCoin));
        Assert.Empty(events);
        Assert.Equal(TrackSource.Initial, Assert.Single(tracked).Source);
    }

    [Fact]
    public void A_new_player_starts_with_the_default_profile()
    {
        var d = w.User.GetUserData();
        Assert.Equal((5d, 0L, 5, 1001, 1, "1"), (d.Coin, d.Diamond, d.LuckyWheelCount, d.MapId, d.LevelId, d.RoleId));
        // The digits differ between players, so the name is matched by its pattern.
        Assert.Matches("^Player_[0-9]{4}$", d.PlayerName);
        Assert.Equal(5d, w.User.TempCoin);
    }

    [Fact]
    public void The_repeat_tasks_run_from_the_scene_step_to_a_level_change()
    {
        var timer = w.Container.GetSystem<Keelwork.TimerSystem>();
        // With no frame time of its own, the timer advances by the Tick calls alone, which keeps
        // the counts exact.
        timer.FrameElapsedSource = static () => 0;
        var prefs = w.Container.GetUtility<Keelwork.IPrefs>()!;
        // The stored total must be in place before the scene step, which reads it as the starting
        // value.
        prefs.SetString(UserDataSystem.KEY_TOTAL_GAMETIME, "100");
        AfterSceneInitLogicCmd.Steps.Run(w.Container);
        Assert.Equal(100, w.System.totalGameTime);
        Assert.Equal(w.Clock.Seconds, w.Offline.Data.OfflineTicks_);
        Assert.NotNull(w.User.GetUserData().Boxs);
        w.Flush();

        // 29 s: the game time and the offline stamp tick, the 30 s save not yet
        for (var i = 0; i < 29; i++)
        {
            // The clock moves before the tick so that the offline stamp written by the tick equals
            // the clock when it is compared. 29 ticks bring the total from 100 to 129.
            w.Clock.Advance(1);
            timer.Tick(1);
        }
        Assert.Equal("129", prefs.GetString(UserDataSystem.KEY_TOTAL_GAMETIME, ""));
        Assert.Equal(w.Clock.Seconds, w.Offline.Data.OfflineTicks_);
        // Clearing the marks just before the thirtieth second ties the ones checked below to that
        // tick.
        w.Flush();
        w.Clock.Advance(1);
        timer.Tick(1);
        var marked = new IdleGarrow.State.IMarkableModel[]
        {
            w.User, w.RefreshModel, w.Container.GetModel<GameIntPrefsModel>()!, w.Container.GetModel<GameStringPrefsModel>()!,
        };
        Assert.All(marked, m => Assert.True(m.IsDirty));

        w.Flush();
        ClearSystemDataAfterChangeLevelCmd.Steps.Run(w.Container);
        // Five more seconds would give 135 if the tasks still ran; both the stored and the live
        // total must stay at 130.
        timer.Tick(5);
        Assert.Equal("130", prefs.GetString(UserDataSystem.KEY_TOTAL_GAMETIME, ""));
        Assert.Equal(130, w.System.totalGameTime);
    }

    [Fact]
    public void ForceSave_marks_the_refresh_times_with_the_next_tick()
    {
        var timer = w.Container.GetSystem<Keelwork.TimerSystem>();
        timer.FrameElapsedSource = static () => 0;
        w.System.AfterSceneInit();
        // Marks left by the scene step are cleared first. One second is well short of the 30 s
        // save, so the mark seen after the tick comes from ForceSave.
        w.Flush();
        w.System.ForceSave();
        Assert.False(w.RefreshModel.IsDirty);
        timer.Tick(1);
        Assert.True(w.RefreshModel.IsDirty);
    }
}
