using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>The texts, colours and marker positions the main screen and the profit view share.</summary>
public static class MainFormat
{
    // the enemy progress of a level (the next-level entry, the level change's rows)
    public static readonly Color ProgressRed = new(1, 0, 0, 1);
    public static readonly Color ProgressAmber = new(1, 0.77f, 0, 1);
    public static readonly Color ProgressGreen = new(0, 1, 0, 1);

    /// <summary>Red up to 0.3, amber up to 0.7, green above.</summary>
    public static Color ProgressColor(float p) => p <= 0.3f ? ProgressRed : p <= 0.7f ? ProgressAmber : ProgressGreen;

    public const string Red = "DD3939";
    public const string Amber = "FFCE50";
    public const string Green = "12B84D";

    private static readonly CultureInfo enUs = CultureInfo.GetCultureInfo("en-US");
    private static readonly HostValue<HashSet<string>> toldShortMarksValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> toldShortMarks => toldShortMarksValue.Value;

    /// <summary>"x" and the whole percent up to 1, else "x", the short number of v × 100 and "%" (1.5 → "x150%").</summary>
    public static string MultiplierText(double v) =>
        v <= 1 ? "x" + v.ToString("P0", enUs) : "x" + Tools.GetNumberSampleStr(v * 100) + "%";

    /// <summary>The colour name of a multiplier against the first two profit marks.</summary>
    public static string BandColor(double m, double t0, double t1) => m <= t0 ? Red : m <= t1 ? Amber : Green;

    /// <summary>
    /// The colour name a multiplier's figure is drawn in: red only for a loss (under x100%), none (the back's own
    /// neutral look) up to the first mark, where nothing or little is added, then the amber and green of the bands.
    /// </summary>
    public static string FigureColor(double m, double t0, double t1) => m < 1 ? Red : m <= t0 ? "" : BandColor(m, t0, t1);

    /// <summary>The plate under a side button's caption, the profit button's when its figure is neutral.</summary>
    public static readonly Color NeutralPlate = new(0, 0, 0, 0.62f);

    public static Color ToColor(string hex) => Tools.StringToColor(hex);

    /// <summary>Black or white, whichever reads better on <paramref name="back"/> (the band colours all take black).</summary>
    public static Color TextOn(Color back) => Contrast(back, Color.Black) >= Contrast(back, Color.White) ? Color.Black : Color.White;

    /// <summary>The contrast ratio of two colours, 1 to 21 (relative luminance of the sRGB channels).</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The level's three profit marks [a, b, c]. A missing c counts as b; fewer than two values log one line per
    /// level and answer false.
    /// </summary>
    public static bool TryGetMarks(LevelTemplate? row, out float a, out float b, out float c)
    {
        var show = row?.profitShow;
        a = b = c = 0;
        if (show is null || show.Length < 2)
        {
            var key = row?.key ?? "?";
            if (toldShortMarks.Add(key))
                Log.Warning("[MainScreen] level " + key + ": profitShow holds fewer than two values; the profit marks are not shown");
            return false;
        }
        a = show[0];
        b = show[1];
        c = show.Length > 2 ? show[2] : b;
        return true;
    }

    /// <summary>
    /// Where the header's marker sits on its bar and in which colour: up to a on the slow band (0..292), up to b on
    /// the normal band (292..594), above on the good band (594..885, capped); null for a profit that is not a number.
    /// </summary>
    public static (float X, string Color)? MarkerPosition(double profit, float a, float b, float c)
    {
        if (double.IsNaN(profit))
            return null;
        if (profit <= a)
            return ((float)(a > 0 ? profit / a * 292 : 0), Red);
        if (profit <= b)
            return ((float)((profit - a) / (b - a) * 302 + 292), Amber);
        var t = c > b ? (profit - b) / (c - b) : 1;
        if (double.IsNaN(t) || t > 1)
            t = 1;
        return (t < 0 ? 594f : (float)(594 + 291 * t), Green);
    }

    /// <summary>The text of a language id formatted with one argument under the game's culture.</summary>
    public static string Language(string id, object arg) =>
        string.Format(enUs, GameUtils.GetLanguage(id, "{0}"), arg);

    public static string Percent(double v) => v.ToString("P0", enUs);

    /// <summary>A figure such as 6 or 2.4, without trailing zeros.</summary>
    public static string Figure(double v) => Math.Round(v, 2).ToString("0.##", enUs);

