using System.Numerics;
using Custom2DLightRenderFeature;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace VARNIX.Light2D;

/// <summary>The light library's settings: whether the light mesh objects show in the scene's hierarchy.</summary>
public sealed class Light2DSettings
{
    public bool showLightMeshRenderers;

    /// <summary>The settings of the created render feature; null before it is created.</summary>
    private static readonly HostValue<Light2DSettings?> instanceValue = new();
    public static Light2DSettings? Instance { get => instanceValue.Value; set => instanceValue.Value = value; }
}

/// <summary>A light whose shape is drawn by a <see cref="LightingMeshRenderer"/> taken from <see cref="MeshRendererManager"/>.</summary>
public interface ILight2D
{
    /// <summary>The renderer drawing the light's mesh, recorded by <see cref="MeshRendererManager.Pull"/>.</summary>
    LightingMeshRenderer? MeshModeRenderer { get; set; }
}

/// <summary>
/// The scene object a light's mesh draws from: a mesh holder and a light-tagged mesh renderer, owned by one light
/// at a time; a renderer whose light went away is <see cref="free"/> for the next one.
/// </summary>
public sealed class LightingMeshRenderer : Component
{
    public bool free;

    public ILight2D? owner;

    public MeshFilter? MeshFilter { get; private set; }

    public MeshRenderer? MeshRenderer { get; private set; }

    /// <summary>How many lights have a renderer.</summary>
    public static int GetCount() => MeshRendererManager.Count;

    /// <summary>Adds the mesh holder and the renderer; the renderer draws only into the light texture's pass tag.</summary>
    public void Initialize()
    {
        MeshFilter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        MeshFilter.SharedMesh ??= new Mesh("light");
        MeshRenderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        MeshRenderer.LightTag = LightPass2D.DefaultTag;
    }
}

/// <summary>The scene object under which the light mesh renderers live.</summary>
public sealed class LightingManager2D : Component
{
    public const string ObjectName = "Lighting Manager 2D";

    private static readonly HostValue<LightingManager2D?> instanceValue = new();
    private static LightingManager2D? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    /// <summary>The instance; else the first one in the scene; else a new object at the world origin.</summary>
    public static LightingManager2D Get()
    {
        if (instance is not null && !instance.IsDestroyed && !instance.GameObject.IsDestroyed)
            return instance;
        instance = GameObject.Find(ObjectName)?.GetComponent<LightingManager2D>();
        if (instance is null)
        {
            var go = new GameObject(ObjectName);
            go.Transform.Position = Vector3.Zero;
            instance = go.AddComponent<LightingManager2D>();
        }
        return instance;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}

/// <summary>Hands each light the mesh renderer that draws it.</summary>
public static class MeshRendererManager
{
    // one map per host: the lights of one engine runtime never meet another's (in the game, one plain map)
    private static readonly HostValue<Dictionary<ILight2D, LightingMeshRenderer>> renderersValue =
        HostValue.Made(static () => new Dictionary<ILight2D, LightingMeshRenderer>(ReferenceEqualityComparer.Instance));

    private static Dictionary<ILight2D, LightingMeshRenderer> renderers => renderersValue.Value;

    internal static int Count => renderers.Count;

    /// <summary>A new renderer object for the light under the lighting manager; null without the feature or its settings.</summary>
    public static LightingMeshRenderer? AddBuffer(ILight2D light)
    {
        ArgumentNullException.ThrowIfNull(light);
        if (Light2DRenderFeature.Instance is null || Light2DSettings.Instance is null)
            return null;
        var go = new GameObject("Mesh Renderer (Id :" + (LightingMeshRenderer.GetCount() + 1) + ")");
        go.Transform.SetParent(LightingManager2D.Get().Transform, worldPositionStays: false);
        var r = go.AddComponent<LightingMeshRenderer>();
        renderers[light] = r;
        r.Initialize();
        r.owner = light;
        r.free = false;
        return r;
    }

    /// <summary>The light's renderer: its own while it lives, a free one whose object went, else a new one.</summary>
    public static LightingMeshRenderer? Pull(ILight2D light)
    {
        ArgumentNullException.ThrowIfNull(light);
        if (renderers.TryGetValue(light, out var r) && r is not null)
        {
            if (!r.IsDestroyed && !r.GameObject.IsDestroyed)
            {
                r.GameObject.SetActive(true);
                light.MeshModeRenderer = r;
                return r;
            }
            if (r.free)
            {
                r.owner = light;
                r.free = false;
                light.MeshModeRenderer = r;
                r.GameObject.SetActive(true);
                return r;
            }
        }
        return AddBuffer(light);
    }

    /// <summary>Forgets the light's renderer.</summary>
    public static void DestroyLight(ILight2D light)
    {
        ArgumentNullException.ThrowIfNull(light);
        renderers.Remove(light);
    }

    /// <summary>Forgets every light (a level change or a test).</summary>
    public static void Clear() => renderers.Clear();
}

/// <summary>
/// A lamp: a soft round light of a colour and radius, drawn into the light texture through the mesh renderer
/// <see cref="MeshRendererManager.Pull"/> gives it. Without the light feature it draws nothing.
/// </summary>
public sealed class Lamp2D : Component, ILight2D
{
    private const int Segments = 24;

    [SerializeField] public Color color = new(1f, 0.85f, 0.55f, 1f);

    /// <summary>World units from the centre to where the light fades out.</summary>
    [SerializeField] public float radius = 2f;

    [SerializeField] public float intensity = 1f;

    public LightingMeshRenderer? MeshModeRenderer { get; set; }

    protected override void OnEnable() => Attach();

    // a lamp of a scene that loads before its light feature exists attaches on its first frame with one
    protected override void Update()
    {
        if (MeshModeRenderer is null && Light2DRenderFeature.Instance is not null)
            Attach();
    }

    private void Attach()
    {
        var r = MeshRendererManager.Pull(this);
        if (r is null)
            return;
        MeshModeRenderer = r;
        r.Transform.Position = Transform.Position;
        BuildMesh(r.MeshFilter!.SharedMesh!);
        r.MeshRenderer!.Material = new Material { Blend = BlendMode.Additive };
    }

    protected override void OnDisable()
    {
        if (MeshModeRenderer is { } r && !r.IsDestroyed && !r.GameObject.IsDestroyed)
            r.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (MeshModeRenderer is { } r)
            r.free = true;
        MeshRendererManager.DestroyLight(this);
    }

    /// <summary>A fan: the centre at full colour, the rim transparent.</summary>
    private void BuildMesh(Mesh mesh)
    {
        Span<MeshVertex> v = stackalloc MeshVertex[Segments + 1];
        Span<ushort> idx = stackalloc ushort[Segments * 3];
        var k = Math.Clamp(intensity, 0f, 1f);
        var centre = new Color32((byte)(color.R * 255 * k), (byte)(color.G * 255 * k), (byte)(color.B * 255 * k), 255);
        v[0] = new MeshVertex(Vector3.Zero, centre, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            v[i + 1] = new MeshVertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0), new Color32(0, 0, 0, 0), new Vector2(0.5f, 0.5f));
            idx[i * 3] = 0;
            idx[i * 3 + 1] = (ushort)(i + 1);
            idx[i * 3 + 2] = (ushort)(i + 1 == Segments ? 1 : i + 2);
        }
        mesh.SetVertices(v);
        mesh.SetTriangles(idx);
    }
}
