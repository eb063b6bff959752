using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using IdleGarrow.Arena;
using Keelwork;

namespace Garrow.Samples.Arena;

/// <summary>
/// A fixed arena server on 127.0.0.1 (a free port) for the views' window script: it answers the arena client's
/// paths over HTTP with the same fixture every run: own rank 7 of arena 1, five opponents, the top three and last
/// season's, ten ranked players, three recorded fights. Every time it sends is relative to <c>now</c> (the game's
/// clock), so the countdowns read the same in every run. Every opponent fights with one fixed full line-up (six gear
/// pieces, four supplies, a pet, a vehicle). Replies use the client's own reply records, so a field the client reads
/// is a field sent.
/// </summary>
public sealed class ArenaFixtureServer : IDisposable
{
    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };
    private static readonly string[] opponentNames = ["Marlow", "Quinta", "Basil", "Odette", "Ferris"];

    // the podium's players this season and last, and the ranking's other rows: names players choose
    private static readonly string[] championNames = ["Rosalind", "Tobias", "Wren"], veteranNames = ["Hollis", "Renata", "Juniper"];
    private static readonly string[] rankedNames = ["Cassia", "Dorian", "Ilse", "Linus", "Maeve", "Pascal", "Sable", "Theo", "Yara", "Anselm"];

    private readonly HttpListener listener;
    private readonly Func<long> now;
    private readonly object gate = new();

    public ArenaFixtureServer(Func<long> now)
    {
        this.now = now;
        listener = Start(out var port);
        Address = "http://127.0.0.1:" + port;
        _ = Task.Run(Serve);
    }

    /// <summary>The base address the arena client is pointed at.</summary>
    public string Address { get; }

    /// <summary>The paths asked so far, in order (the script checks that the views went through the server).</summary>
    public List<string> Asked { get; } = [];

    public int Count(string path)
    {
        lock (gate)
            return Asked.Count(p => p == path);
    }

    private static HttpListener Start(out int port)
    {
        // a free port from the system, then the listener on it; another process taking it in between is tried again
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var l = new HttpListener();
            l.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                l.Start();
                return l;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                string body;
                using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8))
                    body = await reader.ReadToEndAsync().ConfigureAwait(false);
                var path = ctx.Request.Url?.AbsolutePath ?? "";
                lock (gate)
                    Asked.Add(path);
                var reply = Encoding.UTF8.GetBytes(Answer(path, body));
                ctx.Response.ContentType = "application/json; charset=utf-8";
                ctx.Response.ContentLength64 = reply.Length;
                await ctx.Response.OutputStream.WriteAsync(reply).ConfigureAwait(false);
                ctx.Response.Close();
            }
            catch (Exception e)
            {
                Log.Error("[ArenaFixtureServer] " + e.GetType().Name + ": " + e.Message);
                try
                {
                    ctx.Response.StatusCode = 500;
                    ctx.Response.Close();
                }
                catch (Exception)
                {
                    // the connection is gone already
                }
            }
        }
    }

    private static string Reply(object? data, int code = 0) => JsonSerializer.Serialize(new { code, msg = "", data }, json);

    private string Answer(string path, string body)
    {
        using var doc = JsonDocument.Parse(body.Length > 0 ? body : "{}");
        var request = doc.RootElement;
        var t = now();
        switch (path)
        {
            case PvpHandleSystem.PvpPath:
                if (PvpRead.Member(request, "player") is { ValueKind: JsonValueKind.Object } player)
                    Log.Info("[ArenaFixtureServer] the player's upload: power " + PvpRead.Int(player, "battlePower") + ", line-up " + PvpRead.Member(request, "equipment").GetRawText());
                return Reply("1.Back Alley");
            case PvpHandleSystem.UpdatePlayerInfoPath:
            case PvpHandleSystem.UpdateEquipmentInfoPath:
            case PvpHandleSystem.BindPath:
                return Reply("");
            case PvpHandleSystem.MainPlayerInfoPath:
                return Reply(Lobby(t));
            case PvpHandleSystem.PlayerInfoPath:
                return Detail(PvpRead.Str(request, "playerId"));
            case PvpHandleSystem.RecordPath:
                return Reply(Records(t));
            case PvpHandleSystem.RankPath:
                return Reply(Ranking(PvpRead.Str(request, "playerId")));
            case PvpHandleSystem.FightResultPath:
                return Reply(new PvpFightResultData
                {
                    result = 1,
                    attackInfo = [new PvpFightInfoData { score = 1055, changeScore = 15, currentRank = 6 }, new PvpFightInfoData { score = 1185, changeScore = 15, currentRank = 5 }],
                });
            default:
                return Reply(null, 20000);
        }
    }

    /// <summary>
    /// The lobby's reply; <paramref name="t"/> is the game's clock. The season began a day and a second ago (the daily
    /// reset reads "23h 59m" for the next 59 s) and ends in 6 days 1½ hours ("6d 1h" for the next half hour).
    /// </summary>
    public static PvpMainPlayerInfoData Lobby(long t)
    {
        var info = new PvpMainPlayerInfoData
        {
            simplePlayerInfo = new SimplePlayerInfo
            {
                score = 1040, currentRank = 7, lastRank = 7, arena = 1, lastArena = 1, lastSeasonRank = 2, lastSeasonArena = 1,
                rewardStatus = 0, seasonRewardStatus = 1, seasonBanner = 1, seasonStart = t - 86401, seasonEnd = t + 86400 * 6 + 5400,
            },
        };
        for (var i = 0; i < opponentNames.Length; i++)
            info.attackPlayerInfo.Add(new AttackPlayerInfoData { playerId = "fx" + i, playerName = opponentNames[i], avatar = 1 + i % 2, level = 3 + i, score = 980 + 30 * i, currentRank = 9 - i, arena = 1, battlePower = 120 + 90 * i, seasonBanner = i % 3 });
        for (var i = 0; i < 3; i++)
        {
            info.topThreePlayerInfo.Add(new TopThreePlayerInfo { playerId = "top" + i, playerName = championNames[i], avatar = 1 + i % 2, currentRank = i + 1, score = 2400 - 150 * i, isVIP = i == 0 ? 1 : 0, flutterEquipmentId = "0_0_0_0_0_0" });
            info.lastSeasonRankInfo.Add(new TopThreePlayerInfo { playerId = "old" + i, playerName = veteranNames[i], avatar = 2 - i % 2, currentRank = i + 1, score = 2600 - 120 * i, flutterEquipmentId = "0_0_0_0_0_0" });
        }
        return info;
    }

    private static string Detail(string playerId)
    {
        // "fx0".."fx4" are the lobby's opponents; anyone else is gone (the client closes the detail on that answer)
        if (!playerId.StartsWith("fx", StringComparison.Ordinal) || !int.TryParse(playerId.AsSpan(2), out var i) || i < 0 || i >= opponentNames.Length)
            return Reply(null, 20040);
        var info = new PvpPlayerDetailBaseInfoData { playerId = playerId, playerName = opponentNames[i], avatar = 1 + i % 2, level = 3 + i, score = 980 + 30 * i, battlePower = 120 + 90 * i, currentRank = 9 - i, arena = 1, seasonBanner = i % 3 };
        return Reply(new PvpPlayerDetailData { playerInfo = info, equipmentInfo = LineUp });
    }

    /// <summary>The fight log: a won fight 3½ hours ago (revenged), a lost one 5 hours ago, a won one yesterday; whole minutes, so a few seconds' run time change no text.</summary>
    public static List<PvpFightRecordData> Records(long t) =>
    [
        new PvpFightRecordData { battleId = 3, enemyPlayerId = "fx1", enemyPlayerName = "Quinta", enemyPlayerAvatar = 2, enemyPlayerLevel = 4, enemyPlayerBattlePower = 210, changeScore = 15, result = 1, status = 1, flutterTime = t - 12600 },
        new PvpFightRecordData { battleId = 2, enemyPlayerId = "fx3", enemyPlayerName = "Odette", enemyPlayerAvatar = 2, enemyPlayerLevel = 6, enemyPlayerBattlePower = 390, changeScore = 12, result = 0, flutterTime = t - 18000 },
        new PvpFightRecordData { battleId = 1, enemyPlayerId = "fx0", enemyPlayerName = "Marlow", enemyPlayerAvatar = 1, enemyPlayerLevel = 3, enemyPlayerBattlePower = 120, changeScore = 16, result = 1, flutterTime = t - 90000 },
    ];

    /// <summary>Ten ranked players; the asking player is 7th.</summary>
    public static List<PvpRankUnitData> Ranking(string self)
    {
        var ranked = new List<PvpRankUnitData>();
        for (var r = 1; r <= 10; r++)
            ranked.Add(new PvpRankUnitData { playerId = r == 7 ? self : "rk" + r, playerName = r == 7 ? "You" : rankedNames[r - 1], avatar = 1 + r % 2, level = 12 - r, score = 2500 - 100 * r, currentRank = r, arena = 1, seasonBanner = r <= 3 ? 1 : 0 });
        return ranked;
    }

    /// <summary>The opponents' line-up: gear 1001-1006, supplies, pet 2, vehicle 3.</summary>
    public static PvpPlayerDetailEquipmentInfoData LineUp => new()
    {
        flutterEquipmentId = "1001_1002_1003_1004_1005_1006", flutterEquipmentLevel = "3_6_9_12_15_18", flutterEquipmentQuality = "1_2_3_4_5_6",
        flutterEquipmentAttribute = "[[5],[5,10],[7],[8],[9],[10]]", tacticsEquipmentId = "2003_2001_2005_2002", unlockTacticsEquipmentId = "2001_2002_2003_2004_2005",
        tacticsEquipmentLevel = "6_4_8_5", unlockTacticsEquipmentLevel = "4_5_6_7_8", tacticsEquipmentQuality = "3_1_5_2",
        petId = 2, petLevel = 4, petQuality = 3, petAttribute = "{\"2\":0.02,\"8\":0.05}", vehiclesId = 3, vehiclesLevel = 7, vehiclesQuality = 2,
    };

    public void Dispose()
    {
        try
        {
            listener.Stop();
        }
        finally
        {
            listener.Close();
        }
    }
}
