/*
 * Simulates particles packed at the front of one array, with count marking the live end. Update
 * picks a clock and hands its delta to Step, which ages and moves the living, then emits new ones,
 * then reports the end once. Play and Simulate go through Restart when a run begins afresh; after
 * that, playing decides whether Update steps and emitting decides whether births happen. Emit
 * turns cycle time into births, and Spawn fills one slot with help from ShapePoint. Both draw from
 * the shared rng state, so the order of draws is part of the result.
 */
using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Effects;

/// <summary>
/// A CPU particle system on its object: births by rate and bursts within a cycle, start values from constants, ranges
/// or curves, gravity, a birth shape, changes over each particle's life, flip-book frames, local or world space, scaled
/// or unscaled time. Randomness comes from <see cref="Seed"/>, so the same settings and steps give the same particles.
/// A <see cref="ParticleEmitterRenderer"/> on the same object draws them; <see cref="GetParticles"/> reads them out.
/// </summary>
/// <remarks>PERF: the particle array is sized to <see cref="MainModule.MaxParticles"/> and reused; stepping allocates nothing.</remarks>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = new Particle[16];
    private int count;
    private float cycleTime;
    private float delayLeft;
    /// <summary>
    /// Fraction of a birth left over from earlier steps. At 10 births per second and 1/60 s steps
    /// each step adds about 0.167, so a particle is born in every sixth step.
    /// </summary>
    private float emitCarry;
    private bool emitting;
    private bool playing;
    private bool started;
    /// <summary>
    /// Starts true so that a system that was never started cannot raise Finished; Restart arms it
    /// again.
    /// </summary>
    private bool finishedRaised = true;
    private uint rng = 1;

    public MainModule Main { get; } = new();

    public EmissionModule Emission { get; } = new();

    public ShapeModule Shape { get; } = new();

    public VelocityOverLifetimeModule VelocityOverLifetime { get; } = new();

    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();

    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();

    public RotationOverLifetimeModule RotationOverLifetime { get; } = new();

    public TextureSheetModule TextureSheet { get; } = new();

    /// <summary>The seed every restart begins from.</summary>
    public uint Seed { get; set; } = 12345;

    /// <summary>Gravity at a modifier of 1, world units per second squared, pointing down.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Raised once when the system has stopped emitting and its last particle died (pools return it here).</summary>
    public event Action<ParticleEmitter>? Finished;

    public int ParticleCount => count;

    /// <summary>The live particles, for reading only; valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public bool IsPaused => started && !playing && (emitting || count > 0);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Whether it still emits or has live particles (children included).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0)
            return true;
        if (!withChildren)
            return false;
        foreach (var child in Children())
        {
            if (child.IsAlive(false))
                return true;
        }
        return false;
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, count);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles (for effects driven from outside).</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        // The given count is not held to MaxParticles. If it is larger, Spawn drops births until
        // enough particles have died.
        EnsureCapacity(source.Length);
        source.CopyTo(particles);
        count = source.Length;
    }

    public void Play(bool withChildren = true)
    {
        // A paused system with emission or live particles left resumes where it was, and one
        // already playing is not rewound. Otherwise the run begins again from the seed.
        if (!playing && !(started && (emitting || count > 0)))
            Restart();
        playing = true;
        emitting = true;
        if (withChildren)
        {
            // GetComponentsInChildren supplies the emitters below this one, so each is called with
            // false to keep it from walking its own children again.
            foreach (var c in Children())
                c.Play(false);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives, or vanish with <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        // Playing stays as it was, so Update can go on ageing the remaining particles and Step can
        // raise Finished after the last one, even when clear empties the array here.
        emitting = false;
        if (clear)
            Clear(false);
        if (withChildren)
        {
            foreach (var c in Children())
                c.Stop(false, clear);
        }
    }

    public void Pause(bool withChildren = true)
    {
        playing = false;
        if (withChildren)
        {
            foreach (var c in Children())
                c.Pause(false);
        }
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            foreach (var c in Children())
                c.Clear(false);
        }
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> at once (from the start with <paramref name="restart"/>) and leaves the
    /// system paused, so only further calls move it. Long spans are cut into steps of at most 1/30 s.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (restart)
            Restart();
        started = true;
        // Without a restart, a run in progress keeps its emission state and an untouched system
        // starts emitting, but one stopped partway stays stopped.
        emitting = restart || emitting || count == 0 && cycleTime == 0f;
        playing = false;
        var seconds0 = MathF.Max(0f, seconds);
        // The small subtraction absorbs float error: 0.1 s gives 3 steps even if the product lands
        // just above 3. Zero or negative time gives no steps, so the division below is not
        // reached.
        var steps = (int)MathF.Ceiling(seconds0 * 30f - 1e-4f);
        for (var i = 0; i < steps; i++)
            Step(seconds0 / steps);
        if (withChildren)
        {
            foreach (var c in Children())
                c.Simulate(seconds, false, restart);
        }
    }

    protected internal override void Start()
    {
        // An earlier Play or Simulate call has already set started, and its state is kept.
        if (Main.PlayOnAwake && !started)
            Play(false);
    }

    protected internal override void Update()
    {
        if (!playing)
            return;
        var dt = Main.UseUnscaledTime ? EngineTime.UnscaledDeltaTime : EngineTime.DeltaTime;
        Step(dt);
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds (times the simulation speed).</summary>
    public void Step(float dt)
    {
        dt *= Main.SimulationSpeed;
        // With a zero or negative step nothing ages, nothing is born and Finished is not raised.
        if (dt <= 0f)
            return;
        EnsureCapacity(Main.MaxParticles);
        // Ageing comes before emission, so a newborn keeps its birth position and start values
        // until the next step, and slots freed now can be refilled at once.
        AgeParticles(dt);
        if (emitting)
            Emit(dt);
        if (!emitting && count == 0 && !finishedRaised)
        {
            // Both flags change before the handlers run, so a handler that calls Play starts a new
            // run whose state is not overwritten afterwards.
            finishedRaised = true;
            playing = false;
            try
            {
                Finished?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Error($"particle finished handler on '{GameObject.Name}' threw: {e}");
            }
        }
    }

    private void Restart()
    {
        count = 0;
        cycleTime = 0f;
        emitCarry = 0f;
        delayLeft = Main.StartDelay;
        // The xorshift generator in NextUint maps zero to zero for ever, so a zero seed is
        // replaced by 1.
        rng = Seed == 0 ? 1u : Seed;
        started = true;
        emitting = true;
        finishedRaised = false;
    }

    private void Emit(float dt)
    {
        // The delay is used up once per restart, not per loop. With 0.05 s left and steps of 0.03
        // s, the first step emits nothing and the second emits for its last 0.01 s.
        if (delayLeft > 0f)
        {
            var used = MathF.Min(delayLeft, dt);
            delayLeft -= used;
            dt -= used;
            if (dt <= 0f)
                return;
        }
        var duration = MathF.Max(1e-3f, Main.Duration);
        // Each pass covers time up to the end of the cycle at most. With a duration of 1, a time
        // of 0.9 and a step of 0.3, the first pass covers 0.1 and a looping system spends 0.2 in
        // the next cycle.
        while (dt > 0f && emitting)
        {
            var t0 = cycleTime;
            var span = MathF.Min(dt, duration - t0);
            var t1 = t0 + span;
            if (Emission.Enabled)
            {
                emitCarry += Emission.RateOverTime.Evaluate(t0 / duration, Next01()) * span;
                // The tolerance counts a sum that rounding left just under a whole number, such as
                // 0.99995, as a birth; the carry may then go slightly negative, which evens out
                // later.
                var births = (int)(emitCarry + 1e-4f);
                emitCarry -= births;
                for (var i = 0; i < births; i++)
                    Spawn(t1 / duration);
                foreach (var burst in Emission.Bursts)
                {
                    for (var k = 0; k < Math.Max(1, burst.Cycles); k++)
                    {
                        var at = burst.Time + k * burst.Interval;
                        // The window excludes its start and includes its end, so a burst on the
                        // border of two steps fires once. Time 0 has no earlier window and is let
                        // in by the extra test. A burst at 0.5 with 3 cycles and interval 0.1
                        // fires at 0.5, 0.6 and 0.7.
                        if ((at > t0 || (t0 == 0f && at == 0f)) && at <= t1)
                        {
                            for (var i = 0; i < burst.Count; i++)
                                Spawn(at / duration);
                        }
                    }
                }
            }
            dt -= span;
            if (dt < 1e-6f)
                dt = 0f; // rounding left-overs do not open a new cycle
            cycleTime = t1;
            if (cycleTime >= duration - 1e-6f)
            {
                if (Main.Loop)
                    cycleTime = 0f;
                else
                {
                    emitting = false;
                    cycleTime = duration;
                }
            }
            // A pass that covered no time would not shrink dt, so leaving here keeps the loop from
            // spinning.
            if (span <= 0f)
                break;
        }
    }

    private void Spawn(float cycleFraction)
    {
        // A dropped birth returns before any random draw, so reaching the limit changes the
        // sequence later particles get.
        if (count >= Main.MaxParticles)
            return;
        // The array must grow before the reference below is taken, since a resize would leave that
        // reference pointing into the old array.
        EnsureCapacity(count + 1);
        ref var p = ref particles[count++];
        // The seed is stored before the first Random01 call. The number passed to Random01 tells
        // the properties apart; keep it stable, or existing effects change their look.
        p.RandomSeed = NextUint();
        var m = Main;
        p.StartLifetime = MathF.Max(1e-3f, m.StartLifetime.Evaluate(cycleFraction, p.Random01(1)));
        p.RemainingLifetime = p.StartLifetime;
        var speed = m.StartSpeed.Evaluate(cycleFraction, p.Random01(2));
        p.StartSize = m.StartSize3D
            ? new Vector3(m.StartSizeX.Evaluate(cycleFraction, p.Random01(3)), m.StartSizeY.Evaluate(cycleFraction, p.Random01(4)), m.StartSizeZ.Evaluate(cycleFraction, p.Random01(5)))
            : new Vector3(m.StartSize.Evaluate(cycleFraction, p.Random01(3)));
        p.Size = p.StartSize;
        p.Rotation = m.StartRotation.Evaluate(cycleFraction, p.Random01(6));
        p.StartColor = m.StartColor.Evaluate(p.Random01(9));
        p.Color = p.StartColor;
        p.AngularVelocity = 0f;
        ShapePoint(ref p, out var pos, out var dir);
        var velocity = dir * speed;
        if (m.SimulationSpace == SimulationSpace.World)
        {
            var world = Transform.LocalToWorldMatrix;
            pos = Vector3.Transform(pos, world);
            // TransformNormal leaves out the translation, so the velocity takes the emitter's
            // rotation and scale but not its position.
            velocity = Vector3.TransformNormal(velocity, world);
        }
        p.Position = pos;
        p.Velocity = velocity;
    }

    private void ShapePoint(ref Particle p, out Vector3 pos, out Vector3 dir)
    {
        var s = Shape;
        pos = Vector3.Zero;
        dir = Vector3.UnitY;
        if (s.Enabled)
        {
            // Both numbers are drawn even for shapes that use one or none, so switching the kind
            // alone does not shift later draws.
            float a = Next01(), b = Next01();
            switch (s.Shape)
            {
                case ShapeKind.Circle:
                {
                    var angle = a * s.Arc * MathF.PI / 180f;
                    // The square root spreads births evenly over the area: b = 0.25 gives half the
                    // radius, and that inner disc holds a quarter of the area.
                    var r = s.EmitFromEdge ? s.Radius : s.Radius * MathF.Sqrt(b);
                    dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                    pos = dir * r;
                    break;
                }
                case ShapeKind.Cone:
                {
                    // The cone is a flat fan: births lie on a line along x, and an angle of 25
                    // tilts the direction between -25 and 25 degrees from up, in the x-y plane.
                    var x = (a * 2f - 1f) * s.Radius;
                    var spread = (b * 2f - 1f) * s.Angle * MathF.PI / 180f;
                    pos = new Vector3(x, 0f, 0f);
                    dir = new Vector3(MathF.Sin(spread), MathF.Cos(spread), 0f);
                    break;
                }
                case ShapeKind.Box:
                    pos = new Vector3(a - 0.5f, b - 0.5f, 0f);
                    break;
                case ShapeKind.Edge:
                    pos = new Vector3((a * 2f - 1f) * s.Radius, 0f, 0f);
                    break;
            }
            if (s.RandomizeDirection > 0f)
            {
                var angle = Next01() * MathF.Tau;
                // Opposite directions blended at 0.5 cancel to zero, which Normalize would turn
                // into NaN; the tiny x offset prevents that.
                dir = Vector3.Normalize(Vector3.Lerp(dir, new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f), s.RandomizeDirection) + new Vector3(1e-6f, 0, 0));
            }
            pos = pos * s.Scale + s.Position;
        }
        _ = p;
    }

    private void AgeParticles(float dt)
    {
        var gravity = Main.GravityModifier;
        var vol = VelocityOverLifetime;
        var center = Main.SimulationSpace == SimulationSpace.World ? Transform.Position : Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // The last live particle fills the gap and the index steps back so that it is aged
                // too. Removal is cheap, but the order of particles is not kept.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            var age = p.NormalizedAge;
            // Gravity is stored in the velocity and builds up over steps, while the module
            // velocities below go only into this step's move.
            p.Velocity.Y -= Gravity * gravity.Evaluate(age, p.Random01(10)) * dt;
            var move = p.Velocity;
            if (vol.Enabled)
            {
                move += new Vector3(vol.X.Evaluate(age, p.Random01(11)), vol.Y.Evaluate(age, p.Random01(12)), vol.Z.Evaluate(age, p.Random01(13)));
                var orbitZ = vol.OrbitalZ.Evaluate(age, p.Random01(14));
                var radial = vol.Radial.Evaluate(age, p.Random01(15));
                var pivot = center + new Vector3(vol.OrbitalOffsetX.Evaluate(age), vol.OrbitalOffsetY.Evaluate(age), vol.OrbitalOffsetZ.Evaluate(age));
                var rel = p.Position - pivot;
                if (orbitZ != 0f)
                {
                    // Turns the offset from the pivot by speed times dt. A speed of pi for 0.5 s
                    // is a quarter turn and takes (1, 0) to (0, 1). The z, x and y turns follow
                    // one another, so their order affects the result.
                    var (sin, cos) = MathF.SinCos(orbitZ * dt);
                    rel = new Vector3(rel.X * cos - rel.Y * sin, rel.X * sin + rel.Y * cos, rel.Z);
                }
                var orbitX = vol.OrbitalX.Evaluate(age, p.Random01(16));
                if (orbitX != 0f)
                {
                    var (sin, cos) = MathF.SinCos(orbitX * dt);
                    rel = new Vector3(rel.X, rel.Y * cos - rel.Z * sin, rel.Y * sin + rel.Z * cos);
                }
                var orbitY = vol.OrbitalY.Evaluate(age, p.Random01(17));
                if (orbitY != 0f)
                {
                    var (sin, cos) = MathF.SinCos(orbitY * dt);
                    rel = new Vector3(rel.X * cos + rel.Z * sin, rel.Y, -rel.X * sin + rel.Z * cos);
                }
                // A particle on the pivot has no direction to move along, and normalising its zero
                // offset would give NaN.
                if (radial != 0f && rel.LengthSquared() > 1e-12f)
                    rel -= Vector3.Normalize(rel) * radial * dt;
                p.Position = pivot + rel;
            }
            p.Position += move * dt;
            if (RotationOverLifetime.Enabled)
                p.AngularVelocity = RotationOverLifetime.AngularVelocity.Evaluate(age, p.Random01(18));
            p.Rotation += p.AngularVelocity * dt;
            // Size and colour are computed from the start values each step, so the curve factors
            // do not compound.
            p.Size = SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(age, p.Random01(19)) : p.StartSize;
            p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age) : p.StartColor;
        }
    }

    private void EnsureCapacity(int n)
    {
        // At least doubles when it grows and never shrinks: from 16, a need of 17 gives 32 and a
        // need of 1000 gives 1000.
        if (n > particles.Length)
            Array.Resize(ref particles, Math.Max(n, particles.Length * 2));
    }

    private IEnumerable<ParticleEmitter> Children()
    {
        foreach (var e in GetComponentsInChildren<ParticleEmitter>(true))
        {
            if (!ReferenceEquals(e, this))
                yield return e;
        }
    }

    private uint NextUint()
    {
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return x;
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, and divides by 2^24, so the result is at
    /// least 0 and always below 1.
    /// </summary>
    private float Next01() => (NextUint() >> 8) / 16777216f;
}
