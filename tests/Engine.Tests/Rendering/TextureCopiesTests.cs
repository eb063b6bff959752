using System.Runtime.CompilerServices;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>
/// A backend's copies of textures follow the textures: a copy whose texture was collected, or whose render texture
/// was released, is freed by the sweep; a live texture keeps its copy; the counts and bytes come back down.
/// </summary>
public class TextureCopiesTests
{
    private sealed class Copy
    {
        public bool Freed;
    }

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    // made in a frame of its own, so no local of the test keeps the textures alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<Copy> AddDropped(TextureCopies<Copy> copies, int count, int size)
    {
        var made = new List<Copy>();
        for (var i = 0; i < count; i++)
        {
            var copy = new Copy();
            copies.Add(new Texture2D(size, size, null, "dropped " + i), copy, size * size * 4);
            made.Add(copy);
        }
        return made;
    }

    [Fact]
    public void CollectedAndReleasedTexturesLoseTheirCopiesAndLiveOnesKeepThem()
    {
        var copies = new TextureCopies<Copy>();
        var free = new Action<Copy>(c => c.Freed = true);
        var kept = new Texture2D(8, 8, null, "kept");
        var keptCopy = new Copy();
        copies.Add(kept, keptCopy, 256);
        kept.BackendHandle = keptCopy;
        var target = new RenderTexture(4, 4, "target");
        var targetCopy = new Copy();
        copies.Add(target, targetCopy, 64);
        target.BackendHandle = targetCopy;
        var dropped = AddDropped(copies, 5, 16);
        Assert.Equal((7, 256 + 64 + 5 * 1024L), (copies.Count, copies.Bytes));

        // a released target goes even when only released ones are swept; the collected ones wait for a full sweep
        target.Release();
        Assert.Equal(1, copies.Sweep(free, collectedToo: false));
        Assert.True(targetCopy.Freed);
        Assert.Null(target.BackendHandle);

        Collect();
        Assert.Equal(5, copies.Sweep(free));
        Assert.All(dropped, c => Assert.True(c.Freed));
        Assert.False(keptCopy.Freed);
        Assert.Same(keptCopy, kept.BackendHandle);
        Assert.Equal((1, 256L), (copies.Count, copies.Bytes));
        Assert.Equal(0, copies.Sweep(free));

        copies.Clear(free);
        Assert.True(keptCopy.Freed);
        Assert.Null(kept.BackendHandle);
        Assert.Equal((0, 0L), (copies.Count, copies.Bytes));
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> DrawSprites(int count)
    {
        var root = new GameObject("art");
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("sprite " + i);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(32, 32, null, "art " + i), 100f);
        }
        return new WeakReference<GameObject>(root);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Destroy(WeakReference<GameObject> art)
    {
        Assert.True(art.TryGetTarget(out var root));
        EngineObject.DestroyImmediate(root);
    }

    [Fact]
    public void AResizedCopyIsCountedAtItsNewSizeUntilItIsFreed()
    {
        var copies = new TextureCopies<Copy>();
        var texture = new Texture2D(8, 8, null, "kept");
        var resized = new Copy();
        copies.Add(texture, resized, 0);
        copies.Add(new Texture2D(4, 4, null, "other"), new Copy(), 64);
        copies.Resize(resized, 256);
        Assert.Equal(320, copies.Bytes);
        // a copy not held changes nothing
        copies.Resize(new Copy(), 1000);
        Assert.Equal(320, copies.Bytes);
        copies.Clear(c => c.Freed = true);
        Assert.Equal(0, copies.Bytes);
        Assert.True(resized.Freed);
        GC.KeepAlive(texture);
    }

    [Fact]
    public void TheHeadlessRendererHoldsWhatIsDrawnUntilTheSceneLetsGoOfIt()
    {
        using var host = new HeadlessHost();
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        host.Step();
        Collect();
        host.Renderer.FreeUnused();
        var before = host.Renderer.Memory;

        var art = DrawSprites(4);
        host.Step();
        var drawn = host.Renderer.Memory;
        Assert.Equal(before.Textures + 4, drawn.Textures);
        Assert.Equal(before.TextureBytes + 4 * 32 * 32 * 4, drawn.TextureBytes);

        Destroy(art);
        host.Step();
        // the level change's call: the stale draw slots emptied, a full collection, the copies freed
        Assert.Equal(before, UnusedAssets.Free(host.Runtime.Rendering));
        Assert.Equal(before, host.Renderer.Memory);
    }
}
