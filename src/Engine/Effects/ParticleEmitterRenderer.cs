/*
 * Reads the live particles of the emitter on the same object and adds one quad for each to the
 * draw list. Draw settles material, texture, UV box and matrix once, then works out tile, colour
 * and corners per particle. Corner turns each quad in the x-y plane and projects it to the screen.
 */
using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleEmitter"/> on its object as camera-facing quads: the material's
/// texture (or <see cref="Sprite"/>), the texture-sheet tile when that module is on, each particle's colour times the
/// material's, in the material's blend.
/// </summary>
public sealed class ParticleEmitterRenderer : Renderer
{
    private ParticleEmitter? emitter;

    public Material? Material { get; set; }

    /// <summary>Used when the material has no texture: its texture and UV box.</summary>
    public Sprite? Sprite { get; set; }

    protected internal override void Awake() => emitter = GetComponent<ParticleEmitter>();

    protected internal override void Draw(DrawList list, Camera camera)
    {
        // Looks again while the cache is empty, so an emitter added after Awake is still found.
        emitter ??= GetComponent<ParticleEmitter>();
        if (emitter is null || emitter.ParticleCount == 0)
            return;
        var material = Material is { IsDestroyed: false } m ? m : Rendering.Material.Default;
        var texture = material.MainTexture ?? Sprite?.Texture;
        var baseUv = material.MainTexture is null && Sprite is not null ? Sprite.UvRect : Rect.Unit;
        // Vectors multiply from the left, so local particles go through the object's matrix first
        // and then the camera's; world particles need only the camera's.
        var toScreen = emitter.Main.SimulationSpace == SimulationSpace.Local
            ? Transform.LocalToWorldMatrix * camera.WorldToScreenMatrix
            : camera.WorldToScreenMatrix;
        var sheet = emitter.TextureSheet;
        var tint = material.Color;
        list.Blend = material.Blend;
        foreach (ref readonly var p in emitter.Particles)
        {
            var uv = baseUv;
            if (sheet.Enabled)
            {
                var tile = sheet.TileUv(sheet.FrameOf(p));
                // Nests the tile inside the base box: a base x of 0.5 and width of 0.5 with a tile
                // x of 0.25 and width of 0.25 gives x 0.625 and width 0.125.
                uv = new Rect(baseUv.X + tile.X * baseUv.Width, baseUv.Y + tile.Y * baseUv.Height, tile.Width * baseUv.Width, tile.Height * baseUv.Height);
            }
            var hw = p.Size.X * 0.5f;
            var hh = p.Size.Y * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
            Color32 col = p.Color * tint;
            var at = p.Position;
            // The upper corners take YMin because v runs downwards.
            list.AddQuad(texture,
                new Vertex(Corner(at, -hw, hh, sin, cos, toScreen), new Vector2(uv.XMin, uv.YMin), col),
                new Vertex(Corner(at, hw, hh, sin, cos, toScreen), new Vector2(uv.XMax, uv.YMin), col),
                new Vertex(Corner(at, hw, -hh, sin, cos, toScreen), new Vector2(uv.XMax, uv.YMax), col),
                new Vertex(Corner(at, -hw, -hh, sin, cos, toScreen), new Vector2(uv.XMin, uv.YMax), col));
        }
        // Puts alpha blending back for whatever is added to the list next.
        list.Blend = BlendMode.Alpha;
    }

    private static Vector2 Corner(Vector3 at, float x, float y, float sin, float cos, in Matrix4x4 toScreen)
    {
        var q = Vector3.Transform(new Vector3(at.X + x * cos - y * sin, at.Y + x * sin + y * cos, at.Z), toScreen);
        return new Vector2(q.X, q.Y);
    }
}
