/*
 * Checks that services, systems and replaceable calls belong to one Architecture container. Tests
 * fill container a, then look at a second or bare one to see that nothing leaked. Lookups go
 * through static Of or For methods that take the container; where none is registered they give a
 * fallback or make one and keep it. Several are also asked with null, which must not throw. The
 * private types at the top and bottom are fixed answers whose values or identity the asserts can
 * recognise.
 */
using Garrow.Game.Tests.State.Rewards;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Framework;

/// <summary>Services and seams found through a container: each container has its own, and a test's answer is kept.</summary>
public sealed class ContainerSeamTests
{
    /// <summary>
    /// Only the profit per second varies; the other answers are constants that the asserts do not
    /// look at.
    /// </summary>
    private sealed class FixedIncome(double perSecond) : IShopIncome
    {
        public double GetAllFurnitureSecondProfit() => perSecond;
        public int GetAllFurnitureLevel() => 3;
        public bool CheckFurnituresLevel() => true;
        public float GetIdleAbilityValue(IdleAbilityKind ability) => 1f;
    }

    [Fact]
    public void A_utility_made_on_first_ask_is_made_once_per_container_and_one_registered_before_is_kept()
    {
        var a = new Architecture();
        var b = new Architecture();
        var made = 0;
        // The factory counts its runs. The second ask passes a factory too, but made stays at 1
        // because the stored utility is returned without calling it.
        var first = a.GetOrRegisterUtility(() => { made++; return new MainScreenSources(a); });
        Assert.Same(first, a.GetOrRegisterUtility(() => { made++; return new MainScreenSources(a); }));
        Assert.NotSame(first, MainScreen.Of(b));
        Assert.Equal(1, made);

        // Built for b but registered in c, so the lookup must return whatever is registered
        // instead of making a new one for c.
        var own = new MainScreenSources(b);
        var c = new Architecture();
        c.RegisterUtility(own);
        Assert.Same(own, MainScreen.Of(c));
    }

    [Fact]
    public void The_shop_income_is_the_containers_own_and_none_without_one()
    {
        var a = new Architecture();
        Assert.Same(NoShopIncome.Instance, ShopIncome.Of(a));
        Assert.Same(NoShopIncome.Instance, ShopIncome.Of(null));
        var income = new FixedIncome(2.5);
        a.RegisterUtility<IShopIncome>(income);
        Assert.Same(income, ShopIncome.Of(a));
        Assert.Same(NoShopIncome.Instance, ShopIncome.Of(new Architecture()));
        // income-seconds coins pay that container's profit; any other reward its whole count
        var seconds = new IdleGarrow.Tables.RewardItem { type = IdleGarrow.Tables.RewardItem.CoinType, id = IdleGarrow.Tables.RewardItem.IncomeSecondsCoinId, count = 60 };
        // The count means seconds here: 60 seconds at 2.5 per second pay 150. Without an income
        // the profit is zero, so the next line expects 0.
        Assert.Equal(150, seconds.GetFinalCount(ShopIncome.Of(a)));
        Assert.Equal(0, seconds.GetFinalCount(ShopIncome.Of(new Architecture())));
    }

    [Fact]
    public void A_lifecycle_place_filled_in_one_container_is_empty_in_another_and_fill_keeps_an_earlier_call()
    {
        // Place "A" has no built-in call and "B" has one that sends an event, so the lists show
        // both a filled place and an untouched one.
        var steps = new LifecycleSteps("test", ("A", null), ("B", static a => a.SendEvent(new Seen("B built-in"))));
        var a = new Architecture();
        var b = new Architecture();
        var seenA = new List<string>();
        var seenB = new List<string>();
        a.RegisterEvent<Seen>(e => seenA.Add(e.What));
        b.RegisterEvent<Seen>(e => seenB.Add(e.What));

        Assert.True(steps.Set(a, "A", static x => x.SendEvent(new Seen("A spy"))));
        // Fill returns true because the place exists, yet it keeps the spy set before. In b the
        // place is still empty, so the same call takes effect there.
        Assert.True(steps.Fill(a, "A", static x => x.SendEvent(new Seen("A fill"))));
        Assert.True(steps.Fill(b, "A", static x => x.SendEvent(new Seen("A fill"))));
        // "C" was not declared in the constructor, so Set reports false instead of adding a place.
        Assert.False(steps.Set(a, "C", static _ => { }));
        steps.Run(a);
        steps.Run(b);
        // A container with nothing set and no listeners must run without throwing: "A" is skipped
        // and the event from "B" reaches nobody.
        steps.Run(new Architecture());

        Assert.Equal(["A spy", "B built-in"], seenA);
        Assert.Equal(["A fill", "B built-in"], seenB);
        // null puts the built-in call back
        steps.Set(a, "A", null);
        seenA.Clear();
        steps.Run(a);
        Assert.Equal(["B built-in"], seenA);
    }

