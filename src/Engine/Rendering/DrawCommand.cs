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
}

/// <summary>
/// One step of a frame's drawing: a batch of triangles that share a texture, blend mode and scissor box, or a
/// target change, or a clear. Indices point into <see cref="DrawList.Vertices"/>.
/// </summary>
public readonly record struct DrawCommand(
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
    /// <summary>The texture to sample, with the shared white texture for untextured shapes.</summary>
    public Texture TextureOrWhite => Texture ?? Texture2D.White;
}
