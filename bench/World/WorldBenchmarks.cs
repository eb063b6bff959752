/*
 * Times separate parts of the world engine: path search, agent stepping, rig drawing, particle
 * stepping, tap picking and anchor placement. Each class builds its own scene in Setup and shares
 * nothing with the others. Except for the path search, which needs only a graph, they run one host
 * step or simulation step first and then call the measured system directly, which keeps the rest
 * of the frame out of the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Effects;
using Garrow.Engine.Hosting;
using Garrow.Engine.Navigation;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;

namespace Garrow.Bench.World;

/// <summary>
/// A* over a 200-node grid graph, corner to corner round the walls. Target: under 20 µs, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private Pathfinder finder = null!;
    /// <summary>
    /// Reused for each search, so the result list does not allocate anew on every call.
    /// </summary>
    private readonly List<Vector2> corners = new(64);

    [GlobalSetup]
    public void Setup()
    {
        // 20 x 10 free cells with two walls that force a detour
        var rows = new string[10];
        for (var y = 0; y < 10; y++)
        {
            var row = new char[22];
            // The wall in column 7 is open only in rows 8 and 9, the one in column 14 only in rows
            // 0 and 1, so a route from the first corner has to cross the grid's height more than
            // once. With the four gap cells, 204 cells are free.
            for (var x = 0; x < 22; x++)
                row[x] = (x == 7 && y < 8) || (x == 14 && y > 1) ? '#' : '.';
            rows[y] = new string(row);
        }
        var graph = WalkGraphData.FromGrid(rows, Vector2.Zero, 0.5f, out _)!;
        finder = new Pathfinder(graph);
    }

    /// <summary>
    /// The points are the centres of the first and last cell: 21 * 0.5 + 0.25 = 10.75 and 9 * 0.5 +
    /// 0.25 = 4.75. Status and corner count are added up so that the result is used.
    /// </summary>
    [Benchmark]
    public int FindPath() => (int)finder.FindPath(new Vector2(0.25f, 0.25f), new Vector2(10.75f, 4.75f), corners) + corners.Count;
}

/// <summary>N agents walking a 12 x 20 grid, one frame of stepping. Targets: 100 under 0.2 ms, 300 under 0.6 ms; 0 B.</summary>
[MemoryDiagnoser]
public class AgentBenchmarks
{
    private HeadlessHost host = null!;
    private NavSystem nav = null!;
    private readonly List<NavAgent> agents = new();
    /// <summary>
    /// A fixed seed, so the sequence of destinations is repeatable.
    /// </summary>
    private Random random = new(3);
    private WalkGraphData graph = null!;

    [Params(100, 300)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // Rows 2, 7, 12 and 17 carry two blocks of two cells each, which leaves 224 of the 240
        // cells free.
        var rows = Enumerable.Range(0, 20).Select(y => y % 5 == 2 ? "..##....##.." : "............").ToArray();
        graph = WalkGraphData.FromGrid(rows, Vector2.Zero, 0.5f, out _)!;
        nav = NavSystem.Current;
        nav.SetGraph(graph);
        nav.AvoidanceRadius = 0.3f;
        nav.IterationsPerFrame = 100_000;
        for (var i = 0; i < Agents; i++)
        {
            var go = new GameObject("a" + i);
            // The modulo wraps when there are more agents than nodes, so some agents then start on
            // the same node.
            go.Transform.Position = new Vector3(graph.NodePositions[i % graph.NodeCount], 0);
            var a = go.AddComponent<NavAgent>();
            a.Speed = 1.5f;
            agents.Add(a);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        // keep everyone walking: arrived agents get a new destination (a search each, inside the budget)
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            // An agent still waiting for its path is left alone; giving it another destination
            // would replace a search that has not been answered yet.
            if (!a.PathPending && a.RemainingDistance < 0.01f)
                a.SetDestination(new Vector3(graph.NodePositions[random.Next(graph.NodeCount)], 0));
        }
        // Only the navigation system is stepped, not the host, so rendering and other components
        // stay out of the figure.
        nav.Step(1f / 60f, 1f / 60f);
    }
}

/// <summary>200 animated rigs drawn (sampling, bones, quads) against 200 x 6 plain sprites. Target: within 1.3x; 0 B.</summary>
[MemoryDiagnoser]
public class RigDrawBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<Animator> animators = new();

    [Params(true, false)]
    public bool Rigs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        CharacterArt.UseAsRigSprites();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 20;
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "rigs", "Customer_Man.json");
        // The content lookup is tried first; the path five levels above the output folder is used
        // only when that returns null.
        var data = RigData.Parse("Customer_Man", File.ReadAllText(Garrow.Engine.Storage.AppStorage.FindContentFile("rigs/Customer_Man.json") ?? path), out _)!;
        var sprites = CharacterArt.Sprites();
        for (var i = 0; i < 200; i++)
        {
            // Integer division puts 20 objects in a row, giving x from -10 to 9 and y from -5 to
            // 4.
            var at = new Vector3(i % 20 - 10, i / 20 - 5, 0);
            if (Rigs)
            {
                var go = new GameObject("r" + i);
                go.Transform.Position = at;
                go.AddComponent<SpriteRig>().Data = data;
                var an = go.AddComponent<Animator>();
                animators.Add(an);
            }
            else
            {
                // Six sprites at one position stand for one rig, with leg and hand used twice, so
                // 1,200 renderers are created.
                foreach (var name in new[] { "leg", "leg", "hand", "body_blue", "head_man", "hand" })
                {
                    var sr = new GameObject("s" + i).AddComponent<SpriteRenderer>();
                    sr.Sprite = sprites[name];
                    sr.Transform.Position = at;
                }
            }
        }
        // One frame runs with everything in place before Walk is started. Without rigs the
        // animator list is empty, and this loop and the one in Frame do nothing.
        host.Step();
        foreach (var a in animators)
            a.Play("Walk");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        foreach (var a in animators)
            a.Advance(1f / 60f);
        // Builds the draw list alone. The animators were advanced by hand just above, so their
        // sampling is part of the measured time.
        host.Runtime.Rendering.Build();
    }
}

/// <summary>2,000 live particles stepped for one frame. Target: under 0.3 ms; 0 B.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost host = null!;
    private ParticleEmitter emitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        emitter = new GameObject("fx").AddComponent<ParticleEmitter>();
        emitter.Main.MaxParticles = 2000;
        emitter.Main.StartLifetime = 1000f;
        emitter.Main.GravityModifier = 0.1f;
        emitter.Emission.RateOverTime = 0f;
        // The burst fills the emitter to MaxParticles at once, and with a rate of zero nothing is
        // emitted after it.
        emitter.Emission.Bursts.Add(new ParticleBurst(0f, 2000));
        // Size and colour over lifetime are switched on so that a step includes their work for
        // each particle, not just movement.
        emitter.SizeOverLifetime.Enabled = true;
        emitter.SizeOverLifetime.Size = new MinMaxCurve(1f, Garrow.Engine.Tweening.AnimationCurve.Linear(0, 1, 1, 0));
        emitter.ColorOverLifetime.Enabled = true;
        // Moves past time 0, where the burst sits, so the particles exist before the first timed
        // step.
        emitter.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Step()
    {
        emitter.Step(1f / 60f);
        return emitter.ParticleCount;
    }
}

/// <summary>A tap picking among 500 colliders (half of them pickable), and 300 anchors placed. Targets: 10 µs, 0.1 ms; 0 B.</summary>
[MemoryDiagnoser]
public class PickAndAnchorBenchmarks
{
    private HeadlessHost host = null!;
    private TouchCamera touch = null!;
    private readonly List<WorldAnchor> anchors = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 10;
        touch = camGo.AddComponent<TouchCamera>();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("c" + i);
            // A grid of 25 by 20 with one unit between centres: x from -12 to 12, y from -10 to 9.
            go.Transform.Position = new Vector3(i % 25 - 12, i / 25 - 10, 0);
            // Sorting orders cycle through 0 to 4, so neighbours in a row differ in order.
            go.AddComponent<BoxCollider2D>().SortingOrder = i % 5;
            // Even indices are pickable, 250 in all; the others are colliders the tap has to tell
            // apart from them.
            if (i % 2 == 0)
                go.AddComponent<Pickable>();
        }
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("ui", canvasRt);
        canvasGo.AddComponent<Canvas>();
        for (var i = 0; i < 300; i++)
        {
            var rt = new RectTransform();
            _ = new GameObject("l" + i, rt);
            rt.SetParent(canvasRt, false);
            var a = rt.GameObject.AddComponent<WorldAnchor>();
            var target = new GameObject("t" + i);
            // Targets stand in 15 rows of 20, with x from -10 to 9 and y from -7 to 7.
            target.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 7, 0);
            a.Target = target.Transform;
            anchors.Add(a);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool Tap() => touch.Tap(new Vector2(270, 480));

    [Benchmark]
    public void PlaceAnchors()
    {
        // Neither the targets nor the camera are moved between calls, so each pass refreshes the
        // same 300 placements.
        for (var i = 0; i < anchors.Count; i++)
            anchors[i].Refresh();
    }
}
