/*
 * Covers the pass, subscription, shop, timed pack, popup and arena models, and the steps that
 * clear progress on a level change. Each test registers the models it needs in the ModelFixture
 * container, calls them and reads their Data records. The subscription test also replaces the
 * static ServerTime.Instance, which outlives the test, so Dispose puts the earlier clock back
 * before it tears down the container.
 */
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using VARNIX;

namespace Garrow.Game.Tests.State.Models;

public sealed class StoreModelsTests : IDisposable
{
    private readonly ModelFixture f = new();
    /// <summary>
    /// Read when the instance is made, before a test body can replace the clock.
    /// </summary>
    private readonly ServerTime previousClock = ServerTime.Instance;

    public void Dispose()
    {
        ServerTime.Instance = previousClock;
        f.Dispose();
    }

    /// <summary>
    /// Midnight UTC, so the hours added in the tests are UTC hours.
    /// </summary>
    private static readonly System.DateTime day = new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole seconds since the game's own epoch, the unit in which the subscription times are
    /// stored.
    /// </summary>
    private static long Unix(System.DateTime t) => (long)(t - Time.DateTime.StandardUtcTime).TotalSeconds;

    /// <summary>
    /// A new record starts at 100 and a level takes 100: 2000 more is cut to the cap of 1500, level
    /// 15, while 250 gives level 2 with the remainder dropped.
    /// </summary>
    [Theory]
    [InlineData(2000, 1500, 15)]
    [InlineData(-50, 50, 0)]
    [InlineData(150, 250, 2)]
    public void Pass_experience_is_capped_and_gives_the_level(int exp, int stored, int level)
    {
        var model = f.Add(new PassModel());
        model.ChangeExp(exp);
        Assert.Equal((stored, level), (model.Data.CurrenExp, model.GetCurrentLevel()));
    }

    /// <summary>
    /// A subscription day starts at 09:00 UTC. At 08:59 on the 10th the current day began on the
    /// 9th, so the claim is dated the 9th and the end is the 16th; one minute later both move on a
    /// day.
    /// </summary>
    [Theory]
    [InlineData(8, 59, 6, -1)]
    [InlineData(9, 0, 7, 0)]
    public void Subscriptions_turn_at_nine_utc(int hour, int minute, int endDays, int claimDays)
    {
        var now = day.AddHours(hour).AddMinutes(minute);
        ServerTime.Instance = new ServerTime(localClock: () => now);
        var model = f.Add(new SubscribeModel());
        model.GetNewSubscribe();
        model.GetReward();
        Assert.Equal(Unix(day.AddDays(endDays).AddHours(9)), model.Data.EndTime);
        Assert.Equal(Unix(day.AddDays(claimDays).AddHours(9)), model.Data.LastGetRewardTime);
    }

    [Fact]
    public void A_purchase_is_recorded_once()
    {
        var model = f.Add(new ShopModel());
        model.AddBuy("a");
        ((IFrameBatchedModel)model).TakeMark();
        model.AddBuy("a");
        Assert.Equal(["a"], model.Data.Items);
        Assert.False(model.IsDirty);
    }

    [Fact]
    public void New_timed_packs_are_added_once_and_bought_ones_marked()
    {
        var packs = new List<(string, int)> { ("p1", -1), ("p2", 3600) };
        var model = new TimedGiftPackageModel
        {
            TimedPacks = () => packs,
            StoreRowOf = iap => iap == "com.starter" ? new StoreTemplate { key = "starterpack1" } : iap == "com.p2" ? new StoreTemplate { key = "p2" } : null,
        };
        f.Add(model);
        // Registering the model already creates the infos. An end time of -1 is kept as it is,
        // while the 3600 of p2 is stored as 0, not as a time in the future.
        Assert.Equal([("p1", -1L), ("p2", 0L)], model.Data.TimedGiftPackageInfoList.Select(i => (i.Type, i.EndTime)));

        packs.Add(("p3", 0));
        model.CheckNewPack();
        Assert.Equal(["p1", "p2", "p3"], model.Data.TimedGiftPackageInfoList.Select(i => i.Type));
        // as many infos as packs: nothing more, whatever their types
        packs[2] = ("p4", 0);
        model.CheckNewPack();
        Assert.Equal(3, model.Data.TimedGiftPackageInfoList.Count);

        var refresh = f.Record<RefreshStarterPackEvent>();
        model.BuyGiftPack("com.p2");
        model.BuyGiftPack("com.unknown");
        // Buying turns the store id into a row key and sets that pack's state to 2. An id without
        // a row changes nothing, and a type that is not listed reads as -1.
        Assert.Equal((2, -1), (model.CheckGiftPackState("p2"), model.CheckGiftPackState("nope")));
        Assert.Empty(refresh);
        // The starter pack sends the refresh event although the list has no info of its type; the
        // purchases above sent none.
        model.BuyGiftPack("com.starter");
        Assert.Single(refresh);
    }

    [Fact]
    public void The_popup_model_is_the_popup_systems_flags()
    {
        var model = f.Add(new PopupModel());
        var popups = new IdleGarrow.UI.PopupSystem();
        f.Container.RegisterSystem(popups);
        // The flag is set through the system but read from the model, which must also be marked
        // for saving.
        popups.SetLootUpgradePopup(true);
        Assert.True(model.GetLootUpgradePopup());
        Assert.True(model.IsDirty);
    }

    [Fact]
    public void The_arena_first_entry_flag()
    {
        var model = f.Add(new PvpModel());
        Assert.True(model.CheckFirstIntoPvp());
        model.SetFirstIntoPvp(false);
        Assert.False(model.CheckFirstIntoPvp());
        // The ticket count has no floor at zero, so a caller has to check the balance before it
        // spends.
        model.ChangePvpTicketCount(-1);
        Assert.Equal(-1, model.GetPvpTicketCount());
    }

    [Fact]
    public void A_level_change_clears_the_level_state_but_keeps_the_fight_count()
    {
        var tasks = f.Add(new TaskRecordModel());
        var scene = f.Add(new SceneModel());
        var characters = f.Add(new CharacterModel());
        tasks.Data.TaskItemList.AddRange([
            new TaskItemDataT { RecordKey = "CompleteFightLevel", CurrentProgress = 7 },
            new TaskItemDataT { RecordKey = "A", CurrentProgress = 3 },
            new TaskItemDataT { RecordKey = "B", CurrentProgress = 5 }]);
        scene.Data.Furnitures.Add(new FurnitureDataT { Id = "1" });
        // This end time cannot have passed, so the count of 0 below comes from the clearing and
        // not from expiry.
        characters.Data.TemporaryEmployeeTimeList.Add(new TemporaryEmployeeTimeDataT { EndTime = long.MaxValue });
        characters.ChangeCurrentAreaIndex(2);
        ClearSaveDataAfterChangeLevelCmd.Steps.Run(f.Container);
        Assert.Equal([7, 0, 0], tasks.Data.TaskItemList.Select(t => t.CurrentProgress));
        Assert.Empty(scene.Data.Furnitures);
        // The cleared scene must still have a Levels object under Upgrades, not null.
        Assert.NotNull(scene.Data.Upgrades.Levels);
        Assert.Equal((0, 0), (characters.GetTemporaryEmployeeCount(), characters.GetCurrentAreaIndex()));
    }
}
