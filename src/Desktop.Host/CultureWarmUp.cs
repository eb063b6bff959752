using System.Globalization;
using Garrow.Engine.UI;

namespace Garrow.Desktop;

/// <summary>
/// Reads the number culture's format data on a background thread a few seconds after the start, instead of on the
/// main thread the first time a label shows a percentage (a minute or two into play). The runtime asks the C
/// library's culture data (ICU) for it once per culture: that opens ICU's number formatter and reads its currency,
/// numbering-system and plural tables: about 1.5 MB of its data and code paged in, and its caches filled. Done here, that
/// page-in happens before the first minute of play, where the rest of the start's memory comes in, and the frame that
/// first formats a percentage does not wait for it. The culture is the one every label formats numbers with
/// (<see cref="UIFonts.NumberCulture"/>; the game's own en-US look-ups get the same cached instance).
/// </summary>
internal static class CultureWarmUp
{
    /// <summary>How long after the start: past the start-up's frames, whose work is on the clock.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(10);

    /// <summary>Starts the one-shot background thread (GARROW_CULTURE_WARM=0 leaves it out, for before/after runs).</summary>
    public static void Start()
    {
        if (Environment.GetEnvironmentVariable("GARROW_CULTURE_WARM") == "0")
            return;
        var thread = new Thread(() =>
        {
            Thread.Sleep(Delay);
            Run(UIFonts.NumberCulture);
        })
        {
            IsBackground = true,
            Name = "culture warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>Reads the culture's number formats (the runtime keeps them); returns a percentage formatted with them.</summary>
    internal static string Run(CultureInfo culture)
    {
        var numbers = culture.NumberFormat;
        return 0.25.ToString("P0", numbers);
    }
}
