/*
 * Checks the particle emitter's emission, lifetime, clock, space and seeding, and the curves,
 * texture sheets and JSON effect files that feed it. Emitter tests open a HeadlessHost first and
 * then drive the emitter in one of two ways: Simulate starts again from the seed and runs the
 * given seconds at once, while Play leaves it to the host's frames of 1/60 s. The curve, sheet and
 * file tests need no host, as they call the evaluating or parsing code directly.
 */
using System.Numerics;
using Garrow.Engine.Effects;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tweening;

namespace Garrow.Engine.Tests.Effects;

public class ParticleTests
{
    /// <summary>
    /// Turns off play on awake so that nothing is emitted until the test calls Simulate or Play;
    /// the setup runs last and so can override that.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? setup = null)
    {
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.Main.PlayOnAwake = false;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void RateBurstsAndTheCapDecideTheCount()
    {
        using var host = new HeadlessHost();
        var e = Emitter(x =>
        {
            x.Main.StartLifetime = 10f;
            x.Emission.RateOverTime = 10f;
            x.Emission.Bursts.Add(new ParticleBurst(0f, 5));
            x.Emission.Bursts.Add(new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.1f));
        });
        e.Simulate(1f);
        // One second at 10 a second gives 10, the first burst 5, and the second burst 3 at 0.5 s
        // and 3 more at 0.6 s, so 21. The lifetime of 10 s keeps any from expiring before the
        // count.
        Assert.Equal(10 + 5 + 6, e.ParticleCount);

        // Simulate starts over, so this run would reach 21 as well if the cap did not hold it at
        // 8.
        e.Main.MaxParticles = 8;
        e.Simulate(1f);
        Assert.Equal(8, e.ParticleCount);
    }

