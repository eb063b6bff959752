using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Effects;

/// <summary>
/// One live particle, as read out by <see cref="ParticleEmitter.GetParticles"/>. Positions are in the emitter's
/// simulation space (local to its transform, or world). Size and colour are the current values, over-lifetime
/// changes applied.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Rotation about z, degrees.</summary>
    public float Rotation;

    public float AngularVelocity;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>The size at birth, per axis.</summary>
    public Vector3 StartSize;

    public Color StartColor;

    /// <summary>The size now (start size times the size over lifetime).</summary>
    public Vector3 Size;

    /// <summary>The colour now (start colour times the colour over lifetime).</summary>
    public Color Color;

    /// <summary>Drawn once at birth; per-particle random picks derive from it.</summary>
    public uint RandomSeed;

    /// <summary>Seconds since birth.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>Age as a fraction of the lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : Math.Clamp(Age / StartLifetime, 0f, 1f);

    /// <summary>A fixed random fraction in [0, 1) for a named use (<paramref name="salt"/>).</summary>
    public readonly float Random01(uint salt)
    {
        var x = RandomSeed ^ (salt * 0x9E3779B9u);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x >> 8) / 16777216f;
    }
}
