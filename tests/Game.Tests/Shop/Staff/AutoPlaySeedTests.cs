/*
 * Checks how a roll seed travels from the run's arguments to the autoplay, from there to the
 * floor's random streams and the shared generator, and how it is taken back. The autoplay puts its
 * seed on the container's ShopRolls when the host steps, and destroying its object restores what
 * was there before. Two random sources are compared through Draws, which uses up eight numbers of
 * each, so a source must be reseeded before it can be compared from its start again.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The autoplay's roll seed: read from the run's arguments, and the customers' wishes drawn from it while it plays.</summary>
public sealed class AutoPlaySeedTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    /// <summary>
    /// The rows with 5 show the default: a value that is no number, a flag with nothing after it,
    /// and no seed flag at all. The -3 row shows that a negative seed counts and that the order of
    /// the flags does not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--game-autoplay", "--game-autoplay-seed", "17" }, 17)]
    [InlineData(new[] { "--game-autoplay-seed", "-3", "--game-autoplay" }, -3)]
    [InlineData(new[] { "--game-autoplay-seed", "many" }, 5)]
    [InlineData(new[] { "--game-autoplay", "--game-autoplay-seed" }, 5)]
    [InlineData(new[] { "--game-autoplay" }, 5)]
    public void TheSeedComesFromTheArgumentsAndABadOneLeavesTheDefault(string[] args, int seed)
    {
        using var host = new HeadlessHost();
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        ShopAutoPlay.ReadSeed(auto, args);
        Assert.Equal(seed, auto.RollSeed);
    }

    [Fact]
    public void TheAutoplaySeedsEveryStreamOfTheFloorWhileItPlaysAndGivesTheSharedRollsBackAfter()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var rolls = ShopRolls.Of(shop.Container);
        Assert.Null(rolls.Seed);
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        auto.RollSeed = 17;
        // The seed is still null after the component is added; one step is enough for the autoplay
        // to set it.
        shop.Host.Step();
        Assert.Equal(17, rolls.Seed);
        // the floor's users draw from the root's streams, which follow the seed from their first draw
        var expected = new ShopRolls(17);
        var furniture = shop.Container.GetSystem<FurnitureSystem>();
        var enemies = shop.Container.GetSystem<IdleEnemySystem>();
        // The floor may have drawn already during the step, so the streams are rewound to match
        // the untouched expected ones.
        rolls.Reseed(17);
        Assert.Equal(Draws(expected.Wishes), Draws(furniture.Random));
        Assert.Equal(Draws(expected.Enemies), Draws(enemies.Random));
        Assert.Equal(Draws(expected.Arrivals), Draws(shop.Container.GetSystem<CharacterSystem>().Random));
        // Fresh rolls on both sides, because the earlier draws have moved expected on. One seed
        // must still give each stream its own numbers.
        Assert.NotEqual(Draws(new ShopRolls(17).Wishes), Draws(new ShopRolls(17).Enemies));
        EngineObject.DestroyImmediate(auto.GameObject);
        Assert.Null(rolls.Seed);
    }

    [Fact]
    public void ARootSeededBeforeTheAutoplayKeepsItsSeedAfterTheAutoplayGoes()
    {
        using var shop = new ShopRun(data.Path);
        var rolls = ShopRolls.Of(shop.Container);
        rolls.Reseed(3);
        // The root is seeded before the shop starts, and the autoplay keeps its default of 5, so a
        // 3 at the end can only be the root's own seed.
        shop.StartShop();
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        shop.Host.Step();
        EngineObject.DestroyImmediate(auto.GameObject);
        Assert.Equal(3, rolls.Seed);
    }

    [Fact]
    public void ATestsOwnSourceInAStreamsPlaceStaysThroughAReseedAndOnlyInItsContainer()
    {
        var mine = new Keelwork.Architecture();
        var other = new Keelwork.Architecture();
        var scripted = new LowestDraws();
        ShopRolls.Of(mine).Customers = scripted;
        ShopRolls.Of(mine).Reseed(9);
        // Compared by reference: the reseed to 9 must not put a new stream in the scripted one's
        // place.
        Assert.Same(scripted, CustomerController.RollsOf(mine));
        Assert.NotSame(scripted, CustomerController.RollsOf(other));
        Assert.Equal(9, ShopRolls.Of(mine).Seed);
        Assert.Null(ShopRolls.Of(other).Seed);
    }

    [Fact]
    public void ASeedReachesTheHostsSharedDrawsTooAndNullGivesTheProcessGeneratorBack()
    {
        using var host = new HeadlessHost();
        // the draws off the floor (a chest's items, granted gear) go through the shared generator
        var rolls = ShopRolls.Of(new Keelwork.Architecture());
        rolls.Reseed(17);
        var first = Draws(SharedRandomSource.Instance);
        // The same seed again rewinds the shared generator, so the next eight draws must repeat
        // the first eight.
        rolls.Reseed(17);
        Assert.Equal(first, Draws(SharedRandomSource.Instance));
        Assert.NotEqual(first, Draws(rolls.Wishes));
        rolls.Reseed(18);
        Assert.NotEqual(first, Draws(SharedRandomSource.Instance));
        // a root made later, unseeded, leaves the seed of the run as it is
        _ = ShopRolls.Of(new Keelwork.Architecture()).Customers;
        Assert.True(SharedRandomSource.IsSeeded);
        // The shared generator is static, so clearing the seed here also leaves it unseeded for
        // whatever runs next.
        rolls.Reseed(null);
        Assert.False(SharedRandomSource.IsSeeded);
    }

    private sealed class LowestDraws : IRandomSource
    {
        public float Range(float min, float max) => min;

        public int Range(int min, int maxExclusive) => min;
    }

    /// <summary>
    /// The spread runs the query at once, so the numbers are taken in call order and compared as
    /// values.
    /// </summary>
    private static int[] Draws(IRandomSource random) => [.. Enumerable.Range(0, 8).Select(_ => random.Range(0, 1000))];
}
