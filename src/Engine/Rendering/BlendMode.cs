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

    /// <summary>
    /// The source colour is already multiplied by its alpha (render-texture contents, particle blends):
    /// source + destination x (1 - source alpha), so transparent texels never darken what is below.
    /// </summary>
    Premultiplied,
}
