using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using IdleGarrow.UI.Graphics;

namespace Garrow.Samples.UI;

/// <summary>
/// A gallery of the game's own widgets, one page at a time: pages are registered by name and built into the
/// content area of a portrait (1080 × 1920 reference) canvas. Tests build pages headless; the desktop shows one
/// with <c>--entry WidgetGalleryEntry --game-gallery NAME</c>.
/// </summary>
public static class WidgetGallery
{
    public const string DefaultPage = "graphics";

    private static readonly Dictionary<string, Action<RectTransform>> pages = new(StringComparer.OrdinalIgnoreCase)
    {
        [DefaultPage] = GraphicsPage.Build,
        [ViewsPage.Name] = ViewsPage.Build,
        [ControlsPage.Name] = ControlsPage.Build,
    };

    public static IReadOnlyCollection<string> PageNames => pages.Keys;

    /// <summary>Adds (or replaces) a page; <paramref name="build"/> fills the page's content rect.</summary>
    public static void RegisterPage(string name, Action<RectTransform> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        pages[name] = build;
    }

    /// <summary>Builds page <paramref name="name"/> in the active scene; an unknown name logs and shows the default page.</summary>
    public static RectTransform Build(string? name)
    {
        name = string.IsNullOrWhiteSpace(name) ? DefaultPage : name;
        if (!pages.TryGetValue(name, out var build))
        {
            Log.Error($"The widget gallery has no page \"{name}\" (pages: {string.Join(", ", pages.Keys)}); showing \"{DefaultPage}\".");
            name = DefaultPage;
            build = pages[DefaultPage];
        }
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("GalleryCanvas", canvasRt) { Layer = 5 };
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        canvasGo.AddComponent<GraphicRaycaster>();
        var background = Node(canvasRt, "Background");
        background.StretchToParent();
        background.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.15f, 0.22f, 1);
        Label(canvasRt, "Title", "Widget gallery: " + name, 56, new Vector2(0, 900), new Vector2(1000, 80));
        var content = Node(canvasRt, "Content", new Vector2(1080, 1780), new Vector2(0, -50));
        build(content);
        return content;
    }

    /// <summary>A child rect of <paramref name="parent"/> with a size and an offset from its centre.</summary>
    public static RectTransform Node(RectTransform parent, string name, Vector2 size = default, Vector2 anchored = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rt = new RectTransform();
        _ = new GameObject(name, rt) { Layer = 5 };
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    public static Text Label(RectTransform parent, string name, string value, int size, Vector2 anchored, Vector2 box)
    {
        var t = Node(parent, name, box, anchored).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = new Color(0.95f, 0.93f, 0.88f, 1);
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }
}

/// <summary>Starts the widget gallery in the window (desktop: --entry WidgetGalleryEntry [--game-gallery NAME]).</summary>
public sealed class WidgetGalleryEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        WidgetGallery.Build(PageName(context.Args));
    }

    /// <summary>The value after --game-gallery, or the default page.</summary>
    public static string PageName(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--game-gallery")
                return args[i + 1];
        }
        return WidgetGallery.DefaultPage;
    }
}
