using System.Runtime.CompilerServices;

namespace Garrow.Engine.UI;

/// <summary>
/// The UI update of one engine runtime, run after the late update pass and before drawing: first every queued
/// layout element through the prelayout, layout and post-layout stages (parents before children), then every graphic
/// whose vertices or material are dirty rebuilds its mesh. Graphics that did not change are not touched.
/// </summary>
public sealed class CanvasUpdateRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, CanvasUpdateRegistry> registries = new();
    private static readonly Comparison<ICanvasElement> parentsFirst = CompareDepth;

    // PERF: queues are kept across frames; an element is queued at most once (the set guards it)
    private readonly List<ICanvasElement> layoutQueue = new();
    private readonly HashSet<ICanvasElement> layoutSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> graphicQueue = new();
    private readonly List<Graphic> graphicBuffer = new();
    private readonly List<ICanvasElement> layoutBuffer = new();
    private readonly List<Canvas> canvases = new();
    private bool performing;

    private CanvasUpdateRegistry(EngineRuntime runtime) => runtime.AfterLateUpdate += PerformUpdate;

    /// <summary>The registry of the current runtime.</summary>
    public static CanvasUpdateRegistry Instance => registries.GetValue(EngineRuntime.Current, static r => new CanvasUpdateRegistry(r));

    /// <summary>Graphics rebuilt in the last update; benchmarks and tests check that unchanged graphics are skipped.</summary>
    public int LastGraphicRebuildCount { get; private set; }

    /// <summary>Layout elements processed in the last update.</summary>
    public int LastLayoutRebuildCount { get; private set; }

    /// <summary>True while the update runs (changes made then are picked up in the same update where possible).</summary>
    public bool IsPerforming => performing;

    public void RegisterForLayoutRebuild(ICanvasElement element)
    {
        if (layoutSet.Add(element))
            layoutQueue.Add(element);
    }

    internal void RegisterForGraphicRebuild(Graphic graphic)
    {
        if (graphic.QueuedForRebuild)
            return;
        graphic.QueuedForRebuild = true;
        graphicQueue.Add(graphic);
    }

    internal static void UnregisterGraphic(Graphic graphic)
    {
        // left in the queue: the flag makes the rebuild skip it
        graphic.QueuedForRebuild = false;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Enabled canvases, root and nested.</summary>
    internal IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Runs the layout stages and the graphic rebuild now. The runtime calls it each frame.</summary>
    public void PerformUpdate()
    {
        if (performing)
            return;
        performing = true;
        try
        {
            Text.RefreshIfFontsChanged();
            // root canvases follow the screen size first, so layout sees this frame's size
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].IsRootCanvas)
                    canvases[i].UpdateRootPlacement();
            }
            RunLayout();
            RunGraphics();
        }
        finally
        {
            performing = false;
        }
    }

    private void RunLayout()
    {
        LastLayoutRebuildCount = 0;
        // layout may queue more layout (a fitter resizing a parent group); a few rounds settle it
        for (var round = 0; round < 4 && layoutQueue.Count > 0; round++)
        {
            layoutBuffer.Clear();
            layoutBuffer.AddRange(layoutQueue);
            layoutQueue.Clear();
            layoutSet.Clear();
            layoutBuffer.RemoveAll(static e => e.IsDestroyed);
            layoutBuffer.Sort(parentsFirst);
            for (var stage = CanvasUpdate.Prelayout; stage <= CanvasUpdate.PostLayout; stage++)
            {
                for (var i = 0; i < layoutBuffer.Count; i++)
                {
                    try
                    {
                        layoutBuffer[i].Rebuild(stage);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"UI layout of {layoutBuffer[i].GetType().Name} failed: {e.Message}");
                    }
                }
            }
            LastLayoutRebuildCount += layoutBuffer.Count;
        }
        layoutBuffer.Clear();
    }

    private void RunGraphics()
    {
        graphicBuffer.Clear();
        graphicBuffer.AddRange(graphicQueue);
        graphicQueue.Clear();
        var rebuilt = 0;
        for (var i = 0; i < graphicBuffer.Count; i++)
        {
            var g = graphicBuffer[i];
            if (!g.QueuedForRebuild)
                continue;
            g.QueuedForRebuild = false;
            if (g.IsDestroyed)
                continue;
            try
            {
                g.Rebuild(CanvasUpdate.PreRender);
                rebuilt++;
            }
            catch (Exception e)
            {
                Log.Error($"UI graphic '{g.Name}' failed to rebuild: {e.Message}");
            }
        }
        graphicBuffer.Clear();
        LastGraphicRebuildCount = rebuilt;
    }

    private static int CompareDepth(ICanvasElement a, ICanvasElement b) => Depth(a.Transform).CompareTo(Depth(b.Transform));

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }
}
