/*
 * Measures a whole headless frame in which one particle emitter is drawn through the UI. Setup
 * builds a canvas with a single effect object, lets one burst fill it and checks the particle
 * count; the benchmark then does nothing but step the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Bench.UI;

/// <summary>One frame of a UI particle effect holding 500 live particles: simulation, mesh and screen vertices
/// (target: under 0.2 ms, nothing allocated).</summary>
[MemoryDiagnoser]
public class GuiParticleFrameBenchmark
{
    private HeadlessHost host = null!;
    private ParticleEmitter emitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("Canvas", canvasRt) { Layer = 5 };
        canvasGo.AddComponent<Canvas>();
        var rt = new RectTransform();
        var go = new GameObject("Burst", rt) { Layer = 5 };
        rt.SetParent(canvasRt, false);
        emitter = go.AddComponent<ParticleEmitter>();
        emitter.Main.MaxParticles = 500;
        emitter.Main.StartLifetime = 1000f; // every particle stays alive through the run
        emitter.Main.StartSpeed = 30f;
        emitter.Main.StartSize = 12f;
        // With no continuous emission, the burst at time 0 is the only source, and its 500
        // particles exactly fill MaxParticles.
        emitter.Emission.RateOverTime = 0f;
        emitter.Emission.Bursts.Add(new ParticleBurst(0, 500));
        go.AddComponent<GuiParticle>();
        host.RunFrames(30);
        // A wrong count stops the run here, as the timings would otherwise describe a different
        // load than the benchmark's name says.
        if (emitter.ParticleCount != 500)
            throw new InvalidOperationException($"expected 500 live particles, found {emitter.ParticleCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame with 500 live UI particles")]
    public void Frame() => host.Step();
}
