namespace Garrow.Engine.Rendering;

/// <summary>
/// An off-screen target a camera or a draw list can render into, and that can then be drawn like any texture.
/// Its pixels live with the backend; <see cref="IRenderer.ReadPixels"/> copies them back when a test or a
/// screenshot needs them.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "")
        : base(width, height, name)
    {
    }

    /// <summary>
    /// The scale from the units draws are recorded in to this texture's pixels: a light texture at half a camera's
    /// size takes the camera's draws as they are and sets 0.5. 1 by default.
    /// </summary>
    public float DrawScale { get; set; } = 1f;

    /// <summary>Set by <see cref="Release"/>; backends free their copy and drop the handle.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Marks the target unused; the backend frees its GPU copy on the next frame.</summary>
    public void Release() => IsReleased = true;
}
