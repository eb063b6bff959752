/*
 * Turns the server's arena replies into plain mutable objects that the arena code reads. Each
 * static mapper, and Fill for the player's own info, copies one reply row field by field, turning
 * numeric ids into text and numeric flags into booleans. BattleInfoData gathers the results in one
 * place, and PvpBattleSystem takes the current opponent from it when it builds a duel.
 */
using IdleGarrow.UI;

namespace IdleGarrow.Arena;

/// <summary>The player's own arena info as the server last reported it.</summary>
public sealed class PvpSelfInfoData
{
    public int rankCount;
    public int lastDayRankCount;
    public int pointsCount;
    public int lastSeasonArenaLevel;
    public int lastDayArenaLevel;
    public int arenaLevel;
    public bool canGetDayReward;
    /// <summary>
    /// ShowBattle hands this to the hero's controller, or 0 while no own info is held.
    /// </summary>
    public int flagType;
    public long seasonStartTime;
    public long seasonEndTime;
    public bool canGetReasonReward;
    public int lastSeasonRank;

    /// <summary>
    /// Overwrites each field of the object, so one instance can be refilled without values from an
    /// earlier report surviving.
    /// </summary>
    public void Fill(SimplePlayerInfo s)
    {
        rankCount = s.currentRank;
        lastDayRankCount = s.lastRank;
        pointsCount = s.score;
        lastSeasonArenaLevel = s.lastSeasonArena;
        lastDayArenaLevel = s.lastArena;
        arenaLevel = s.arena;
        // Only status 0 makes the reward claimable; 1 or any other value reads as false.
        canGetDayReward = s.rewardStatus == 0;
        flagType = s.seasonBanner;
        seasonStartTime = s.seasonStart;
        seasonEndTime = s.seasonEnd;
        canGetReasonReward = s.seasonRewardStatus == 0;
        lastSeasonRank = s.lastSeasonRank;
    }
}

/// <summary>An opponent on offer.</summary>
public sealed class PvpPlayerUnitBaseData
{
    public string uid = "";
    public string cfgId = "";
    public int level;
    public string playerName = "";
    public int battlePointCount;
    public float power;
    public bool isVip;
    public int flagType;

    /// <summary>
    /// The VIP flag is true only for exactly 1, so a value such as 2 reads as not VIP.
    /// </summary>
    public static PvpPlayerUnitBaseData From(AttackPlayerInfoData a) => new()
    {
        uid = a.playerId, cfgId = PvpEnemyBattleData.Text(a.avatar), level = a.level, playerName = a.playerName, battlePointCount = a.score,
        power = a.battlePower, isVip = a.isVIP == 1, flagType = a.seasonBanner,
    };
}

/// <summary>A fight-log entry.</summary>
public sealed class PvpPlayerUnitRecordData
{
    public string uid = "";
    public string cfgId = "";
    public int level;
    public string playerName = "";
    public int resultType;
    public int pointsChangeCount;
    public int status;
    public float power;
    public int battleId;
    public bool isVip;
    public long battleTime;

    /// <summary>
    /// The result and status codes are carried over as raw numbers, so readers must interpret them.
    /// </summary>
    public static PvpPlayerUnitRecordData From(PvpFightRecordData r) => new()
    {
        uid = r.enemyPlayerId, cfgId = PvpEnemyBattleData.Text(r.enemyPlayerAvatar), level = r.enemyPlayerLevel, playerName = r.enemyPlayerName,
        resultType = r.result, pointsChangeCount = r.changeScore, status = r.status, power = r.enemyPlayerBattlePower, battleId = r.battleId,
        isVip = r.enemyPlayerIsVip == 1, battleTime = r.flutterTime,
    };
}

/// <summary>A ranking row.</summary>
public sealed class PvpRankInfoData
{
    public string uid = "";
    public string cfgId = "";
    public string playerName = "";
    public int level;
    public int rankCount;
    public int battlePointCount;
    public int flagType;
    public bool isVip;

    public static PvpRankInfoData From(PvpRankUnitData r) => new()
    {
        uid = r.playerId, cfgId = PvpEnemyBattleData.Text(r.avatar), playerName = r.playerName, level = r.level, rankCount = r.currentRank,
        battlePointCount = r.score, flagType = r.seasonBanner, isVip = r.isVIP == 1,
    };
}

/// <summary>The arena data of the last replies: own info, opponents, fight log, ranking and both top threes.</summary>
public sealed class BattleInfoData
{
    public PvpSelfInfoData? _pvpSelfInfoData;
    /// <summary>
    /// Stays null until GeneratePvpEnemyBattleData first creates it; later line-ups clear and
    /// refill the same object, so a held reference shows the new opponent.
    /// </summary>
    public PvpEnemyBattleData? _pvpEnemyBattleData;
    /// <summary>
    /// The list references are fixed, so new replies have to change the contents in place.
    /// </summary>
    public readonly List<PvpPlayerUnitBaseData> _pvpPlayerBaseInfoList = [];
    public readonly List<PvpPlayerUnitRecordData> _pvpPlayerRecordInfoList = [];
    public readonly List<PvpRankInfoData> _pvpRankInfoList = [];
    public readonly List<PvpRankTopUnitInfoData> _pvpRankTopList = [];
    public readonly List<PvpRankTopUnitInfoData> _pvpLastSeasonRankTopList = [];

    /// <summary>
    /// Gear ids arrive joined by underscores: "1001_1002" gives two entries, and "1001__1003" gives
    /// three with an empty middle one, keeping positions. Null or empty text gives an empty list,
    /// where splitting empty text would give one blank id.
    /// </summary>
    public static PvpRankTopUnitInfoData Top(TopThreePlayerInfo t) => new()
    {
        uid = t.playerId, actorId = PvpEnemyBattleData.Text(t.avatar), petId = PvpEnemyBattleData.Text(t.petId), vehiclesId = PvpEnemyBattleData.Text(t.vehiclesId),
        playerName = t.playerName, isVip = t.isVIP == 1, pointCount = t.score,
        gearList = string.IsNullOrEmpty(t.flutterEquipmentId) ? [] : t.flutterEquipmentId.Split('_'),
    };
}

/// <summary>A fight report not yet scored by the server: kept in the arena record until an answer comes.</summary>
public sealed class PvpPendingReport
{
    public string enemyId = "";
    /// <summary>
    /// FinishFight passes 1 for a victory and 0 for anything else to the report request.
    /// </summary>
    public int result;
    public int battleId;
    public int seed;
    public string fightId = "";
}
