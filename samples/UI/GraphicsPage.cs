/*
 * Builds a gallery page of fourteen captioned cells in three columns, each showing one kind of
 * graphic widget with settings that make its effect visible. Build does the work in order, using
 * Cell for the frame, Add for a widget on its own node, and the texture helpers for test pictures
 * whose pattern betrays stretching, mirroring or clipping. The skim trail differs from the rest:
 * its objects live in the world, moved by CircleRunner, and the cell shows only a camera's picture
 * of them. The widgets are published through Last once all cells are built.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.UI;
using IdleGarrow.UI.Graphics;

namespace Garrow.Samples.UI;

/// <summary>
/// The gallery's "graphics" page: one cell per graphic widget (sliced and rounded universal images, a perspective
/// shape, a rotated clipped tile batch, mirroring, pie and ring, sliced-fill bars, a bordered pill, a mask hole,
/// wrapped tags, rounded corners, a universal tile grid, a world skim trail shown through an offscreen view, a particle
/// burst drawn in the UI).
/// </summary>
public static class GraphicsPage
{
    private static readonly Color gold = new(0.96f, 0.74f, 0.22f, 1);
    private static readonly Color green = new(0.3f, 0.72f, 0.45f, 1);
    private static readonly Color coral = new(0.92f, 0.42f, 0.36f, 1);
    private static readonly Color sky = new(0.4f, 0.66f, 0.95f, 1);

    /// <summary>
    /// The pitch leaves 60 units between frames, from 150 to 210 above a cell's centre; the caption
    /// takes 154 to 194 of it, so a taller caption would run into the row above.
    /// </summary>
    private const float CellW = 340, CellH = 300, RowPitch = 360;

    // the layer the skim trail's offscreen camera sees (nothing else of the gallery is on it)
    private const int TrailLayer = 29;

    /// <summary>The widgets built on the last call (for tests).</summary>
    public static GraphicsPageWidgets? Last { get; private set; }

    public static void Build(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var w = new GraphicsPageWidgets();
        // One rounded sprite serves the sliced cell, the rounded cell and the bars, and one
        // checker serves the shape, the tiles and the mask's background.
        var rounded = ShapeTextures.RoundedRect(24);
        var checker = Checker();
        var corner = Corner();

        var cell = Cell(content, 0, "sliced");
        w.Sliced = Add<UniversalSlicedImage>(cell, new Vector2(260, 160));
        w.Sliced.sprite = rounded;

        cell = Cell(content, 1, "rounded");
        w.Rounded = Add<UniversalRoundedImage>(cell, new Vector2(180, 120));
        w.Rounded.sprite = rounded;
        w.Rounded.outlineWidth = 40;
        w.Rounded.Color = gold;

        cell = Cell(content, 2, "shape + control");
        w.Shape = Add<UniversalShapeImage>(cell, new Vector2(240, 200));
        w.Shape.sprite = checker;
        w.Shape.useControl = true;
        // Four corners running from bottom left up and round to bottom right, with the top edge
        // 0.6 wide against 1 at the bottom. The texture coordinates still reach the full 0 to 1,
        // so the whole checker is squeezed into the trapezium. The two triangles share the
        // diagonal from corner 0 to corner 2.
        w.Shape.SetControlFrame(new VertexFrame
        {
            vertices = [FrameVertex.From(-0.5f, -0.5f, 0, 0), FrameVertex.From(-0.3f, 0.5f, 0, 1), FrameVertex.From(0.3f, 0.5f, 1, 1), FrameVertex.From(0.5f, -0.5f, 1, 0)],
            indices = [0, 1, 2, 0, 2, 3],
        });

        cell = Cell(content, 3, "tiles: rotated, clipped");
        // The faint frame has the same 240 x 200 size as the batch, so it shows the edge at which
        // the rotated tiles must be cut.
        var tileFrame = WidgetGallery.Node(cell, "Reference", new Vector2(240, 200));
        tileFrame.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.12f);
        w.Tiles = Add<TiledImageBatch>(tileFrame, new Vector2(240, 200));
        w.Tiles.Sprite = checker;
        w.Tiles.tiled = new Vector2(3, 3);
        w.Tiles.padding = new Vector2(0.1f, 0.1f);
        w.Tiles.parentAngle = 20;
        w.Tiles.boundaryCut = true;
        // Called after the tiling, padding, angle and cutting are set, so that it works from the
        // final values.
        w.Tiles.AngleHandle();

        cell = Cell(content, 4, "mirror");
        w.Mirror = Add<AdvancedImage>(cell, new Vector2(200, 200));
        w.Mirror.Sprite = corner;
        w.Mirror.horizontalMirror = true;
        w.Mirror.verticalMirror = true;

        cell = Cell(content, 5, "pie and ring");
        w.Pie = Add<UICircleImage>(cell, new Vector2(140, 140), new Vector2(-80, 0));
        w.Pie.FillPercent = 0.7f;
        w.Pie.Segements = 40;
        w.Pie.Color = coral;
        w.Ring = Add<UICircleImage>(cell, new Vector2(140, 140), new Vector2(80, 0));
        // The ring is the same widget as the pie with its fill turned off, which is where the
        // thickness comes in.
        w.Ring.Fill = false;
        w.Ring.Thickness = 22;
        w.Ring.Segements = 40;
        w.Ring.Color = sky;

        cell = Cell(content, 6, "bars 5, 50, 100 %");
        // The smallest fill is the telling one: 5 % of 280 is 14 units, which leaves the bar's
        // rounded ends very little room.
        float[] fills = [0.05f, 0.5f, 1f];
        w.Bars = new ExtendImage[3];
        for (var i = 0; i < 3; i++)
        {
            // Tracks sit at y 60, -4 and -68; being 44 high, they keep gaps of 20. The bar is a
            // child of its track and has the same size, so a full bar covers it exactly.
            var track = WidgetGallery.Node(cell, "Track" + i, new Vector2(280, 44), new Vector2(0, 60 - i * 64));
            var trackImage = track.GameObject.AddComponent<Image>();
            trackImage.Sprite = rounded;
            trackImage.Type = ImageType.Sliced;
            trackImage.Color = new Color(1, 1, 1, 0.15f);
            var bar = Add<ExtendImage>(track, new Vector2(280, 44));
            bar.Sprite = rounded;
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.SlicedClipMode = true;
            bar.FillAmount = fills[i];
            bar.Color = green;
            w.Bars[i] = bar;
        }

        cell = Cell(content, 7, "bordered pill");
        w.Pill = Add<ProceduralImage>(cell, new Vector2(260, 100));
        // The corner shape comes from a modifier component on the same object: this one for the
        // pill, and UniformModifier with a set radius for the tags below.
        w.Pill.GameObject.AddComponent<RoundModifier>();
        w.Pill.BorderWidth = 8;
        w.Pill.FalloffDistance = 2;
        w.Pill.Color = gold;

        cell = Cell(content, 8, "mask hole");
        // An empty node that draws nothing; it only gives the mask a rectangle for its hole, set
        // off centre to show that the hole follows it.
        var holeTarget = WidgetGallery.Node(cell, "HoleTarget", new Vector2(120, 80), new Vector2(20, -10));
        var overlay = Add<Image>(cell, new Vector2(280, 220));
        overlay.Color = new Color(0.02f, 0.03f, 0.06f, 0.85f);
        w.Mask = overlay.GameObject.AddComponent<ShapeMaskAdapter>();
        w.Mask.target = holeTarget;
        w.Mask.scale = 1;
        w.Mask.size = 1.5f;
        var under = WidgetGallery.Node(cell, "Under", new Vector2(280, 220));
        // The checker is created last but must be drawn first. Left as the last sibling it would
        // cover the dark overlay, and no hole could be seen.
        under.SetAsFirstSibling();
        under.GameObject.AddComponent<Image>().Sprite = checker;

        cell = Cell(content, 9, "wrapped tags");
        var tags = WidgetGallery.Node(cell, "Tags", new Vector2(300, 0), new Vector2(0, 100));
        // With the pivot on the top edge, y 100 stays the top of the block and the rows grow
        // downwards, whatever height the layout comes to.
        tags.Pivot = new Vector2(0.5f, 1);
        w.Wrap = tags.GameObject.AddComponent<WrapLayout>();
        w.Wrap.spacing = new Vector2(10, 10);
        w.Wrap.childAlignment = TextAnchor.UpperCenter;
        string[] words = ["oak", "iron", "silk", "amber", "salt", "wool", "glass"];
        foreach (var word in words)
        {
            // Longer words get wider tags, so the rows break unevenly: "oak" is 88 wide, "iron"
            // and "silk" 104 each. With two gaps of 10 these come to 316, more than the 300
            // available, so the third tag has to wrap.
            var tag = WidgetGallery.Node(tags, "Tag " + word, new Vector2(40 + word.Length * 16, 44));
            var pill = tag.GameObject.AddComponent<ProceduralImage>();
            pill.GameObject.AddComponent<UniformModifier>().Radius = 14;
            pill.Color = sky;
            var text = WidgetGallery.Label(tag, "Text", word, 26, Vector2.Zero, tag.SizeDelta);
            text.Color = new Color(0.1f, 0.12f, 0.2f, 1);
        }

        cell = Cell(content, 10, "rounded corners");
        var pic = Add<Image>(cell, new Vector2(240, 180));
        // a checker drawn at the picture's own size: the 32-texel one magnified 7.5 times is blurred by the window's
        // filtering and shows nothing of the corners' own edges
        pic.Sprite = Checker(240, 180, 4);
        w.Corners = pic.GameObject.AddComponent<ImageWithIndependentRoundedCorners>();
        w.Corners.r = new Vector4(60, 10, 60, 10);
        // Follows the setting of the radii, so that the new values are taken up.
        w.Corners.Refresh();

        cell = Cell(content, 11, "universal tiles 2 x 2");
        w.UniversalTiles = Add<UniversalTiledImage>(cell, new Vector2(200, 200));
        w.UniversalTiles.sprite = corner;

        // the skim trail is a world mesh: a runner circles far from the page, an offscreen camera draws its layer and
        // the cell shows that camera's picture
        cell = Cell(content, 12, "skim trail");
        // The picture is 240 x 240 and the cell shows it at that same size, so it is not stretched
        // there.
        var view = OffscreenView.Create("Gallery trail", 240, 240, 2.4f, TrailLayer, new Vector3(5000, 5000, 0));
        view.ShowIn(Add<RawImage>(cell, new Vector2(240, 240)));
        var runner = new GameObject("Trail runner");
        // Placed into the view before it starts to move, since CircleRunner afterwards sets the
        // position relative to the parent.
        view.Place(runner);
        runner.AddComponent<SpriteRenderer>().Sprite = ShapeTextures.Circle(16);
        w.Runner = runner.AddComponent<CircleRunner>();
        // the trail's mesh is built in world space, so its own object stays at the origin
        var trailGo = new GameObject("Skim trail") { Layer = TrailLayer };
        w.Trail = trailGo.AddComponent<SkimrunTrail>();
        w.Trail.target = runner.Transform;
        w.Trail.segmentCount = 24;
        w.Trail.segmentWidth = 0.3f;
        w.Trail.trailLength = 0.9f;
        w.Trail.startColor = sky;
        // The same colour with no opacity, so the tail fades out without shifting in hue.
        w.Trail.endColor = sky with { A = 0 };

        cell = Cell(content, 13, "particle burst");
        var burstRt = WidgetGallery.Node(cell, "Burst", new Vector2(10, 10));
        var emitter = burstRt.GameObject.AddComponent<ParticleEmitter>();
        emitter.Main.Duration = 1.5f;
        emitter.Main.Loop = true;
        emitter.Main.StartLifetime = 1.4f;
        emitter.Main.StartSpeed = new MinMaxCurve(40f, 130f);
        emitter.Main.StartSize = new MinMaxCurve(10f, 26f);
        // Well above what can be alive at once: a burst of 60 plus 12 a second over a lifetime of
        // 1.4 seconds is about 77. As that lifetime is shorter than the loop of 1.5 seconds, one
        // burst has gone before the next. Raising the rate or the lifetime may bring this cap into
        // play.
        emitter.Main.MaxParticles = 200;
        emitter.Emission.RateOverTime = 12f;
        emitter.Emission.Bursts.Add(new ParticleBurst(0, 60));
        emitter.Shape.Shape = ShapeKind.Circle;
        emitter.Shape.Radius = 6;
        emitter.ColorOverLifetime.Enabled = true;
        // Ends fully transparent, so particles fade away instead of vanishing at the end of their
        // life.
        emitter.ColorOverLifetime.Color = new ColorGradient((0f, new Color(1f, 0.9f, 0.5f, 1)), (0.6f, gold), (1f, coral with { A = 0 }));
        // A fixed seed makes the random speeds and directions repeat from run to run, which keeps
        // pictures of the page comparable.
        emitter.Seed = 28;
        w.Particles = burstRt.GameObject.AddComponent<GuiParticle>();
        w.Particles.m_IsSpriteMode = true;
        w.Particles.m_Sprite = PremultipliedDot();
        // Goes together with the dot sprite, whose colour already carries its alpha. With an
        // ordinary alpha blend the alpha would count twice and the soft rim would turn dark.
        w.Particles.m_BlendMode = ParticleBlendMode.Premultiply;
        // Comes after the mode is set, so that the change of blend is applied.
        w.Particles.BlendChange();

        Last = w;
    }

    // a soft white dot with its colour already multiplied by its alpha, for the premultiplied particle blend
    private static Sprite PremultipliedDot()
    {
        const int n = 32;
        var tex = new Texture2D(n, n, null, "gallery-dot");
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Distance from the pixel's middle to the texture's centre, as a share of the half
                // width: about 0.04 at pixel (16, 16), and about 1.37 at the corner (0, 0).
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                // The clamp is needed for the corners, where 1 - d falls to about -0.37 and would
                // not make a valid byte; they become fully transparent.
                var a = (byte)(Math.Clamp(1f - d, 0f, 1f) * 255);
                tex.SetPixel(x, y, new Color32(a, a, a, a));
            }
        }
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Makes a node named after the widget's type and puts the widget on it, in the middle of the
    /// parent unless told otherwise. Two widgets of one type in a cell, such as the pie and the
    /// ring, share a name, so they cannot be told apart by it.
    /// </summary>
    private static T Add<T>(RectTransform parent, Vector2 size, Vector2 anchored = default) where T : Component, new() =>
        WidgetGallery.Node(parent, typeof(T).Name, size, anchored).GameObject.AddComponent<T>();

    /// <summary>
    /// Index 5 is column 2, row 1, so its centre is at x 350, y 360; index 13 is column 1, row 4,
    /// at x 0, y -720. The caption is a child of the content, which keeps the frame free for the
    /// widgets.
    /// </summary>
    private static RectTransform Cell(RectTransform content, int index, string title)
    {
        var col = index % 3;
        var row = index / 3;
        var centre = new Vector2((col - 1) * (CellW + 10), 720 - row * RowPitch);
        var frame = WidgetGallery.Node(content, "Cell " + title, new Vector2(CellW, CellH), centre);
        frame.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.05f);
        WidgetGallery.Label(content, "Caption " + title, title, 30, centre + new Vector2(0, CellH / 2 + 24), new Vector2(CellW, 40));
        return frame;
    }

    // a two-colour checker of 4 x 4 squares with a darker rim: shows texture mapping, tiling and clipping
    private static Sprite Checker(int width = 32, int height = 32, int rimWidth = 1)
    {
        // Other sizes carry their measure in the texture's name, so they can be told from the
        // usual 32 x 32 one.
        var tex = new Texture2D(width, height, null, width == 32 && height == 32 ? "gallery-checker" : "gallery-checker-" + width + "x" + height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var rim = x < rimWidth || y < rimWidth || x >= width - rimWidth || y >= height - rimWidth;
                // Multiplying before the whole division gives a square number from 0 to 3 at any
                // size. At a width of 240, x 59 gives 0 and x 60 gives 1; dividing first would
                // give 0 throughout. An odd sum of column and row picks the second colour.
                var odd = ((x * 4 / width) + (y * 4 / height)) % 2 == 1;
                tex.SetPixel(x, y, rim ? new Color32(40, 50, 90, 255) : odd ? new Color32(240, 200, 90, 255) : new Color32(250, 245, 230, 255));
            }
        }
        return Sprite.Create(tex);
    }

    // a quarter picture (a disc in the bottom-right corner on a gradient): mirrored into four it makes a whole
    private static Sprite Corner()
    {
        const int n = 48;
        var tex = new Texture2D(n, n, null, "gallery-corner");
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Measured to the texture's far corner, so only a quarter of the disc falls
                // inside. Its radius is 28.8 of 48 pixels, which makes a disc about 58 across once
                // four copies meet at that corner.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n, n));
                var inDisc = d < n * 0.6f;
                // Runs from 120 at the left to 214 at x 47, within a byte's range; a texture wider
                // than 68 pixels would overflow it.
                var g = (byte)(120 + x * 2);
                tex.SetPixel(x, y, inDisc ? new Color32(230, 90, 80, 255) : new Color32(60, g, 170, 255));
            }
        }
        return Sprite.Create(tex);
    }
}

/// <summary>The widgets of one built graphics page.</summary>
public sealed class GraphicsPageWidgets
{
    /// <summary>
    /// Null until Build assigns it; Build fills each of these before it publishes the object, so
    /// code that reads through Last finds them set.
    /// </summary>
    public UniversalSlicedImage Sliced { get; set; } = null!;
    public UniversalRoundedImage Rounded { get; set; } = null!;
    public UniversalShapeImage Shape { get; set; } = null!;
    public TiledImageBatch Tiles { get; set; } = null!;
    public AdvancedImage Mirror { get; set; } = null!;
    public UICircleImage Pie { get; set; } = null!;
    public UICircleImage Ring { get; set; } = null!;
    /// <summary>
    /// Empty until Build puts in three bars, in the order 5, 50 and 100 % full.
    /// </summary>
    public ExtendImage[] Bars { get; set; } = [];
    public ProceduralImage Pill { get; set; } = null!;
    public ShapeMaskAdapter Mask { get; set; } = null!;
    public WrapLayout Wrap { get; set; } = null!;
    public ImageWithIndependentRoundedCorners Corners { get; set; } = null!;
    public UniversalTiledImage UniversalTiles { get; set; } = null!;
    public GuiParticle Particles { get; set; } = null!;
    public SkimrunTrail Trail { get; set; } = null!;
    public CircleRunner Runner { get; set; } = null!;
}

/// <summary>Moves its object round a circle about its starting place (the skim trail's runner).</summary>
public sealed class CircleRunner : Component
{
    /// <summary>
    /// In radians and starting at 0, so the path begins to the right of the centre.
    /// </summary>
    private float angle;

    public float Radius { get; set; } = 1.5f;

    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 0.5f;

    /// <summary>
    /// Only passes on the frame's time; Step can also be called directly with a chosen time, for a
    /// position that does not depend on the frame rate.
    /// </summary>
    protected internal override void Update() => Step(EngineTime.DeltaTime);

    /// <summary>
    /// Sets the local position outright, so the path runs about the parent's origin, and it is
    /// flattened to 0.6 of its height. With the default radius and speed, half a second is a
    /// quarter turn, from (1.5, 0) to (0, 0.9).
    /// </summary>
    public void Step(float deltaTime)
    {
        angle += deltaTime * Speed * MathF.Tau;
        Transform.LocalPosition = new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius * 0.6f, 0);
    }
}
