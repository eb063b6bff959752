namespace Garrow.Services.Endpoints;

/// <summary>
/// The arena's scoring and calendar (docs/architecture/services.md): a victory gains the detail view's expected
/// figure g = floor(30 × (1 − 1 / (10^(d / 300) + 1))), d = opponent's score − own (15 at equal scores); a defeat
/// loses 30 − g; scores never fall below 0; the defender moves the other way by half (rounded down). Daily ranks are
/// cut at 09:00 UTC, seasons last 7 days from a Monday 09:00 UTC.
/// </summary>
public static class ArenaRules
{
    public const int StartScore = 1000;
    public const int OpponentCount = 3;
    public const string SparringId = "sparring";
    public const int SparringScore = 1000;
    public const long DaySeconds = 86_400;
    public const long DailyCutOffset = 9 * 3600;
    public const long SeasonSeconds = 7 * DaySeconds;

    /// <summary>How long a lobby's offer of an opponent holds (a fight report sent later is refused, its ticket returned).</summary>
    public const long OfferSeconds = 3600;

    /// <summary>Fights scored per player per hour, and against one opponent per day: rates no player's tickets reach.</summary>
    public const int MaxFightsPerHour = 30, MaxFightsPerOpponentPerDay = 10;

    // 1970-01-05 was a Monday: seasons start on Mondays at 09:00 UTC
    private const long FirstSeasonStart = 4 * DaySeconds + DailyCutOffset;

    /// <summary>The lowest score of each arena, the first arena from 0 (one entry per ArenaScene row, in table order).</summary>
    public static readonly int[] DefaultArenaFloors = [0, 1500, 2000];

    public static int Gain(int ownScore, int opponentScore)
    {
        var d = opponentScore - ownScore;
        var power = Math.Pow(10, (float)d / 300f);
        return (int)Math.Floor((float)(30 * (1 - 1 / (power + 1))));
    }

    /// <summary>(player change, defender change) of one fight.</summary>
    public static (int Player, int Defender) Changes(int ownScore, int opponentScore, bool victory)
    {
        var g = Gain(ownScore, opponentScore);
        return victory ? (g, -(g / 2)) : (-(30 - g), (30 - g) / 2);
    }

    public static long DailyPeriodStart(long now) => (now - DailyCutOffset) / DaySeconds * DaySeconds + DailyCutOffset;

    public static long SeasonStart(long now) => now < FirstSeasonStart ? FirstSeasonStart : FirstSeasonStart + (now - FirstSeasonStart) / SeasonSeconds * SeasonSeconds;

    /// <summary>The arena (1-based) of a score among the floors.</summary>
    public static int ArenaOf(int score, IReadOnlyList<int> floors)
    {
        var arena = 1;
        for (var i = 0; i < floors.Count; i++)
        {
            if (score >= floors[i])
                arena = i + 1;
        }
        return arena;
    }
}
