/*
 * Builds one page of the widget gallery under a parent it is given: Build lays out five captioned
 * cells in two columns and fills them through small helpers, with flat-coloured sprites and a
 * sprite sheet drawn pixel by pixel in code. Where a widget has two states, both are built side by
 * side. The finished widgets are gathered in a ControlsPageWidgets and published through Last as
 * the final act, so a build that throws leaves the previous set there. Each call adds new nodes
 * and clears none from an earlier call.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Samples.UI;

/// <summary>
/// The gallery's "controls" page, the graphic widgets the "graphics" page has no room for: a toggle that swaps scene
/// objects (on and off), an image that is its own switch (on and off), an image taking its sprite by name from an
/// atlas, a frame animation, and hollow borders (a frame without its centre, even and uneven bands).
/// </summary>
public static class ControlsPage
{
    public const string Name = "controls";

    private static readonly Color gold = new(0.96f, 0.74f, 0.22f, 1);
    private static readonly Color green = new(0.3f, 0.72f, 0.45f, 1);
    private static readonly Color coral = new(0.92f, 0.42f, 0.36f, 1);
    private static readonly Color sky = new(0.4f, 0.66f, 0.95f, 1);

    /// <summary>
    /// The row pitch leaves 80 units between frames. A caption spans 154 to 194 above its cell's
    /// centre, which fits between the frame's top at 150 and the next frame's bottom at 230.
    /// </summary>
    private const float CellW = 500, CellH = 300, RowPitch = 380;

    /// <summary>The widgets built on the last call (for tests).</summary>
    public static ControlsPageWidgets? Last { get; private set; }

    public static void Build(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var w = new ControlsPageWidgets();
        // The disc stands for off and the square for on in both toggle cells, so a wrong state
        // shows by shape and not just by colour.
        var disc = ShapeTextures.Circle(40);
        var square = Solid(Color.White, "square", 64);

        // NToggle, swap: off shows the base object, on shows the checked one instead
        var cell = Cell(content, 0, "n-toggle swap: off, on");
        w.ToggleOff = SwapToggle(cell, new Vector2(-110, 0), disc, square, isOn: false);
        w.ToggleOn = SwapToggle(cell, new Vector2(110, 0), disc, square, isOn: true);

        // ToggleImage: its own sprite per state
        cell = Cell(content, 1, "toggle image: off, on");
        w.ImageOff = SwitchImage(cell, new Vector2(-110, 0), disc, square, isOn: false);
        w.ImageOn = SwitchImage(cell, new Vector2(110, 0), disc, square, isOn: true);

        // AtlasImage: three sprites of one sheet by name
        cell = Cell(content, 2, "atlas image: by name");
        var atlas = Sheet();
        // Must equal the names Sheet gives its sprites, as each image finds its sprite by name.
        string[] names = ["red", "green", "blue"];
        for (var i = 0; i < names.Length; i++)
        {
            // Places the images at x -140, 0 and 140; at 110 wide that leaves gaps of 30.
            var image = WidgetGallery.Node(cell, "Atlas " + names[i], new Vector2(110, 110), new Vector2((i - 1) * 140, 0)).GameObject.AddComponent<AtlasImage>();
            image.spriteName = names[i];
            image.spriteAtlas = atlas;
            w.Atlas.Add(image);
        }

        // GuiSpriteAnimation: four frames at 4 per second, looping
        cell = Cell(content, 3, "sprite animation");
        var animated = WidgetGallery.Node(cell, "Animation", new Vector2(160, 160));
        // The image goes on the node first, so it is already there when the animation component is
        // added.
        animated.GameObject.AddComponent<Image>();
        w.Animation = animated.GameObject.AddComponent<GuiSpriteAnimation>();
        // Four frames at 4 per second make a loop of one second, each colour showing for a quarter
        // of it.
        foreach (var c in new[] { gold, green, sky, coral })
            w.Animation.SpriteFrames.Add(Solid(c, "frame", 160));
        w.Animation.FPS = 4;
        w.Animation.Loop = true;
        w.Animation.AutoPlay = true;

        // hollow borders: the centre left out, even bands and uneven ones
        cell = Cell(content, 4, "hollow borders");
        w.Hollow = Hollow(cell, new Vector2(-110, 0), new Vector4(0.2f, 0.2f, 0.2f, 0.2f), sky);
        w.HollowUneven = Hollow(cell, new Vector2(110, 0), new Vector4(0.08f, 0.35f, 0.08f, 0.1f), gold);

        Last = w;
    }

    /// <summary>
    /// Builds the two looks as sibling objects of the same size, one of which the toggle shows at a
    /// time. The checked image is also set as the toggle's Graphic.
    /// </summary>
    private static NToggle SwapToggle(RectTransform cell, Vector2 at, Sprite offSprite, Sprite onSprite, bool isOn)
    {
        var node = WidgetGallery.Node(cell, isOn ? "Toggle on" : "Toggle off", new Vector2(160, 160), at);
        var off = WidgetGallery.Node(node, "Base", new Vector2(160, 160));
        var offImage = off.GameObject.AddComponent<Image>();
        offImage.Sprite = offSprite;
        offImage.Color = new Color(0.55f, 0.56f, 0.6f, 1);
        var on = WidgetGallery.Node(node, "Checked", new Vector2(160, 160));
        var onImage = on.GameObject.AddComponent<Image>();
        onImage.Sprite = onSprite;
        onImage.Color = green;
        var toggle = node.GameObject.AddComponent<NToggle>();
        toggle.Graphic = onImage;
        toggle.transitionType = NToggle.TransitionType.Swap;
        toggle.baseSceneObject = off.GameObject;
        toggle.checkedSceneObjects = [on.GameObject];
        // Going through the opposite value makes the second assignment a real change in both
        // cases: for isOn false it is set true, then false. Assigning a value the toggle already
        // has could leave both objects as they were created.
        toggle.IsOn = !isOn;
        toggle.IsOn = isOn;
        return toggle;
    }

    /// <summary>
    /// The sprites follow the state, but the tint is chosen once here from the starting state.
    /// </summary>
    private static ToggleImage SwitchImage(RectTransform cell, Vector2 at, Sprite offSprite, Sprite onSprite, bool isOn)
    {
        var image = WidgetGallery.Node(cell, isOn ? "Image on" : "Image off", new Vector2(150, 150), at).GameObject.AddComponent<ToggleImage>();
        image.OffSprite = offSprite;
        image.OnSprite = onSprite;
        image.Color = isOn ? gold : new Color(0.55f, 0.56f, 0.6f, 1);
        image.IsOn = isOn;
        return image;
    }

    /// <summary>
    /// The sprite is plain white, so the image's own colour comes out unchanged; with the centre
    /// left out, only the bands are drawn.
    /// </summary>
    private static AdvancedImage Hollow(RectTransform cell, Vector2 at, Vector4 bands, Color color)
    {
        var image = WidgetGallery.Node(cell, "Hollow", new Vector2(180, 180), at).GameObject.AddComponent<AdvancedImage>();
        image.Sprite = Solid(Color.White, "hollow");
        image.Color = color;
        image.FillCenter = false;
        image.fillBorders = bands;
        return image;
    }

    // one sheet of three 32 px squares side by side, named by colour
    private static SpriteAtlas Sheet()
    {
        const int n = 32;
        var tex = new Texture2D(n * 3, n, null, "gallery-sheet");
        Color32[] colours = [new(230, 90, 80, 255), new(80, 185, 115, 255), new(100, 165, 240, 255)];
        for (var y = 0; y < n; y++)
        {
            // The texture is 96 x 32, and x / n picks the colour by whole division: x 31 gives 0,
            // 32 gives 1 and 95 gives 2.
            for (var x = 0; x < n * 3; x++)
                tex.SetPixel(x, y, colours[x / n]);
        }
        // The names are in the order of the columns, so they must be changed together with the
        // colours above.
        return SpriteAtlas.FromGrid("gallery-sheet", tex, 3, 1, ["red", "green", "blue"]);
    }

    private static Sprite Solid(Color color, string name, int n = 16)
    {
        var tex = new Texture2D(n, n, null, "gallery-" + name);
        // Expects channels from 0 to 1. The cast cuts off the fraction, so gold's red of 0.96
        // becomes 244.8 and then 244.
        var c = new Color32((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255));
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
                tex.SetPixel(x, y, c);
        }
        return Sprite.Create(tex, 100f, default, name);
    }

    /// <summary>
    /// Turns a running index into a place on the grid: index 3 is column 1, row 1, so its centre is
    /// at x 0.5 * 520 = 260 and y 660 - 380 = 280. The caption hangs on the content, not on the
    /// frame, so the frame returned holds only the widgets its caller adds.
    /// </summary>
    private static RectTransform Cell(RectTransform content, int index, string title)
    {
        var col = index % 2;
        var row = index / 2;
        var centre = new Vector2((col - 0.5f) * (CellW + 20), 660 - row * RowPitch);
        var frame = WidgetGallery.Node(content, "Cell " + title, new Vector2(CellW, CellH), centre);
        frame.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.05f);
        WidgetGallery.Label(content, "Caption " + title, title, 30, centre + new Vector2(0, CellH / 2 + 24), new Vector2(CellW, 40));
        return frame;
    }
}

/// <summary>The widgets of one built controls page.</summary>
public sealed class ControlsPageWidgets
{
    /// <summary>
    /// Null until Build fills it; Build sets each of these before the object is published, so
    /// readers going through Last find them in place.
    /// </summary>
    public NToggle ToggleOff { get; set; } = null!;
    public NToggle ToggleOn { get; set; } = null!;
    public ToggleImage ImageOff { get; set; } = null!;
    public ToggleImage ImageOn { get; set; } = null!;
    /// <summary>
    /// Filled in the order red, green, blue, matching the images from left to right.
    /// </summary>
    public List<AtlasImage> Atlas { get; } = [];
    public GuiSpriteAnimation Animation { get; set; } = null!;
    public AdvancedImage Hollow { get; set; } = null!;
    public AdvancedImage HollowUneven { get; set; } = null!;
}
