using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Shop;
using Xunit.Abstractions;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>Level changes of the shipped map, headless: what the renderer holds for the level left goes with it.</summary>
public sealed class LevelChangeMemoryTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    // what the level change itself does behind its loading view, then what the renderer still holds
    private static RendererMemory Held(ShopRun shop) => UnusedAssets.Free(shop.Host.Runtime.Rendering);

    private static void Change(ShopRun shop, int delta)
    {
        Assert.True(LevelChangeFlow.ForceToNextLevel(shop.Flow, delta));
        Assert.True(shop.Host.RunUntil(() =>
        {
            LevelChangeFlow.PressStart(shop.Container);
            return !shop.Stage.isChangeLevel && !shop.Flow.isLoading;
        }, 3000));
        shop.Host.RunFrames(300);
    }

    [Fact]
    public void RoundTripsBetweenTwoLevelsHoldNoMoreThanTheFirstOne()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IDeveloperBuild>(new LevelChangeFlowTests.DeveloperBuild(true));
        shop.Host.RunFrames(300);
        var trips = new List<RendererMemory>();
        for (var i = 0; i < 3; i++)
        {
            Change(shop, 1);
            Change(shop, -1);
            trips.Add(Held(shop));
        }
        output.WriteLine(string.Join("\n", trips));
        Assert.Equal(1, shop.User.GetCurrentLevelId());
        // the first trip meets both levels' art; later trips add nothing lasting but the few small textures that
        // timed events make once (which of them fall in the first trip depends on the machine's pace: 0-3 of them,
        // about 47 KB); a level's art that stayed would add some 270 KB every trip
        Assert.InRange(trips[2].Textures, 1, trips[0].Textures + 4);
        Assert.InRange(trips[2].TextureBytes, 1, trips[0].TextureBytes + 64 * 1024);
        Assert.InRange(trips[2].Targets, 0, trips[0].Targets);
    }
}
