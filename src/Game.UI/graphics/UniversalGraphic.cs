/*
 * Draws UI graphics, and one world mesh component, from vertex frames that can be swapped or
 * tweened. A rebuild enters OnPopulateMesh, which has PrepareFrame load the shared m_GraphicValue
 * with colour, size, uv and drawing rect, then calls the subclass's Fill and finally shifts the
 * vertices onto the rect. The image classes differ in the layout they start from and in the
 * VertexLayoutApplier routine their Fill picks. SetFrame and ToFrame go through the tweener, which
 * Update advances while it is animating. UniversalMesh stands apart and writes its frame straight
 * into a Mesh.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI.Graphics;

/// <summary>
/// A UI graphic whose mesh comes from a vertex frame laid out by <see cref="VertexLayoutApplier"/> instead of fixed
/// image quads. The layout is centred on the rect (any pivot fills the rect). <see cref="ToFrame"/> blends the drawn
/// frame towards another over scaled time.
/// </summary>
public abstract class UniversalGraphic : MaskableGraphic
{
    /// <summary>
    /// Becomes the drawn frame only while the tweener's fill frame is empty. After that, change the
    /// picture through frame or ToFrame; UniversalTiledImage is the exception and draws this field
    /// directly.
    /// </summary>
    public VertexFrame startFrame = VertexFrame.defaultValid;
    public bool useControl;
    protected VertexFrame _controlFrame;
    /// <summary>
    /// Scratch data for one build: PrepareFrame overwrites it and Fill reads it, so values written
    /// between builds do not last.
    /// </summary>
    protected GraphicValue m_GraphicValue;
    private VertexFrameTweener? vft;

    /// <summary>
    /// Created on first use, which lets subclass constructors replace startFrame before the tweener
    /// takes it.
    /// </summary>
    public VertexFrameTweener vertexFrameTweener => vft ??= new VertexFrameTweener { startFrame = startFrame };

    /// <summary>The drawn frame (the start frame until another is set).</summary>
    public VertexFrame frame
    {
        get
        {
            var t = vertexFrameTweener;
            // A length of zero means that no frame has been set yet.
            if (t.fillFrame.Length == 0)
                t.fillFrame = startFrame;
            return t.fillFrame;
        }
        set => SetFrame(value);
    }

    /// <summary>The control quad (the unit quad while none is set).</summary>
    public VertexFrame controlFrame
    {
        get
        {
            if (_controlFrame.Length == 0)
                _controlFrame = VertexFrame.defaultValid;
            return _controlFrame;
        }
        set
        {
            _controlFrame = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The value filled by the last build (for tests and tools).</summary>
    public GraphicValue graphicValue => m_GraphicValue;

    public virtual void SetFrame(VertexFrame value)
    {
        vertexFrameTweener.fillFrame = value;
        SetVerticesDirty();
    }

    public virtual void ToFrame(VertexFrame vertexFrame, float duration)
    {
        vertexFrameTweener.ToFrame(vertexFrame, duration);
        SetVerticesDirty();
    }

    protected override void Update()
    {
        // Tests the field rather than the property, so an idle graphic does not create a tweener
        // here. The mesh is rebuilt only when Advance returns true.
        if (vft is { IsAnimating: true } t && t.Advance(EngineTime.DeltaTime))
            SetVerticesDirty();
    }

    /// <summary>Fills <see cref="m_GraphicValue"/> for this build.</summary>
    public virtual void PrepareFrame()
    {
        var c = Color;
        m_GraphicValue.color = new Color32(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
        var r = GetPixelAdjustedRect();
        m_GraphicValue.width = r.Width;
        m_GraphicValue.height = r.Height;
        var t = vertexFrameTweener;
        // Handed over again on each build, so a later edit of the public field still reaches the
        // tweener.
        t.startFrame = startFrame;
        if (t.fillFrame.Length == 0)
            t.fillFrame = startFrame;
    }

    /// <summary>
    /// Clamping first keeps the byte cast from overflowing on channels outside 0 to 1. Halves go to
    /// the even neighbour: 0.5 gives 127.5, which becomes 128.
    /// </summary>
    protected static byte To8(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// Sealed so that the order stays fixed: values are prepared, the helper is emptied, the layout
    /// is filled and then moved. Subclasses change the picture through PrepareFrame and Fill.
    /// </summary>
    protected sealed override void OnPopulateMesh(VertexHelper vh)
    {
        PrepareFrame();
        vh.Clear();
        Fill(vh);
        // layouts are built round the rect's centre; move them onto the rect wherever its pivot is
        var centre = GetPixelAdjustedRect().Center;
        // A 200 by 100 rect with its pivot at the lower left has its centre at (100, 50), so each
        // vertex moves by that much; a central pivot gives zero and skips the loop.
        if (centre != Vector2.Zero)
        {
            for (var i = 0; i < vh.CurrentVertCount; i++)
            {
                var v = vh.GetVertex(i);
                v.Position += new Vector3(centre, 0);
                vh.SetUIVertex(v, i);
            }
        }
    }

    /// <summary>Fills the helper from the drawn frame, positions round the rect's centre.</summary>
    protected abstract void Fill(VertexHelper vh);
}

/// <summary>The base of the sprite-showing universal images.</summary>
public abstract class UniversalImageBase : UniversalGraphic
{
    private Sprite? spriteValue;
    private Sprite? overrideSpriteValue;
    private bool preserveAspectValue;
    /// <summary>
    /// Holds the last canvas value, so pixelsPerUnit still has a divisor when there is no canvas.
    /// </summary>
    protected float m_CachedReferencePixelsPerUnit = 100;

    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            if (ReferenceEquals(spriteValue, value))
                return;
            spriteValue = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite drawn: the override when set, else <see cref="sprite"/>.</summary>
    public Sprite? overrideSprite
    {
        get => activeSprite;
        set
        {
            // Setting null removes the override and brings the plain sprite back.
            if (SetPropertyUtility.SetClass(ref overrideSpriteValue, value))
                SetAllDirty();
        }
    }

    protected Sprite? activeSprite => overrideSpriteValue ?? spriteValue;

    public bool preserveAspect
    {
        get => preserveAspectValue;
        set
        {
            if (SetPropertyUtility.SetStruct(ref preserveAspectValue, value))
                SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => activeSprite?.Texture ?? Material.MainTexture;

    public float pixelsPerUnit
    {
        get
        {
            // Sprite pixels per canvas unit: a sprite at 200 on a canvas with a reference of 100
            // gives 2, so 400 sprite pixels cover 200 units. Without a sprite, 100 is assumed.
            var spritePpu = activeSprite?.PixelsPerUnit ?? 100f;
            if (Canvas is { } c)
                m_CachedReferencePixelsPerUnit = c.ReferencePixelsPerUnit;
            return spritePpu / m_CachedReferencePixelsPerUnit;
        }
    }

    protected override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        m_CachedReferencePixelsPerUnit = Canvas?.ReferencePixelsPerUnit ?? 100f;
    }

    public override void SetNativeSize()
    {
        if (activeSprite is not { } s || RectTransform is not { } rt)
            return;
        var ppu = pixelsPerUnit;
        // The anchors are brought together first because SizeDelta is the full size only when they
        // coincide; with stretched anchors it would be added to the span between them.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    public override void PrepareFrame()
    {
        base.PrepareFrame();
        // Needs the rect and sprite as they are at this build, so it is computed each time rather
        // than kept from the setters.
        m_GraphicValue.pixelDimension = GetDrawingDimensions(preserveAspectValue);
        m_GraphicValue.uv = activeSprite is { } s ? SpriteUtility.GetOuterUV(s) : new Vector4(0, 0, 1, 1);
    }

    /// <summary>The drawing rect (x min, y min, x max, y max) inside the rect, less the sprite's padding.</summary>
    public virtual Vector4 GetDrawingDimensions(bool shouldPreserveAspect)
    {
        var r = GetPixelAdjustedRect();
        var s = activeSprite;
        var padding = s is null ? Vector4.Zero : SpriteUtility.GetPadding(s);
        // Without a sprite the rect stands in for its size, so the ratio already matches and
        // keeping the aspect changes nothing.
        var size = s is null ? new Vector2(r.Width, r.Height) : new Vector2(s.Rect.Width, s.Rect.Height);
        var w = MathF.Round(size.X, MidpointRounding.ToEven);
        var h = MathF.Round(size.Y, MidpointRounding.ToEven);
        // Comes before the padding is applied, because the padding is scaled to the final rect.
        // The size test avoids dividing by a zero height.
        if (shouldPreserveAspect && size.X > 0 && size.Y > 0)
            PreserveSpriteAspectRatio(ref r, size);
        // A size that rounds to zero would be a divisor below, so the rect is returned without
        // padding.
        if (w == 0 || h == 0)
            return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
        // Padding is in sprite pixels and is scaled to the rect. A sprite 100 wide with 10 left
        // and 20 right, in a rect from 0 to 200, is drawn from 20 to 160.
        return new Vector4(r.X + r.Width * padding.X / w, r.Y + r.Height * padding.Y / h,
            r.X + r.Width * (w - padding.Z) / w, r.Y + r.Height * (h - padding.W) / h);
    }

    public virtual void PreserveSpriteAspectRatio(ref Rect rect, Vector2 spriteSize)
    {
        var ratio = spriteSize.X / spriteSize.Y;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f);
        // Shrinks the side that has room to spare and divides the spare space by the pivot. A 200
        // by 100 sprite in a 100 by 100 rect becomes 50 high and, with pivot 0.5, moves up 25;
        // pivot 0 would leave it at the bottom.
        if (ratio > rect.Width / rect.Height)
        {
            var old = rect.Height;
            var nh = rect.Width / ratio;
            rect = new Rect(rect.X, rect.Y + (old - nh) * pivot.Y, rect.Width, nh);
        }
        else
        {
            var old = rect.Width;
            var nw = rect.Height * ratio;
            rect = new Rect(rect.X + (old - nw) * pivot.X, rect.Y, nw, rect.Height);
        }
    }
}

/// <summary>The layout stretched over the rect, or the sprite's own tight mesh in sprite-mesh mode.</summary>
public class UniversalSimpleImage : UniversalImageBase
{
    private bool useSpriteMeshValue;

    public bool useSpriteMesh
    {
        get => useSpriteMeshValue;
        set
        {
            if (SetPropertyUtility.SetStruct(ref useSpriteMeshValue, value))
                SetVerticesDirty();
        }
    }

    protected override void Fill(VertexHelper vh)
    {
        // Sprite-mesh mode takes its shape from the sprite alone, so setting or tweening the frame
        // does not show in it.
        if (useSpriteMeshValue)
            VertexLayoutApplier.FillToSpriteMesh(vh, m_GraphicValue, activeSprite);
        else
            VertexLayoutApplier.FillToSimple(frame, vh, m_GraphicValue);
    }
}

/// <summary>A nine-slice image drawn from the authored sliced layout; a sprite without a border draws simple.</summary>
public class UniversalSlicedImage : UniversalImageBase
{
    public const string Path = FrameAssets.SlicedRectPath;

    /// <summary>
    /// Divides the border and padding: with pixelsPerUnit 1, a multiplier of 2 draws a 20 pixel
    /// border 10 wide. As a plain field it marks nothing dirty when changed.
    /// </summary>
    public float m_PixelsPerUnitMultiplier = 1;
    /// <summary>
    /// Settled in the constructor; false when the asset gave no frame, in which case Fill stays on
    /// the simple path.
    /// </summary>
    private readonly bool hasLayout;

    public UniversalSlicedImage()
    {
        if (FrameAssets.FirstFrame(Path) is { } f)
        {
            startFrame = f;
            hasLayout = true;
        }
    }

    public bool hasBorder => activeSprite is { HasBorder: true };

    protected override void Fill(VertexHelper vh)
    {
        if (!hasBorder || !hasLayout || activeSprite is not { } s)
        {
            // With the sliced layout loaded, frame holds nine-slice vertices that do not suit a
            // plain stretch, so the unit quad is used instead. Without it, frame is still an
            // ordinary layout and may be drawn.
            VertexLayoutApplier.FillToSimple(hasLayout ? VertexFrame.defaultValid : frame, vh, m_GraphicValue);
            return;
        }
        var ppu = pixelsPerUnit * m_PixelsPerUnitMultiplier;
        var rect = GetPixelAdjustedRect();
        var border = GetAdjustedBorders(s.Border / ppu, rect);
        var padding = SpriteUtility.GetPadding(s) / ppu;
        VertexLayoutApplier.FillToSliced(frame, vh, m_GraphicValue, SpriteUtility.GetInnerUV(s), SpriteUtility.GetOuterUV(s), padding, border, rect);
    }

    /// <summary>Shrinks the borders (left, bottom, right, top) together when they do not fit the rect.</summary>
    public Vector4 GetAdjustedBorders(Vector4 border, Rect adjusted)
    {
        // Pixel adjustment can change the rect's size slightly; the borders are scaled by the same
        // ratio so that they follow it. A zero original size skips the scaling, which would divide
        // by zero.
        var original = RectTransform?.Rect ?? adjusted;
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        if (original.Width != 0)
        {
            l *= adjusted.Width / original.Width;
            r *= adjusted.Width / original.Width;
        }
        // Opposite borders share the shortage in proportion: 45 and 15 in a width of 40 are scaled
        // by 2/3 to 30 and 10, leaving a middle of zero width instead of overlapping. Height is
        // treated the same way, on its own.
        if (l + r != 0 && l + r > adjusted.Width)
        {
            var f = adjusted.Width / (l + r);
            l *= f;
            r *= f;
        }
        if (original.Height != 0)
        {
            b *= adjusted.Height / original.Height;
            t *= adjusted.Height / original.Height;
        }
        if (b + t != 0 && b + t > adjusted.Height)
        {
            var f = adjusted.Height / (b + t);
            b *= f;
            t *= f;
        }
        return new Vector4(l, b, r, t);
    }
}

/// <summary>A rect with a rounded rim of <see cref="outlineWidth"/> outside it, drawn from the authored rounded layout.</summary>
public class UniversalRoundedImage : UniversalImageBase
{
    public const string Path = FrameAssets.RoundedRectPath;

    public float outlineWidth = 100;
    private readonly bool hasLayout;

    public UniversalRoundedImage()
    {
        if (FrameAssets.FirstFrame(Path) is { } f)
        {
            startFrame = f;
            hasLayout = true;
        }
    }

    protected override void Fill(VertexHelper vh)
    {
        // With no authored layout there is no rim to push out, so outlineWidth has no effect on
        // this path.
        if (!hasLayout)
        {
            VertexLayoutApplier.FillToSimple(frame, vh, m_GraphicValue);
            return;
        }
        var s = activeSprite;
        var inner = s is null ? Vector4.Zero : SpriteUtility.GetInnerUV(s);
        var outer = s is null ? Vector4.Zero : SpriteUtility.GetOuterUV(s);
        VertexLayoutApplier.FillToRoundedShape(frame, vh, inner, outer, m_GraphicValue, outlineWidth);
    }
}

/// <summary>A free layout, optionally bent through the perspective control quad.</summary>
public class UniversalShapeImage : UniversalImageBase
{
    /// <summary>
    /// The quad is stored and the graphic marked dirty, but it bends the layout only while
    /// useControl is true.
    /// </summary>
    public void SetControlFrame(VertexFrame f) => controlFrame = f;

    protected override void Fill(VertexHelper vh)
    {
        if (useControl)
            VertexLayoutApplier.FillToShapeGeometryWithControl(frame, controlFrame, vh, m_GraphicValue);
        else
            VertexLayoutApplier.FillToShapeGeometry(frame, vh, m_GraphicValue);
    }
}

/// <summary>A grid of <see cref="Tiled"/> copies of the sprite, regenerated only when the count changes.</summary>
public class UniversalTiledImage : UniversalImageBase
{
    public Vector2 tiled = new(2, 2);
    /// <summary>
    /// The count the grid was last built for. It starts at zero, so the first Fill builds the grid
    /// for the default count.
    /// </summary>
    private Vector2 currTiled;

    public Vector2 Tiled
    {
        get => tiled;
        set
        {
            tiled = value;
            SetVerticesDirty();
        }
    }

    /// <summary>How many times the grid was generated (regeneration happens only when the count changed).</summary>
    public int GridBuilds { get; private set; }

    protected override void Fill(VertexHelper vh)
    {
        // The limit is on the squared distance, so changes under 0.00001 are ignored. The
        // comparison is with the last built count, so small steps still add up to a rebuild.
        if (Vector2.DistanceSquared(tiled, currTiled) >= 1e-10f)
        {
            startFrame = CreateTiledVertexFrame(tiled);
            currTiled = tiled;
            GridBuilds++;
        }
        // Draws startFrame rather than frame, so SetFrame and ToFrame do not alter the grid.
        VertexLayoutApplier.FillToSimple(startFrame, vh, m_GraphicValue);
    }

    /// <summary>Columns outer, rows inner; a fractional count adds one partial step.</summary>
    public static VertexFrame CreateTiledVertexFrame(Vector2 tiled)
    {
        var vertices = new List<FrameVertex>();
        var indices = new List<ushort>();
        float tx = tiled.X, ty = tiled.Y;
        // A zero, negative or NaN count falls through to a frame with no vertices.
        if (tx > 0 && ty > 0)
        {
            var e = 0;
            // Indices are ushort, so vertices must stay below 65536. The last tile can start at
            // 64996 and ends at 64999, which caps the grid at 16250 tiles.
            for (var c = 0; c < tx && e < 65000; c++)
            {
                for (var r = 0; r < ty && e < 65000; r++)
                {
                    // Tiles are laid in a unit square centred on zero: two columns run from -0.5
                    // to 0 and from 0 to 0.5. With 2.5 columns, the third runs from 0.3 to 0.7,
                    // past the edge at 0.5.
                    var x0 = c / tx - 0.5f;
                    var x1 = x0 + 1 / tx;
                    var y0 = r / ty - 0.5f;
                    var y1 = y0 + 1 / ty;
                    // Neighbours do not share vertices, because the uv has to jump from 1 back to
                    // 0 at each seam.
                    vertices.AddRange([FrameVertex.From(x0, y0, 0, 0), FrameVertex.From(x0, y1, 0, 1), FrameVertex.From(x1, y1, 1, 1), FrameVertex.From(x1, y0, 1, 0)]);
                    indices.AddRange([(ushort)e, (ushort)(e + 1), (ushort)(e + 2), (ushort)(e + 2), (ushort)(e + 3), (ushort)e]);
                    e += 4;
                }
            }
        }
        return new VertexFrame
        {
            easeType = Garrow.Engine.Tweening.Ease.OutQuad, tweenType = TweenType.All,
            vertices = [.. vertices], indices = [.. indices],
        };
    }
}

/// <summary>A texture (not a sprite) through a uv rect.</summary>
public class UniversalRawImage : UniversalGraphic
{
    private Texture? textureValue;
    private Rect uvRectValue = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => textureValue;
        set
        {
            if (ReferenceEquals(textureValue, value))
                return;
            textureValue = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => uvRectValue;
        set
        {
            if (uvRectValue == value)
                return;
            uvRectValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Ends in the white texture, so with nothing assigned the graphic still draws as a flat
    /// colour.
    /// </summary>
    public override Texture? MainTexture => textureValue ?? Material.MainTexture ?? Texture2D.White;

    public override void SetNativeSize()
    {
        if (MainTexture is not { } t || RectTransform is not { } rt)
            return;
        rt.AnchorMax = rt.AnchorMin;
        // The size covers just the part shown: a texture 256 wide with a uv width of 0.5 gives
        // 128, and a uv width of 2 gives 512.
        rt.SizeDelta = new Vector2(MathF.Round(t.Width * uvRectValue.Width, MidpointRounding.ToEven), MathF.Round(t.Height * uvRectValue.Height, MidpointRounding.ToEven));
    }

    protected override void Fill(VertexHelper vh) => VertexLayoutApplier.FillToRaw(frame, vh, m_GraphicValue, uvRectValue);
}

/// <summary>Shows a vertex frame as a world mesh (through the object's <see cref="MeshFilter"/>).</summary>
public sealed class UniversalMesh : Component
{
    public VertexFrame startFrame = VertexFrame.defaultValid;
    public VertexFrame controlFrame;
    public VertexFrame fillFrame;
    private Mesh? mMesh;

    /// <summary>
    /// Created once and refilled afterwards, so the mesh filter keeps pointing at the same object.
    /// </summary>
    public Mesh mesh => mMesh ??= new Mesh(GameObject.Name);

    public MeshFilter meshFilter => GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();

    protected override void Awake()
    {
        startFrame.FillMesh(mesh);
        meshFilter.SharedMesh = mesh;
    }

    /// <summary>
    /// Refills the mesh from startFrame on every Update, so a frame passed to SetContentFrame from
    /// elsewhere lasts only until the next one; assign startFrame for a lasting change.
    /// </summary>
    protected override void Update() => SetContentFrame(startFrame);

    public void SetContentFrame(VertexFrame frame)
    {
        fillFrame = frame;
        frame.FillMesh(mesh);
    }

    public void SetControlFrame(VertexFrame frame) => controlFrame = frame;
}
