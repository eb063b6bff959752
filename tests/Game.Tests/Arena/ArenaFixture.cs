/*
 * Lets arena tests run without a server, a screen or real time. ArenaFixture registers the fakes
 * in a model container, then the saved models and the three arena systems, all driven by one
 * manual routine host. A test sets replies on the transport, calls a system, runs the host through
 * Run and then reads what the transport and the screens recorded. BattleConfig.Override is static,
 * so the fixture has to be disposed before other tests rely on it.
 */
using System.Text;
using Garrow.Game.Tests.Battle;
using Garrow.Game.Tests.State.Models;
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Arena;

/// <summary>The arena server as the tests play it: answers by path, records every body, may hold answers back.</summary>
internal sealed class FakePvpTransport : IPvpTransport
{
    public bool Reachable = true;

    /// <summary>The answer of each path (status, body); a path without one answers a transport failure.</summary>
    public readonly Dictionary<string, Func<string, PvpTransportReply>> Answers = new(StringComparer.Ordinal);

    /// <summary>When set, answers wait in <see cref="Held"/> until <see cref="Release"/>.</summary>
    public bool Hold;

    /// <summary>
    /// In posting order, and filled even when the reply is a failure or is held back.
    /// </summary>
    public readonly List<(string Path, string Body)> Sent = [];
    public readonly List<(PvpPendingRequest Pending, PvpTransportReply Reply)> Held = [];

    public bool IsReachable() => Reachable;

    /// <summary>
    /// Never throws for an unknown path: the caller gets a request whose reply is a failure, as
    /// with a refused connection. The timeout is ignored.
    /// </summary>
    public PvpPendingRequest Post(string address, byte[] body, double timeoutSeconds)
    {
        // Answers are matched on the path alone, such as /attack/pvpCalculate; host and query play
        // no part.
        var path = new Uri(address).AbsolutePath;
        var text = Encoding.UTF8.GetString(body);
        Sent.Add((path, text));
        // The reply is worked out now, even when it will be held, so changing Answers later does
        // not alter a held reply.
        var reply = Answers.TryGetValue(path, out var answer) ? answer(text) : PvpTransportReply.Failed("connection refused");
        // Without Hold the reply is already set when the caller receives the request; with Hold it
        // stays unset until Release.
        var pending = new PvpPendingRequest();
        if (Hold)
            Held.Add((pending, reply));
        else
            pending.Reply = reply;
        return pending;
    }

    /// <summary>
    /// Delivers the held replies in the order they were posted. Hold itself stays as it is, so
    /// later posts are held again until the test clears it.
    /// </summary>
    public void Release()
    {
        foreach (var (p, r) in Held)
            p.Reply = r;
        Held.Clear();
    }

    /// <summary>
    /// Replaces an earlier answer for the same path and ignores the request's body; a test that
    /// needs the body puts its own function into Answers.
    /// </summary>
    public void Answer(string path, string body, int status = 200) =>
        Answers[path] = _ => new PvpTransportReply { Completed = true, Status = status, Body = body };

    public IEnumerable<string> Paths => Sent.Select(s => s.Path);
}

/// <summary>The arena's screens as a list of what was shown.</summary>
internal sealed class RecordingPvpScreens : IPvpScreens
{
    public readonly List<string> Shown = [];
    /// <summary>
    /// Keeps the data object itself, for tests that look further than the text line in Shown.
    /// </summary>
    public readonly List<(string View, object? Data)> Opened = [];
    public int Waiting;

    public void Toast(string textId) => Shown.Add("toast " + textId);

    public void ShowWaiting() => Waiting++;

    /// <summary>
    /// Sets the count to 0 instead of lowering it by one: after two ShowWaiting calls a single
    /// HideWaiting is enough.
    /// </summary>
    public void HideWaiting() => Waiting = 0;

    public bool Open(string viewName, object? data = null)
    {
        Opened.Add((viewName, data));
        // An error view also records its text id, so tests can tell which error was shown from the
        // line alone.
        Shown.Add("open " + viewName + (data is PvpResultErrorViewData e ? " " + e.textId : ""));
        return true;
    }

    public void Close(string viewName) => Shown.Add("close " + viewName);
}

/// <summary>
/// The three arena systems over their saved models in a fresh container, a fake server, recorded screens and a
/// manual clock; the statics the arena fills are put back when it is disposed.
/// </summary>
internal sealed class ArenaFixture : IDisposable
{
    private readonly ModelFixture models = new();

    public readonly ManualRoutineHost Host = new();
    public readonly FakePvpTransport Transport = new();
    public readonly RecordingPvpScreens Screens = new();
    /// <summary>
    /// The systems read this and the fields below through lambdas at each call, so a test can
    /// change the time, power or line-up after the fixture is built.
    /// </summary>
    public long Now = 1_800_000_000;
    public bool GuideDone = true;
    public float Power = 500;
    public PvpOwnLineUp LineUp = new();

