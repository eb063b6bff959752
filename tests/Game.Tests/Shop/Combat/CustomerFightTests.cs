/*
 * Puts real customers and guards into fights with the combat harness's zombies and follows them
 * through their states: who may be picked as a target, when a hit lands and for how much, and
 * where a fighter goes once its target is gone. CustomerFightHarness adds the character model and
 * system to the combat harness and makes armed bodies; its Run steps the host and then the
 * customers passed to it. Many tests place zombies by hand and park them in a 100 s wait, so that
 * distances stay as set. The floor doubles at the end supply the real guard logic and the leave
 * points.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Game.Tests.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop.Combat;

/// <summary>The shop's answers a hit asks for, fixed.</summary>
internal sealed class TestCombatEconomy(float attack, bool atTop, float rate) : ICustomerCombatEconomy
{
    public float CustomerAttackFactor() => attack;
    public bool IsFurnitureAtTop(string furnitureId) => atTop;
    public float MaxLevelWeaponRate => rate;
}

/// <summary>
/// Armed customers and guards (real <see cref="CustomerController"/>s with a straight-walking agent) against the
/// zombies of the combat harness, with the character system's fight list.
/// </summary>
internal sealed class CustomerFightHarness : IDisposable
{
    /// <summary>
    /// Refers to its weapon by key, so damage and range are those of the row the current harness
    /// registered; a test that wants other numbers changes that row, not this shared template.
    /// </summary>
    public static readonly IdleEquipmentTemplate Gun = new() { key = "combat-test-gun", slot = 2, weaponShowInfo = CombatHarness.Weapon };

    public CustomerFightHarness(WeaponShowInfoTemplate? weapon = null)
    {
        // The combat harness comes first because the model and system are registered with its
        // architecture, and the model goes in before the character system that keeps the area
        // index in it.
        H = new CombatHarness(weapon);
        Model = new CharacterModel();
        H.Architecture.RegisterModel(Model);
        Characters = new CharacterSystem();
        H.Architecture.RegisterSystem(Characters);
        ShopRolls.Of(H.Architecture).Customers = new SeededSource(5);
    }

    public CombatHarness H { get; }
    public CharacterModel Model { get; }
    public CharacterSystem Characters { get; }

    public static CustomerController Body(Vector3 at, string name = "customer")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<DirectWalkAgent>().Speed = 3f;
        // The child carries the name the attack code defines for hit points; with
        // worldPositionStays false it keeps a zero local offset and so sits on the body. The
        // controller is added last, when agent and hit point are already in place.
        var hit = new GameObject(IdleAttackBase<CustomerController>.HitPointName);
        hit.Transform.SetParent(go.Transform, worldPositionStays: false);
        return go.AddComponent<CustomerController>();
    }

    public CustomerController Armed(Vector3 at, int hp = 1000, bool perfect = false)
    {
        var c = Body(at);
        // SetArmed also starts the hunt and enters the customer in the fight list, so an armed
        // customer is in CustomerCheckEnemy when this returns.
        c.SetArmed(Gun, hp, perfect);
        return c;
    }

    /// <summary>A guard of <paramref name="point"/>, standing at <paramref name="at"/>, with the test gun.</summary>
    public CustomerController Guard(EnemyPointController point, Vector3 at, int hp = 1000)
    {
        var c = Body(at, "guard");
        // Sets up a guard without going through AddAreaCustomer: the template names no weapon, the
        // gun is given after it, and the position is set again so that the guard ends at the asked
        // spot whatever SetData did. The link from the point and the entry in the fight list are
        // made by hand for the same reason.
        c.SetData(new CustomerTemplate { key = "guard", prefabName = "AreaCustomer", moveSpeed = 2f, healthPoint = hp, weapon = "none" }, point);
        c.TakeWeapon(Gun, false);
        c.Transform.Position = at;
        c.ChangeState(CharacterState.CustomerPatrol);
        point.customerController = c;
        Characters.AddFightCustomer(c);
        return c;
    }

    /// <summary>Steps the customers and guards once per frame, like the character system's pass.</summary>
    public void Run(double seconds, params CustomerController[] customers)
    {
        var frames = (int)Math.Round(seconds / CombatHarness.Frame);
        for (var i = 0; i < frames; i++)
        {
            // The host goes first, so customers act on the state the enemies reach in the same
            // frame. Removal is asked each time because a customer can die or leave halfway
            // through a run.
            H.Host.Step();
            foreach (var c in customers)
                if (!c.GetIsRemove())
                    c.OnUpdate();
        }
    }

    public void Dispose()
    {
        H.Dispose();
    }
}

public class CustomerFightTests
{
    private static WeaponShowInfoTemplate Gun(int damage = 5, float range = 2f)
    {
        var w = CombatHarness.Weapon0();
        w.damage = damage;
        w.attackRange = range;
        return w;
    }

    [Theory]
    // (the customer's state, armed, whether enemies may pick it)
    [InlineData(CharacterState.CustomerFight, true, true)]
    [InlineData(CharacterState.CustomerCheckEnemy, true, true)]
    [InlineData(CharacterState.CustomerWaitingCheck, true, true)]
    [InlineData(CharacterState.CustomerPatrol, true, true)]
    [InlineData(CharacterState.CustomerToIdleEnemy, true, true)]
    [InlineData(CharacterState.CustomerToTargetLocation, true, false)]
    [InlineData(CharacterState.CustomerIdle, true, false)]
    [InlineData(CharacterState.CustomerDead, true, false)]
    [InlineData(CharacterState.CustomerFight, false, false)]
    public void Enemies_pick_only_an_armed_customer_that_hunts_fights_waits_patrols_or_chases(CharacterState state, bool armed, bool attackable)
    {
        using var f = new CustomerFightHarness();
        var area = f.H.Area(0, 20f, (0, 1, "z"));
        f.H.Start(area);
        var zombie = CombatHarness.Enemies(area).Single();
        var c = f.Armed(new Vector3(0, 0, 0));
        c.isWeapon = armed;
        c.ChangeState(state, state == CharacterState.CustomerWaitingCheck ? StateArgs.For(5f) : StateArgs.With(zombie));

        // The state is checked first, since a customer that had already moved on would make the
        // next line test the wrong row.
        Assert.Equal(state, c.GetCurrentCharacterState());
        Assert.Equal(attackable, c.GetCanBeEnemyCheck());
    }

    [Fact]
    public void A_dead_customer_is_never_picked_and_leaves_the_fight_list()
    {
        using var f = new CustomerFightHarness();
        var area = f.H.Area(0, 20f, (0, 1, "z"));
        f.H.Start(area);
        var c = f.Armed(Vector3.Zero, hp: 10);
        Assert.Contains(c, f.Characters.GetFightCustomerList());

        // 10 hit points less 10 leave 0, which already counts as dead. The list lets go of the
        // customer at once, while its removal is given 1.6 s of frames.
        c.Hurt(10);

        Assert.True(c.GetIsDead());
        Assert.Equal(CharacterState.CustomerDead, c.GetCurrentCharacterState());
        Assert.False(c.GetCanBeEnemyCheck());
        Assert.DoesNotContain(c, f.Characters.GetFightCustomerList());
        f.Run(1.6, c);
        Assert.True(c.GetIsRemove());
    }

    /// <summary>
    /// The row with every factor on gives 5 × 2 × 1.5 × 2 = 30, and perfect alone gives 7.5, cut to
    /// 7.
    /// </summary>
    [Theory]
    // (attack ability, weapon furniture at its top, perfect, guard, damage of one hit with damage 5 and rate 2)
    [InlineData(1f, false, false, false, 5)]
    [InlineData(2f, false, false, false, 10)]
    [InlineData(1f, true, false, false, 10)]
    [InlineData(1f, false, true, false, 7)]
    [InlineData(2f, true, true, false, 30)]
    // a guard: multiplier 1 and no max-level factor, whatever the shop says
    [InlineData(2f, true, false, true, 5)]
    public void A_customer_hit_lands_the_damage_of_its_multiplier_weapon_level_and_perfect_roll(float attack, bool atTop, bool perfect, bool guard, int expected)
    {
        using var f = new CustomerFightHarness(Gun(damage: 5));
        f.H.Architecture.RegisterUtility<ICustomerCombatEconomy>(new TestCombatEconomy(attack, atTop, 2f));
        var area = f.H.Area(0, 1f, (0, 1, "z"));
        f.H.Start(area);
        var zombie = CombatHarness.Enemies(area).Single();
        zombie.Hurt(-990); // 1000 hit points: the fight goes on
        zombie.Transform.Position = new Vector3(1, 0, 0);
        // Parked for 100 s at half the gun's range of 2, the zombie stays put while the hit is on
        // its way.
        zombie.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(100f));
        CustomerController c;
        if (guard)
        {
            c = f.Guard(area.groupList[0].enemyPointControllers[0], Vector3.Zero);
            c.ChangeState(CharacterState.CustomerFight, StateArgs.With(zombie));
        }
        else
        {
            c = f.Armed(Vector3.Zero, perfect: perfect);
        }

        // the first shot fires at once and lands after the hurt delay (0.3 s); the next comes after 1.2 s
        f.Run(0.5, c);

        Assert.Equal(CharacterState.CustomerFight, c.GetCurrentCharacterState());
        Assert.Equal(1000 - expected, zombie.hp);
    }

    [Fact]
    public void A_customer_kills_its_zombie_takes_the_next_in_range_then_waits_and_walks_out_when_none_is_left()
    {
        using var f = new CustomerFightHarness(Gun(damage: 5, range: 2f));
        var area = f.H.Area(0, 1f, (0, 2, "z")); // 10 hit points each: two hits
        var scene = new TestFloorScene();
        // Leaving needs a scene to walk to; its leave point is 3 units from the customer, about 1
        // s at the speed Body sets, well inside the last run.
        f.Characters.Scene = scene;
        f.H.Start(area);
        var zombies = CombatHarness.Enemies(area).ToList();
        zombies[0].Transform.Position = new Vector3(1, 0, 0);
        zombies[1].Transform.Position = new Vector3(1.5f, 0, 0);
        foreach (var z in zombies)
            z.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(100f));
        var c = f.Armed(Vector3.Zero);
        Assert.Equal(CharacterState.CustomerCheckEnemy, c.GetCurrentCharacterState());

        // Shots at 0 s and 1.2 s land at 0.3 s and 1.5 s, and two hits of 5 use up 10 hit points,
        // so the first zombie is down by 1.6 s.
        f.Run(1.6, c);
        Assert.True(zombies[0].GetIsDead());
        Assert.Equal(CharacterState.CustomerFight, c.GetCurrentCharacterState());
        Assert.Same(zombies[1], ((CustomerFight)c.GetMachine()!.GetCurrentState()!).Target);

        // This ends 4.1 s in. The wait lasts 1 s, so finding the customer still in it means the
        // second zombie fell after about 3.1 s; altering the gun's interval or hurt delay shifts
        // that window and needs new run times.
        f.Run(2.5, c);
        Assert.True(zombies[1].GetIsDead());
        Assert.Equal(CharacterState.CustomerWaitingCheck, c.GetCurrentCharacterState());
        f.Run(1.0, c);
        // the 1 s wait, then the hunt finds nothing and the customer walks out by the leave point
        Assert.True(c.isLeave);
        Assert.Equal(CharacterState.CustomerToTargetLocation, c.GetCurrentCharacterState());
        f.Run(3.0, c);
        Assert.True(c.GetIsRemove());
    }

    [Fact]
    public void A_reused_customer_never_lands_the_hit_of_a_shot_from_its_previous_life()
    {
        using var f = new CustomerFightHarness(Gun(damage: 5));
        var area = f.H.Area(0, 1f, (0, 1, "z"));
        f.H.Start(area);
        var zombie = CombatHarness.Enemies(area).Single();
        zombie.Transform.Position = new Vector3(1, 0, 0);
        zombie.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(100f));
        var c = f.Armed(Vector3.Zero);
        // Long enough for the first shot to fire, but well short of its landing at 0.3 s, which
        // leaves one shot pending.
        f.Run(0.1, c);
        var fight = (CustomerFight)c.GetMachine()!.GetCurrentState()!;
        Assert.Equal(1, fight.PendingShots);

        // back to the pool before the hit lands, then out again far from any zombie
        c.Free();
        c.Transform.Position = new Vector3(-30, 0, 0);
        c.SetArmed(CustomerFightHarness.Gun, 1000);
        f.Run(1.0, c);

        // The customer is 31 away in its second life, so a lost hit point could come from the old
        // shot alone. The fight variable still holds the state object of the first life, and its
        // count must be back at 0.
        Assert.Equal(10, zombie.hp);
        Assert.Equal(0, fight.PendingShots);
    }

    [Fact]
    public void A_charging_customer_on_its_way_looks_for_a_zombie_within_range_every_second()
    {
        using var f = new CustomerFightHarness(Gun(range: 2f));
        var area = f.H.Area(0, 40f, (0, 1, "z"));
        f.H.Start(area);
        var zombie = CombatHarness.Enemies(area).Single();
        zombie.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(100f));
        var c = f.Armed(new Vector3(-10, 0, 0));
        c.isCharge = true;
        c.GetNavMeshAgent()!.Speed = 1f;
        c.ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(new Vector3(10, 0, 0)));
        // the zombie stands 2.5 ahead of the walker's path start: out of range at first, within range after 0.5 s
        zombie.Transform.Position = new Vector3(-7.5f, 1f, 0);

        // The two runs lie on either side of the one-second look: at 0.95 s it has not come yet,
        // at 1.05 s it has. Two states are accepted afterwards because the hunt may already have
        // passed on to the fight.
        f.Run(0.95, c);
        Assert.Equal(CharacterState.CustomerToTargetLocation, c.GetCurrentCharacterState());
        f.Run(0.1, c);
        Assert.Contains(c.GetCurrentCharacterState(), new[] { CharacterState.CustomerCheckEnemy, CharacterState.CustomerFight });

        // a customer that is not charging walks on
        var walker = f.Armed(new Vector3(-10, 0.5f, 0));
        walker.GetNavMeshAgent()!.Speed = 1f;
        walker.ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(new Vector3(10, 0.5f, 0)));
        f.Run(1.1, walker);
        Assert.Equal(CharacterState.CustomerToTargetLocation, walker.GetCurrentCharacterState());
    }

    /// <summary>
    /// With a range of 2 the guard notices up to 3: the rows put the zombie at 2.8 and 3.2.
    /// </summary>
    [Theory]
    // (the zombie's distance in attack ranges of 2, whether the patrolling guard goes for it)
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void A_guard_notices_zombies_only_within_1_5_times_its_range(float ranges, bool notices)
    {
        using var f = new CustomerFightHarness(Gun(range: 2f));
        var post = f.H.Area(0, 0f, (0, 1, ""));
        var attacked = f.H.Area(1, 50f, (0, 1, "z"));
        // The index lives twice here: the character system reads the model, the enemy system the
        // test floor. Both must say 1 before Start, so that area 0 counts as captured and area 1
        // as the one under attack.
        f.Model.ChangeCurrentAreaIndex(1);
        f.H.Floor.AreaIndex = 1;
        f.H.Start(post, attacked);
        var zombie = CombatHarness.Enemies(attacked).Single();
        zombie.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(100f));
        var guard = f.Guard(post.groupList[0].enemyPointControllers[0], Vector3.Zero);
        zombie.Transform.Position = new Vector3(ranges * 2f, 0, 0);

        f.Run(0.05, guard);

        Assert.Equal(notices ? CharacterState.CustomerToIdleEnemy : CharacterState.CustomerPatrol, guard.GetCurrentCharacterState());
    }

    [Fact]
    public void A_guard_whose_step_failed_leaves_its_post_empty_for_the_next_guard_and_the_fight_list()
    {
        using var f = new CustomerFightHarness(Gun(range: 2f));
        var post = f.H.Area(0, 0f, (0, 1, ""));
        f.H.Start(post);
        var point = post.groupList[0].enemyPointControllers[0];
        var guard = f.Guard(point, Vector3.Zero);

        guard.LeaveAfterFault();

        // before, the post kept the failed guard and its group never sent another
        Assert.Null(point.customerController);
        Assert.True(guard.GetIsRemove());
        Assert.DoesNotContain(guard, f.Characters.GetFightCustomerList());
    }

    /// <summary>
    /// The rows lie on either side of 5. For 4 the second zombie is at x = 2, about 2.06 from the
    /// guard and inside the notice range of 3; for 6 it is at x = 3, about 3.04 away, and comes
    /// into range as the guard walks home, which must not turn it aside.
    /// </summary>
    [Theory]
    // (the guard's distance from its group centre when its target fell, walks home fast)
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    public void A_guard_whose_target_fell_patrols_near_home_and_walks_home_fast_without_looking_from_farther_than_5(float distance, bool home)
    {
        using var f = new CustomerFightHarness(Gun(range: 2f));
        var post = f.H.Area(0, 0f, (0, 1, ""));
        var attacked = f.H.Area(1, 50f, (0, 2, "z"));
        f.Model.ChangeCurrentAreaIndex(1);
        f.H.Floor.AreaIndex = 1;
        f.H.Start(post, attacked);
        var zombies = CombatHarness.Enemies(attacked).ToList();
        foreach (var z in zombies)
            z.ChangeState(CharacterState.IdleEnemyWaitingCheck, StateArgs.For(100f));
        var guard = f.Guard(post.groupList[0].enemyPointControllers[0], new Vector3(distance, 0, 0));
        zombies[0].Transform.Position = new Vector3(distance + 2.5f, 0, 0);
        guard.ChangeState(CharacterState.CustomerToIdleEnemy, StateArgs.With(zombies[0]));
        // Killed after the chase has begun, so the guard learns of the death in its own next step
        // rather than being sent after a dead zombie.
        zombies[0].DoDead();
        // another zombie within notice range, on the way home
        zombies[1].Transform.Position = new Vector3(distance * 0.5f, 0.5f, 0);

        f.Run(0.05, guard);

        if (home)
        {
            Assert.Equal(CharacterState.CustomerToTargetLocation, guard.GetCurrentCharacterState());
            Assert.True(guard.isReset);
            Assert.Equal(CustomerController.ResetSpeed, guard.GetNavMeshAgent()!.Speed);
            f.Run(0.5, guard);
            Assert.Equal(CharacterState.CustomerToTargetLocation, guard.GetCurrentCharacterState());
        }
        else
        {
            // patrolling again, it notices the zombie near it and goes for it
            Assert.Contains(guard.GetCurrentCharacterState(), new[] { CharacterState.CustomerToIdleEnemy, CharacterState.CustomerFight });
        }
    }

    [Fact]
    public void A_dead_guard_is_replaced_15_s_after_its_death()
    {
        using var f = new CustomerFightHarness();
        var made = new List<CustomerController>();
        // The character system asks this factory for a new guard, so the list counts how many it
        // has sent. Post and fight list are not set here, which leaves both to the system under
        // test.
        f.Characters.CreateAreaCustomer = (point, _) =>
        {
            var g = CustomerFightHarness.Body(point.Position, "guard");
            g.SetData(new CustomerTemplate { key = "guard", prefabName = "AreaCustomer", moveSpeed = 2f, healthPoint = 50, weapon = "none" }, point);
            g.TakeWeapon(CustomerFightHarness.Gun, false);
            made.Add(g);
            return g;
        };
        var floor = new CharacterEnemyFloor(f.Characters, f.H.Floor);
        // Replaced before Start, so that captures and guard requests reach the real character
        // system instead of the recorder.
        f.H.System.Floor = floor;
        var area = f.H.Area(0, 0f, (0, 1, "z"));
        var next = f.H.Area(1, 40f, (0, 1, "z"));
        f.H.Start(area, next);
        f.H.Run(20); // refills tick while the area stands
        // This is the single zombie of area 0: its death captures the area, moves the index to 1
        // and brings the first guard.
        CombatHarness.Enemies(area).Single().Hurt(100);
        Assert.Equal(1, f.Model.GetCurrentAreaIndex());
        var first = Assert.Single(made);
        Assert.Same(first, area.groupList[0].enemyPointControllers[0].customerController);

        // The 3 s gap tells two timers apart. One running since the capture would send a guard 12
        // s after the death, within the 14.9 s; one started by the death sends it at 15 s, inside
        // the last 0.2 s.
        f.H.Run(3);
        first.Hurt(100);
        Assert.Null(area.groupList[0].enemyPointControllers[0].customerController);
        f.H.Run(14.9);
        Assert.Single(made);
        f.H.Run(0.2);
        Assert.Equal(2, made.Count);
        Assert.Same(made[1], area.groupList[0].enemyPointControllers[0].customerController);
        Assert.Contains(made[1], f.Characters.GetFightCustomerList());
    }
}

/// <summary>The test floor with the real character system's guards, captured index and customer search.</summary>
internal sealed class CharacterEnemyFloor(CharacterSystem characters, TestEnemyFloor rest) : IEnemyFloor
{
    /// <summary>
    /// The index is the character system's, so captures leave the wrapped floor's own AreaIndex
    /// unchanged; read the model instead.
    /// </summary>
    public int GetCurrentAreaIndex() => characters.GetCurrentAreaIndex();
    public void ChangeCurrentAreaIndex(int delta) => characters.ChangeCurrentAreaIndex(delta);
    /// <summary>
    /// False keeps refills going: a floor that answers true stops missing enemies from coming back.
    /// </summary>
    public bool AllFurnitureAtTop() => false;
    public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation) => characters.AddAreaCustomer(point, immediatelyLocation);
    public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance) => characters.EnemyCheckCustomer(enemy, distance);
    public bool EventWantsEnemy() => rest.EventWantsEnemy();
    public void EventEnemyGenerated() => rest.EventEnemyGenerated();
    public void ResetEventCount() => rest.ResetEventCount();
    public void EventEnemyDead() => rest.EventEnemyDead();
    public void PlaySound(string name) { }
    public void OnAreaCaptured(EnemyAreaController area, int oldIndex) => rest.OnAreaCaptured(area, oldIndex);
}

/// <summary>A floor with only its two leave points, near the fight.</summary>
internal sealed class TestFloorScene : IShopFloorScene
{
    public TestFloorScene()
    {
        CustomerLeavePoint = new GameObject("leave").Transform;
        CustomerLeavePoint.Position = new Vector3(-3, 0, 0);
        EventCustomerLeavePoint = new GameObject("eventLeave").Transform;
        EventCustomerLeavePoint.Position = new Vector3(3, 0, 0);
    }

    public Transform? CharacterNode => null;
    public IReadOnlyList<Transform> CustomerBornPoints { get; } = [];
    public IReadOnlyList<ICustomerQueue> CustomerQueues { get; } = [];
    public Transform? CustomerLeavePoint { get; }
    public Transform? CustomerDirectLeavePoint => CustomerLeavePoint;
    public Transform? EventCustomerLeavePoint { get; }
    public Transform? IdleEventCustomerBornPoint => null;
    public ICustomerQueue? CarEventCustomerPoint => null;
}