    private static readonly HostValue<int> cachedLevelIdValue = new(int.MinValue);
    private static int cachedLevelId { get => cachedLevelIdValue.Value; set => cachedLevelIdValue.Value = value; }
    private static readonly HostValue<LevelTemplate?> cachedLevelRowValue = new();
    private static LevelTemplate? cachedLevelRow { get => cachedLevelRowValue.Value; set => cachedLevelRowValue.Value = value; }
    private static readonly HostValue<object?> cachedTableValue = new();
    private static object? cachedTable { get => cachedTableValue.Value; set => cachedTableValue.Value = value; }

    /// <summary>The level table's row of a level id, remembered for the last id asked (the per-second refreshes ask often).</summary>
    public static LevelTemplate? LevelRowOf(int levelId)
    {
        var table = LevelTemplateByte.Instance;
        if (levelId != cachedLevelId || !ReferenceEquals(table, cachedTable) || cachedLevelRow is null)
        {
            cachedTable = table;
            cachedLevelId = levelId;
            cachedLevelRow = table?.Tem(levelId.ToString(CultureInfo.InvariantCulture));
        }
        return cachedLevelRow;
    }

    /// <summary>Forgets the once-per-level log lines and the remembered row (tests).</summary>
    internal static void ResetForTests()
    {
        toldShortMarks.Clear();
        cachedLevelId = int.MinValue;
        cachedLevelRow = null;
    }
}

/// <summary>
/// Opens the features the main screen leads to. A target that is not in this build answers with the "not open yet"
/// bubble at the control that asked (never nothing) and one log line per target for the whole run.
/// </summary>
public static class MainTargets
{
    private static readonly HostValue<HashSet<MainTarget>> toldMissingValue = HostValue.Made<HashSet<MainTarget>>(static () => []);
    private static HashSet<MainTarget> toldMissing => toldMissingValue.Value;

    /// <summary>
    /// True when the target of <paramref name="architecture"/>'s main screen opened (or closed); false, with the
    /// bubble at <paramref name="from"/>, when it is not built.
    /// </summary>
    public static bool Toggle(IArchitecture? architecture, MainTarget target, bool open, MainTopOpenArgs args = default, Component? from = null)
    {
        if (MainScreen.Of(architecture).Targets?.Toggle(target, open, args) == true)
            return true;
        if (open)
        {
            if (toldMissing.Add(target))
                Log.Info("[MainScreen] " + target + " is not in this build; its control shows the not-open-yet bubble");
            NotOpenYet.Show(from);
        }
        return false;
    }

    public static bool Open(IArchitecture? architecture, MainTarget target, MainTopOpenArgs args = default, Component? from = null) =>
        Toggle(architecture, target, true, args, from);

    /// <summary>Opens a target from a control: the target's panel, or the bubble at the control.</summary>
    public static bool Open(IArchitecture? architecture, MainTarget target, Component? from) => Toggle(architecture, target, true, default, from);
}

/// <summary>
/// The answer of a control whose feature is not built yet: the description bubble with "Not open yet" next to the
/// control, as the locked tabs answer with their unlock condition.
/// </summary>
public static class NotOpenYet
{
    public const string TextId = "46000";

    /// <summary>The text id and world position of the last bubble asked for (tests).</summary>
    private static readonly HostValue<(string TextId, System.Numerics.Vector3 Position)?> lastValue = new();
    public static (string TextId, System.Numerics.Vector3 Position)? Last { get => lastValue.Value; private set => lastValue.Value = value; }

    /// <summary>Shows the bubble over a control (at the screen's centre when none is given).</summary>
    public static void Show(Component? at, string textId = TextId)
    {
        var pos = at is null ? System.Numerics.Vector3.Zero : at.Transform.Position;
        Last = (textId, pos);
        // the stack of the panel the control is on, else the game's
        var ui = at?.GameObject.GetComponentInParent<IdleGarrow.UI.AbstractBasePanel>()?.Owner as IdleGarrow.UI.UISystem
            ?? Keelwork.GameArchitecture.Interface.GetSystem<IdleGarrow.UI.UISystem>(autoCreate: false);
        ui?.OpenPanel<IdleGarrow.UI.CommonDescView>(new IdleGarrow.UI.CommonDescViewData
        {
            content = GameUtils.GetLanguage(textId, "Not open yet"),
            targetPos = pos,
        });
    }

    internal static void ResetForTests() => Last = null;
}
