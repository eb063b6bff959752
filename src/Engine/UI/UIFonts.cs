using System.Globalization;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;

namespace Garrow.Engine.UI;

/// <summary>
/// The fonts texts use when they name none: one per language (the game sets them when the language changes),
/// else the default chain of the Latin face with the CJK face as fallback, loaded from the content fonts on first use.
/// Also the number culture of every text: en-US, whatever the machine's culture is. The language and its fonts are
/// one choice per host (a host that switches language never redraws another's texts); the default chain, loaded once,
/// is the process's.
/// </summary>
public static class UIFonts
{
    private static readonly HostValue<Choice> choice = HostValue.Made(() => new Choice());
    private static Font? defaultFont;
    private static bool triedDefault;
    private static int defaultVersion;
    private static Task<Font?>? defaultAhead;

    /// <summary>The culture numbers are formatted in ("N0", "F2", percent signs).</summary>
    public static CultureInfo NumberCulture { get; } = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The language whose font texts use (a code such as "en" or "zh").</summary>
    public static string Language => choice.Value.Language;

    /// <summary>Grows when fonts or the language change, so texts can rebuild.</summary>
    public static int Version => choice.Value.Version + Volatile.Read(ref defaultVersion);

    /// <summary>The font files of the default chain, in fallback order (relative to the content folder).</summary>
    public static IReadOnlyList<string> DefaultFontFiles { get; } = ["fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf"];

    /// <summary>The default font; null when no font file could be loaded (texts then draw nothing and say so once).</summary>
    public static Font? Default
    {
        get
        {
            if (defaultFont is null && !triedDefault)
            {
                triedDefault = true;
                if (TryTake(Interlocked.Exchange(ref defaultAhead, null), out var ahead))
                    return defaultFont = ahead;
                defaultFont = LoadChain(DefaultFontFiles, "default");
            }
            return defaultFont;
        }
        set
        {
            defaultFont = value;
            triedDefault = true;
            // a load started ahead is not taken over a font set by hand
            Interlocked.Exchange(ref defaultAhead, null);
            Interlocked.Increment(ref defaultVersion);
        }
    }

    /// <summary>
    /// Starts loading the default chain on a worker (its files read and parsed, its first atlas page made), so the
    /// first text shown takes a ready font instead of loading it in its frame (10-20 ms on this game's first start).
    /// Once per process; nothing when the default was already loaded or set. The font is not shared until the main
    /// thread takes it in <see cref="Default"/>.
    /// </summary>
    public static void LoadDefaultAhead()
    {
        if (triedDefault || Volatile.Read(ref defaultAhead) is not null)
            return;
        var load = new Task<Font?>(static () =>
        {
            var font = LoadChain(DefaultFontFiles, "default");
            font?.PrepareFirstPage();
            return font;
        });
        if (Interlocked.CompareExchange(ref defaultAhead, load, null) is null)
            load.Start(TaskScheduler.Default);
    }

    /// <summary>
    /// True when <see cref="Default"/> answers without loading or waiting: the default is loaded or set, or its load
    /// ahead has finished.
    /// </summary>
    public static bool IsDefaultReady => triedDefault || Volatile.Read(ref defaultAhead) is { IsCompleted: true };

    /// <summary>
    /// The font of a load ahead (null when it found no face), waiting for it if it still runs; false when none was
    /// started or it threw (logged): the caller then loads the chain itself, as without a load ahead.
    /// </summary>
    internal static bool TryTake(Task<Font?>? load, out Font? font)
    {
        font = null;
        if (load is null)
            return false;
        try
        {
            font = load.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"default font load ahead failed ({e.GetType().Name}: {e.Message}); loading it now");
            return false;
        }
    }

    /// <summary>The font of the current language, else the default.</summary>
    public static Font? Current
    {
        get
        {
            var c = choice.Value;
            return c.ByLanguage.TryGetValue(c.Language, out var f) ? f : Default;
        }
    }

    public static void SetLanguage(string language)
    {
        var c = choice.Value;
        c.Language = language;
        c.Version++;
    }

    public static void SetFont(string language, Font font)
    {
        var c = choice.Value;
        c.ByLanguage[language] = font;
        c.Version++;
    }

    /// <summary>Loads faces found under the content folder into one fallback chain; missing or broken files are logged and skipped.</summary>
    public static Font? LoadChain(IEnumerable<string> relativePaths, string name)
    {
        var faces = new List<FontFace>();
        foreach (var rel in relativePaths)
        {
            var path = AppStorage.FindContentFile(rel);
            if (path is null)
            {
                Log.Warning($"font file {rel} not found");
                continue;
            }
            try
            {
                faces.Add(FontFace.Load(path));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"font file {path} cannot be read: {e.Message}");
            }
        }
        return faces.Count == 0 ? null : new Font(faces, name);
    }

    /// <summary>A number in the game's culture, for example <c>Format(1234.5, "N1")</c> gives "1,234.5".</summary>
    public static string Format(double value, string format) => value.ToString(format, NumberCulture);

    /// <summary>A fraction as a percent, for example <c>Percent(0.125, 1)</c> gives "12.5%".</summary>
    public static string Percent(double fraction, int decimals = 0) => fraction.ToString("P" + decimals, NumberCulture).Replace(" %", "%", StringComparison.Ordinal);

    /// <summary>One host's language, the fonts it set per language, and how often either changed.</summary>
    private sealed class Choice
    {
        public readonly Dictionary<string, Font> ByLanguage = new(StringComparer.OrdinalIgnoreCase);
        public string Language = "en";
        public int Version;
    }
}
