/*
 * Checks how DrawList groups geometry into commands and how the renderer orders, culls and places
 * sprites on top of it. The first half fills a DrawList directly and inspects its commands, vertex
 * ranges and two sets of indices, with AssertBlocksAreConsistent as the shared check. The second
 * half builds scenes in a HeadlessHost, steps a frame, and reads LastCommands, LastVertices or
 * LastTriangleCount. Those describe a stepped frame, so a scene change has to be followed by Step
 * before it is checked.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class BatchingTests
{
    /// <summary>
    /// Two separate textures, so that switching between them is a real state change; tests that do
    /// not care about the texture use texA.
    /// </summary>
    private static readonly Texture2D texA = new(2, 2, null, "a");
    private static readonly Texture2D texB = new(2, 2, null, "b");
    private static readonly RenderTexture view = new(8, 8, "view");

    /// <summary>
    /// Adds n quads of four vertices and six indices each. The x position wraps after 50, which
    /// keeps the rectangles in a small area however many are added.
    /// </summary>
    private static void Quad(DrawList list, Texture? tex = null, int n = 1)
    {
        for (var i = 0; i < n; i++)
            list.AddRect(tex ?? texA, new Rect(i % 50, 0, 4, 4), Rect.Unit, Color32.White);
    }

    /// <summary>
    /// Each row pairs a drawing recipe with the exact commands it must leave behind. Drawing with
    /// texA, texB and texA again gives three batches, not two, because merging the outer ones would
    /// change the paint order. The block row adds one quad more than MaxBlockVertices / 4, which
    /// forces a second batch although the state never changes.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, DrawCommandKind[]> Boundaries => new()
    {
        { "same state", l => Quad(l, n: 3), [DrawCommandKind.Triangles] },
        { "texture change", l => { Quad(l); Quad(l, texB); Quad(l); }, [DrawCommandKind.Triangles, DrawCommandKind.Triangles, DrawCommandKind.Triangles] },
        { "blend change", l => { Quad(l); l.Blend = BlendMode.Premultiplied; Quad(l); l.Blend = BlendMode.Additive; Quad(l); }, [DrawCommandKind.Triangles, DrawCommandKind.Triangles, DrawCommandKind.Triangles] },
        {
            "scissor change, and back to an equal box",
            l =>
            {
                Quad(l);
                l.PushScissor(new RectInt(0, 0, 5, 5));
                Quad(l);
                l.PopScissor();
                // Nothing was drawn between the pop and this push, and the box has equal values,
                // so the next quad joins the batch of the previous one. Three quads thus make two
                // batches.
                l.PushScissor(new RectInt(0, 0, 5, 5));
                Quad(l);
                l.PopScissor();
            },
            [DrawCommandKind.Triangles, DrawCommandKind.Triangles]
        },
        {
            "render-target switch",
            l => { Quad(l); l.BeginTarget(view); Quad(l); l.EndTarget(); Quad(l); },
            [DrawCommandKind.Triangles, DrawCommandKind.BeginTarget, DrawCommandKind.Triangles, DrawCommandKind.EndTarget, DrawCommandKind.Triangles]
        },
        { "a clear between draws", l => { Quad(l); l.AddClear(Color32.Black); Quad(l); }, [DrawCommandKind.Triangles, DrawCommandKind.Clear, DrawCommandKind.Triangles] },
        { "more quads than one block holds", l => Quad(l, n: DrawList.MaxBlockVertices / 4 + 1), [DrawCommandKind.Triangles, DrawCommandKind.Triangles] },
        { "quads reserved in one go", l => { l.AddQuads(texA, 100); l.AddQuads(texA, 5); }, [DrawCommandKind.Triangles] },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void BatchesBreakOnlyWhereTheStateOrTheBlockChanges(string name, Action<DrawList> draw, DrawCommandKind[] expected)
    {
        var list = new DrawList();
        draw(list);
        // The kinds are compared in order and in full, so an extra empty batch fails as well as a
        // missing one.
        Assert.True(expected.SequenceEqual(list.Commands.Select(c => c.Kind)), name);
        AssertBlocksAreConsistent(list);
    }

    [Fact]
    public void AFullBlockStartsTheNextBatchInAFreshBlock()
    {
        var list = new DrawList();
        // A quad has four vertices, so this fills one block exactly and leaves a single quad over.
        Quad(list, n: DrawList.MaxBlockVertices / 4 + 1);
        var first = list.Commands[0];
        var second = list.Commands[1];
        Assert.Equal((0, DrawList.MaxBlockVertices, 0), (first.BaseVertex, first.VertexCount, first.VertexStart));
        // The second batch holds the one leftover quad, and its block begins right where the first
        // ended.
        Assert.Equal((DrawList.MaxBlockVertices, 4, DrawList.MaxBlockVertices), (second.BaseVertex, second.VertexCount, second.VertexStart));
        // Block indices count from the batch's BaseVertex, so they start at 0 again, although the
        // full indices go on from MaxBlockVertices.
        Assert.Equal([0, 1, 2, 0, 2, 3], list.BlockIndices.Slice(second.IndexStart, 6).ToArray().Select(i => (int)i));
    }

    [Fact]
    public void AMeshTooBigForABlockStaysAloneAndTheNextDrawOpensANewBlock()
    {
        var list = new DrawList();
        Quad(list);
        // Three vertices more than a block can hold, so the mesh cannot be addressed from any
        // single block.
        var n = DrawList.MaxBlockVertices + 3;
        var verts = new Vertex[n];
        var idx = new int[(n - 2) * 3];
        // Builds a fan around vertex 0: (0, 1, 2), (0, 2, 3) and so on. The n - 2 triangles use
        // every vertex, including the last.
        for (var i = 0; i < n - 2; i++)
            (idx[i * 3], idx[i * 3 + 1], idx[i * 3 + 2]) = (0, i + 1, i + 2);
        list.AddTriangles(texA, verts, idx);
        Quad(list);

        Assert.Equal(3, list.CommandCount);
        Assert.True(list.Commands[0].FitsBlock);
        Assert.False(list.Commands[1].FitsBlock);
        // The mesh follows the first quad's four vertices in the shared vertex list, even though
        // it is not part of that quad's block.
        Assert.Equal(4, list.Commands[1].VertexStart);
        Assert.True(list.Commands[2].FitsBlock);
        // The new block starts after the quad and the whole mesh, at 4 + n.
        Assert.Equal(4 + n, list.Commands[2].BaseVertex);
        AssertBlocksAreConsistent(list);
    }

    [Fact]
    public void ABadIndexIsRefusedBeforeAnythingIsAdded()
    {
        var list = new DrawList();
        Quad(list);
        // Three vertices allow indices 0 to 2, so 3 is one too far.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.AddTriangles(texA, new Vertex[3], [0, 1, 3]));
        Quad(list);
        // The second quad still joins the first batch and the total is 2 x 4 vertices, so the
        // refused call left neither vertices nor a batch break behind.
        Assert.Equal(1, list.CommandCount);
        Assert.Equal(8, list.VertexCount);
        AssertBlocksAreConsistent(list);
    }

    /// <summary>Every batch's 16-bit indices, counted from its block, name the same vertices as its full indices.</summary>
    private static void AssertBlocksAreConsistent(DrawList list)
    {
        var lastBase = 0;
        foreach (var c in list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles))
        {
            // Batches may share a block, so an equal base is allowed; only a step backwards is
            // wrong.
            Assert.True(c.BaseVertex >= lastBase, "blocks follow each other");
            lastBase = c.BaseVertex;
            for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i++)
            {
                var v = list.Indices[i];
                // The full indices count from the start of the list, and each must stay within its
                // own command's vertices.
                Assert.InRange(v, c.VertexStart, c.VertexStart + c.VertexCount - 1);
                // The block indices are compared only for batches that fit a block; an oversized
                // mesh is checked by its full indices alone.
                if (c.FitsBlock)
                {
                    Assert.Equal(v, c.BaseVertex + list.BlockIndices[i]);
                    Assert.InRange(v - c.BaseVertex, 0, DrawList.MaxBlockVertices - 1);
                }
            }
        }
    }

    [Fact]
    public void ACopyOfADrawnRendererIsDrawnItselfAndBothLeaveCleanly()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var tex = new Texture2D(4, 4, null, "enemy");
        var original = new GameObject("enemy").AddComponent<SpriteRenderer>();
        // Four pixels per unit turn the 4 x 4 texture into a sprite of one unit.
        original.Sprite = Sprite.Create(tex, 4);
        host.Step();
        // Counts the batches that use this very texture object.
        int Drawn() => host.Renderer.LastCommands.Count(c => c.Kind == DrawCommandKind.Triangles && ReferenceEquals(c.Texture, tex));
        Assert.Equal(1, Drawn());

        // a copy of a live renderer (a view's picture of a fighter) registers as its own renderer
        var copy = EngineObject.Instantiate(original.GameObject);
        copy.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step();
        // The two renderers share a texture and may end up in one batch, so this counts quads at
        // six indices each instead of commands.
        Assert.Equal(2, host.Renderer.LastCommands.Where(c => c.Kind == DrawCommandKind.Triangles && ReferenceEquals(c.Texture, tex)).Sum(c => c.IndexCount / 6));

        var errors = new List<string>();
        // Collects errors logged while both objects are destroyed and the next frame runs. The
        // lock covers the case that the sink is called from more than one thread.
        using (Log.AddSink((level, m) =>
        {
            if (level >= LogLevel.Error)
                lock (errors)
                    errors.Add(m);
        }))
        {
            EngineObject.Destroy(copy);
            EngineObject.Destroy(original.GameObject);
            host.Step();
        }
        Assert.Empty(errors);
        Assert.Equal(0, Drawn());
    }

    [Fact]
    public void TheDrawOrderFollowsOrderChangesAndRenderersComingAndGoing()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var names = new Dictionary<Texture, string>();
        SpriteRenderer Make(string name, int order)
        {
            // Each renderer gets a texture of its own, so each makes its own batch, and the
            // batch's texture tells which renderer drew it.
            var tex = new Texture2D(4, 4, null, name);
            names[tex] = name;
            var sr = new GameObject(name).AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(tex, 4);
            sr.SortingOrder = order;
            return sr;
        }
        string[] Drawn() => host.Renderer.LastCommands.Where(c => c.Kind == DrawCommandKind.Triangles).Select(c => names[c.Texture!]).ToArray();

        var a = Make("a", 0);
        var b = Make("b", 0);
        var c = Make("c", 1);
        host.Step();
        // a and b have the same order and are drawn in the order they were made.
        Assert.Equal(["a", "b", "c"], Drawn());

        a.SortingOrder = 2;             // a order change moves it
        host.Step();
        Assert.Equal(["b", "c", "a"], Drawn());

        b.Enabled = false;              // gone while disabled, back later than its equals when enabled again
        var d = Make("d", 1);
        host.Step();
        Assert.Equal(["c", "d", "a"], Drawn());
        b.Enabled = true;
        b.SortingOrder = 1;
        host.Step();
        // b now has the same order as c and d but comes after them, since being enabled again puts
        // it behind its equals.
        Assert.Equal(["c", "d", "b", "a"], Drawn());

        EngineObject.Destroy(c.GameObject);
        host.Step();
        // The second step runs a further frame after the removal, and the order must hold there
        // too.
        host.Step();
        Assert.Equal(["d", "b", "a"], Drawn());
    }

    /// <summary>
    /// The view reaches 2.5 units from the centre and the sprite 0.5 from its own, so it shows
    /// while its x is below 3. At 2.9 its left edge is at 2.4 and in view; at 3.4 it is at 2.9 and
    /// outside.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Placements => new()
    {
        { "centre", new Vector3(0, 0, 0), true },
        { "just inside the right edge", new Vector3(2.9f, 0, 0), true },
        { "beyond the right edge", new Vector3(3.4f, 0, 0), false },
        { "far below", new Vector3(0, -20, 0), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void SpritesOutsideTheCameraViewAreNotDrawn(string name, Vector3 position, bool drawn)
    {
        // A square screen makes the view as wide as it is high.
        using var host = new HeadlessHost(screenWidth: 100, screenHeight: 100);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 2.5f; // the view is 5 x 5 units around the origin
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(new Texture2D(100, 100, null, "box"), 100); // 1 x 1 unit
        sr.Transform.LocalPosition = position;
        host.Step();
        Assert.True(drawn == (host.Renderer.LastTriangleCount > 0), name);
    }

    [Fact]
    public void MovingAParentOrTheCameraUpdatesWhatIsCulledAndWhereItDraws()
    {
        using var host = new HeadlessHost(screenWidth: 100, screenHeight: 100);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 2.5f;
        var parent = new GameObject("parent");
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Transform.SetParent(parent.Transform, worldPositionStays: false);
        sr.Sprite = Sprite.Create(new Texture2D(100, 100, null, "box"), 100);
        host.Step();
        // One visible sprite is a quad, which is two triangles.
        Assert.Equal(2, host.Renderer.LastTriangleCount);

        parent.Transform.LocalPosition = new Vector3(10, 0, 0); // the child's cached box must follow
        // Only the parent moved, and the sprite's own local position is unchanged, so culling must
        // use its world position.
        host.Step();
        Assert.Equal(0, host.Renderer.LastTriangleCount);

        // The camera moves to the same x as the parent, which brings the sprite back to the centre
        // of the view.
        cam.Transform.LocalPosition = new Vector3(10, 0, -10);
        host.Step();
        Assert.Equal(2, host.Renderer.LastTriangleCount);
        // 100 pixels over 5 units is 20 pixels a unit, so the sprite spans 40 to 60 around the
        // centre at 50.
        Assert.Equal(new Vector2(40, 40), host.Renderer.LastVertices[0].Position); // top-left corner, centred
        Assert.Equal(new Vector2(50, 50), cam.WorldToScreenPoint(new Vector3(10, 0, 0)));

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.Step();
        // At half scale the sprite is 10 pixels wide, so its corner moves in to 50 - 5 = 45.
        // Scaling the parent alone must be enough for this.
        Assert.Equal(new Vector2(45, 45), host.Renderer.LastVertices[0].Position);
    }
}
