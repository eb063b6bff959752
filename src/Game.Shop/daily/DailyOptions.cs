using Garrow.Engine;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Daily;

/// <summary>
/// Developer options of the daily features: "--game-unlock-duration" opens the online-time gifts at once for a
/// quick look (their rule stays as it is; the switch is off unless given, and logged when on).
/// </summary>
public sealed class DailyOptions
{
    public const string UnlockDurationOption = "--game-unlock-duration";

    private static readonly DailyOptions off = new();

    public bool UnlockDuration { get; init; }

    /// <summary>The options of <paramref name="architecture"/>; all off when none were installed.</summary>
    public static DailyOptions Of(IArchitecture? architecture) => architecture?.GetUtility<DailyOptions>() ?? off;

    /// <summary>Reads the options from the command line into <paramref name="architecture"/>.</summary>
    public static void Install(IArchitecture architecture, IReadOnlyList<string> args)
    {
        if (!args.Contains(UnlockDurationOption) || architecture.GetUtility<DailyOptions>() is not null)
            return;
        architecture.RegisterUtility(new DailyOptions { UnlockDuration = true });
        Log.Info("[DailyOptions] " + UnlockDurationOption + ": the online-time gifts are open whatever the level");
    }
}
