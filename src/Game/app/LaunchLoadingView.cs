using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using IdleGarrow.Shop;

namespace IdleGarrow.App;

/// <summary>
/// The loading view of the launch, drawn in screen pixels: the title, a progress bar of the launch and its status
/// line. Once the launch has handed over to the shop, the scene flow drives its bar, shows the player's id and
/// closes it (<see cref="ILoadingView"/>).
/// </summary>
public sealed class LaunchLoadingView : Component, IOverlayDrawer, ILoadingView
{
    private float? flowProgress;
    private string userId = "";
    private const int StatusSize = 18;
    private const int MinCaptionSize = 8;
    private const float CaptionMargin = 8f, CaptionPadding = 10f;
    private const float ReferenceWidth = 540f;

    private Task<Font?>? fontLoad;
    private Font? font;
    private LaunchController? controller;

    public int OverlayOrder => 0;

    protected override void Awake()
    {
        controller = GetComponent<LaunchController>();
        // the face is read and its glyphs drawn on a worker: the panel and the bar show at once, the texts as soon
        // as the font is handed over (the main thread touches it only after the task has finished)
        fontLoad = Task.Run(PrepareFont);
        if (EngineRuntime.CurrentOrNull is { } runtime)
            runtime.Rendering.ScreenClearColor = new Color32(24, 36, 58, 255);
    }

    /// <summary>A tap retries a launch step that failed for a reason that may pass (a network problem).</summary>
    protected override void Update()
    {
        if (controller?.Failure is { retryable: true } && EngineRuntime.CurrentOrNull?.Input.GetMouseButtonDown(0) == true)
            controller.Retry();
    }

    public void ShowUid(string id) => userId = id ?? "";

    public void SetProgress(float progress) => flowProgress = Math.Clamp(progress, 0f, 1f);

    public void Complete(Action? onComplete)
    {
        flowProgress = 1f;
        onComplete?.Invoke();
    }

    /// <summary>Stops drawing the view (the shop floor shows through).</summary>
    public void Close() => Enabled = false;

    /// <summary>The bar's fill: the scene flow's once it drives the view, the launch's before.</summary>
    public float ShownProgress => flowProgress ?? controller?.Progress ?? 0f;

    protected override void OnEnable() => EngineRuntime.CurrentOrNull?.Rendering.AddOverlay(this);

    protected override void OnDisable() => EngineRuntime.CurrentOrNull?.Rendering.RemoveOverlay(this);

    public void DrawOverlay(DrawList list)
    {
        float w = list.ScreenWidth, h = list.ScreenHeight;
        var round = ShapeTextures.RoundedRect(24);
        var panel = new Rect(w * 0.1f, h * 0.3f, w * 0.8f, h * 0.22f);
        ShapeTextures.AddSliced(list, round, panel with { Y = panel.Y + 8 }, new Color32(0, 0, 0, 90));
        ShapeTextures.AddSliced(list, round, panel, new Color32(242, 178, 63, 255));
        var inner = new Rect(panel.X + 14, panel.Y + 14, panel.Width - 28, panel.Height - 28);
        ShapeTextures.AddSliced(list, round, inner, new Color32(255, 236, 196, 255));

        var progress = Math.Clamp(ShownProgress, 0f, 1f);
        var bar = new Rect(w * 0.15f, h * 0.62f, w * 0.7f, 22);
        ShapeTextures.AddSliced(list, ShapeTextures.RoundedRect(11), bar, new Color32(12, 20, 34, 255));
        if (progress > 0.02f)
            ShapeTextures.AddSliced(list, ShapeTextures.RoundedRect(11), bar with { Width = bar.Width * progress }, new Color32(112, 200, 92, 255));

        if (font is null && fontLoad is { IsCompleted: true } done)
        {
            font = done.IsCompletedSuccessfully ? done.GetAwaiter().GetResult() : null;
            fontLoad = null;
        }
        if (font is null)
            return;
        var titleSize = TitleSize(w);
        list.AddTextCentred(font, "Idle Garrow", titleSize, inner.Center.X, inner.Y + inner.Height * 0.62f, new Color32(92, 52, 18, 255));
        // the level shows through once it has loaded, so the status and the id stand on plates of their own
        AddCaption(list, font, controller?.Status ?? string.Empty, w, bar.Y + 56);
        if (userId.Length > 0)
            AddCaption(list, font, "ID " + userId, w, h - 40);
    }

    /// <summary>
    /// A line of the view's small text centred on its baseline, on a dark plate, at <see cref="StatusSize"/> or as much
    /// smaller as keeps it inside the screen's width (a player's id is 32 characters, wider than a narrow window).
    /// </summary>
    public static void AddCaption(DrawList list, Font font, string text, float screenWidth, float baseline)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text))
            return;
        var size = FitSize(font, text, StatusSize, screenWidth - 2 * (CaptionMargin + CaptionPadding));
        var width = font.MeasureWidth(text, size);
        var plate = new Rect(screenWidth * 0.5f - width * 0.5f - CaptionPadding, baseline - size - CaptionPadding * 0.5f,
            width + 2 * CaptionPadding, size + CaptionPadding * 1.5f);
        ShapeTextures.AddSliced(list, ShapeTextures.RoundedRect(8), plate, new Color32(12, 20, 34, 210));
        list.AddTextCentred(font, text, size, screenWidth * 0.5f, baseline, new Color32(214, 222, 238, 255));
    }

    /// <summary>The largest size up to <paramref name="size"/> at which <paramref name="text"/> fits <paramref name="width"/> on one line.</summary>
    public static int FitSize(Font font, string text, int size, float width)
    {
        ArgumentNullException.ThrowIfNull(font);
        var measured = font.MeasureWidth(text, size);
        if (measured <= width || measured <= 0)
            return size;
        var fitted = Math.Max(MinCaptionSize, (int)MathF.Floor(size * width / measured));
        while (fitted > MinCaptionSize && font.MeasureWidth(text, fitted) > width)
            fitted--;
        return fitted;
    }

    private static int TitleSize(float screenWidth) => (int)MathF.Max(24, screenWidth / 10f);

    private static Font? PrepareFont()
    {
        var loaded = LoadFont();
        if (loaded is null)
            return null;
        foreach (var rune in "Idle Garrow".EnumerateRunes())
            loaded.GetGlyph(rune.Value, TitleSize(ReferenceWidth));
        foreach (var rune in (LaunchController.StatusTexts + " ID 0123456789abcdefABCDEF-").EnumerateRunes())
            loaded.GetGlyph(rune.Value, StatusSize);
        return loaded;
    }

    private static Font? LoadFont()
    {
        var faces = new List<FontFace>();
        // the loading view shows Latin text only: one face keeps the start-up quick
        foreach (var name in new[] { "fonts/DejaVuSans-Bold.ttf" })
        {
            var path = AppStorage.FindContentFile(name);
            if (path is null)
                continue;
            try
            {
                faces.Add(FontFace.Load(path));
            }
            catch (InvalidDataException e)
            {
                Log.Error("[LaunchLoadingView] font " + path + " unreadable: " + e.Message);
            }
        }
        return faces.Count == 0 ? null : new Font(faces, "launch");
    }
}
