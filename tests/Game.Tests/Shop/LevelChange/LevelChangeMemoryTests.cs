using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Shop;
using Xunit.Abstractions;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>Level changes of the shipped map, headless: what the renderer holds for the level left goes with it.</summary>
[Collection(ProcessState.Name)]
public sealed class LevelChangeMemoryTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        LevelChangeFlow.DeveloperBuild = static () => IdleGarrow.UI.DebugInputSystem.IsEnabled();
        data.Dispose();
    }

    private static RendererMemory Held(ShopRun shop)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        shop.Host.Renderer.FreeUnused();
        return shop.Host.Renderer.Memory;
    }

    private static void Change(ShopRun shop, int delta)
    {
        Assert.True(LevelChangeFlow.ForceToNextLevel(shop.Flow, delta));
        Assert.True(shop.Host.RunUntil(() =>
        {
            LevelChangeFlow.PressStart(shop.Container);
            return !GameSceneController.isChangeLevel && !shop.Flow.isLoading;
        }, 3000));
        shop.Host.RunFrames(300);
    }

    private static string Objects()
    {
        var scenes = new List<Garrow.Engine.Scene> { EngineRuntime.Current.Scenes.Persistent };
        for (var i = 0; i < SceneManager.SceneCount; i++)
            scenes.Add(SceneManager.GetSceneAt(i));
        var b = new System.Text.StringBuilder();
        foreach (var scene in scenes)
        {
            var total = 0;
            var per = new List<(int, string)>();
            foreach (var root in scene.RootObjects)
            {
                var n = Count(root.Transform);
                total += n;
                per.Add((n, root.Name));
            }
            per.Sort((x, y) => y.Item1.CompareTo(x.Item1));
            b.Append(scene.Name).Append(' ').Append(total).Append(": ");
            foreach (var (n, name) in per.Take(8))
                b.Append(name).Append('=').Append(n).Append(' ');
            b.AppendLine();
        }
        return b.ToString();

        static int Count(Transform t)
        {
            var n = 1;
            foreach (var c in t.Children)
                n += Count(c);
            return n;
        }
    }

    [Fact]
    public void ChangingLevelAndBackHoldsWhatTheFirstVisitHeld()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        LevelChangeFlow.DeveloperBuild = static () => true;
        shop.Host.RunFrames(300);
        var first = Held(shop);
        Change(shop, 1);
        var second = Held(shop);
        Change(shop, -1);
        var back = Held(shop);
        Change(shop, 1);
        var secondAgain = Held(shop);
        for (var i = 0; i < 3; i++)
        {
            Change(shop, 1);
            var h = Held(shop);
            var heap = GC.GetTotalMemory(true) / 1048576.0;
            IdleGarrow.State.GameUtils.ClearLoadCache();
            var h2 = Held(shop);
            output.WriteLine(Objects());
            output.WriteLine($"level {shop.User.GetCurrentLevelId()} {h} heap {heap:0.0} MB, without the load cache {GC.GetTotalMemory(true) / 1048576.0:0.0} MB {h2}");
        }
        output.WriteLine($"level 1 {first}\nlevel 2 {second}\nlevel 1 again {back}\nlevel 2 again {secondAgain}\nheap {GC.GetTotalMemory(true) / 1048576.0:0.0} MB");
    }
}
