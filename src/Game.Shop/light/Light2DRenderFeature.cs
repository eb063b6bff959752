using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using VARNIX;
using VARNIX.Light2D;

namespace Custom2DLightRenderFeature;

/// <summary>The transparency sort of the light objects.</summary>
public enum TransparencySortMode
{
    Default = 0,
    Perspective = 1,
    Orthographic = 2,
    CustomAxis = 3,
}

/// <summary>How the light objects are ordered by distance.</summary>
public enum DistanceMetric
{
    Perspective,
    Orthographic,
    CustomAxis,
}

/// <summary>The stencil state the light objects draw with (kept as data: the 2D pass draws without a stencil buffer).</summary>
public sealed class StencilStateData
{
    public bool overrideStencilState;
    public int stencilReference;
    public string stencilCompareFunction = "Always";
    public string passOperation = "Replace";
    public string failOperation = "Keep";
    public string zFailOperation = "Keep";
}

/// <summary>
/// The game's 2D light feature: its settings (read from the "light/Light2DRenderFeature" settings asset) become the
/// parameters of a <see cref="RenderObjectPass"/>, which each camera it is added to runs as the engine's light pass:
/// light-tagged objects draw into a light texture, optionally bloomed, and the camera's picture is multiplied by the
/// global light colour plus the light.
/// </summary>
[SettingReader(typeof(LightSettingsJson))]
public sealed class Light2DRenderFeature
{
    /// <summary>The settings asset the feature is read from.</summary>
    public const string AssetName = "light/Light2DRenderFeature";

    /// <summary>The option that turns bloom on whatever the asset says.</summary>
    public const string BloomOption = "--game-bloom";

    /// <summary>The render queue point after the transparent objects.</summary>
    public const int AfterRenderingTransparents = 500;

    public Light2DSettings? light2DSettings = new();
    public int renderEvent = AfterRenderingTransparents;
    public int renderOrderOffset = -1;
    public Color m_globalLightColor = new(0.7f, 0.7f, 0.7f, 1f);
    public List<string> shaderTagIds = [LightPass2D.DefaultTag];
    public int transparentLayerMask = -1;
    public StencilStateData defaultStencilState = new();
    public bool enableBloom;
    public int iterations = 4;
    public float intensity = 4f;
    public float threshold = 1f;
    public float softThreshold = 0.5f;
    public float lightDensity = 0.8f;
    public TransparencySortMode sortMode = TransparencySortMode.Default;
    public Vector3 transparencySortAxis = new(0, 1, 0);
    public int srcOpt;
    public int dstOpt = 3;

    /// <summary>The created feature, or null before <see cref="Create"/>.</summary>
    private static readonly HostValue<Light2DRenderFeature?> instanceValue = new();
    public static Light2DRenderFeature? Instance { get => instanceValue.Value; internal set => instanceValue.Value = value; }

    public PassParameters? Parameters { get; private set; }

    public RenderObjectPass? Pass { get; private set; }

    /// <summary>
    /// The global light colour; setting it after <see cref="Create"/> also sets the parameters' colour, which the
    /// next frame uses.
    /// </summary>
    public Color globalLightColor
    {
        get => m_globalLightColor;
        set
        {
            m_globalLightColor = value;
            if (Parameters is not null)
                Parameters.globalLightColor = value;
        }
    }

    /// <summary>Reads the feature from its settings asset (the defaults above when it is missing or unreadable); <paramref name="bloom"/> forces bloom on.</summary>
    public static Light2DRenderFeature Load(bool bloom = false)
    {
        var feature = SettingResources.Load<Light2DRenderFeature>(AssetName) ?? new Light2DRenderFeature();
        if (bloom)
            feature.enableBloom = true;
        return feature;
    }

    /// <summary>True when the arguments ask for bloom.</summary>
    public static bool BloomAsked(IEnumerable<string> args) => args.Contains(BloomOption, StringComparer.Ordinal);

    /// <summary>Becomes the instance and builds the parameters and the pass from the fields.</summary>
    public void Create()
    {
        Instance = this;
        Light2DSettings.Instance = light2DSettings;
        Parameters = new PassParameters
        {
            profilerTag = "RenderLightingObject",
            shaderTagIds = [.. shaderTagIds],
            renderEvent = renderEvent - renderOrderOffset,
            renderQueueRange = (2501, 5000),
            layerMask = transparentLayerMask,
            stencilState = defaultStencilState,
            stencilReference = defaultStencilState.stencilReference,
            srcOpt = srcOpt,
            dstOpt = dstOpt,
            globalLightColor = m_globalLightColor,
            lightDensity = lightDensity,
            enableBloom = enableBloom,
            iterations = iterations,
            intensity = intensity,
            threshold = threshold,
            softThreshold = softThreshold,
            sortMode = sortMode,
            transparencySortAxis = transparencySortAxis,
        };
        Pass = new RenderObjectPass(Parameters);
    }

    /// <summary>The per-camera set-up: the pass's targets for this camera.</summary>
    public void SetupRenderPasses(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Pass?.OnSetupRT(camera);
    }

    /// <summary>Queues the pass on the camera: from now on the engine runs it every frame the camera draws.</summary>
    public void AddRenderPasses(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Pass is null)
            return;
        camera.LightPass = Pass.LightPass;
    }

    /// <summary>Takes the pass off a camera (its picture is drawn unlit again).</summary>
    public void RemoveRenderPasses(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Pass is not null && ReferenceEquals(camera.LightPass, Pass.LightPass))
            camera.LightPass = null;
    }

    /// <summary>Releases every target of the pass.</summary>
    public void Dispose(bool disposing = true)
    {
        if (disposing)
            Pass?.Dispose();
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}

/// <summary>The values the feature hands its pass; the pass reads them in every configure step.</summary>
public sealed class PassParameters
{
    public string profilerTag = "";
    public string[] shaderTagIds = [];
    public int renderEvent;
    public (int Lower, int Upper) renderQueueRange;
    public int layerMask = -1;
    public StencilStateData stencilState = new();
    public int stencilReference;
    public int srcOpt;
    public int dstOpt;
    public Color globalLightColor;
    public float lightDensity;
    public bool enableBloom;
    public int iterations;
    public float intensity;
    public float threshold;
    public float softThreshold;
    public TransparencySortMode sortMode;
    public Vector3 transparencySortAxis;

    /// <summary>The bloom filter vector of the last configure step.</summary>
    public Vector4 _filter;
}

/// <summary>The compiled JSON reader of the light feature's settings (the options of <see cref="SettingResources.JsonOptions"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Light2DRenderFeature))]
internal sealed partial class LightSettingsJson : JsonSerializerContext;
