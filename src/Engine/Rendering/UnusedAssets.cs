namespace Garrow.Engine.Rendering;

/// <summary>
/// Frees what a scene change left behind: a full blocking collection takes the textures, render targets and clips
/// nothing refers to any more (the art of the scene left, pictures of rigs destroyed with it), then the renderer
/// frees their GPU copies at once instead of at its next sweep. Meant for a loading screen, where the pause of a
/// full collection is not seen; never per frame.
/// </summary>
public static class UnusedAssets
{
    /// <summary>Collects and frees; returns what the renderer still holds afterwards (default without a renderer).</summary>
    public static RendererMemory Free(RenderPipeline? pipeline)
    {
        pipeline?.DrawList.ForgetStale();
        // texture pixels are large objects: compact their heap too, so freed pages go back to the system
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var held = default(RendererMemory);
        if (pipeline?.Renderer is { } renderer)
        {
            renderer.FreeUnused();
            held = renderer.Memory;
        }
        // the C heap keeps what the level left freed (the software renderer's textures, the loader's buffers)
        CHeap.Trim();
        return held;
    }
}
