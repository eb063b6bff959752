using System.Collections.Concurrent;
using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// How a UI graphic is drawn beyond its texture: the blend mode, a tint multiplied into every vertex colour, and
/// named values for effects. The UI is drawn as plain textured triangles, so a material cannot run a shader of its
/// own; effects that need one read <see cref="Floats"/> and bake their result into the mesh.
/// </summary>
public sealed class UIMaterial
{
    public UIMaterial(string name = "UI/Default") => Name = name;

    /// <summary>The default material every graphic uses when none is assigned.</summary>
    public static UIMaterial Default { get; } = new("UI/Default");

    /// <summary>A material that draws its graphic in shades of grey (for disabled-looking buttons and icons).</summary>
    public static UIMaterial Grey { get; } = new("UI/Grey") { Greyscale = true };

    private static readonly ConcurrentDictionary<string, UIMaterial> registered = new(StringComparer.Ordinal);

    public string Name { get; set; }

    /// <summary>
    /// The name of the effect that draws this material ("UI/Default" unless set). There is no shader stage: graphics
    /// that know an effect by this name build its look as geometry from <see cref="Vectors"/> and <see cref="Floats"/>.
    /// </summary>
    public string ShaderName { get; set; } = "UI/Default";

    /// <summary>Named vector values (for example a mask's centre) that mesh effects may read.</summary>
    public Dictionary<string, Vector4> Vectors { get; } = new();

    public void SetFloat(string name, float value)
    {
        if (!Floats.TryGetValue(name, out var old) || old != value)
        {
            Floats[name] = value;
            MarkChanged();
        }
    }

    public float GetFloat(string name, float fallback = 0f) => Floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetVector(string name, Vector4 value)
    {
        if (!Vectors.TryGetValue(name, out var old) || old != value)
        {
            Vectors[name] = value;
            MarkChanged();
        }
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) => Vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Registers a named material under its resource path (replacing an earlier one there).</summary>
    public static void Register(string path, UIMaterial material)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(material);
        registered[path] = material;
    }

    /// <summary>The material registered under <paramref name="path"/>, or null.</summary>
    public static UIMaterial? Find(string path) => registered.TryGetValue(path, out var m) ? m : null;

    public BlendMode Blend
    {
        get => blend;
        set { blend = value; MarkChanged(); }
    }

    private BlendMode blend = BlendMode.Alpha;

    /// <summary>The texture graphics without one of their own sample (an image without a sprite).</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set { mainTexture = value; MarkChanged(); }
    }

    private Texture? mainTexture;

    /// <summary>Multiplied into the graphic's vertex colours.</summary>
    public Color Tint
    {
        get => tint;
        set { tint = value; MarkChanged(); }
    }

    private Color tint = Color.White;

    /// <summary>Turns vertex colours to their luminance (textures keep their colours; pair with a grey sprite for art).</summary>
    public bool Greyscale
    {
        get => greyscale;
        set { greyscale = value; MarkChanged(); }
    }

    private bool greyscale;

    /// <summary>Named float values (for example a corner radius) that mesh effects may read.</summary>
    public Dictionary<string, float> Floats { get; } = new();

    /// <summary>Bumped by <see cref="MarkChanged"/>; graphics re-colour their cached vertices when it moves.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        Interlocked.Increment(ref changeCount);
    }

    // any material's change: canvases keep their built draw lists only while no material changed
    private static int changeCount;

    /// <summary>Counts the changes of every material; a canvas rebuilds its retained list when it moved.</summary>
    internal static int ChangeCount => Volatile.Read(ref changeCount);

    public UIMaterial Clone(string? name = null)
    {
        var m = new UIMaterial(name ?? Name) { Blend = Blend, Tint = Tint, Greyscale = Greyscale, MainTexture = MainTexture, ShaderName = ShaderName };
        foreach (var kv in Floats)
            m.Floats[kv.Key] = kv.Value;
        foreach (var kv in Vectors)
            m.Vectors[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => $"UIMaterial({Name})";
}