    [Fact]
    public void ParticlesExpireAndAOneShotReportsFinishedOnce()
    {
        using var host = new HeadlessHost();
        var finished = 0;
        var e = Emitter(x =>
        {
            x.Main.Loop = false;
            x.Main.Duration = 0.2f;
            x.Main.StartLifetime = 0.5f;
            x.Emission.RateOverTime = 0f;
            x.Emission.Bursts.Add(new ParticleBurst(0f, 4));
        });
        e.Finished += _ => finished++;
        e.Play();
        host.RunFrames(20); // 0.33 s: emission over, particles alive
        Assert.Equal(4, e.ParticleCount);
        Assert.True(e.IsAlive());
        // 40 frames are 0.67 s, past the 0.5 s lifetime of particles born at the start.
        host.RunFrames(20);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive());
        // Frames after the end show that Finished is not raised again on an emitter that has
        // already stopped.
        host.RunFrames(20);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void UnscaledEmittersKeepPlayingWhileTimeIsStopped()
    {
        using var host = new HeadlessHost();
        var scaled = Emitter(x => x.Main.StartLifetime = 5f);
        var unscaled = Emitter(x =>
        {
            x.Main.StartLifetime = 5f;
            x.Main.UseUnscaledTime = true;
        });
        scaled.Play();
        unscaled.Play();
        // The time scale is static, so the finally block puts it back even when a frame throws;
        // otherwise time would stay stopped for code that runs later.
        EngineTime.TimeScale = 0f;
        try
        {
            host.RunFrames(60);
        }
        finally
        {
            EngineTime.TimeScale = 1f;
        }
        Assert.Equal(0, scaled.ParticleCount);
        // Sixty frames are one unscaled second, and the emission rate is left at its default,
        // which yields 10 particles here.
        Assert.Equal(10, unscaled.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void MovingTheEmitterCarriesOnlyLocalParticles(SimulationSpace space, float expectedWorldX)
    {
        using var host = new HeadlessHost();
        var e = Emitter(x =>
        {
            // No speed and no shape: the single particle is born at the emitter's origin and stays
            // there, so its world position depends only on how the later move is treated.
            x.Main.SimulationSpace = space;
            x.Main.StartSpeed = 0f;
            x.Main.StartLifetime = 5f;
            x.Shape.Enabled = false;
            x.Emission.RateOverTime = 0f;
            x.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        });
        e.Simulate(0.1f);
        e.Transform.Position = new Vector3(5, 0, 0);
        var p = e.Particles[0].Position;
        // A local particle still reads 0 after the move, and the emitter's matrix takes it to 5; a
        // world particle is already in world coordinates and stays at 0.
        var world = space == SimulationSpace.Local ? Vector3.Transform(p, e.Transform.LocalToWorldMatrix) : p;
        Assert.Equal(expectedWorldX, world.X, 4);
    }

    [Fact]
    public void TheSameSeedRepeatsTheSameParticles()
    {
        using var host = new HeadlessHost();
        // Speed, size and place on the circle all draw on random numbers, so a differing sequence
        // would show. No seed is set, so the emitters run on the one they come with.
        void Setup(ParticleEmitter x)
        {
            x.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            x.Main.StartSize = new MinMaxCurve(1f, AnimationCurve.Linear(0, 0.1f, 1, 0.3f), AnimationCurve.Linear(0, 0.2f, 1, 0.6f));
            x.Shape.Shape = ShapeKind.Circle;
            x.Emission.RateOverTime = 50f;
        }
        var a = Emitter(Setup);
        var b = Emitter(Setup);
        a.Simulate(0.7f);
        b.Simulate(0.3f);
        b.Simulate(0.7f); // a restart begins again from the seed
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        var bufA = new Particle[a.Main.MaxParticles];
        var bufB = new Particle[b.Main.MaxParticles];
        var n = a.GetParticles(bufA);
        b.GetParticles(bufB);
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(bufA[i].Size, bufB[i].Size);
            Assert.True(Vector3.Distance(bufA[i].Position, bufB[i].Position) < 1e-3f);
        }
    }

    /// <summary>
    /// Columns are the curve, the time, the random value and the result. Between 1 and 3 a random
    /// 0.25 gives 1 + 2 * 0.25 = 1.5. With one curve the multiplier scales it, 2 * 0.5 = 1. With
    /// two curves the random value blends them at that time, halfway from 0.5 to 2, which is 1.25.
    /// </summary>
    public static TheoryData<MinMaxCurve, float, float, float> Curves => new()
    {
        { new MinMaxCurve(2f), 0.3f, 0.9f, 2f },
        { new MinMaxCurve(1f, 3f), 0.3f, 0.25f, 1.5f },
        { new MinMaxCurve(2f, AnimationCurve.Linear(0, 0, 1, 1)), 0.5f, 0.9f, 1f },
        { new MinMaxCurve(1f, AnimationCurve.Linear(0, 0, 1, 1), AnimationCurve.Linear(0, 2, 1, 2)), 0.5f, 0.5f, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void EachCurveModeEvaluates(MinMaxCurve curve, float time, float random, float expected) =>
        Assert.Equal(expected, curve.Evaluate(time, random), 4);

    [Fact]
    public void AFourByTwoSheetAtSevenTenthsShowsFrameFive()
    {
        // Eight tiles times 0.7 is 5.6, which is cut down to frame 5. The curve is constant, so
        // the particle's age has no effect.
        var sheet = new TextureSheetModule { Enabled = true, TilesX = 4, TilesY = 2, FrameOverTime = new MinMaxCurve(0.7f) };
        var p = new Particle { StartLifetime = 1f, RemainingLifetime = 0.5f };
        var frame = sheet.FrameOf(p);
        Assert.Equal(5, frame);
        // Frame 5 in rows of four is column 1 of row 1, hence u = 1/4 and v = 1/2.
        Assert.Equal(new Rect(0.25f, 0.5f, 0.25f, 0.5f), sheet.TileUv(frame)); // second row from the top, v down
    }

    [Fact]
    public void ShippedEffectsParseAndBrokenOnesNameTheirPlace()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Root, "content", "effects"), "*.json"))
        {
            var fx = ParticleEffectFile.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var problem);
            Assert.True(fx is not null, problem);
        }
        (string Json, string Place)[] bad =
        [
            ("""{"main":{"startSpeed":"fast"}}""", "main.startSpeed"),
            ("""{"main":{"colour":"#fff"}}""", "main.colour: unknown"),
            ("""{"emission":{"bursts":[{"time":0,"count":-1}]}}""", "bursts[0].count"),
            ("""{"shape":{"shape":"star"}}""", "shape.shape"),
            ("""{"sizeOverLifetime":{"size":{"curve":[[1,0],[0,1]]}}}""", "curve[1]"),
            ("""{"sparkles":{}}""", "sparkles: unknown section"),
            ("""[1]""", "one object"),
            ("""{"main":{},"main":{}}""", "main"),
            ("""{"main":{"startSpeed":1,"startSpeed":2}}""", "startSpeed"),
        ];
        // A bad file must give null, not a partly filled effect, and the message must name the
        // place. Unknown names and repeated keys count as errors too, as do curve keys whose times
        // go backwards, as from 1 to 0.
        foreach (var (json, place) in bad)
        {
            Assert.Null(ParticleEffectFile.Parse("fx", json, out var problem));
            Assert.Contains(place, problem, StringComparison.Ordinal);
        }
    }
}
