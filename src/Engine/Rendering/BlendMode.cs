namespace Garrow.Engine.Rendering;

/// <summary>How a draw's colour combines with what is already on the target.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency (source alpha over destination).</summary>
    Alpha,

    /// <summary>Adds light (lights, glows, particles).</summary>
    Additive,

    /// <summary>Darkens by multiplying (shadows, night tint).</summary>
    Multiply,
}
