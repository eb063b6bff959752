using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>The language ids the arena views show: the rows the rules name and the views' own captions.</summary>
public static class ArenaTexts
{
    public const string NoNetwork = "211", Victory = "417", Defeat = "418", VictoryRankUp = "530", Level = "42";
    public const string Rank = "471", ClaimsToday = "475", SeasonEndsIn = "493", SeasonRankTip = "496";
    public const string SeasonResultRank = "557", NoDailyRank = "569", DailyRankTip = "570";
    public const string RefreshConfirm = "577", EmptyPlace = "578";

    /// <summary>The arena's daily reset countdown (the reward view's daily page and the task page share it).</summary>
    public const string ResetsIn = "56019";

    /// <summary>The first line of a reward band's label beyond the crowns ("Top" over its places).</summary>
    public const string BandTop = "56036";

    public const string Title = "56000", Refresh = "56001", Record = "56002", RankButton = "56003", Reward = "56004";
    public const string Task = "56005", Retry = "56006", Loading = "56007", Fight = "56008", Arenas = "56009";
    public const string Revenge = "56010", NoRecord = "56011", Daily = "56012", Season = "56013", Honour = "56014";
    public const string Tasks = "56015", Claim = "56016", Claimed = "56017", Next = "56018", Points = "56020";
    public const string Power = "56021", Tickets = "56022", Details = "56023", SeasonResult = "56024";
    public const string SeasonReward = "56025", Gain = "56026", TutorialWin = "56027", FightError = "56028";
    public const string Close = "56029", RankingTitle = "56030", RecordTitle = "56031", RewardTitle = "56032";
}

