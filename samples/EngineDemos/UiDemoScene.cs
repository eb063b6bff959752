/*
 * Builds a panel of widgets in code and can wrap that build in a scripted check. Build makes the
 * event system and the canvas first, hangs the widgets under one panel and returns the ones a
 * driver needs in a UiDemo. The private helpers create a rect, stretch it, or add a sliced image,
 * a text, a button or a tab; they nest, so a button is a node with a sliced image and a label.
 * CreateVisualTest puts Build in its first step, and the later steps work on the UiDemo which that
 * step stored.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;

namespace Garrow.Samples.EngineDemos;

/// <summary>
/// A panel with one of every UI widget kind (texts with an outline, a 9-sliced panel, buttons, toggles, a slider,
/// fills, an input field, a scrolled list with a scrollbar, a grid and a raw image), laid out for the portrait reference resolution. Tests run it
/// headless; the desktop can show it in the window.
/// </summary>
public static class UiDemoScene
{
    /// <summary>
    /// These four colours are shared between widgets, while greys, reds and track colours are
    /// written where they are used. Changing gold, for instance, recolours the title, the slider
    /// fill, the tab checkmarks and the icon of each third row.
    /// </summary>
    private static readonly Color ink = new(0.13f, 0.16f, 0.22f, 1);
    private static readonly Color paper = new(0.97f, 0.95f, 0.9f, 1);
    private static readonly Color accent = new(0.2f, 0.62f, 0.36f, 1);
    private static readonly Color gold = new(0.95f, 0.72f, 0.2f, 1);

    /// <summary>Builds the demo in the active scene of the current runtime.</summary>
    public static UiDemo Build()
    {
        // Two sprites serve all images here that have one; the size comes from the rect and the
        // tint from Color.
        var rounded = ShapeTextures.RoundedRect(24);
        var circle = ShapeTextures.Circle(48);

        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("DemoCanvas", canvasRt) { Layer = 5 };
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand; // the whole layout stays visible in any window shape
        canvasGo.AddComponent<GraphicRaycaster>();

        // Made before the panel, so it is the earlier sibling and is painted behind it.
        var background = Stretch(Node(canvasRt, "Background")).GameObject.AddComponent<Image>();
        background.Color = new Color(0.16f, 0.24f, 0.36f, 1);

        // On the 1080 by 1920 reference this leaves a margin of 50 on each side: (1080 - 980) / 2
        // across and (1920 - 1820) / 2 down.
        var panelRt = Node(canvasRt, "Panel", new Vector2(980, 1820));
        var panel = Sliced(panelRt, rounded, paper);

        // Offsets count from the panel's centre, so this box ends at 830 + 50 = 880, inside the
        // panel's half height of 910.
        var title = Label(panelRt, "Title", "Shop of Garrow", 72, gold, new Vector2(0, 830), new Vector2(900, 100), TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        var outline = title.GameObject.AddComponent<Outline>();
        outline.EffectColor = ink;
        outline.EffectDistance = new Vector2(3, 3);

        var richRt = Node(panelRt, "Rich", new Vector2(900, 120), new Vector2(0, 720));
        var rich = richRt.GameObject.AddComponent<RichText>();
        // The number in the sprite tag is an index into InlineSprites, which is given a single
        // entry below; a tag with a higher index needs another entry there.
        rich.Value = "<b>Bold</b>, <i>italic</i>, <color=#D03838>red</color>, <size=52>big</size> and 中文 " + UIFonts.Format(1234.5, "N2") + " <sprite=0>";
        rich.FontSize = 40;
        rich.Color = ink;
        rich.Alignment = TextAnchor.MiddleCenter;
        rich.InlineSprites = [circle];

        // buttons
        var buy = MakeButton(panelRt, "BuyButton", "Buy", rounded, accent, new Vector2(-230, 580));
        var locked = MakeButton(panelRt, "LockedButton", "Locked", rounded, new Color(0.5f, 0.5f, 0.55f, 1), new Vector2(230, 580));
        locked.Interactable = false;
        var coins = Label(panelRt, "Coins", "0 coins", 36, ink, new Vector2(0, 490), new Vector2(900, 50), TextAnchor.MiddleCenter);

        // tabs: a toggle group in a horizontal layout
        var tabsRt = Node(panelRt, "Tabs", new Vector2(900, 90), new Vector2(0, 400));
        var tabsLayout = tabsRt.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Three tabs of 280 and two gaps of 20 take 880 of the row's 900.
        tabsLayout.Spacing = 20;
        tabsLayout.ChildControlWidth = true;
        tabsLayout.ChildControlHeight = true;
        var group = tabsRt.GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        foreach (var name in new[] { "Shop", "Staff", "Goods" })
            toggles.Add(MakeTab(tabsRt, name, rounded, group));
        // Switched on after the loop, when all three tabs have joined the group, so the demo opens
        // with Shop picked.
        toggles[0].IsOn = true;

        // slider
        var sliderRt = Node(panelRt, "Volume", new Vector2(800, 40), new Vector2(0, 300));
        Sliced(sliderRt, rounded, new Color(0.8f, 0.78f, 0.72f, 1));
        // The fill and the handle each get a stretched parent, which gives the slider an area to
        // move them in.
        var fillArea = Stretch(Node(sliderRt, "Fill Area"));
        var fill = Stretch(Node(fillArea, "Fill"));
        Sliced(fill, rounded, gold);
        var handleArea = Stretch(Node(sliderRt, "Handle Slide Area"));
        var handle = Node(handleArea, "Handle", new Vector2(64, 24)); // anchored to the full height (40) of the bar: 64 tall
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.Sprite = circle;
        handleImg.Color = ink;
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImg;
        // Set after the fill and the handle are assigned, so both parts are there to show the
        // value.
        slider.Value = 0.4f;

        // a progress bar and a cooldown dial
        var barRt = Node(panelRt, "ProgressBack", new Vector2(560, 48), new Vector2(-150, 200));
        Sliced(barRt, rounded, new Color(0.8f, 0.78f, 0.72f, 1));
        var progressRt = Stretch(Node(barRt, "Progress"));
        // An inset of 10 on all sides leaves a track around the fill: 540 by 28 inside the 560 by
        // 48 bar.
        progressRt.OffsetMin = new Vector2(10, 10);
        progressRt.OffsetMax = new Vector2(-10, -10);
        var progress = progressRt.GameObject.AddComponent<Image>();
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0.65f;
        progress.Color = accent;
        // The disc and its fill hang on this one rect because the endless tween below rotates it,
        // and both must turn together.
        var dialRt = Node(panelRt, "Cooldown", new Vector2(120, 120), new Vector2(330, 200));
        var dialBack = dialRt.GameObject.AddComponent<Image>();
        dialBack.Sprite = circle;
        dialBack.Color = new Color(0.8f, 0.78f, 0.72f, 1);
        var cooldown = Stretch(Node(dialRt, "Fill")).GameObject.AddComponent<Image>();
        cooldown.Sprite = circle;
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillAmount = 0.7f;
        cooldown.Color = new Color(0.85f, 0.35f, 0.3f, 1);

        // input field
        var fieldRt = Node(panelRt, "NameField", new Vector2(800, 90), new Vector2(0, 90));
        // This image takes the taps for the field, since Label switches ray casts off for the text
        // and the placeholder above it.
        var fieldBack = Sliced(fieldRt, rounded, Color.White);
        var fieldText = Label(fieldRt, "Text", "", 40, ink, Vector2.Zero, new Vector2(760, 80), TextAnchor.MiddleLeft);
        var placeholder = Label(fieldRt, "Placeholder", "Type a name...", 40, new Color(0.5f, 0.5f, 0.5f, 1), Vector2.Zero, new Vector2(760, 80), TextAnchor.MiddleLeft);
        placeholder.FontStyle = FontStyle.Italic;
        var field = fieldRt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = fieldBack;
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;

        // a scrolled list with a vertical layout sized by a fitter
        var viewRt = Node(panelRt, "List", new Vector2(860, 560), new Vector2(0, -260));
        Sliced(viewRt, rounded, new Color(0.88f, 0.86f, 0.8f, 1));
        viewRt.GameObject.AddComponent<RectMask2D>().Padding = new Vector4(8, 8, 8, 8);
        var contentRt = Node(viewRt, "Content", new Vector2(0, 0));
        // Anchored along the whole top edge with the pivot at the top: the width follows the view
        // (a size of 0 adds nothing to it), and extra height grows downwards, so row 1 stays at
        // the top when the fitter resizes the content.
        contentRt.AnchorMin = new Vector2(0, 1);
        contentRt.AnchorMax = new Vector2(1, 1);
        contentRt.Pivot = new Vector2(0.5f, 1);
        contentRt.AnchoredPosition = Vector2.Zero;
        var vlg = contentRt.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(16, 16, 16, 16);
        vlg.Spacing = 12;
        vlg.ChildControlWidth = true;
        // The rows keep their own height of 80; only their width is set by the layout.
        vlg.ChildControlHeight = false;
        vlg.ChildForceExpandHeight = false;
        // Takes the height from the layout group: 30 rows of 80, 29 gaps of 12 and padding of 16
        // twice make 2400 + 348 + 32 = 2780, against a view of 560, so there is plenty to scroll.
        // The visual test relies on the result being above 2400.
        contentRt.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<Text>();
        // Counts from 1 because the number is shown in the row and multiplied into its amount; row
        // 2 reads 2,469.0 coins.
        for (var i = 1; i <= 30; i++)
        {
            var rowRt = Node(contentRt, "Row " + i, new Vector2(800, 80));
            Sliced(rowRt, rounded, i % 2 == 0 ? Color.White : new Color(0.95f, 0.93f, 0.87f, 1));
            var icon = Node(rowRt, "Icon", new Vector2(56, 56), Vector2.Zero);
            // Pinned to the middle of the row's left edge, so the icon keeps its distance of 48
            // whatever width the layout gives the row.
            icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
            icon.AnchoredPosition = new Vector2(48, 0);
            var iconImg = icon.GameObject.AddComponent<Image>();
            iconImg.Sprite = circle;
            iconImg.Color = i % 3 == 0 ? gold : accent;
            var label = Label(rowRt, "Label", $"Row {i}   {UIFonts.Format(i * 1234.5, "N1")} coins", 34, ink, new Vector2(50, 0), new Vector2(660, 70), TextAnchor.MiddleLeft);
            rows.Add(label);
        }
        // Sits on the masked view and moves the content inside it, so rows that leave the view are
        // clipped.
        var scroll = viewRt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = contentRt;
        scroll.Horizontal = false;
        // A sibling of the view and not a child, so the mask does not clip it and it does not
        // scroll. It spans 442 to 458 across, clear of the view's right edge at 430.
        var listBarRt = Node(panelRt, "ListBar", new Vector2(16, 540), new Vector2(450, -260));
        Sliced(listBarRt, rounded, new Color(0.8f, 0.78f, 0.72f, 1));
        var barArea = Stretch(Node(listBarRt, "Sliding Area"));
        var barHandle = Stretch(Node(barArea, "Handle"));
        var barHandleImg = Sliced(barHandle, rounded, ink);
        var scrollbar = listBarRt.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = barHandle;
        scrollbar.TargetGraphic = barHandleImg;
        scroll.VerticalScrollbar = scrollbar;

        // badges in a grid
        var gridRt = Node(panelRt, "Badges", new Vector2(600, 200), new Vector2(-130, -700));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(90, 90);
        grid.Spacing = new Vector2(10, 10);
        // Twelve badges in six columns make two rows: 6 * 90 + 5 * 10 = 590 wide and 2 * 90 + 10 =
        // 190 high, which fits the 600 by 200 rect.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 6;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 12; i++)
        {
            var badge = Node(gridRt, "Badge " + i, new Vector2(90, 90));
            var img = badge.GameObject.AddComponent<Image>();
            img.Sprite = circle;
            img.Color = i % 2 == 0 ? new Color(0.3f, 0.45f, 0.8f, 1) : new Color(0.85f, 0.35f, 0.3f, 1);
            var n = Label(badge, "N", (i + 1).ToString(UIFonts.NumberCulture), 40, Color.White, Vector2.Zero, new Vector2(90, 90), TextAnchor.MiddleCenter);
            n.RaycastTarget = false;
        }

        // a raw image of a generated texture (a render texture shows the same way)
        var previewRt = Node(panelRt, "Preview", new Vector2(200, 200), new Vector2(330, -700));
        var preview = previewRt.GameObject.AddComponent<RawImage>();
        preview.Texture = Checker();
        // Shows the middle half of the texture, texels 8 to 24 both ways, which is two by two
        // squares of the checker.
        preview.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);

        var demo = new UiDemo
        {
            Canvas = canvas, EventSystem = es, Panel = panel, Title = title, Rich = rich, BuyButton = buy, LockedButton = locked,
            CoinsLabel = coins, Tabs = group, TabToggles = toggles, Volume = slider, Progress = progress, Cooldown = cooldown,
            NameField = field, List = scroll, ListRows = rows, Badges = grid, Preview = preview,
        };
        // Added after demo exists because the listener counts on that object. The label is worked
        // out anew from the count on each click, so the two cannot drift apart: three clicks give
        // 3 * 1500, shown as 4,500 coins.
        buy.OnClick.AddListener(() =>
        {
            demo.Purchases++;
            coins.Value = UIFonts.Format(demo.Purchases * 1500, "N0") + " coins";
            // Two yoyo loops are one trip up to 1.1 and one back, 0.16 seconds in all, so the
            // button ends at the scale it began with.
            buy.Transform.TweenScale(1.1f, 0.08f).SetLoops(2, LoopType.Yoyo);
        });
        // the dial turns endlessly on unscaled time, so it shows that tweens run
        dialRt.TweenLocalRotate(new Vector3(0, 0, -360), 4f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        return demo;
    }

    /// <summary>A script that builds the demo, presses the buy button, scrolls the list and saves a screenshot.</summary>
    public static VisualTestScene CreateVisualTest(string? screenshotPath = null)
    {
        // Shared by the step lambdas below. It stays null until the build step has run, which is
        // why that step must come first and why the others read it with a null-forgiving mark.
        // Later steps also lean on earlier ones: the coin check expects exactly one press, and the
        // tab check expects the group to have switched Shop off when Staff was turned on.
        UiDemo? demo = null;
        var scene = new VisualTestScene();
        scene.AddStep("build the demo", () => demo = Build())
            .AddWaitStep("let layout settle", TimeSpan.FromSeconds(0.05))
            .AddAssert("every list row was laid out", () => demo!.List.Content!.Rect.Height > 30 * 80)
            .AddStep("press buy", () => demo!.BuyButton.Press())
            .AddAssert("a purchase counted", () => demo!.Purchases == 1 && demo.CoinsLabel.Value == "1,500 coins")
            .AddStep("pick the second tab", () => demo!.TabToggles[1].IsOn = true)
            .AddAssert("only one tab is on", () => demo!.TabToggles.Count(t => t.IsOn) == 1)
            .AddStep("scroll the list a little", () => demo!.List.VerticalNormalizedPosition = 0.9f)
            .AddWaitStep("draw", TimeSpan.FromSeconds(0.05));
        // Added last, so the picture shows the bought, switched and scrolled state. Without a path
        // the script ends after the draw wait.
        if (screenshotPath is not null)
            scene.AddScreenshotStep("screenshot", screenshotPath);
        return scene;
    }

    /// <summary>
    /// Makes a named UI object on the canvas's layer, 5. The rect is handed to the GameObject
    /// constructor so the object has it from the start, and size and offset are set after parenting
    /// so that they apply under the new parent. The default size of zero suits callers that stretch
    /// the rect afterwards.
    /// </summary>
    private static RectTransform Node(RectTransform parent, string name, Vector2 size = default, Vector2 anchored = default)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt) { Layer = 5 };
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    /// <summary>
    /// Fits the rect to its parent and returns the same rect, so it can wrap a Node call. Insets
    /// such as the progress bar's must be set afterwards, because the stretch decides the offsets.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.StretchToParent();
        return rt;
    }

    /// <summary>
    /// Slicing keeps the sprite's corners unstretched, which lets one small rounded sprite cover
    /// both the 16 wide list bar and the whole panel.
    /// </summary>
    private static Image Sliced(RectTransform rt, Sprite sprite, Color color)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Adds a text that ignores ray casts, so a tap on a caption reaches the button, tab or field
    /// behind it. A text that should be tapped itself has to switch RaycastTarget on again.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string value, int size, Color color, Vector2 anchored, Vector2 box, TextAnchor alignment)
    {
        var rt = Node(parent, name, box, anchored);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The sliced image doubles as the button's target graphic, and the caption box is 10 smaller
    /// than it both ways (360 by 100 in 380 by 110). Clicks and the locked state are left to the
    /// caller.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, string label, Sprite sprite, Color color, Vector2 anchored)
    {
        var rt = Node(parent, name, new Vector2(380, 110), anchored);
        var img = Sliced(rt, sprite, color);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = Label(rt, "Label", label, 46, Color.White, Vector2.Zero, new Vector2(360, 100), TextAnchor.MiddleCenter);
        text.FontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>
    /// Creates the checkmark before the label, so the gold fill is painted over the back but under
    /// the text. Its inset of 6 leaves a rim of the back visible while the tab is on.
    /// </summary>
    private static Toggle MakeTab(RectTransform parent, string label, Sprite sprite, ToggleGroup group)
    {
        var rt = Node(parent, label + "Tab", new Vector2(280, 90));
        var back = Sliced(rt, sprite, new Color(0.82f, 0.8f, 0.74f, 1));
        var checkRt = Stretch(Node(rt, "Checkmark"));
        checkRt.OffsetMin = new Vector2(6, 6);
        checkRt.OffsetMax = new Vector2(-6, -6);
        var check = Sliced(checkRt, sprite, gold);
        check.RaycastTarget = false;
        Label(rt, "Label", label, 38, ink, Vector2.Zero, new Vector2(260, 80), TextAnchor.MiddleCenter);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = check;
        // The checkmark switches at once instead of fading.
        toggle.FadeGraphic = false;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Integer division groups texels into squares of 8, and the parity of the two square numbers
    /// picks the colour. Texel (9, 3) is in square (1, 0), an odd sum, so it is light; (9, 10) is
    /// in square (1, 1), an even sum, so it is blue.
    /// </summary>
    private static Texture2D Checker()
    {
        var tex = new Texture2D(32, 32, null, "checker") { Smooth = false };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var on = (x / 8 + y / 8) % 2 == 0;
                tex.SetPixel(x, y, on ? new Color32(60, 120, 200, 255) : new Color32(240, 240, 240, 255));
            }
        }
        return tex;
    }
}