    [Fact]
    public void A_scene_place_runs_only_in_the_container_that_filled_it()
    {
        var a = new Architecture();
        var b = new Architecture();
        var runs = new List<IArchitecture>();
        ScenePlaces.Set(a, ScenePlaces.AfterLevelLoadDoGuide, runs.Add);
        // Throws if it ever runs, so a Fill that replaced the earlier call would fail the test at
        // Run.
        ScenePlaces.Fill(a, ScenePlaces.AfterLevelLoadDoGuide, static _ => throw new InvalidOperationException("the spy was replaced"));
        ScenePlaces.Run(ScenePlaces.AfterLevelLoadDoGuide, a);
        // Nothing was set in b, so this run must neither throw nor reach the call held by a.
        ScenePlaces.Run(ScenePlaces.AfterLevelLoadDoGuide, b);
        Assert.Equal([a], runs);
    }

    [Fact]
    public void The_refresh_places_and_the_floor_services_are_one_set_per_container()
    {
        var a = new Architecture();
        var b = new Architecture();
        Assert.Same(RefreshPlaces.Of(a), RefreshPlaces.Of(a));
        Assert.NotSame(RefreshPlaces.Of(a), RefreshPlaces.Of(b));
        var called = 0;
        RefreshPlaces.Of(a).ResetFreeBox.Call = () => called++;
        // Runs b first, while only a has a call. If the places were shared, called would end at 2
        // instead of 1.
        RefreshPlaces.Of(b).ResetFreeBox.Run();
        RefreshPlaces.Of(a).ResetFreeBox.Run();
        Assert.Equal(1, called);

        Assert.Same(ShopFloor.Of(a), ShopFloor.Of(a));
        // without an idle event system there is no event, a car customer wants one item, and the guide counts as done
        var floor = ShopFloor.Of(b);
        Assert.False(floor.IsCustomerEventRunning());
        Assert.False(floor.IsEnemyEventRunning());
        Assert.Equal(1, floor.EventTargetCount());
        Assert.True(floor.IsEquipmentGuideCompleted());
    }

    /// <summary>
    /// Only the enemy progress varies, so 0.5 in a result can be traced to this object.
    /// </summary>
    private sealed class Features(float enemies) : IUserDataFeatures
    {
        public int GetResourceCount(ResourcesType type) => 4;
        public float GetCraftLevelOfflineTime() => 0f;
        public bool HasOpenMainTask() => false;
        public float GetEnemyProgress() => enemies;
        public bool BattleUnlock => true;
    }

    [Fact]
    public void The_wallet_features_and_the_coin_offer_are_each_containers_own()
    {
        var a = new Architecture();
        var b = new Architecture();
        UserDataFeaturePlace.Of(a).Features = new Features(0.5f);
        CoinVideoOffer.Of(a).canGetCoinCount = 250;

        Assert.Equal(0.5f, UserDataFeaturePlace.Of(a).Features.GetEnemyProgress());
        Assert.Same(NoUserDataFeatures.Instance, UserDataFeaturePlace.Of(b).Features);
        Assert.Same(NoUserDataFeatures.Instance, UserDataFeaturePlace.Of(null).Features);
        Assert.Equal(250, CoinVideoOffer.Of(a).canGetCoinCount);
        Assert.Equal(0, CoinVideoOffer.Of(b).canGetCoinCount);
        // a level without enemies reports its own container's feature progress
        Assert.Equal(0.5f, MainScreen.Of(a).Enemies.GetEnemyProgress());
        // Container b has no features of its own, so the 1 comes from NoUserDataFeatures.
        Assert.Equal(1f, MainScreen.Of(b).Enemies.GetEnemyProgress());
        // null puts the answer of no feature back
        UserDataFeaturePlace.Of(a).Features = null!;
        Assert.Same(NoUserDataFeatures.Instance, UserDataFeaturePlace.Of(a).Features);
    }