    /// <summary>
    /// With a transport of its own a test must inspect that one, because Transport is then not
    /// registered and records nothing.
    /// </summary>
    public ArenaFixture(IReadOnlyList<ArenaDailyTaskTemplate>? tasks = null, IPvpTransport? transport = null)
    {
        // Static, hence set back to null in Dispose.
        BattleConfig.Override = new GameConfig();
        Container.RegisterUtility<IPvpTransport>(transport ?? Transport);
        Container.RegisterUtility<IPvpScreens>(Screens);
        Container.RegisterUtility(new PvpConfig());
        Model = models.Add(new PvpModel());
        models.Add(new PvpTaskInfoModel());
        models.Add(new PvpTaskRecordModel());
        Arena = new PvpBattleSystem
        {
            Routines = Host, Now = () => Now, ArenaGuideCompleted = () => GuideDone, InArena = static () => false, PowerSource = () => Power,
            NowMilliseconds = static () => 0,
        };
        // Shares the manual host with the arena's routines, so a single Run drives both the fight
        // and its presentation.
        Arena.Presentation = new HeadlessBattlePresentation(Host) { Record = false };
        Container.RegisterSystem(Arena);
        Tasks = new PvpTaskSystem
        {
            Rows = () => tasks ?? DefaultTasks,
            HonorRows = static () => [new() { key = "1", needHonor = 300 }, new() { key = "2", needHonor = 200 }, new() { key = "3", needHonor = 100 }],
        };
        Container.RegisterSystem(Tasks);
        // Takes its time, user id and line-up from the fixture; me-1 is the player id that request
        // bodies carry and that Scored uses for the player's own entry.
        Handle = new PvpHandleSystem { Routines = Host, Now = () => Now, ServerOverride = "http://arena.test", UserIdSource = static () => "me-1", LineUpSource = () => LineUp };
        Container.RegisterSystem(Handle);
    }

    public static readonly ArenaDailyTaskTemplate[] DefaultTasks =
    [
        new() { key = "1", describe = "416", taskFinishNum = 1, taskType = "DailyWin", targetCount = 3, rewardCount = 20 },
        new() { key = "2", describe = "55000", taskFinishNum = 3, taskType = "StreakWin", targetCount = 2, rewardCount = 30 },
        new() { key = "3", describe = "55001", taskFinishNum = 1, taskType = "DailyPurchase", targetCount = 1, rewardCount = 10 },
    ];

    public Architecture Container => models.Container;

    public Garrow.Engine.Hosting.HeadlessHost Engine => models.Engine;
    public PvpModel Model { get; }
    public PvpBattleSystem Arena { get; }
    public PvpTaskSystem Tasks { get; }
    public PvpHandleSystem Handle { get; }

    public List<TEvent> Record<TEvent>() => models.Record<TEvent>();

    /// <summary>Runs the requests' routines until every answer that came is handled.</summary>
    public void Run() => Assert.True(Host.RunUntilIdle(600), "the arena's routines did not end");

    public void Dispose()
    {
        BattleConfig.Override = null;
        models.Dispose();
    }

    /// <summary>A lobby reply with the given opponents (id:power) and own info.</summary>
    public static string Lobby(string opponents = "a1:400,a2:600", long seasonStart = 1_799_990_000, int rewardStatus = 0, int lastRank = 0) =>
        "{\"code\":0,\"msg\":\"\",\"data\":{\"attackPlayerInfo\":[" + string.Join(",", opponents.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(o =>
        {
            // An opponent is written as id:power, so a1:400 gives playerId a1 and battlePower 400.
            // The power goes into the JSON unquoted and has to be a number.
            var p = o.Split(':');
            return "{\"playerId\":\"" + p[0] + "\",\"playerName\":\"N" + p[0] + "\",\"avatar\":1,\"level\":2,\"score\":1000,\"currentRank\":5,\"arena\":1,\"battlePower\":" + p[1] + ",\"seasonBanner\":0,\"isVIP\":0}";
        })) + "],\"simplePlayerInfo\":{\"score\":1000,\"currentRank\":7,\"lastRank\":" + lastRank + ",\"lastSeasonRank\":0,\"arena\":2,\"lastArena\":1,\"lastSeasonArena\":0,\"rewardStatus\":" + rewardStatus
        + ",\"seasonRewardStatus\":1,\"seasonBanner\":0,\"seasonStart\":" + seasonStart + ",\"seasonEnd\":" + (seasonStart + 604800)
        + "},\"topThreePlayerInfo\":[{\"playerId\":\"t1\",\"playerName\":\"Top\",\"avatar\":5,\"currentRank\":1,\"isVIP\":1,\"score\":1900,\"flutterEquipmentId\":\"0_0_0_1032_1022_0\",\"petId\":2,\"vehiclesId\":3}]}}";

    /// <summary>A scored fight: own score first after a victory.</summary>
    public static string Scored(bool victory, int own = 1015, int change = 15, int enemy = 993) =>
        "{\"code\":0,\"msg\":\"\",\"data\":{\"attackInfo\":[" + (victory
            ? "{\"playerId\":\"me-1\",\"score\":" + own + ",\"changeScore\":" + change + ",\"currentRank\":6},{\"playerId\":\"a1\",\"score\":" + enemy + ",\"changeScore\":7,\"currentRank\":9}"
            : "{\"playerId\":\"a1\",\"score\":" + enemy + ",\"changeScore\":7,\"currentRank\":9},{\"playerId\":\"me-1\",\"score\":" + own + ",\"changeScore\":" + change + ",\"currentRank\":8}")
        + "],\"result\":" + (victory ? 1 : 0) + "}}";

    /// <summary>
    /// A reply that differs from a success in its code field and has text, not an object, as its
    /// data. The HTTP status is separate and comes from Answer, 200 by default.
    /// </summary>
    public static string Code(int code) => "{\"code\":" + code + ",\"msg\":\"m\",\"data\":\"\"}";
}
