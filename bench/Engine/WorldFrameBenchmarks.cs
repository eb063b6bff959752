using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.World;

namespace Garrow.Bench.Engine;

/// <summary>
/// The world layer's per-frame passes the shop floor runs every frame: the touch camera (idle, and a press that
/// drags the view across and lets go) and the trigger pass over 40 colliders (door-like triggers with walkers
/// standing in them, and one walker crossing a trigger so that enter and exit fire). Each op is one whole engine
/// frame without a renderer. Target: 0 B per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private HeadlessHost host = null!;
    private GameObject crosser = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null;
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 4.8f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var touch = cam.AddComponent<TouchCamera>();
        touch.Bounds = new Rect(-20, -20, 40, 40);
        cam.AddComponent<FocusController>();
        touch.DragStarted += static (_, _) => { };
        for (var i = 0; i < 20; i++)
        {
            var door = new GameObject("door" + i);
            door.Transform.Position = new Vector3(i * 2f - 20f, 0, 0);
            var box = door.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1, 1);
            box.IsTrigger = true;
            door.AddComponent<Counter>();
            var walker = new GameObject("walker" + i) { Tag = "Customer" };
            walker.Transform.Position = new Vector3(i * 2f - 20f, 0.2f, 0);
            walker.AddComponent<CircleCollider2D>().Radius = 0.25f;
            walker.AddComponent<Counter>();
        }
        crosser = new GameObject("crosser") { Tag = "Customer" };
        crosser.AddComponent<CircleCollider2D>().Radius = 0.25f;
        // warm-up: every path below runs once, so the sets and lists have their sizes
        for (var i = 0; i < 240; i++)
            DragAndCrossFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "idle frame: touch camera + 40 colliders, 20 trigger pairs staying")]
    public void IdleFrame() => host.Step();

    [Benchmark(Description = "busy frame: a drag in progress, one walker entering and leaving a trigger")]
    public void DragAndCrossFrame()
    {
        // a 30-frame cycle: press, drag across, release; the crosser walks through door 10 and back out
        var f = frame++ % 30;
        if (f == 0)
            host.Input.Press(new Vector2(270, 480));
        else if (f < 29)
            host.Input.MoveTo(270 - f * 4, 480 + f * 2);
        else
            host.Input.Release();
        crosser.Transform.Position = new Vector3(f < 15 ? 0.1f * f - 0.7f : 3f, 0.3f, 0);
        host.Step();
    }

    private sealed class Counter : Component, ITriggerHandler
    {
        public int Events;

        public void OnTriggerEnter2D(Collider2D other) => Events++;

        public void OnTriggerStay2D(Collider2D other) => Events++;

        public void OnTriggerExit2D(Collider2D other) => Events++;
    }
}