/// <summary>
/// The arena views' rules as plain functions: what a cell, a row or a text shows for given numbers. The views call
/// them; the tests check them as one table.
/// </summary>
public static class ArenaViewRules
{
    public const int RefreshPrice = 10;
    public static readonly Color White = new(1, 1, 1, 1), Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1);

    /// <summary>The paid refresh is affordable with at least 10 diamonds.</summary>
    public static bool CanRefresh(long diamonds) => diamonds > RefreshPrice - 1;

    /// <summary>An opponent cell's red point: a ticket to spend and strictly more power than the opponent.</summary>
    public static bool CellRedPoint(int tickets, float ownPower, float opponentPower) => tickets > 0 && ownPower > opponentPower;

    /// <summary>Seconds left until a time, never below zero.</summary>
    public static long Remaining(long end, long now) => Math.Max(0, end - now);

    /// <summary>Seconds since a time, never below zero (a server clock ahead of ours gives 0, not a negative time).</summary>
    public static long Since(long then, long now) => Math.Max(0, now - then);

    /// <summary>The arena ladder's vertical scroll position for own arena a of n arenas: 1 at the top, 0 at the bottom.</summary>
    public static float LadderScroll(int arena, int count)
    {
        float x;
        if (arena < 3)
            x = 0;
        else if (arena >= count - 1)
            x = 1;
        else
            x = (arena - 1) / (float)count;
        return 1 - x;
    }

    /// <summary>
    /// The points a victory is expected to bring against an opponent d points above the player:
    /// floor(30 (1 − 1 / (10^(d/300) + 1))), d/300 in single precision, the power in double, then back to single.
    /// </summary>
    public static int Gain(int d)
    {
        var exponent = d / 300f;
        var power = (float)Math.Pow(10, exponent);
        var g = 30f * (1f - 1f / (power + 1f));
        return (int)MathF.Floor(g);
    }

    /// <summary>The opponent's shown HP: flag 2 adds 20 %, any other positive flag 15 %, none nothing.</summary>
    public static float FlagHp(float hp, int flagType) => flagType switch
    {
        < 1 => hp,
        2 => MathF.Floor(hp * 1.2f),
        _ => MathF.Floor(hp * 1.15f),
    };

    /// <summary>
    /// The ticket counter beside the ticket icon: the tickets held, nothing else (a "5/1" read as five of one needed;
    /// the red of an empty counter says a fight needs one, as the hammer counter does).
    /// </summary>
    public static string TicketText(int tickets) => tickets.ToString(CultureInfo.InvariantCulture);

    public static Color TicketColor(int tickets) => tickets > 0 ? White : Red;

    /// <summary>A ranking row's background: the crown places 1-3 have their own, the own row beyond them "bg_jilu5".</summary>
    public static string RankBackground(int rank, bool own) => rank is >= 1 and <= 3 ? "bg_jilu" + (rank + 1).ToString(CultureInfo.InvariantCulture) : own ? "bg_jilu5" : "bg_jilu";

    public static string Crown(int rank) => "icon_" + rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>The flag sprite of a season banner, or null for none.</summary>
    public static string? FlagSprite(int flagType) => flagType == 0 ? null : "arenaflag_0" + flagType.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text id of a won record's result: 530 with status 1 (ranked up), 417 otherwise.</summary>
    public static string WinText(int status) => status == 1 ? ArenaTexts.VictoryRankUp : ArenaTexts.Victory;

    /// <summary>The two-line label of a reward band beyond the crowns.</summary>
    public static string BandLabel(int min, int max) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n<size=65%>{1}-{2}</size>", GameUtils.GetText(ArenaTexts.BandTop, "Top"), min, max);

    /// <summary>The background of a reward band row for the last daily rank, and whether its red point shows.</summary>
    public static (string Background, bool RedPoint, bool RankIsIn) BandLook(int type, int min, int max, int lastDayRank, bool canGetDayReward)
    {
        if (type != 2)
            return ("bg_jilu", false, false);
        if (lastDayRank < min || lastDayRank > max)
            return ("bg_jilu", false, false);
        return canGetDayReward ? ("bg_jilu2", true, true) : ("bg_jilu5", false, true);
    }

    /// <summary>The flag item of a last-season rank 1-3 ("2999:1002" for the winner), or null.</summary>
    public static string? SeasonFlagItem(int rank) => rank is >= 1 and < 4 ? rank == 1 ? "2999:1002" : "2999:1001" : null;

    /// <summary>Which season panel the lobby opens: 1 the podium, 2 the reward panel, 0 none.</summary>
    public static int SeasonPanel(int lastSeasonRank, int lastSeasonArena, bool unclaimed) =>
        lastSeasonRank > 0 && lastSeasonArena > 0 && unclaimed ? lastSeasonRank < 4 ? 1 : 2 : 0;

    /// <summary>
    /// The honour track: the bar fill and the mask fill for milestone index i (−1 none reached) and progress p of n
    /// milestones; an empty table draws an empty track.
    /// </summary>
    public static (float Fill, float Mask) HonourFill(int index, float progress, int count)
    {
        if (count <= 0)
            return (0, 1);
        var unit = 1f / count;
        var fill = Math.Clamp(unit * (index + 1) + unit * progress, 0, 1);
        var mask = Math.Clamp(1 - unit * (index + 2), 0, 1);
        return (fill, mask);
    }

    /// <summary>The milestone cell the honour list scrolls to: max(0, cells − i − 4).</summary>
    public static int HonourLookAt(int cells, int index) => Math.Max(0, cells - index - 4);

    /// <summary>The marker flips downward for the two highest milestones.</summary>
    public static bool HonourMarkerFlipped(int index, int count) => index > count - 3;

    /// <summary>
    /// A point change as the result panels write it: green "+n" or red "−n" in the short number form. The shades are
    /// dark enough to read on the result panels' light sides (about 4.9:1 and 5.1:1; a bright green read 1.4:1).
    /// </summary>
    public static string PointChange(int change, bool gain) =>
        gain ? "(<color=#" + GainInk + ">+" + Tools.GetNumberSampleStr(change) + "</color>)" : "(<color=#" + LossInk + ">-" + Tools.GetNumberSampleStr(change) + "</color>)";

    /// <summary>The inline colours of a gain and a loss of points.</summary>
    public const string GainInk = "1a7a34", LossInk = "c62828";

    /// <summary>The game clock in whole seconds.</summary>
    public static long Now => (long)VARNIX.Time.DateTime.NowTotalSeconds;

    /// <summary>Adds a frame's time to a timer; true, with the timer reset, once it reaches 1 s.</summary>
    public static bool Tick(ref float timer, float deltaTime)
    {
        timer += deltaTime;
        if (timer < 1f)
            return false;
        timer = 0;
        return true;
    }
}

/// <summary>
/// The VIP mark of the player's own head: the store owns the VIP level and answers it through its seam
/// (<see cref="Battle.IFightsStore"/>), so the arena shows no VIP mark in a container without the store's answers.
/// </summary>
public static class ArenaVip
{
    public static bool IsVip(IArchitecture? architecture) => Battle.FightsStore.Of(architecture)?.VipLevel() > 0;
}
