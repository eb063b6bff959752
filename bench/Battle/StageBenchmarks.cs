using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;

namespace Garrow.Bench.Battle;

/// <summary>
/// The battle stage's own work in one frame of a fight: four layers of five tiles scrolled (with their wrap checks),
/// three graves and two broken guards moved by the near layer's step, the current guard moved, and the guards' lying
/// time counted. Drawing is not part of it.
/// </summary>
[MemoryDiagnoser]
public class StageBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<BackgroundMoveInfo> layers = [];
    private readonly List<MoveObjectBase> movers = [];
    private readonly List<TreasureEnemyController> bodies = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        float[] speeds = [0.1f, 0.5f, 1.2f, 2f];
        foreach (var speed in speeds)
        {
            var layer = new BackgroundMoveInfo { moveSpeed = speed };
            for (var i = 0; i < 5; i++)
            {
                var go = new GameObject("Tile");
                go.Transform.Position = new Vector3(-9 + 4 * i, 0, 0);
                var right = new GameObject("Right");
                right.Transform.SetParent(go.Transform, worldPositionStays: false);
                right.Transform.LocalPosition = new Vector3(4, 0, 0);
                var tile = go.AddComponent<BackgroundController>();
                tile.rightPointNode = right.Transform;
                layer.backgroundList.Add(tile);
            }
            layer.Init();
            layers.Add(layer);
        }
        for (var i = 0; i < 3; i++)
        {
            var g = new GameObject("Grave").AddComponent<GraveController>();
            g.Init(new Vector3(2 + i, 1.6f, 0));
            movers.Add(g);
        }
        for (var i = 0; i < 3; i++)
        {
            var b = new GameObject("Guard").AddComponent<TreasureEnemyController>();
            b.Init(new Vector3(5 + i, 1.6f, 0));
            movers.Add(b);
            if (i < 2)
                bodies.Add(b);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float FightFrame()
    {
        const float dt = 1f / 60f;
        var near = layers[^1];
        near.Move(-9f, dt);
        var step = near.moveSpeed * dt;
        for (var i = 0; i < layers.Count - 1; i++)
            layers[i].Move(-9f, dt);
        for (var i = bodies.Count - 1; i >= 0; i--)
            bodies[i].Tick(0f);
        for (var i = movers.Count - 1; i >= 0; i--)
        {
            var m = movers[i];
            m.Move(step, -1e9f);
            // keep them on screen for the next invocation
            if (m.Transform.Position.X < -5f)
                m.Init(new Vector3(8f, 1.6f, 0));
        }
        return step;
    }
}
