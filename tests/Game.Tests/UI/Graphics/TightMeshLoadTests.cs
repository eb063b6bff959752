/*
 * Loads a one-sprite sheet description through DynamicTextureLoader and checks that a valid tight
 * mesh is kept, while a malformed one is dropped and the sprite still gets created as a plain
 * rectangle.
 */
using Garrow.Engine.Rendering;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

public class TightMeshLoadTests
{
    [Theory]
    [InlineData(new float[] { 0, 0, 5, 10, 10, 0 }, new ushort[] { 0, 1, 2 }, true)]
    [InlineData(new float[] { 0, 0, 5, 10, 10, 0 }, new ushort[] { 0, 1, 3 }, false)]  // a missing vertex
    [InlineData(new float[] { 0, 0, 5, 10, 10 }, new ushort[] { 0, 1, 2 }, false)]     // half a point
    [InlineData(new float[] { 0, 0, 5, 99, 10, 0 }, new ushort[] { 0, 1, 2 }, false)]  // outside the sprite
    public void SheetSpritesTakeTheirTightMeshOrStayRectangles(float[] vertices, ushort[] triangles, bool kept)
    {
        var doc = new DynamicTextureLoader.SheetFile
        {
            Name = "pet",
            Sprites = [new DynamicTextureLoader.SheetSprite { Name = "a", W = 10, H = 10, Mesh = new DynamicTextureLoader.SheetMesh { Vertices = vertices, Triangles = triangles } }],
        };
        var sheet = DynamicTextureLoader.FromFile(doc, new Texture2D(10, 10));
        var sprite = sheet.spriteInfos![0].CreateSprite(sheet.texture)!;
        // Vertices are x, y pairs and triangles index those pairs, so three points allow indices 0
        // to 2, and coordinates must stay within the 10 × 10 area.
        Assert.Equal(kept, sprite.TightMesh is not null);
    }
}
