
namespace Garrow.Engine.Rendering;

/// <summary>
/// The looks a material's shader name picks, computed on the CPU into vertex colours (the draw list has no shader
/// stage): the default tint; "Grey" (the tint's luminance); "Flash" (the tint pushed to white by "_FlashAmount",
/// as far as a multiplied colour can go); and "Glow" (a second, additive pass in "_GlowColor" scaled by
/// "_GlowIntensity" times the global "_TimeIntensity").
/// </summary>
public static class MaterialLooks
{
    public static Color Vertex(Material material, Color tint)
    {
        var c = tint * material.Color;
        var looks = material.Looks;
        if (looks == 0)
            return c;
        if ((looks & ShaderLooks.Grey) != 0)
        {
            var l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
            return new Color(l, l, l, c.A);
        }
        if ((looks & ShaderLooks.Flash) != 0)
        {
            var f = Math.Clamp(material.GetFloat("_FlashAmount"), 0f, 1f);
            return Color.Lerp(c, new Color(1, 1, 1, c.A), f);
        }
        return c;
    }

    /// <summary>The colour of the extra additive pass, when the material glows.</summary>
    public static bool Glow(Material material, out Color32 glow)
    {
        glow = default;
        if ((material.Looks & ShaderLooks.Glow) == 0)
            return false;
        var k = material.GetFloat("_GlowIntensity", 1f) * Material.GetGlobalFloat("_TimeIntensity", 1f);
        if (k <= 0f)
            return false;
        var g = material.GetColor("_GlowColor");
        glow = new Color(g.R * k, g.G * k, g.B * k, Math.Clamp(g.A * k, 0f, 1f));
        return true;
    }
}
