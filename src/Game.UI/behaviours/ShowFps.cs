using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>
/// The frame rate in the top right corner (green at 30 and more, yellow above 10, red below) and the server clock
/// in the top left, drawn over everything while the developer setting is on.
/// </summary>
public sealed class ShowFps : Component
{
    public const float FREQUENCY = 0.5f;

    public int frames;
    public Color color = Color.White;
    private static float fps;
    private double lastInterval;
    private Text? fpsText;
    private Text? clockText;

    public static float Fps => fps;

    /// <summary>Whether this overlay shows: while the developer setting is on.</summary>
    public Func<bool> Visible { get; set; } = static () => GameSetting.GetConfig(DeveloperSettingKey, "0") == "1";

    /// <summary>The game option that turns the developer tools on ("1"), the debug keys among them.</summary>
    public const string DeveloperSettingKey = "DebugInputEnabled";

    public static Color ColorFor(float fps) => fps >= 30 ? new Color(0, 1, 0, 1) : fps > 10 ? new Color(1, 235 / 255f, 4 / 255f, 1) : new Color(1, 0, 0, 1);

    protected override void Start()
    {
        lastInterval = EngineTime.RealtimeSinceStartup;
        frames = 0;
        var b = UiBuilder.Create("FpsOverlay", Transform).RootCanvas().Canvas(32000);
        b.Child("Fps", out var fps, f => f.Anchor(TextAnchor.UpperRight).Size(200, 100).Label("", 40, Color.White));
        b.Child("Clock", out var clock, c => c.Anchor(TextAnchor.UpperLeft).Size(600, 100).Label("", 40, Color.White, TextAnchor.UpperLeft));
        fpsText = fps.GameObject.GetComponent<Text>();
        clockText = clock.GameObject.GetComponent<Text>();
    }

    protected override void Update()
    {
        frames++;
        var now = EngineTime.RealtimeSinceStartup;
        if (now > lastInterval + FREQUENCY)
        {
            fps = (float)(frames / (now - lastInterval));
            frames = 0;
            lastInterval = now;
            color = ColorFor(fps);
        }
        var visible = Visible();
        if (fpsText is null || clockText is null)
            return;
        fpsText.Enabled = clockText.Enabled = visible;
        if (!visible)
            return;
        fpsText.Color = color;
        fpsText.Value = fps.ToString("F2", CultureInfo.InvariantCulture) + " FPS";
        clockText.Value = CustomExtensions.NowSeconds().ToString(CultureInfo.InvariantCulture);
    }
}
