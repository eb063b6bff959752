namespace Garrow.Engine.Rendering;

/// <summary>
/// A drawing backend. The engine builds one <see cref="DrawList"/> per frame and calls <see cref="Render"/> once;
/// the headless backend records it, the desktop backend draws it with the GPU.
/// </summary>
public interface IRenderer
{
    /// <summary>Size in pixels of the screen (window) the renderer draws to.</summary>
    int ScreenWidth { get; }

    /// <summary>Height in pixels of the screen.</summary>
    int ScreenHeight { get; }

    /// <summary>Draws (or records) one frame's list, in order.</summary>
    void Render(DrawList list);

    /// <summary>The pixels of the last rendered frame, or null when the backend cannot read them back.</summary>
    Texture2D? CaptureScreen();

    /// <summary>The pixels of a render texture, or null when the backend cannot read them back.</summary>
    Texture2D? ReadPixels(RenderTexture texture);

    /// <summary>The copies the backend holds for the engine's textures now (none for a backend without its own).</summary>
    RendererMemory Memory => default;

    /// <summary>The draws the last frame asked of the GPU (0 for a frame left out, and for a backend without a GPU).</summary>
    int LastDrawCalls => 0;

    /// <summary>
    /// Frees every copy whose engine texture was released or is gone; returns how many. A backend does this by
    /// itself from time to time; a level change asks for it once the level left is collected.
    /// </summary>
    int FreeUnused() => 0;

    /// <summary>
    /// Asks for the GPU copy of <paramref name="texture"/> ahead of its first draw: a backend makes it on a frame it
    /// has time for (one it does not draw), else at the first draw as always; a renderer without GPU copies does
    /// nothing. On the window's thread only.
    /// </summary>
    void Prepare(Texture2D texture)
    {
    }
}

/// <summary>What a backend holds for the engine's textures: its texture copies and render targets, with their bytes.</summary>
public readonly record struct RendererMemory(int Textures, long TextureBytes, int Targets, long TargetBytes);
