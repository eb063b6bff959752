namespace Garrow.Services.Store;

/// <summary>The arena's part of the store: profiles and line-ups, scores, fight logs and the daily and season cuts.</summary>
public interface IArenaStore
{
    /// <summary>
    /// Everything the arena lobby shows, read over one connection: the own profile and rank, the opponents (the listed
    /// public ids that still exist, else the <paramref name="count"/> nearest by score) with their ranks, the top three,
    /// and the own entries of the latest daily and season cuts with the season's top three. Null without an own profile.
    /// </summary>
    Task<ArenaLobby?> LobbyAsync(string playerId, IReadOnlyList<string> listedPublicIds, int count, CancellationToken ct = default);

    /// <summary>
    /// Writes the bot line-ups unless the database holds those of <paramref name="version"/> already: once per database
    /// and content (a new version rewrites each bot's name, avatar, level, power and gear, keeping its score and id).
    /// The number of bots written; 0 when they were there.
    /// </summary>
    Task<int> SeedBotsAsync(IReadOnlyList<ArenaProfile> bots, long version, CancellationToken ct = default);

    Task<ArenaProfile?> GetAsync(string playerId, CancellationToken ct = default);

    Task<ArenaProfile?> GetByPublicIdAsync(string publicId, CancellationToken ct = default);

    /// <summary>Creates the profile when missing (score <paramref name="startScore"/>) and sets its base values.</summary>
    Task<ArenaProfile> UpsertBaseAsync(ArenaBase values, int startScore, long now, CancellationToken ct = default);

    Task<bool> SetEquipmentAsync(string playerId, string equipmentJson, long now, CancellationToken ct = default);

    /// <summary>Claims a reward flag (1 = daily rank reward, 2 = season reward): false when already claimed.</summary>
    Task<bool> ClaimRewardAsync(string playerId, int kind, CancellationToken ct = default);

    /// <summary>Up to <paramref name="count"/> other profiles whose scores lie nearest to <paramref name="score"/>.</summary>
    Task<IReadOnlyList<ArenaProfile>> NearAsync(string playerId, int score, int count, CancellationToken ct = default);

    /// <summary>1 + the number of profiles with a higher score.</summary>
    Task<int> RankOfAsync(int score, CancellationToken ct = default);

    Task<IReadOnlyList<ArenaProfile>> TopAsync(int count, CancellationToken ct = default);

    /// <summary>Notes the opponents a lobby offered the player at <paramref name="now"/> (each may be fought once).</summary>
    Task OfferAsync(string playerId, IReadOnlyList<string> opponentIds, long now, CancellationToken ct = default);

    /// <summary>
    /// Scores one fight: both score changes by conditional updates (floor 0) and a log row for each side, in one
    /// transaction. A fight id already scored for this player returns the first outcome and changes nothing. A new
    /// fight must answer an offer (taken by it), a revenge a fight log row of the player's against that opponent,
    /// the sparring partner only a defeat (the game counts its victory on the device); and the player's fights stay within the request's rates.
    /// Otherwise nothing changes and the outcome is <see cref="FightOutcome.Refused"/>.
    /// </summary>
    Task<FightOutcome> ApplyFightAsync(FightRequest fight, CancellationToken ct = default);

    /// <summary>The player's last fights, newest first.</summary>
    Task<IReadOnlyList<FightLogRow>> LogsAsync(string playerId, int size, CancellationToken ct = default);

    /// <summary>Moves the old id's profile and logs to the new id; <see cref="MoveResult.TargetExists"/> when the new id already has a profile.</summary>
    Task<MoveResult> MovePlayerAsync(string oldPlayerId, string newPlayerId, CancellationToken ct = default);

    /// <summary>Takes the cut of <paramref name="kind"/> for the period starting at <paramref name="periodStart"/> unless some instance did.</summary>
    Task CutOnceAsync(string kind, long periodStart, CancellationToken ct = default);

    /// <summary>The player's rank and score at the latest cut of <paramref name="kind"/> ((0, 0) when none).</summary>
    Task<(int Rank, int Score)> CutRankAsync(string kind, string playerId, CancellationToken ct = default);

    /// <summary>The top of the latest cut of <paramref name="kind"/>.</summary>
    Task<IReadOnlyList<(ArenaProfile Profile, int Rank, int Score)>> CutTopAsync(string kind, int count, CancellationToken ct = default);
}

public sealed record ArenaLobby(ArenaProfile Own, int OwnRank, IReadOnlyList<(ArenaProfile Profile, int Rank)> Opponents,
    IReadOnlyList<ArenaProfile> TopThree, (int Rank, int Score) LastDaily, (int Rank, int Score) LastSeason,
    IReadOnlyList<(ArenaProfile Profile, int Rank, int Score)> LastSeasonTop);

public sealed record ArenaBase(string PlayerId, string Name, int Avatar, int Level, int Power, int IsVip);

public sealed record ArenaProfile(string PlayerId, string PublicId, string Name, int Avatar, int Level, int Power, int IsVip, int Score,
    int RewardStatus, int SeasonRewardStatus, string Equipment, bool IsBot);

public sealed record FightRequest(string PlayerId, string EnemyPlayerId, string FightId, int PlayerDelta, int EnemyDelta, bool Victory,
    int BattleId, long Now)
{
    /// <summary>The oldest offer that still holds.</summary>
    public long OfferedSince { get; init; } = long.MinValue;

    /// <summary>At most this many fights scored in the hour before <see cref="Now"/>.</summary>
    public int MaxPerHour { get; init; } = int.MaxValue;

    /// <summary>At most this many fights scored against one opponent in the day before <see cref="Now"/>.</summary>
    public int MaxPerOpponentPerDay { get; init; } = int.MaxValue;
}

public sealed record FightOutcome(int PlayerScore, int PlayerChange, int EnemyScore, int EnemyChange, bool Victory)
{
    public FightRefusal Refused { get; init; }
}

public enum FightRefusal
{
    None,

    /// <summary>The opponent was not offered (or the offer was fought or ran out).</summary>
    NotOffered,

    /// <summary>Past a rate no player reaches.</summary>
    TooMany,
}

public sealed record FightLogRow(long Id, string EnemyPlayerId, int Change, int Result, int Status, long Time);

public enum MoveResult
{
    Moved,
    NothingToMove,
    TargetExists,
}