    [Fact]
    public void The_enemy_system_of_a_container_answers_while_it_lives_and_the_ban_server_is_the_containers_own()
    {
        var a = new Architecture();
        var b = new Architecture();
        var enemies = new IdleEnemySystem();
        a.RegisterSystem(enemies);
        Assert.Same(enemies, IdleEnemySystem.Of(a));
        Assert.Null(IdleEnemySystem.Of(b));
        Assert.Null(IdleEnemySystem.Of(null));
        // Reset ends the system's life: the lookup gives null afterwards, although the test never
        // takes the system out of the container.
        enemies.Reset();
        Assert.Null(IdleEnemySystem.Of(a));

        a.RegisterUtility<IAccountServerAddress>(new Address("http://127.0.0.1:9"));
        Assert.Equal("http://127.0.0.1:9", AccountValidHelper.BaseUrlOf(a));
    }

    /// <summary>
    /// The text is three numbers split by colons, the last being the count: 1000:1000:5 must reach
    /// the owner as "diamond 5". The subscription is recorded without a count.
    /// </summary>
    [Theory]
    [InlineData("1000:1000:5", "diamond 5")]
    [InlineData("1002:1000:3", "hammer 3")]
    [InlineData("1003:1004:2", "pvpTicket 2")]
    [InlineData("1004:1:6", "chips 6")]
    [InlineData("2000:1:50", "passExp 50")]
    [InlineData("2002:1:1", "subscribe")]
    [InlineData("3002:1006:7", "material Normal 7")]
    public void A_reward_reaches_the_owner_of_the_container_it_is_granted_in_and_no_other(string text, string call)
    {
        var a = new Architecture();
        var b = new Architecture();
        // Both containers get recording owners, so a reward sent to the wrong one shows up in
        // ownersB instead of vanishing.
        var ownersA = new RecordingOwners().Install(a);
        var ownersB = new RecordingOwners().Install(b);
        Assert.True(GameUtils.TryFullCommonItemData(text, out var item));

        GameUtils.GetItemByCommonData(a, item, EResourceFromType.Mail, "m1");
        Assert.Equal([call], ownersA.Calls);
        // The source passed to the grant must arrive unchanged in the reports. Assert.All also
        // passes on an empty list, so this does not demand that a report exists.
        Assert.All(ownersA.Reports, r => Assert.Equal(EResourceFromType.Mail, r.From));
        Assert.Empty(ownersB.Calls);
        Assert.Empty(ownersB.Reports);
        // a container without that owner grants nothing, though another container has one
        GameUtils.GetItemByCommonData(new Architecture(), item, EResourceFromType.Mail, "m1");
        GameUtils.GetItemByCommonData(null, item, EResourceFromType.Mail, "m1");
        // Still one call: the grants to a bare container and to null did not fall back to a's
        // owners.
        Assert.Equal([call], ownersA.Calls);
        Assert.Empty(ownersB.Calls);
    }

    [Fact]
    public void The_reward_owners_are_made_once_per_container_and_an_owner_set_without_one_is_seen_by_nobody()
    {
        var a = new Architecture();
        Assert.Same(RewardOwners.Of(a), RewardOwners.Of(a));
        Assert.NotSame(RewardOwners.Of(a), RewardOwners.Of(new Architecture()));
        // Without a container there is nowhere to keep the owners, so this assignment goes to an
        // object nobody else gets. The next lookup shows Wallet as null again.
        RewardOwners.Of(null).Wallet = new RecordingOwners();
        Assert.Null(RewardOwners.Of(null).Wallet);
        Assert.Null(RewardOwners.Of(a).Wallet);
    }

    [Fact]
    public void The_product_query_is_the_containers_own_else_the_store_tables()
    {
        var a = new Architecture();
        // A registered query takes precedence over the table-based one, which is what bare and
        // null containers get below.
        a.RegisterUtility<IStoreProductQuery>(new FixedPrice("$9.99"));
        Assert.Equal("$9.99", GameUtils.GetSkuInfoQuery(a, "p1").fullPrice);
        Assert.Equal("$", GameUtils.GetCurrencySymbol(a));
        Assert.IsType<TableStoreProductQuery>(StoreProducts.Of(new Architecture()));
        Assert.IsType<TableStoreProductQuery>(StoreProducts.Of(null));
    }

