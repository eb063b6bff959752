namespace Garrow.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scales so the reference resolution fits the screen (see <see cref="ScreenMatchMode"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>How the screen's width and height are weighed when scaling with the screen size.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference resolution stays visible (the smaller ratio wins).</summary>
    Expand,

    /// <summary>The reference resolution covers the screen (the larger ratio wins).</summary>
    Shrink,
}

/// <summary>
/// Sets the scale factor of the root canvas on the same object so the UI keeps its layout at any window size:
/// with the default portrait reference of 1080x1920, a 540x960 window shows the same layout at half scale.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>
    /// The widest the canvas may be, as width over height (0: no limit). A wider screen letterboxes the canvas: it
    /// keeps this aspect, centred, and the sides stay outside it (a portrait layout in a landscape window).
    /// </summary>
    public float MaxAspect { get; set; }

    /// <summary>The part of a screen the canvas covers, in pixels: the whole screen, or its centred column of <see cref="MaxAspect"/>.</summary>
    public (int Width, int Height) CanvasPixels(int width, int height)
    {
        if (MaxAspect <= 0 || width <= height * MaxAspect)
            return (width, height);
        return (Math.Max(1, (int)MathF.Round(height * MaxAspect)), height);
    }

    /// <summary>Sprite pixels per canvas unit at scale 1.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
            return ScaleFactor;
        var rw = width / MathF.Max(1, ReferenceResolution.X);
        var rh = height / MathF.Max(1, ReferenceResolution.Y);
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2, Lerp(MathF.Log2(rw), MathF.Log2(rh), Math.Clamp(MatchWidthOrHeight, 0, 1))),
        };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected internal override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } c)
            c.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
