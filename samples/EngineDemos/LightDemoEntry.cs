using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;

namespace Garrow.Samples.EngineDemos;

/// <summary>
/// Start-up that shows the 2D light pass ("--entry LightDemoEntry"): a tiled floor and boxes under a dim global
/// colour with three coloured lamps. "--game-light-off" draws the same scene unlit, "--game-bloom" adds the bloom.
/// </summary>
public sealed class LightDemoEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        var args = context.Args;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8;
        cam.BackgroundColor = new Color32(90, 80, 70, 255);
        if (!args.Contains("--game-light-off"))
            cam.LightPass = new LightPass2D
            {
                GlobalColor = new Color(0.35f, 0.35f, 0.45f, 1f), BloomEnabled = args.Contains("--game-bloom"),
                // the light texture holds 0..1, so the demo's bloom starts well below the usual threshold of 1
                Filter = LightPass2D.FilterVector(0.3f, 0.5f)
            };
        var box = ShapeTextures.RoundedRect(12);
        for (var x = -4; x <= 4; x++)
        {
            for (var y = -7; y <= 7; y++)
            {
                var sr = new GameObject("tile").AddComponent<SpriteRenderer>();
                sr.Sprite = box;
                sr.Color = (x + y) % 2 == 0 ? new Color(0.85f, 0.8f, 0.7f) : new Color(0.6f, 0.7f, 0.8f);
                sr.DrawMode = SpriteDrawMode.Sliced;
                sr.Size = new Vector2(0.9f, 0.9f);
                sr.Transform.LocalPosition = new Vector3(x, y, 0);
            }
        }
        var glow = Sprite.Create(SoftGlow(128), 128);
        (Vector3 At, Color Colour)[] lamps =
        [
            (new Vector3(-2, 3, 0), new Color(1f, 0.8f, 0.4f)),
            (new Vector3(2, -1, 0), new Color(0.4f, 0.9f, 1f)),
            (new Vector3(-1, -5, 0), new Color(1f, 0.4f, 0.6f)),
        ];
        foreach (var (at, colour) in lamps)
        {
            var lamp = new GameObject("lamp").AddComponent<SpriteRenderer>();
            lamp.Sprite = glow;
            lamp.Color = colour with { A = 0.6f };
            lamp.SortingOrder = 10;
            lamp.Transform.LocalPosition = at;
            lamp.Transform.LocalScale = new Vector3(3.5f, 3.5f, 1);
            // drawn faintly in the picture, fully into the light
            lamp.LightTag = LightPass2D.DefaultTag;
        }
    }

    /// <summary>A round glow: full white at the centre fading to clear at the rim.</summary>
    private static Texture2D SoftGlow(int size)
    {
        var t = new Texture2D(size, size, null, "glow");
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 255)));
            }
        }
        return t;
    }
}
