using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// How a world renderer (sprite, rig slot, mesh, particles) draws: a shader name that picks a CPU-computed look, a
/// tint, an optional texture and named properties. Materials are shared by default; <see cref="Instantiate"/> makes a
/// private copy a renderer may change without touching the others.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture> textures = new();

    public Material(string shaderName = DefaultShader) => ShaderName = shaderName;

    /// <summary>The look every renderer without a material of its own draws with: unlit, vertex-coloured, alpha-blended.</summary>
    public const string DefaultShader = "Sprites/Default";

    public static Material Default { get; } = new(DefaultShader);

    private string shaderName = DefaultShader;

    public string ShaderName
    {
        get => shaderName;
        set
        {
            shaderName = value ?? DefaultShader;
            // the look the name picks, read by every quad drawn with the material: worked out once per name
            Looks = (Contains(shaderName, "Grey") || Contains(shaderName, "Gray") ? ShaderLooks.Grey : 0)
                | (Contains(shaderName, "Flash") ? ShaderLooks.Flash : 0)
                | (Contains(shaderName, "Glow") ? ShaderLooks.Glow : 0);
        }
    }

    /// <summary>The looks of <see cref="ShaderName"/> (<see cref="MaterialLooks"/>).</summary>
    internal ShaderLooks Looks { get; private set; }

    private static bool Contains(string name, string look) => name.Contains(look, StringComparison.OrdinalIgnoreCase);

    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>True once <see cref="Destroy"/> ran; renderers fall back to their shared material.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped by every property change, so renderers can re-colour cached vertices.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) { floats[name] = value; Version++; }

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;

    public void SetColor(string name, Color value) { colors[name] = value; Version++; }

    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.White;

    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
            textures.Remove(name);
        else
            textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>Copies the shader, tint, texture, blend and every named property of <paramref name="other"/>.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ShaderName = other.ShaderName;
        Color = other.Color;
        MainTexture = other.MainTexture;
        Blend = other.Blend;
        floats.Clear();
        foreach (var (k, v) in other.floats)
            floats[k] = v;
        vectors.Clear();
        foreach (var (k, v) in other.vectors)
            vectors[k] = v;
        colors.Clear();
        foreach (var (k, v) in other.colors)
            colors[k] = v;
        textures.Clear();
        foreach (var (k, v) in other.textures)
            textures[k] = v;
        Version++;
    }

    /// <summary>A private copy with the same properties.</summary>
    public Material Instantiate()
    {
        var copy = new Material(ShaderName) { Name = Name + " (Instance)" };
        copy.CopyPropertiesFrom(this);
        return copy;
    }

    public void Destroy() => IsDestroyed = true;

    // global values every material's look may read (for example "_TimeIntensity"), one set per host
    private static readonly HostValue<Dictionary<string, float>> globalFloats = HostValue.Made(() => new Dictionary<string, float>());

    public static void SetGlobalFloat(string name, float value) => globalFloats.Value[name] = value;

    public static float GetGlobalFloat(string name, float fallback = 0f) => globalFloats.Value.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Forgets every global value (tests and scene resets).</summary>
    public static void ResetGlobals() => globalFloats.Value.Clear();
}

/// <summary>The looks a shader name asks for.</summary>
[Flags]
internal enum ShaderLooks
{
    Grey = 1,
    Flash = 2,
    Glow = 4,
}
