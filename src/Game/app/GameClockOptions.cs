using System.Globalization;
using Garrow.Engine;
using VARNIX;

namespace IdleGarrow.App;

/// <summary>
/// Developer options of the game clock: "--game-time-scale N" runs the game's scaled time N times as fast (walks,
/// waits, production, the autoplay's actions; the wall clock of saves and offline earnings is untouched), and
/// "--game-clock-ahead S" puts the wall clock S seconds ahead for this run only (nothing is stored), so a second start
/// over the same data folder sees the player away for that long.
/// </summary>
public static class GameClockOptions
{
    public const string TimeScaleOption = "--game-time-scale";
    public const string ClockAheadOption = "--game-clock-ahead";

    /// <summary>The largest time scale accepted: faster frames skip whole walks and production cycles.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Reads both options; a missing or bad value is logged and leaves the clock as it is.</summary>
    public static (float? TimeScale, double? AheadSeconds) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        float? scale = null;
        double? ahead = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            if (args[i] == TimeScaleOption)
            {
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= MaxTimeScale)
                    scale = s;
                else
                    Log.Error("[GameClockOptions] " + TimeScaleOption + " needs a number above 0 and at most " + MaxTimeScale + "; the clock runs at 1");
            }
            else if (args[i] == ClockAheadOption)
            {
                if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && a >= 0 && a <= 366 * 86400.0)
                    ahead = a;
                else
                    Log.Error("[GameClockOptions] " + ClockAheadOption + " needs seconds from 0 to a year; the clock is not moved");
            }
        }
        return (scale, ahead);
    }

    /// <summary>Applies the options to the running engine's clock and the game's wall clock.</summary>
    public static void Apply(IReadOnlyList<string> args)
    {
        var (scale, ahead) = Parse(args);
        if (scale is { } s)
        {
            EngineTime.TimeScale = s;
            Log.Info("[GameClockOptions] game time runs " + s.ToString(CultureInfo.InvariantCulture) + " times as fast");
        }
        if (ahead is { } a)
        {
            var clock = ServerTime.Instance;
            var device = clock.LocalClock;
            clock.LocalClock = () => device().AddSeconds(a);
            Log.Info("[GameClockOptions] the wall clock is " + a.ToString(CultureInfo.InvariantCulture) + " s ahead for this run");
        }
    }
}
