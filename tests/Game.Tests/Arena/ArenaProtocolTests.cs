/*
 * Checks both directions of the arena protocol against a fake server: the exact JSON each request
 * sends, and the screens, events and saved state each reply leads to. Tests call the request
 * methods on f.Handle, queue replies by path on f.Transport, and let f.Run carry the requests to
 * their end before looking at what was sent, shown or stored. A path with no queued reply acts as
 * a dropped connection, and several tests depend on that. The fight report has the strictest
 * rules, because it stays in the saved record until a readable answer arrives and is then counted
 * once.
 */
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Arena;

/// <summary>The arena server's wire format and the client's request flow over a fake server.</summary>
public sealed class ArenaProtocolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row starts with
    /// its own fixture, an empty request list and no pending report.
    /// </summary>
    private readonly ArenaFixture f = new();

    private const string Ok = "{\"code\":0,\"msg\":\"\",\"data\":\"\"}";

    public void Dispose() => f.Dispose();

    /// <summary>The full line-up: pet, vehicle, four equipped supplies of five owned, six gear pieces with entries.</summary>
    internal static PvpOwnLineUp FullLineUp()
    {
        // Each value differs from its neighbours, so a list sent in the wrong order or read from
        // the wrong field shows up in the expected text. The one other test that needs this
        // line-up can share it, as the method builds a new object on each call.
        var l = new PvpOwnLineUp();
        // Slot 2 carries the entry list that needs tidying: [1, 2, 5, 5, 10] must go out as
        // [5,10], so 1 and 2 are left out and the repeated 5 is sent once. The other slots hold
        // the single entry 4 + slot, for example 7 for slot 3, and go out as they are.
        for (var slot = 1; slot <= 6; slot++)
            l.gear[slot - 1] = new PvpOwnLineUp.Gear((1000 + slot).ToString(), slot * 3, slot, slot == 2 ? [1, 2, 5, 5, 10] : [4 + slot]);
        // The owned supplies are added in id order but equipped in another, and 2004 stays
        // unequipped. The equipped lists must follow the equipped order, with levels 6_4_8_5
        // looked up by id, while the owned lists keep the owned order, with levels 4_5_6_7_8.
        l.ownedSupplies.AddRange([new("2001", 4, 1), new("2002", 5, 2), new("2003", 6, 3), new("2004", 7, 4), new("2005", 8, 5)]);
        l.equippedSupplies[0] = "2003";
        l.equippedSupplies[1] = "2001";
        l.equippedSupplies[2] = "2005";
        l.equippedSupplies[3] = "2002";
        l.petId = "2";
        l.petLevel = 4;
        l.petRarity = 3;
        // The first value has more than four decimals on purpose: /player/pvp sends 0.0412345 as
        // it stands, while /player/updateEquipmentInfo sends 0.0412.
        l.petEntries.AddRange([(6, 0.0412345f), (13, 0.02f)]);
        l.vehiclesId = "3";
        l.vehiclesLevel = 7;
        l.vehiclesRarity = 2;
        return l;
    }

    /// <summary>
    /// With nothing equipped, the fixed-size lists keep their length and fill each slot with 0: six
    /// places for gear, four for supplies. The pet and vehicle ids are bare numbers here, although
    /// the line-up holds them as strings.
    /// </summary>
    private const string BareEquipment =
        "\"flutterEquipmentId\":\"0_0_0_0_0_0\",\"flutterEquipmentLevel\":\"0_0_0_0_0_0\",\"flutterEquipmentQuality\":\"0_0_0_0_0_0\","
        + "\"flutterEquipmentAttribute\":\"[[],[],[],[],[],[]]\",\"tacticsEquipmentId\":\"0_0_0_0\",\"unlockTacticsEquipmentId\":\"\","
        + "\"tacticsEquipmentLevel\":\"0_0_0_0\",\"unlockTacticsEquipmentLevel\":\"\",\"tacticsEquipmentQuality\":\"0_0_0_0\",\"petId\":0,\"petLevel\":0,"
        + "\"petQuality\":0,\"petAttribute\":\"{}\",\"vehiclesId\":0,\"vehiclesLevel\":0,\"vehiclesQuality\":0";

    /// <summary>
    /// The wire form of FullLineUp. The pet entries are a parameter because the two paths that send
    /// a line-up write their decimals differently; the rest must be the same on both.
    /// </summary>
    private static string FullEquipment(string petAttribute) =>
        "\"flutterEquipmentId\":\"1001_1002_1003_1004_1005_1006\",\"flutterEquipmentLevel\":\"3_6_9_12_15_18\",\"flutterEquipmentQuality\":\"1_2_3_4_5_6\","
        + "\"flutterEquipmentAttribute\":\"[[5],[5,10],[7],[8],[9],[10]]\",\"tacticsEquipmentId\":\"2003_2001_2005_2002\",\"unlockTacticsEquipmentId\":\"2001_2002_2003_2004_2005\","
        + "\"tacticsEquipmentLevel\":\"6_4_8_5\",\"unlockTacticsEquipmentLevel\":\"4_5_6_7_8\",\"tacticsEquipmentQuality\":\"3_1_5_2\",\"petId\":2,\"petLevel\":4,"
        + "\"petQuality\":3,\"petAttribute\":\"" + petAttribute + "\",\"vehiclesId\":3,\"vehiclesLevel\":7,\"vehiclesQuality\":2";

    /// <summary>
    /// Each row holds the path, whether the full line-up is worn, and the expected body. The bodies
    /// are compared as text, so field order, number format and spacing count as well as the values.
    /// The pet entries are JSON inside a JSON string, which is why their quotes carry a backslash
    /// on the wire.
    /// </summary>
    public static TheoryData<string, bool, string> Bodies => new()
    {
        { "/player/pvp", false, "{\"player\":{\"playerId\":\"me-1\",\"playerName\":\"\",\"avatar\":0,\"level\":0,\"score\":0,\"battlePower\":500,\"isVIP\":0},\"equipment\":{" + BareEquipment + "}}" },
        { "/player/pvp", true, "{\"player\":{\"playerId\":\"me-1\",\"playerName\":\"\",\"avatar\":0,\"level\":0,\"score\":0,\"battlePower\":500,\"isVIP\":0},\"equipment\":{"
            + FullEquipment("{\\\"6\\\":0.0412345,\\\"13\\\":0.02}") + "}}" },
        { "/player/updatePlayerInfo", false, "{\"playerId\":\"me-1\",\"playerName\":\"\",\"avatar\":0,\"level\":0,\"battlePower\":500,\"isVIP\":0,\"rewardStatus\":0,\"seasonRewardStatus\":0}" },
        { "/player/updateEquipmentInfo", false, "{\"playerId\":\"me-1\"," + BareEquipment + "}" },
        { "/player/updateEquipmentInfo", true, "{\"playerId\":\"me-1\"," + FullEquipment("{\\\"6\\\":0.0412,\\\"13\\\":0.02}") + "}" },
        { "/player/getMainPlayerInfo", false, "{\"playerId\":\"me-1\",\"attackPlayerIdList\":[]}" },
        { "/player/getPlayerInfo", false, "{\"playerId\":\"a1\"}" },
        { "/attack/pvpCalculate", false, "{\"playerId\":\"me-1\",\"enemyPlayerId\":\"a1\",\"result\":1,\"battleId\":0,\"fightId\":\"*\"}" },
        { "/battleLog/getLastBattleLog", false, "{\"playerId\":\"me-1\",\"size\":10}" },
        { "/player/getRankingPlayerInfo", false, "{\"playerId\":\"me-1\",\"size\":50}" },
        { "/player/bindPlayerId", false, "{\"oldPlayerId\":\"me-1\",\"newPlayerId\":\"acc-9\"}" },
    };

    /// <summary>
    /// Adding a request means adding a row to Bodies and a case to the switch; a path without its
    /// own case falls to the default and sends the bind request, which then fails on the path
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void EachPathSendsItsRecordInFieldOrder(string path, bool full, string expected)
    {
        // The line-up must be in place before the request is made, because the body is built from
        // it.
        if (full)
            f.LineUp = FullLineUp();
        switch (path)
        {
            case "/player/pvp": f.Handle.UploadPlayerInfoAndRequestInfo(true); break;
            case "/player/updatePlayerInfo": f.Handle.PvpUpdatePlayerBaseInfoRequest(0, false, null); break;
            case "/player/updateEquipmentInfo": f.Handle.PvpUpdatePlayerEquipInfoRequest(false); break;
            case "/player/getMainPlayerInfo": f.Handle.PvpMainPlayerInfoRequest(false); break;
            case "/player/getPlayerInfo": f.Handle.PvpPlayerDetailInfoRequest("a1", 0); break;
            // The fight report is the one request here whose body differs from run to run, since
            // each new report gets its own fight id.
            case "/attack/pvpCalculate": f.Handle.PvpFightResultRequest("a1", 1); break;
            case "/battleLog/getLastBattleLog": f.Handle.PvpRecordInfoRequest(); break;
            case "/player/getRankingPlayerInfo": f.Handle.PvpRankInfoRequest(); break;
            default: f.Handle.PvpBindPlayerIdRequest("", "acc-9", null); break;
        }
        f.Run();
        // Only the first request is compared. The forced entry starts a chain that can send more,
        // and those bodies have rows of their own.
        var (sentPath, body) = f.Transport.Sent[0];
        Assert.Equal(path, sentPath);
        // The fight id is replaced only if it is exactly 32 lower-case hex digits. An id of
        // another shape stays in the body and fails the comparison, so the pattern checks the
        // format too.
        if (expected.Contains("\"fightId\":\"*\"", StringComparison.Ordinal))
            body = System.Text.RegularExpressions.Regex.Replace(body, "\"fightId\":\"[0-9a-f]{32}\"", "\"fightId\":\"*\"");
        Assert.Equal(expected, body);
    }

    /// <summary>
    /// Follows one lobby entry through its four requests, then checks when a later entry is
    /// skipped, when it keeps the listed opponents and when it asks for new ones.
    /// </summary>
    [Fact]
    public void TheChainRunsItsFourLinksAndAskesForTheSameOpponentsUntilTheArenaChanges()
    {
        // The data of this reply is the arena's name. The client remembers it, and a change of
        // name is what later empties the list of opponents it asks for.
        f.Transport.Answer("/player/pvp", "{\"code\":0,\"msg\":\"\",\"data\":\"Bronze\"}");
        f.Transport.Answer("/player/updatePlayerInfo", ArenaFixture.Code(0));
        f.Transport.Answer("/player/updateEquipmentInfo", ArenaFixture.Code(0));
        f.Transport.Answer("/player/getMainPlayerInfo", ArenaFixture.Lobby());
        var loaded = f.Record<PvpMainLoadingFinishEvent>();

        f.Handle.UploadPlayerInfoAndRequestInfo(false);
        f.Run();
        // The order matters: the profile goes up before the line-up that belongs to it, and the
        // lobby is asked for last, when the server has both.
        Assert.Equal(["/player/pvp", "/player/updatePlayerInfo", "/player/updateEquipmentInfo", "/player/getMainPlayerInfo"], f.Transport.Paths);
        Assert.Single(loaded);
        Assert.Equal(["a1", "a2"], f.Arena.GetPlayerBaseInfoList().Select(p => p.uid));
        Assert.Equal(7, f.Arena.GetCurrentRank());
        Assert.Equal("Top", f.Arena.GetRankTopInfoList().Single().playerName);
        Assert.Equal(["0", "0", "0", "1032", "1022", "0"], f.Arena.GetRankTopInfoList().Single().gearList);
        // A loaded lobby is fresh, so the next plain entry has nothing to do. The step after this
        // one relies on it.
        Assert.False(f.Handle.CheckNeedRefresh());

        // within 30 s a plain entry asks nothing; a forced one asks for the listed opponents again
        f.Transport.Sent.Clear();
        // There is no f.Run here: the check is that the call itself sends nothing.
        f.Handle.UploadPlayerInfoAndRequestInfo(false);
        Assert.Empty(f.Transport.Sent);
        f.Handle.UploadPlayerInfoAndRequestInfo(true);
        f.Run();
        // The lobby request is the last link of the chain, so the last body is the one to read. It
        // names a1 and a2, the opponents from the first lobby, so the player sees the same ones
        // after a refresh.
        Assert.Equal("{\"playerId\":\"me-1\",\"attackPlayerIdList\":[\"a1\",\"a2\"]}", f.Transport.Sent[^1].Body);

        // a new arena name: the next list is a new draw
        f.Transport.Answer("/player/pvp", "{\"code\":0,\"msg\":\"\",\"data\":\"Silver\"}");
        f.Transport.Sent.Clear();
        f.Handle.UploadPlayerInfoAndRequestInfo(true);
        f.Run();
        // The list is empty although a1 and a2 are still known from the last lobby, because the
        // name went from Bronze to Silver earlier in the same chain.
        Assert.Equal("{\"playerId\":\"me-1\",\"attackPlayerIdList\":[]}", f.Transport.Sent[^1].Body);
        Assert.Equal("Silver", f.Arena.currentArenaName);
    }

    // the server keeps a line-up only for a profile it has: the periodic upload sends the line-up once the profile is taken
    [Theory]
    [InlineData("taken", true)]
    [InlineData("refused", false)]
    [InlineData("unanswered", false)]
    public void TheLineUpUploadWaitsForTheProfileItNeeds(string profile, bool lineUpSent)
    {
        // The unanswered row queues nothing, so the profile upload fails in transport. It must
        // hold the line-up back just as a refusal with a code does.
        if (profile == "taken")
            f.Transport.Answer("/player/updatePlayerInfo", Ok);
        else if (profile == "refused")
            f.Transport.Answer("/player/updatePlayerInfo", "{\"code\":20000,\"msg\":\"no arena profile\",\"data\":null}");
        // AfterSceneInit makes the upload due and the first OnUpdate sends it. The line-up follows
        // only from the profile's reply, so f.Run is needed before the paths are read.
        f.Handle.AfterSceneInit();
        f.Handle.OnUpdate(default);
        f.Run();
        // a profile the server did not take: its line-up waits for the next minute's upload
        Assert.Equal(lineUpSent ? ["/player/updatePlayerInfo", "/player/updateEquipmentInfo"] : ["/player/updatePlayerInfo"], f.Transport.Paths);
    }

    /// <summary>
    /// The clock moves only when the test sets f.Now, so both limits are checked to the second: 29
    /// s leaves the lobby fresh, 30 s makes it due, and 60 s brings the next upload.
    /// </summary>
    [Fact]
    public void TheTimersUploadOnTheFirstFrameAndEveryMinuteAndMarkTheLobbyDueAfterThirtySeconds()
    {
        f.Transport.Answer("/player/getMainPlayerInfo", ArenaFixture.Lobby());
        f.Transport.Answer("/player/updatePlayerInfo", Ok);
        f.Handle.AfterSceneInit();
        f.Handle.OnUpdate(default);
        f.Run();
        Assert.Equal(["/player/updatePlayerInfo", "/player/updateEquipmentInfo"], f.Transport.Paths);
        // Loading the lobby starts its 30 seconds. It happens at the same clock time as the first
        // upload, so both timers count from one moment.
        f.Handle.PvpMainPlayerInfoRequest(false);
        f.Run();
        Assert.False(f.Handle.CheckNeedRefresh());
        // Cleared so that the later checks see only what the timers send from here on.
        f.Transport.Sent.Clear();
        f.Now += 29;
        f.Handle.OnUpdate(default);
        Assert.False(f.Handle.CheckNeedRefresh());
        Assert.Empty(f.Transport.Sent);
        f.Now += 1;
        f.Handle.OnUpdate(default);
        Assert.True(f.Handle.CheckNeedRefresh());
        // 29 + 1 + 30 makes 60 seconds since the first upload. The paths below hold the two
        // uploads and no lobby request: the 30-second timer only marks the lobby as due and leaves
        // the asking to the next entry.
        f.Now += 30;
        f.Handle.OnUpdate(default);
        f.Run();
        Assert.Equal(["/player/updatePlayerInfo", "/player/updateEquipmentInfo"], f.Transport.Paths);
    }

    // how a fight report's reply ends: the panel (or toast), whether the report stays pending, honour and tickets after
    public static TheoryData<string, int, string, bool, int, int> FightReplies => new()
    {
        { "victory", 200, "open PvpVictoryView", false, 25, 0 },
        { "defeat", 200, "open PvpFailedView", false, 0, 0 },
        { "padded", 200, "open PvpVictoryView", false, 25, 0 },
        { "20000", 200, "open PvpResultErrorView 515", false, 0, 1 },
        { "20040", 200, "open PvpResultErrorView 618", false, 0, 1 },
        { "20001", 200, "open PvpResultErrorView 517", false, 0, 1 },
        { "12345", 200, "open PvpResultErrorView 517", false, 0, 1 },
        { "no data", 200, "open PvpResultErrorView 517", true, 0, 0 },
        { "one side", 200, "open PvpResultErrorView 517", true, 0, 0 },
        { "not json", 200, "open PvpResultErrorView 517", true, 0, 0 },
        { "empty", 200, "open PvpResultErrorView 517", true, 0, 0 },
        { "html", 500, "open PvpResultErrorView 211", true, 0, 0 },
    };

    /// <summary>
    /// The replies fall into three groups. A scored reply settles the fight. A readable refusal
    /// code drops the report and gives one ticket back, since the server has decided. A reply that
    /// can't be read, or lacks one side's score, keeps the report for a later send and gives no
    /// ticket back, because the server may already have scored the fight.
    /// </summary>
    [Theory]
    [MemberData(nameof(FightReplies))]
    public void AFightReportsReplyDecidesThePanelThePendingReportHonourAndTheTicket(string reply, int status, string shown, bool pending, int honour, int tickets)
    {
        // The names with letters pick a special body; any other name is parsed as the refusal code
        // itself. The padded row shows that white space around the JSON must not turn a victory
        // into an unreadable reply.
        var body = reply switch
        {
            "victory" => ArenaFixture.Scored(true),
            "defeat" => ArenaFixture.Scored(false),
            "padded" => "  \n" + ArenaFixture.Scored(true) + "\r\n ",
            "no data" => "{\"code\":0,\"msg\":\"\"}",
            "one side" => "{\"code\":0,\"msg\":\"\",\"data\":{\"attackInfo\":[{\"playerId\":\"me-1\",\"score\":1}],\"result\":1}}",
            "not json" => "{\"code\":0,\"data\":",
            "empty" => "",
            "html" => "<html><body>500 Internal Server Error</body></html>",
            _ => ArenaFixture.Code(int.Parse(reply, System.Globalization.CultureInfo.InvariantCulture)),
        };
        f.Transport.Answer("/attack/pvpCalculate", body, status);
        var results = f.Record<PvpResultEvent>();
        // The defeat row reports result 0 so that the report agrees with the reply it gets.
        f.Handle.PvpFightResultRequest("a1", reply == "defeat" ? 0 : 1);
        f.Run();

        Assert.Equal([shown], f.Screens.Shown);
        Assert.Equal(pending, f.Arena.GetPendingReport() is not null);
        Assert.Equal(honour, f.Arena.GetPvpHonorCount());
        Assert.Equal(tickets, f.Arena.GetPvpTicketCount());
        // The result event goes out only for a scored fight. The daily tasks count wins from it,
        // so an event on a refused or unreadable reply would count a fight that was not scored.
        Assert.Equal(reply is "victory" or "defeat" or "padded" ? 1 : 0, results.Count);
        // The waiting display must be closed again on each kind of reply, the failed ones
        // included, or it would stay over the game.
        Assert.Equal(0, f.Screens.Waiting);
    }

    /// <summary>
    /// Covers the life of a pending report: it outlives a dropped connection and a save, goes out
    /// again with its old fight id, and is gone once it is scored.
    /// </summary>
    [Fact]
    public void ALostAnswerLeavesTheReportPendingAndTheResentReportIsScoredOnce()
    {
        // first the connection drops; the next start sends the same fight id, which the server scores then
        f.Handle.PvpFightResultRequest("a1", 1, seed: 77);
        // No reply is queued for the fight path yet, so this send fails and leaves the report
        // behind.
        f.Run();
        var report = f.Arena.GetPendingReport()!;
        Assert.Equal(("a1", 1, 77), (report.enemyId, report.result, report.seed));

        // a save round trip keeps it
        var text = PvpPendingReports.Text(report);
        var back = PvpPendingReports.Parse(text)!;
        // The fight id is the field that must not change, since it lets the server recognise a
        // report it has already scored. The others are needed to send the same report again.
        Assert.Equal((report.fightId, report.enemyId, report.result, report.battleId, report.seed), (back.fightId, back.enemyId, back.result, back.battleId, back.seed));
        var saved = IdleGarrow.Save.SaveRecordFormats.PvpData;
        // The report also has to survive the real save format, so the whole arena record is
        // encoded and decoded, and not just the report's own text.
        var bytes = saved.Encode(new Google.FlatBuffers.FlatBufferBuilder(256), f.Model.Data);
        Assert.Equal(report.fightId, PvpPendingReports.Read(saved.TryDecodeChecked(bytes).Record!)!.fightId);

        var fightIds = new List<string>();
        // The handler notes the fight id of each request it answers, so the list shows both how
        // many reports were sent and whether the id was kept.
        f.Transport.Answers["/attack/pvpCalculate"] = body =>
        {
            fightIds.Add(System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("fightId").GetString()!);
            return new PvpTransportReply { Completed = true, Status = 200, Body = ArenaFixture.Scored(true) };
        };
        var results = f.Record<PvpResultEvent>();
        // The first start sends the report and f.Run lets the score arrive, which clears it. The
        // second start and the direct resend then find nothing pending, so just one id is noted
        // and the 25 honour is paid once.
        f.Handle.AfterSceneInit();
        f.Run();
        f.Handle.AfterSceneInit();
        f.Handle.ResendPendingReport();
        f.Run();

        Assert.Equal([report.fightId], fightIds);
        Assert.Null(f.Arena.GetPendingReport());
        Assert.Equal(25, f.Arena.GetPvpHonorCount());
        Assert.Single(results);
    }

    /// <summary>
    /// Text that parses is not enough: a result of 3 or a battle id of -4 makes the whole report
    /// invalid. Keeping such a report would send it again at each start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"enemyId\":\"a1\",\"result\":3,\"battleId\":0,\"seed\":1,\"fightId\":\"x\"}")]
    [InlineData("{\"enemyId\":\"a1\",\"result\":1,\"battleId\":-4,\"seed\":1,\"fightId\":\"x\"}")]
    [InlineData("{\"enemyId\":\"a1\",\"result\":1,\"battleId\":0,\"seed\":1,\"fightId\":\"\"}")]
    public void APendingReportThatMakesNoSenseIsDroppedNotSent(string stored)
    {
        f.Model.Data.PendingFight = stored;
        // The read itself also wipes the stored text, which the next check shows, so the resend
        // finds nothing to send.
        Assert.Null(f.Arena.GetPendingReport());
        Assert.Equal("", f.Model.Data.PendingFight);
        f.Handle.ResendPendingReport();
        Assert.Empty(f.Transport.Sent);
    }

    // path, reply → what the player sees
    [Theory]
    [InlineData("detail", "0", "")]
    [InlineData("detail", "20000", "toast 517")]
    [InlineData("detail", "no playerInfo", "toast 517")]
    [InlineData("detail", "not json", "")]
    [InlineData("record", "0", "open PvpRecordView")]
    [InlineData("record", "20000", "toast 515")]
    [InlineData("record", "20040", "toast 517")]
    [InlineData("rank", "0", "open PvpRankView")]
    [InlineData("rank", "1", "toast 517")]
    [InlineData("claim", "0", "open RewardShowView")]
    [InlineData("claim", "20000", "toast 515")]
    [InlineData("season", "0", "open RewardShowView,close PvpSeasonShowRewardView")]
    [InlineData("bind", "0", "bound")]
    [InlineData("bind", "20001", "bound")]
    [InlineData("bind", "20000", "toast 640")]
    [InlineData("lobby", "20000", "")]
    [InlineData("lobby", "html", "")]
    public void EachPathsRepliesShowWhatTheyShould(string path, string reply, string shown)
    {
        // The replies named by a code or a word are shared by the paths; only reply 0 needs a body
        // per path, because each path expects different data on success.
        var body = reply switch
        {
            "0" => path switch
            {
                "detail" => "{\"code\":0,\"msg\":\"\",\"data\":{\"playerInfo\":{\"playerId\":\"a1\",\"playerName\":\"Nia\",\"avatar\":9,\"level\":3,\"score\":1100,\"battlePower\":321,\"currentRank\":4,\"seasonBanner\":2,\"isVIP\":1},"
                    + "\"equipmentInfo\":{\"flutterEquipmentId\":\"1001_0\",\"flutterEquipmentLevel\":\"2_0\",\"flutterEquipmentQuality\":\"1_0\",\"flutterEquipmentAttribute\":\"[[5],[]]\",\"petId\":0,\"vehiclesId\":0}}}",
                "record" => "{\"code\":0,\"msg\":\"\",\"data\":[{\"battleId\":12,\"enemyPlayerId\":\"a1\",\"enemyPlayerName\":\"Nia\",\"result\":1,\"changeScore\":15,\"flutterTime\":1800000000}]}",
                "rank" => "{\"code\":0,\"msg\":\"\",\"data\":[{\"playerId\":\"t1\",\"playerName\":\"Top\",\"currentRank\":1,\"score\":1900}]}",
                _ => ArenaFixture.Code(0),
            },
            "no playerInfo" => "{\"code\":0,\"msg\":\"\",\"data\":{\"equipmentInfo\":{}}}",
            "not json" => "<<<",
            "html" => "<html>502</html>",
            _ => ArenaFixture.Code(int.Parse(reply, System.Globalization.CultureInfo.InvariantCulture)),
        };
        // Claim and season go to the same path. They differ only in the first argument of the call
        // below, 1 for the daily reward and 2 for the season's, and the season claim also closes
        // its own view.
        var p = path switch
        {
            "detail" => "/player/getPlayerInfo", "record" => "/battleLog/getLastBattleLog", "rank" => "/player/getRankingPlayerInfo",
            "claim" or "season" => "/player/updatePlayerInfo", "bind" => "/player/bindPlayerId", _ => "/player/getMainPlayerInfo",
        };
        f.Transport.Answer(p, body, reply == "html" ? 502 : 200);
        var detailLoaded = f.Record<PvpDetailLoadingFinishEvent>();
        var gone = f.Record<PvpOpponentGoneEvent>();
        var bound = false;
        switch (path)
        {
            case "detail": f.Handle.PvpPlayerDetailInfoRequest("a1", 12); break;
            case "record": f.Handle.PvpRecordInfoRequest(); break;
            case "rank": f.Handle.PvpRankInfoRequest(); break;
            case "claim": f.Handle.PvpUpdatePlayerBaseInfoRequest(1, false, [new List<IdleGarrow.Tables.RewardItem>(), "3"]); break;
            case "season": f.Handle.PvpUpdatePlayerBaseInfoRequest(2, false, [new List<IdleGarrow.Tables.RewardItem>(), "1"]); break;
            // The callback runs for code 0 and for 20001 alike, so a binding answered with 20001
            // still lets the account flow go on. Code 20000 shows a toast and leaves the callback
            // alone.
            case "bind": f.Handle.PvpBindPlayerIdRequest("me-1", "acc-9", () => bound = true); break;
            default: f.Handle.PvpMainPlayerInfoRequest(false); break;
        }
        f.Run();
        // Screens and the bind callback are joined into one string, so a row checks that nothing
        // else was shown as well as what was.
        var seen = string.Join(",", f.Screens.Shown.Concat(bound ? ["bound"] : []));
        Assert.Equal(shown, seen);
        if (path == "detail")
        {
            Assert.Equal(reply == "0" ? 1 : 0, detailLoaded.Count);
            // The opponent counts as gone only when a readable reply says so, by code 20000 or by
            // leaving out playerInfo. A garbled reply proves nothing about the opponent, so it
            // raises no event.
            Assert.Equal(reply is "20000" or "no playerInfo" ? 1 : 0, gone.Count);
            if (reply == "0")
            {
                var enemy = f.Arena.GetPvpEnemyBattleData()!;
                // Shows how the wire fields land: avatar 9 becomes cfgId "9", seasonBanner 2
                // becomes flagType and isVIP 1 becomes true. The 12 is the second argument of the
                // request and not part of the reply.
                Assert.Equal(("a1", "9", 2, true, 12), (enemy.uid, enemy.cfgId, enemy.flagType, enemy.isVip, f.Arena.pvpBattleType));
            }
        }
        if (path == "record" && reply == "0")
            Assert.Equal(12, f.Arena.GetPlayerRecordInfoList().Single().battleId);
        // A failed lobby load is silent, so it must stay due for refresh or the next plain entry
        // would skip it.
        if (path == "lobby")
            Assert.True(f.Handle.CheckNeedRefresh());
    }

    // reply → what the account flow hears from the arena's rebind
    [Theory]
    [InlineData("0", IdleGarrow.Main.PvpBindPlayerIdResult.Accepted)]
    [InlineData("20001", IdleGarrow.Main.PvpBindPlayerIdResult.Accepted)]
    [InlineData("20000", IdleGarrow.Main.PvpBindPlayerIdResult.Refused)]
    [InlineData("none", IdleGarrow.Main.PvpBindPlayerIdResult.TransportFailed)]
    public void TheAccountBindingMovesTheArenaProfileThroughTheClient(string reply, IdleGarrow.Main.PvpBindPlayerIdResult expected)
    {
        // With none there is no queued reply, which must come back as TransportFailed and not as
        // Refused, so the caller can tell a lost connection from the server's no.
        if (reply != "none")
            f.Transport.Answer("/player/bindPlayerId", ArenaFixture.Code(int.Parse(reply, System.Globalization.CultureInfo.InvariantCulture)));
        IdleGarrow.Main.PvpBindPlayerIdResult? result = null;
        IdleGarrow.Main.PvpPlayerIdBinder.Of(f.Container).PvpBindPlayerIdRequest("dev-1", "acc-9", r => result = r);
        f.Run();
        Assert.Equal(expected, result);
        // The old id comes from the caller: dev-1 is sent, not the fixture's own me-1.
        Assert.Equal("{\"oldPlayerId\":\"dev-1\",\"newPlayerId\":\"acc-9\"}", f.Transport.Sent.Single().Body);
        // Through this route the outcome goes only to the callback. The same refusal raises toast
        // 640 when the bind is called on the handle directly.
        Assert.Empty(f.Screens.Shown);
    }

    [Fact]
    public void OnlyTheLatestLineUpAskIsAnsweredAndOneClaimAndOneRefreshWaitAtATime()
    {
        // Replies are held until Release, so the second call of each pair is made while the first
        // is still waiting.
        f.Transport.Hold = true;
        f.Transport.Answer("/player/getPlayerInfo", "{\"code\":0,\"msg\":\"\",\"data\":{\"playerInfo\":{\"playerId\":\"x\"},\"equipmentInfo\":{}}}");
        f.Transport.Answer("/player/updatePlayerInfo", ArenaFixture.Code(0));
        f.Transport.Answer("/player/getMainPlayerInfo", ArenaFixture.Lobby());
        var loaded = f.Record<PvpDetailLoadingFinishEvent>();
        var dayClaims = f.Record<PvpDayRewardGottenEvent>();
        f.Handle.PvpPlayerDetailInfoRequest("a1", 0);
        // Both line-up asks are sent, but the reply to the first is ignored when it comes.
        // Otherwise a late a1 could replace the a2 the player chose last.
        f.Handle.PvpPlayerDetailInfoRequest("a2", 0);
        f.Handle.PvpUpdatePlayerBaseInfoRequest(1, false, null);
        // A second claim made while the first waits is dropped before it is sent, and so is the
        // second refresh below. That is why six calls leave four paths.
        f.Handle.PvpUpdatePlayerBaseInfoRequest(1, false, null);
        f.Handle.PvpMainPlayerInfoRequest(true);
        f.Handle.PvpMainPlayerInfoRequest(true);
        Assert.Equal(["/player/getPlayerInfo", "/player/getPlayerInfo", "/player/updatePlayerInfo", "/player/getMainPlayerInfo"], f.Transport.Paths);
        f.Transport.Release();
        f.Run();
        Assert.Single(loaded);
        Assert.Single(dayClaims);
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("unknown server")]
    public void WithoutANetworkOrAServerNothingIsSentAndTheLobbySays211(string why)
    {
        // Both rows must end alike: without a network, or with a server name that leads to no
        // address, a request fails before anything reaches the transport.
        if (why == "unreachable")
            f.Transport.Reachable = false;
        else
        {
            f.Handle.ServerOverride = "";
            f.Handle.Config.selectUrlName = "no such server";
        }
        f.Handle.UploadPlayerInfoAndRequestInfo(true);
        f.Handle.PvpMainPlayerInfoRequest(false);
        f.Handle.PvpFightResultRequest("a1", 0);
        f.Run();
        Assert.Empty(f.Transport.Sent);
        // The two lobby calls show a toast each, while the fight report opens its error panel. The
        // report is stored even though it was never sent, and a defeat is kept just as a victory
        // is.
        Assert.Equal(["toast 211", "toast 211", "open PvpResultErrorView 211"], f.Screens.Shown);
        // the report waits for the next start
        Assert.NotNull(f.Arena.GetPendingReport());
    }
}
