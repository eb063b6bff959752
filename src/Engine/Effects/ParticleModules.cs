using System.Numerics;

namespace Garrow.Engine.Effects;

/// <summary>Where particles live once born.</summary>
public enum SimulationSpace
{
    /// <summary>Positions are relative to the emitter and move with it.</summary>
    Local,

    /// <summary>Positions are world points; moving the emitter leaves born particles behind.</summary>
    World,
}

/// <summary>The system's own settings and each particle's start values.</summary>
public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public float StartDelay { get; set; }

    public MinMaxCurve StartLifetime { get; set; } = 1f;

    public MinMaxCurve StartSpeed { get; set; } = 1f;

    public MinMaxCurve StartSize { get; set; } = 0.2f;

    /// <summary>When true, <see cref="StartSizeX"/>, <see cref="StartSizeY"/> and <see cref="StartSizeZ"/> replace <see cref="StartSize"/>.</summary>
    public bool StartSize3D { get; set; }

    public MinMaxCurve StartSizeX { get; set; } = 0.2f;

    public MinMaxCurve StartSizeY { get; set; } = 0.2f;

    public MinMaxCurve StartSizeZ { get; set; } = 0.2f;

    /// <summary>Degrees about z.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;

    public MinMaxColor StartColor { get; set; } = new();

    /// <summary>Multiplies <see cref="ParticleEmitter.Gravity"/> (world units per second squared, downwards).</summary>
    public MinMaxCurve GravityModifier { get; set; } = 0f;

    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>The most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Steps with the unscaled clock (keeps playing while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Multiplies the time step.</summary>
    public float SimulationSpeed { get; set; } = 1f;
}

/// <summary>A batch of particles born at one time in the cycle.</summary>
public sealed record ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public sealed class EmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Births per second (over the cycle's normalised time).</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();
}

/// <summary>The area new particles are born in, and the direction they start moving.</summary>
public enum ShapeKind
{
    /// <summary>At the emitter, moving up (+y).</summary>
    Point,

    /// <summary>In a circle (within <see cref="ShapeModule.Arc"/> degrees), moving outwards.</summary>
    Circle,

    /// <summary>From a disc of <see cref="ShapeModule.Radius"/>, within <see cref="ShapeModule.Angle"/> degrees of up.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ShapeModule.Scale"/>, moving up.</summary>
    Box,

    /// <summary>Along a line of <see cref="ShapeModule.Radius"/> either side, moving up.</summary>
    Edge,
}

public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;

    public ShapeKind Shape { get; set; } = ShapeKind.Cone;

    public float Radius { get; set; } = 0.1f;

    /// <summary>Cone half-angle, degrees.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Circle arc, degrees.</summary>
    public float Arc { get; set; } = 360f;

    /// <summary>Born only on the rim (circle), not inside.</summary>
    public bool EmitFromEdge { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>Scales the shape per axis.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>0 keeps the shape's direction; 1 points every particle in a random direction.</summary>
    public float RandomizeDirection { get; set; }
}

/// <summary>Velocity added over each particle's life, plus orbiting about the emitter's centre.</summary>
public sealed class VelocityOverLifetimeModule
{
    public bool Enabled { get; set; }

    public MinMaxCurve X { get; set; } = 0f;

    public MinMaxCurve Y { get; set; } = 0f;

    public MinMaxCurve Z { get; set; } = 0f;

    /// <summary>Orbit speeds about each axis, radians per second (z turns in the x-y plane).</summary>
    public MinMaxCurve OrbitalX { get; set; } = 0f;

    public MinMaxCurve OrbitalY { get; set; } = 0f;

    public MinMaxCurve OrbitalZ { get; set; } = 0f;

    public MinMaxCurve OrbitalOffsetX { get; set; } = 0f;

    public MinMaxCurve OrbitalOffsetY { get; set; } = 0f;

    public MinMaxCurve OrbitalOffsetZ { get; set; } = 0f;

    /// <summary>Speed towards (+) or away from (-) the centre.</summary>
    public MinMaxCurve Radial { get; set; } = 0f;
}

public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }

    public MinMaxCurve Size { get; set; } = 1f;
}

public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }

    public ColorGradient Color { get; set; } = new();
}

public sealed class RotationOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>Degrees per second about z.</summary>
    public MinMaxCurve AngularVelocity { get; set; } = 0f;
}

public enum SheetAnimation
{
    WholeSheet,
    SingleRow,
}

/// <summary>Flip-book frames from a texture of <see cref="TilesX"/> by <see cref="TilesY"/> tiles.</summary>
public sealed class TextureSheetModule
{
    public bool Enabled { get; set; }

    public int TilesX { get; set; } = 1;

    public int TilesY { get; set; } = 1;

    public SheetAnimation Animation { get; set; }

    /// <summary>0..1 over the sheet's frames, evaluated over each cycle of the particle's life.</summary>
    public MinMaxCurve FrameOverTime { get; set; } = new(1f, Tweening.AnimationCurve.Linear(0, 0, 1, 1));

    public int CycleCount { get; set; } = 1;

    public int RowIndex { get; set; }

    public bool UseRandomRow { get; set; }

    /// <summary>The frame a particle shows, counted row by row from the top-left tile.</summary>
    public int FrameOf(in Particle p)
    {
        var nx = Math.Max(1, TilesX);
        var ny = Math.Max(1, TilesY);
        var cycle = p.StartLifetime / Math.Max(1, CycleCount);
        var t = cycle <= 0f ? 0f : p.Age % cycle;
        var f = FrameOverTime.Evaluate(cycle <= 0f ? 0f : t / cycle, p.Random01(7));
        if (Animation == SheetAnimation.WholeSheet)
            return Math.Clamp((int)MathF.Floor(f * nx * ny), 0, nx * ny - 1);
        var row = UseRandomRow ? Math.Min(ny - 1, (int)(p.Random01(8) * ny)) : Math.Clamp(RowIndex, 0, ny - 1);
        return Math.Clamp((int)MathF.Floor(f * nx), 0, nx - 1) + row * nx;
    }

    /// <summary>The tile of <paramref name="frame"/> as a UV box (texture v down: row 0 at the top).</summary>
    public Rect TileUv(int frame)
    {
        var nx = Math.Max(1, TilesX);
        var ny = Math.Max(1, TilesY);
        return new Rect((frame % nx) / (float)nx, (frame / nx) / (float)ny, 1f / nx, 1f / ny);
    }
}
