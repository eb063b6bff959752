/*
 * Checks how a material's shader name and properties turn into drawn colours and blend modes. Two
 * tests call MaterialLooks directly, for the vertex colour and for the glow; the third steps a
 * headless host and reads the commands and vertices its renderer recorded. The glow test writes a
 * material global, so it must reset the globals before it ends.
 */
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Animation;

public class MaterialLookTests
{
    /// <summary>
    /// Grey is a weighted sum: 0.299 × 1 + 0.587 × 0.5 + 0.114 × 0 = 0.5925. Flash 0.5 moves each
    /// channel halfway to white, so 0.5 becomes 0.75 and 0 becomes 0.5.
    /// </summary>
    public static TheoryData<string, float, Color> Looks => new()
    {
        { Material.DefaultShader, 0f, new Color(1f, 0.5f, 0f, 1f) },
        { "Sprites/Grey", 0f, new Color(0.5925f, 0.5925f, 0.5925f, 1f) },
        { "Custom/Flash", 0.5f, new Color(1f, 0.75f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheShaderNamePicksTheVertexLook(string shader, float flash, Color expected)
    {
        var m = new Material(shader);
        m.SetFloat("_FlashAmount", flash);
        var c = MaterialLooks.Vertex(m, new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal(expected.R, c.R, 3);
        Assert.Equal(expected.G, c.G, 3);
        Assert.Equal(expected.B, c.B, 3);
    }

    [Fact]
    public void GlowScalesWithTheGlobalTimeIntensity()
    {
        var m = new Material("Custom/Glow");
        m.SetColor("_GlowColor", new Color(1f, 1f, 0f, 1f));
        try
        {
            Material.SetGlobalFloat("_TimeIntensity", 0.5f);
            Assert.True(MaterialLooks.Glow(m, out var half));
            // Alpha is scaled with the colour: 1 × 0.5 × 255 = 127.5, rounded to 128.
            Assert.Equal(new Color32(128, 128, 0, 128), half);
            Material.SetGlobalFloat("_TimeIntensity", 0f);
            Assert.False(MaterialLooks.Glow(m, out _));
        }
        finally
        {
            // Globals outlive the material, so a value left here would reach later tests.
            Material.ResetGlobals();
        }
    }

    [Fact]
    public void ASpriteDrawsWithItsMaterialUntilTheMaterialIsDestroyed()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(new Texture2D(4, 4, null, "t"), 4);
        sr.Material = new Material("Sprites/Grey") { Color = new Color(1f, 0f, 0f, 1f), Blend = BlendMode.Additive };
        host.Step();
        var cmd = host.Renderer.LastCommands.Single(c => c.Kind == DrawCommandKind.Triangles);
        Assert.Equal(BlendMode.Additive, cmd.Blend);
        Assert.Equal(76, host.Renderer.LastVertices[0].Color.R); // the grey of pure red

        // The sprite still refers to the destroyed material, yet must fall back to alpha blending
        // and untinted white.
        sr.Material.Destroy();
        host.Step();
        cmd = host.Renderer.LastCommands.Single(c => c.Kind == DrawCommandKind.Triangles);
        Assert.Equal(BlendMode.Alpha, cmd.Blend);
        Assert.Equal(Color32.White, host.Renderer.LastVertices[0].Color);
    }
}
