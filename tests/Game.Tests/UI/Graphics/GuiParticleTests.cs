/*
 * Tests how GuiParticle turns an emitter's particles into UI quads: buffer size, sheet frames,
 * stretching, dirty marking and blending. Most tests build a lone object with Make and read its
 * vertices through Mesh, which calls the mesh callback directly without rendering. The last one
 * sets up a whole canvas, steps the host and reads a pixel, because blending only shows in the
 * rendered picture.
 */
using System.Numerics;
using System.Reflection;
using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

public sealed class GuiParticleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new(screenWidth: 100, screenHeight: 100);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without an emitter the second item is null despite its type, so such a caller must ignore
    /// it.
    /// </summary>
    private static (GuiParticle Graphic, ParticleEmitter Emitter) Make(bool withEmitter = true)
    {
        var rt = new RectTransform();
        var go = new GameObject("Burst", rt);
        rt.SizeDelta = new Vector2(40, 20);
        var emitter = withEmitter ? go.AddComponent<ParticleEmitter>() : null;
        var g = go.AddComponent<GuiParticle>();
        return (g, emitter!);
    }

    private static UIVertex[] Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        // The parameter type is given so that the lookup picks the overload taking a VertexHelper.
        g.GetType().GetMethod("OnPopulateMesh", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(VertexHelper)])!.Invoke(g, [vh]);
        return vh.Vertices.ToArray();
    }

    /// <summary>
    /// With 0.3 of a lifetime of 1 left, the particle is at 0.7 of its life, which the sheet frame
    /// test relies on.
    /// </summary>
    private static Particle At(Vector3 position, Vector3 velocity, float size = 10) => new()
    {
        Position = position, Velocity = velocity, StartLifetime = 1, RemainingLifetime = 0.3f, Size = new Vector3(size), Color = Color.White,
    };

    [Fact]
    public void WithoutAnEmitterItDrawsThePlainRect()
    {
        var (g, _) = Make(withEmitter: false);
        Assert.Equal(4, Mesh(g).Length);
    }

    [Fact]
    public void BufferGrowsWithTheMaximumAndIsKeptWhenItShrinks()
    {
        var (g, e) = Make();
        e.Main.MaxParticles = 10;
        // The buffer is sized while the mesh is built, so the mesh is rebuilt after each change of
        // the maximum before the size is read.
        Mesh(g);
        Assert.Equal(10, g.BufferSize);
        e.Main.MaxParticles = 50;
        Mesh(g);
        Assert.Equal(50, g.BufferSize);
        e.Main.MaxParticles = 5;
        Mesh(g);
        // Lowering the maximum to 5 keeps the 50 slots already allocated.
        Assert.Equal(50, g.BufferSize);
    }

    [Fact]
    public void SheetFrameOfAFourByTwoSheetAtSevenTenths()
    {
        var sheet = new TextureSheetModule { Enabled = true, TilesX = 4, TilesY = 2 };
        Span<Vector2> uv = stackalloc Vector2[4];
        GuiParticle.SheetUvs(sheet, At(Vector3.Zero, Vector3.Zero), uv);
        // 0.7 × 8 frames = 5.6, so frame 5. Counted along rows of four from the top that is column
        // 1 of the second row: u 0.25 to 0.5, and v 0 to 0.5 because v grows upwards.
        Assert.Equal(5, sheet.FrameOf(At(Vector3.Zero, Vector3.Zero)));
        Assert.Equal(new Vector2(0.25f, 0), uv[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), uv[2]);
    }

    [Fact]
    public void ParticlesBecomeQuadsAndStretchAlongTheirSpeed()
    {
        var (g, e) = Make();
        // Keeps the emitter from starting by itself, so the mesh holds just the particle set here.
        e.Main.PlayOnAwake = false;
        e.SetParticles([At(new Vector3(5, 0, 0), new Vector3(0, 20, 0))]);
        var quad = Mesh(g);
        Assert.Equal(4, quad.Length);
        // The first vertex is the lower left corner: centre (5, 0) less half the size of 10 on
        // both axes.
        Assert.Equal(new Vector3(0, -5, 0), quad[0].Position);

        g.RenderMode = UiParticleRenderMode.StreachedBillboard;
        g.m_StretchedSpeedScale = 0.5f;
        var stretched = Mesh(g);
        // straight up: no turn, the height grown by speed × scale (10 + 20 × 0.5)
        Assert.Equal(0, stretched[0].Position.X, 3);
        Assert.Equal(20, stretched[1].Position.Y - stretched[0].Position.Y, 3);
    }

    [Fact]
    public void SettingTheSameRenderModeMarksNothing()
    {
        var (g, _) = Make();
        // Clears the dirty flag left from creation; otherwise the first assertion could not tell
        // whether the setter had marked anything.
        g.Rebuild(CanvasUpdate.PreRender);
        g.RenderMode = UiParticleRenderMode.Billboard;
        Assert.False(g.IsVerticesDirty);
        g.RenderMode = UiParticleRenderMode.StreachedBillboard;
        Assert.True(g.IsVerticesDirty);
    }

    [Fact]
    public void PremultipliedParticlesLeaveTransparentTexelsClear()
    {
        Assert.Equal(BlendMode.Premultiplied, GuiParticle.GetMaterial(ParticleBlendMode.Premultiply).Blend);
        Assert.Same(UIMaterial.Default, GuiParticle.GetMaterial(ParticleBlendMode.Alpha));

        // a red screen under a particle whose texel is fully transparent (premultiplied: black, alpha 0)
        var canvasRt = new RectTransform();
        // The canvas and both of its children are put on the same layer, 5.
        var canvasGo = new GameObject("Canvas", canvasRt) { Layer = 5 };
        canvasGo.AddComponent<Canvas>();
        var bg = new RectTransform();
        _ = new GameObject("Red", bg) { Layer = 5 };
        bg.SetParent(canvasRt, false);
        bg.StretchToParent();
        bg.GameObject.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
        var rt = new RectTransform();
        var go = new GameObject("Burst", rt) { Layer = 5 };
        rt.SetParent(canvasRt, false);
        var e = go.AddComponent<ParticleEmitter>();
        e.Main.PlayOnAwake = false;
        var g = go.AddComponent<GuiParticle>();
        g.m_IsSpriteMode = true;
        g.m_Sprite = Sprite.Create(new Texture2D(1, 1, [0, 0, 0, 0]));
        g.m_BlendMode = ParticleBlendMode.Premultiply;
        // The blend mode was written straight to its field, so this call is needed to apply it.
        g.BlendChange();
        e.SetParticles([At(Vector3.Zero, Vector3.Zero, size: 60)]);
        // The particles were replaced after the graphic was set up, so the mesh is marked for
        // rebuilding in the coming step.
        g.SetVerticesDirty();
        host.Step();
        // Premultiplied blending gives source + background × (1 - alpha), here 0 + red × 1. The 60
        // wide particle covers the centre pixel, so pure red shows that the texel added nothing.
        Assert.Equal(new Color32(255, 0, 0, 255), host.Renderer.CaptureScreen()!.GetPixel(50, 50));
    }
}
