using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The autoplay's roll seed: read from the run's arguments, and the customers' wishes drawn from it while it plays.</summary>
[Collection(ProcessState.Name)]
public sealed class AutoPlaySeedTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        CharacterSystem.ResetStatics();
        data.Dispose();
    }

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
    public void TheWishesAreDrawnFromTheSeedWhileTheAutoplayPlaysAndGivenBackAfter()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var furniture = shop.Container.GetSystem<FurnitureSystem>();
        var before = furniture.Random;
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        shop.Host.Step();
        shop.Host.Step();
        Assert.NotSame(before, furniture.Random);
        Assert.Same(CustomerController.Random, furniture.Random);
        EngineObject.DestroyImmediate(auto.GameObject);
        Assert.Same(before, furniture.Random);
    }
}
