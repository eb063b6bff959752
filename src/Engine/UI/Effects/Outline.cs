using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>An outline: four shadow copies around the graphic (texts on busy backgrounds).</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActiveAndEnabled)
            return;
        var d = EffectDistance;
        Span<Vector2> offsets = [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
        AddCopiesBehind(vertexHelper, offsets, EffectColor, UseGraphicAlpha);
    }
}
