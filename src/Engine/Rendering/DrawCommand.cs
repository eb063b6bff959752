namespace Garrow.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> does.</summary>
public enum DrawCommandKind
{
    /// <summary>Draws <see cref="DrawCommand.IndexCount"/> indices (a multiple of 3) from <see cref="DrawCommand.IndexStart"/>.</summary>
    Triangles,

    /// <summary>Fills the current target with <see cref="DrawCommand.ClearColor"/> (scissor ignored).</summary>
    Clear,

    /// <summary>Later commands draw into <see cref="DrawCommand.Target"/> until the matching <see cref="EndTarget"/>.</summary>
    BeginTarget,

    /// <summary>Returns to the previous target (the screen, or an outer render texture).</summary>
    EndTarget,

    /// <summary>Computes every pixel of the current target with <see cref="DrawCommand.Filter"/> (scissor ignored).</summary>
    Filter,
}

/// <summary>
/// One step of a frame's drawing: a batch of triangles that share a texture, blend mode and scissor box, or a
/// target change, or a clear. Indices point into <see cref="DrawList.Vertices"/>.
/// </summary>
/// <remarks>
/// A batch also says which vertices it uses (<see cref="VertexStart"/>, <see cref="VertexCount"/>) and the block
/// its 16-bit indices are counted from (<see cref="BaseVertex"/>, see <see cref="DrawList.BlockIndices"/>), so a GPU
/// backend uploads a block of vertices and indices once and draws each batch from it.
/// </remarks>
public record struct DrawCommand(
    DrawCommandKind Kind,
    Texture? Texture,
    BlendMode Blend,
    bool HasScissor,
    RectInt Scissor,
    int IndexStart,
    int IndexCount,
    RenderTexture? Target,
    Color32 ClearColor)
{
    public DrawCommandKind Kind { get; private set; } = Kind;

    public Texture? Texture { get; private set; } = Texture;

    public BlendMode Blend { get; private set; } = Blend;

    public bool HasScissor { get; private set; } = HasScissor;

    public RectInt Scissor { get; private set; } = Scissor;

    public int IndexStart { get; internal set; } = IndexStart;

    /// <summary>Indices drawn; grows in place while later triangles join the batch.</summary>
    public int IndexCount { get; internal set; } = IndexCount;

    public RenderTexture? Target { get; private set; } = Target;

    public Color32 ClearColor { get; private set; } = ClearColor;

    /// <summary>
    /// The colour a batch's vertex colours are multiplied by (red, green and blue; alpha is kept): a lit camera that
    /// folds its global light colour into its picture draws with it. White for everything else, and for batches that
    /// blend <see cref="BlendMode.Multiply"/> (they scale what is below, which already carries the tint).
    /// </summary>
    public Color32 Tint { get; internal set; } = Color32.White;

    /// <summary>
    /// Set for light triangles drawn straight over a tinted picture: they multiply the target by their light's factor
    /// (see <see cref="LightOverlay"/>) instead of blending with <see cref="Blend"/>, which then only says how the light
    /// would have been added. Null for every ordinary batch.
    /// </summary>
    public LightOverlay? Overlay { get; internal set; }

    /// <summary>The full-screen pass of a <see cref="DrawCommandKind.Filter"/> command.</summary>
    public FilterPass? Filter { get; internal set; }

    /// <summary>
    /// For a <see cref="DrawCommandKind.BeginTarget"/>: a hash of everything the commands up to its end draw into the
    /// target (0: none given). A backend whose copy of the target still holds what it drew under the same key may skip
    /// the block; one that does not keep targets between frames draws it as always.
    /// </summary>
    public ulong ContentKey { get; internal set; }

    /// <summary>The first vertex the batch's indices use.</summary>
    public int VertexStart { get; internal set; }

    /// <summary>How many vertices, from <see cref="VertexStart"/>, the batch's indices use.</summary>
    public int VertexCount { get; internal set; }

    /// <summary>
    /// The first vertex of the block this batch belongs to: <see cref="DrawList.BlockIndices"/> count from it. Batches
    /// of one block follow each other and together use at most <see cref="DrawList.MaxBlockVertices"/> vertices;
    /// a mesh too big for any block is alone in its batch, with <see cref="FitsBlock"/> false.
    /// </summary>
    public int BaseVertex { get; internal set; }

    /// <summary>False for a single mesh with more vertices or indices than a block holds.</summary>
    public readonly bool FitsBlock => VertexCount <= DrawList.MaxBlockVertices && IndexCount <= DrawList.MaxBlockIndices;

    /// <summary>The texture to sample, with the shared white texture for untextured shapes.</summary>
    public readonly Texture TextureOrWhite => Texture ?? Texture2D.White;
}
