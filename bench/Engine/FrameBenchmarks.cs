using System.Collections;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tasks;

namespace Garrow.Bench.Engine;

/// <summary>
/// The engine's own cost per frame: 10,000 active objects, 1,000 of them with an update callback (and a late
/// update on 100), a few hundred waiting tasks; the headless renderer records the (empty) draw list.
/// Target: under 0.5 ms per frame and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool WithSprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var sprite = ShapeTextures.Circle(8);
        if (WithSprites)
            new GameObject("cam").AddComponent<Camera>().OrthographicSize = 50;
        for (var i = 0; i < 10_000; i++)
        {
            var go = new GameObject("o" + i);
            if (i % 10 == 0)
                go.AddComponent<Ticker>();
            else
                go.AddComponent<Idle>();
            if (i % 100 == 0)
                go.AddComponent<LateTicker>();
            if (i % 25 == 0)
                go.AddComponent<Waiter>();
            if (WithSprites && i % 10 == 0)
            {
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.SortingOrder = i % 7;
                go.Transform.LocalPosition = new System.Numerics.Vector3(i % 100 - 50, i / 100 % 100 - 50, 0);
            }
        }
        host.RunFrames(10); // starts run, lists settle
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "one frame (10k objects, 1k updating)")]
    public void Frame() => host.Step();

    private sealed class Ticker : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    private sealed class LateTicker : Component
    {
        public int Count;
        protected internal override void LateUpdate() => Count++;
    }

    private sealed class Idle : Component
    {
    }

    private sealed class Waiter : Component
    {
        private static readonly WaitForSeconds wait = new(0.5f);

        protected internal override void Start() => StartCoroutine(Loop());

        private static IEnumerator Loop()
        {
            while (true)
                yield return wait;
        }
    }
}
