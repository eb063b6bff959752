namespace Garrow.Engine.UI;

/// <summary>A component that changes its graphic's mesh after the graphic built it (outlines, shadows, gradients).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertexHelper);
}
