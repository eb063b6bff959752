using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace Custom2DLightRenderFeature;

/// <summary>
/// The light pass of <see cref="Light2DRenderFeature"/>: it owns the engine's <see cref="LightPass2D"/> (the targets
/// "Attachment 0", "_LightDepth" and the bloom textures "Temp_i") and configures it from the parameters each frame.
/// </summary>
public sealed class RenderObjectPass : ILightPassSource
{
    public RenderObjectPass(PassParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Parameters = parameters;
        LightPass.Tags.Clear();
        LightPass.Tags.AddRange(parameters.shaderTagIds);
        LightPass.LayerMask = parameters.layerMask;
        LightPass.Source = this;
        Configure();
    }

    public PassParameters Parameters { get; }

    /// <summary>The engine pass cameras run.</summary>
    public LightPass2D LightPass { get; } = new();

    /// <summary>Transparent black: the light texture starts unlit.</summary>
    public Color32 canvasColor { get; private set; } = Color32.Clear;

    public bool isBloomEnabled => Parameters.enableBloom;

    /// <summary>(Re)allocates the targets for the camera's size; unchanged sizes keep them.</summary>
    public void OnSetupRT(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        LightPass.BloomEnabled = Parameters.enableBloom;
        LightPass.Iterations = Parameters.iterations;
        LightPass.Setup(camera.PixelWidth, camera.PixelHeight, needsView: !LightPass.DrawsDirect(camera));
    }

    /// <summary>Copies the parameters into the engine pass: colour, density, bloom and its filter vector.</summary>
    public void Configure()
    {
        var p = Parameters;
        LightPass.GlobalColor = p.globalLightColor;
        LightPass.LightDensity = p.lightDensity;
        p._filter = LightPass2D.FilterVector(p.threshold, p.softThreshold);
        LightPass.Filter = p._filter;
        LightPass.BloomIntensity = p.intensity;
        LightPass.BloomEnabled = p.enableBloom;
        LightPass.Iterations = p.iterations;
    }

    void ILightPassSource.Configure(LightPass2D pass, Camera camera) => Configure();

    /// <summary>How the light objects are ordered: a custom axis, orthographic (also the default for an orthographic camera), else perspective.</summary>
    public DistanceMetric GetTransparencySortingMode(bool orthographicCamera) => Parameters.sortMode switch
    {
        TransparencySortMode.Default => orthographicCamera ? DistanceMetric.Orthographic : DistanceMetric.Perspective,
        TransparencySortMode.Perspective => DistanceMetric.Perspective,
        TransparencySortMode.Orthographic => DistanceMetric.Orthographic,
        _ => DistanceMetric.CustomAxis,
    };

    /// <summary>Releases every target.</summary>
    public void Dispose() => LightPass.Release();
}
