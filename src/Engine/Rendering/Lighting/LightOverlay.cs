using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// Light triangles drawn straight over a picture that was drawn multiplied by the global colour: where a light's
/// triangle adds light l (what it would have added to an empty light texture: its colour times its alpha, or its
/// colour for a premultiplied draw), the target is multiplied by 1 + l × <see cref="Gain"/>, the gain being density /
/// global colour per channel. Picture × colour then becomes picture × (colour + l × density), the light pass's
/// combine, without a light texture. Backends put out half the factor (raised to <see cref="Power"/>) and blend it
/// doubled (target × out + out × target); a factor that can pass 2 is drawn twice at power 0.5.
/// </summary>
/// <remarks>
/// Exact where lights do not overlap; where they do, the factors multiply ((1 + a)(1 + b) instead of 1 + a + b), so
/// overlaps come out a little brighter. A light drawn with <see cref="BlendMode.Multiply"/> adds nothing to an empty
/// light texture and changes nothing here.
/// </remarks>
public sealed class LightOverlay
{
    /// <summary>
    /// Set for the pass that comes first: the lights' triangles then only hold the target at most at this colour
    /// (the smaller of the two, per channel). A picture drawn times the colour that came out brighter than the colour
    /// was brighter than white before the tint (a lamp added into it); the view-texture path saturates it there
    /// first, and so this does, where the lights are.
    /// </summary>
    public Color32? ClampTo { get; set; }

    /// <summary>Density / global colour, per channel (red, green, blue).</summary>
    public Vector3 Gain { get; set; }

    /// <summary>1, or 0.5 when the lights are drawn twice.</summary>
    public float Power { get; set; } = 1f;

    /// <summary>
    /// What a backend puts out for a light fragment of colour <paramref name="rgb"/> and alpha <paramref name="alpha"/>
    /// (0..1) drawn with <paramref name="blend"/>: half of (1 + light × gain)^power per channel.
    /// </summary>
    public Vector3 Output(Vector3 rgb, float alpha, BlendMode blend)
    {
        if (ClampTo is { } clamp)
            return new Vector3(clamp.R, clamp.G, clamp.B) / 255f;
        var light = blend switch
        {
            BlendMode.Premultiplied => rgb,
            BlendMode.Multiply => Vector3.Zero,
            _ => rgb * alpha,
        };
        var f = Vector3.One + light * Gain;
        if (Power != 1f)
            f = new Vector3(MathF.Pow(f.X, Power), MathF.Pow(f.Y, Power), MathF.Pow(f.Z, Power));
        return f * 0.5f;
    }
}
