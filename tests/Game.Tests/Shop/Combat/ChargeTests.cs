/*
 * Checks how customers gather for a charge and are released together, and how an area wanderer
 * moves between its points. A customer first joins the move list, passes to the wait list on
 * arrival, and leaves through the ReleaseChargeCustomer callback when the group is full or the
 * charge is forced. The tests put their own list behind that callback, so the order of release can
 * be compared directly.
 */
using Garrow.Engine;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Combat;

public class ChargeTests
{
    /// <summary>
    /// Hands the harness over undisposed, so the calling test has to wrap it in a using block.
    /// </summary>
    private static (CombatHarness H, CharacterSystem Characters, List<CustomerController> Released) Floor()
    {
        var h = new CombatHarness();
        var characters = new CharacterSystem();
        h.Architecture.RegisterSystem(characters);
        var released = new List<CustomerController>();
        characters.ReleaseChargeCustomer = released.Add;
        return (h, characters, released);
    }

    /// <summary>
    /// ToList matters here: a lazy sequence would create new customers each time it was walked, and
    /// the comparisons by instance would fail.
    /// </summary>
    private static List<CustomerController> Customers(int count) =>
        Enumerable.Range(0, count).Select(i => new GameObject("c" + i).AddComponent<CustomerController>()).ToList();

    [Fact]
    public void The_16th_arrival_releases_every_waiting_customer_in_order()
    {
        var (h, characters, released) = Floor();
        using (h)
        {
            var customers = Customers(17);
            customers.ForEach(characters.AddChargeCustomerToMoveList);
            foreach (var c in customers.Take(15))
                characters.AddChargeCustomer(c);
            Assert.Empty(released);

            // Fifteen waiting customers release nobody; this arrival completes the group of 16.
            // The 17th is still walking, so it stays in the move list and is not released.
            characters.AddChargeCustomer(customers[15]);
            Assert.Equal(customers.Take(16), released);
            Assert.All(released, c => Assert.Equal(ECustomerStage.Served, c.currentStateType));
            Assert.Empty(characters.GetChargeWaitList());
            Assert.Equal([customers[16]], characters.GetChargeMoveList());
            // 17 departures: the wait point index went round once
            Assert.Equal(1, characters.CurrentWaitPointIndex);
        }
    }

    [Fact]
    public void A_forced_charge_releases_those_walking_and_those_waiting_and_starts_the_points_again()
    {
        var (h, characters, released) = Floor();
        using (h)
        {
            var customers = Customers(5);
            customers.ForEach(characters.AddChargeCustomerToMoveList);
            characters.AddChargeCustomer(customers[0]);
            characters.AddChargeCustomer(customers[1]);

            characters.ForceHappenCharge();

            // Those still walking (2, 3, 4) go first, then those waiting (0, 1), each group in its
            // own order. The wait point index returns to 0 after five departures.
            Assert.Equal([customers[2], customers[3], customers[4], customers[0], customers[1]], released);
            Assert.Empty(characters.GetChargeMoveList());
            Assert.Empty(characters.GetChargeWaitList());
            Assert.Equal(0, characters.CurrentWaitPointIndex);
        }
    }

    [Fact]
    public void A_placed_wanderer_strolls_between_its_wander_points()
    {
        using var h = new CombatHarness();
        var characters = new CharacterSystem();
        h.Architecture.RegisterSystem(characters);
        // A fixed seed makes the wanderer's rolls repeat from run to run.
        ShopRolls.Of(h.Architecture).AreaWalkers = new Battle.SeededSource(3);
        var points = new[] { new GameObject("w1").Transform, new GameObject("w2").Transform };
        points[1].Position = new System.Numerics.Vector3(2, 0, 0);
        var go = new GameObject("wanderer");
        go.AddComponent<DirectWalkAgent>();
        var wanderer = go.AddComponent<AreaCustomerController>();
        wanderer.SetData(new IdleGarrow.Tables.CustomerTemplate { key = "g", skinName = "cop", moveSpeed = 4f }, points);
        characters.AddAreaWanderer(wanderer);

        var visited = new HashSet<float>();
        // 400 steps of 0.05 s give 20 s of walking and resting. Positions count only while the
        // wanderer idles, so points passed on the way are left out, and rounding absorbs small
        // stopping offsets.
        for (var i = 0; i < 400; i++)
        {
            h.Run(0.05);
            if (wanderer.GetCurrentCharacterState() == CharacterState.AreaCustomerIdle)
                visited.Add(MathF.Round(wanderer.GetPosition().X));
        }
        Assert.Equal([0f, 2f], visited.Order());
    }
}
