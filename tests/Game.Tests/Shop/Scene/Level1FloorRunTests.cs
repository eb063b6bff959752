using Garrow.Samples.Shop;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>
/// Five minutes of the real Level1 floor, headless, with pieces "1" (counter) and "3" (self-service) working: one
/// seeded play at its own pace (<see cref="ShopRun.PlayAtItsOwnPace"/>), the same play on every run however loaded
/// the machine, so a failure replays.
/// </summary>
[StartsFirst]
public sealed class Level1FloorRunTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void CustomersSpawnWithinTheBudgetSelfServeAndPayAndTheCounterQueueMovesUp()
    {
        const int seed = 1;
        using var shop = new ShopRun(data.Path);
        shop.PlayAtItsOwnPace(seed);
        shop.StartShop();
        foreach (var id in new[] { "1", "3" })
        {
            var record = shop.Record(id);
            record.Level = Math.Max(1, record.Level);
            foreach (var part in record.Parts)
                part.State = 2;
        }
        var characters = shop.Container.GetSystem<CharacterSystem>();
        Assert.IsType<LevelFloorScene>(characters.Scene);
        characters.ChangeGenerateCustomerCount(2); // the customer bonus: three on their way at once
        // the counter is the test double's alone: the leader and the employees stand still
        characters.banActorBehavior = true;
        var clerk = new DemoCounterClerk(characters) { ItemSeconds = 1.5f };
        shop.Container.RegisterEvent<UpdateEvent>(_ => clerk.Step(Garrow.Engine.EngineTime.DeltaTime));
        var paid = 0.0;
        var payments = 0;
        shop.Container.RegisterEvent<FloorCoinEarnedEvent>(e =>
        {
            paid += e.Value;
            payments++;
        });
        var leaves = 0;
        shop.Container.RegisterEvent<IdleGarrow.App.CustomerLeaveEvent>(_ => leaves++);
        var coinBefore = shop.User.GetUserData().Coin;
        shop.Host.FrameSeconds = 0.1;
        var maxWaiting = 0;
        var selfServed = 0;
        // at the frame with the most waiting: who waited, so a run over the budget names its cause
        var worst = "";
        var strangers = new HashSet<string>(StringComparer.Ordinal);
        var unbalanced = "";
        // the play frame by frame: who waits and how many places are left, folded into one number
        var trace = 17L;
        for (var frame = 0; frame < 3000; frame++)
        {
            shop.Host.Step();
            var list = characters.GetCustomerList();
            var waiting = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (!list[i].GetIsRemove() && list[i].GetRequirementData().GetRequirementCount() > 0)
                    waiting++;
                if (list[i].GetCurrentCharacterState() == CharacterState.CustomerAutoCollect)
                    selfServed++;
                // nothing in this run sends event customers: every customer on the floor came from the budget
                if (list[i].customerType != ECustomerType.Regular)
                    strangers.Add(list[i].customerType + " customer " + list[i].ownerId + " at frame " + frame);
            }
            trace = unchecked(trace * 31 + waiting * 7 + characters.CustomerBudget * 3 + clerk.Served + characters.CustomerUid * 11);
            // every place of the budget is either left or held by a customer whose wish is not yet paid
            if (waiting + characters.CustomerBudget != 3 && unbalanced.Length == 0)
                unbalanced = "frame " + frame + ": " + waiting + " waiting and " + characters.CustomerBudget + " places left";
            if (waiting > maxWaiting)
            {
                maxWaiting = waiting;
                worst = "frame " + frame + ", budget left " + characters.CustomerBudget + ": " + string.Join("; ", list.Where(c => !c.GetIsRemove()).Select(c =>
                    c.customerType + " " + c.ownerId + " " + c.GetCurrentCharacterState() + "/" + c.currentStateType + " wants " + c.GetRequirementData().GetRequirementCount()
                    + " of " + c.GetRequirementData().GetRequirementId()));
            }
        }

        output.WriteLine($"seed {seed}: customers {characters.CustomerUid}, counter served {clerk.Served}, payments {payments}, coin +{paid}, most waiting {maxWaiting}, trace {trace:x}");
        Assert.True(strangers.Count == 0, "customers from outside the budget: " + string.Join(", ", strangers.Take(5)));
        Assert.True(maxWaiting <= 3, "seed " + seed + ": at most the budget of 3 wait at once, saw " + maxWaiting + " (" + worst + ")");
        Assert.True(unbalanced.Length == 0, "seed " + seed + ": the budget lost or gained a place at " + unbalanced);
        Assert.True(selfServed > 0, "nobody served themselves at piece 3");
        Assert.True(clerk.Served > 3, "the counter served " + clerk.Served);
        Assert.Equal(clerk.Served, leaves);
        Assert.True(payments > clerk.ItemsHanded, "self-service paid nothing");
        Assert.Equal(coinBefore + paid, shop.User.GetUserData().Coin, 6);
        Assert.True(characters.CustomerUid > characters.GetCustomerList().Count);
    }
}