    [Fact]
    public void The_shop_tables_economy_star_reward_and_camera_controller_are_each_containers_own()
    {
        var a = new Architecture();
        var b = new Architecture();
        // The first part of the furniture text is the id, so "7:1.1:8:0" must be parsed into one
        // entry with Id "7".
        var row = new IdleGarrow.Tables.LevelTemplate { key = "1", furnitureId = ["7:1.1:8:0"], startUpgradeLevel = [5], furnitureMaxLevel = 5 };
        // Only level 1 has a row in a, and b has none for any id, so HasRow tells whose tables
        // were read.
        ShopTables.Of(a).Level = id => id == 1 ? row : null;
        ShopTables.Of(b).Level = static _ => null;
        Assert.Same(ShopTables.Of(a), ShopTables.Of(a));
        // each container parses its own rows and keeps its own cache
        Assert.True(LevelEconomy.Get(ShopTables.Of(a), 1, 1).HasRow);
        // Asked after a with the same arguments: a cache keyed by those numbers alone would return
        // a's row here.
        Assert.False(LevelEconomy.Get(ShopTables.Of(b), 1, 1).HasRow);
        Assert.Equal("7", LevelEconomy.Get(ShopTables.Of(a), 1, 1).Entries.Single().Id);

        // Taken from a third container and then registered in a, so For(a) can return it only by
        // looking up the registration.
        var economy = ShopEconomy.For(new Architecture());
        a.RegisterUtility<IShopEconomy>(economy);
        Assert.Same(economy, ShopEconomy.For(a));
        Assert.IsType<NoShopEconomy>(ShopEconomy.For(b));
        // The type check is not enough, since a bare container supplied economy as well. Comparing
        // instances shows that b has its own, and the next line that it is kept.
        Assert.NotSame(economy, ShopEconomy.For(b));
        Assert.Same(ShopEconomy.For(b), ShopEconomy.For(b));

        var stars = new List<string>();
        // Replaces the call in a only. Comparing the delegates shows that b kept its own without
        // having to run it.
        ShopRewards.Of(a).GrantStarReward = (_, id) => stars.Add(id);
        ShopRewards.Of(a).GrantStarReward(new IdleGarrow.Tables.RewardItem(), "7");
        Assert.NotSame(ShopRewards.Of(a).GrantStarReward, ShopRewards.Of(b).GrantStarReward);
        Assert.Equal(["7"], stars);

        var focus = new NoFocus();
        // The test registers no CameraSystem, so GetSystem has to supply one and return the same
        // one next time, or the controller set here would be lost.
        a.GetSystem<IdleGarrow.UI.CameraSystem>().Controller = focus;
        Assert.Same(focus, a.GetSystem<IdleGarrow.UI.CameraSystem>().Controller);
        Assert.Null(b.GetSystem<IdleGarrow.UI.CameraSystem>().Controller);
    }

    /// <summary>
    /// Does nothing when asked to focus; the test uses only its identity, to recognise the
    /// controller it set.
    /// </summary>
    private sealed class NoFocus : IdleGarrow.UI.ICameraFocus
    {
        public Garrow.Engine.Rendering.Camera? TouchCamera => null;
        public void FocusOn(System.Numerics.Vector3 worldPosition, float zoom) { }
    }

    /// <summary>
    /// Answers any product id with the same price and marks it valid, so the price seen by the test
    /// can only come from this query.
    /// </summary>
    private sealed class FixedPrice(string price) : IStoreProductQuery
    {
        public SkuInfo GetSkuInfo(string productId) => new() { identifier = productId, valid = true, fullPrice = price };
    }

    private sealed class Address(string baseUrl) : IAccountServerAddress
    {
        public string BaseUrl => baseUrl;
    }

    /// <summary>
    /// Carries the name of the call that sent it, so the collected lists show which calls ran and
    /// in what order.
    /// </summary>
    private readonly record struct Seen(string What);
}
