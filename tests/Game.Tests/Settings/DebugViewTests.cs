/*
 * Drives the debug panel by button name and checks the toast, the coins and the level jumps it
 * asks for. FakeMover is registered as the level mover before a view opens and records each jump
 * without moving anything. A separate test works the clock editor on a ServerTime whose local time
 * is fixed and whose preferences live in a dictionary, so a second clock over the same dictionary
 * acts as a restart.
 */
using Garrow.Game.Tests.Main;
using IdleGarrow.Settings;
using IdleGarrow.UI;
using VARNIX;

namespace Garrow.Game.Tests.Settings;

/// <summary>A level mover that records the jumps; levels 1 to <see cref="LastLevel"/> have rows.</summary>
internal sealed class FakeMover : IDebugLevelMover
{
    public int LastLevel { get; set; } = 6;
    public List<int> Moves { get; } = [];

    /// <summary>
    /// Accepts every jump without consulting LevelExists, so a refusal seen in a test is the view's
    /// own decision.
    /// </summary>
    public bool ForceToNextLevel(int deltaLevel)
    {
        Moves.Add(deltaLevel);
        return true;
    }

    public bool LevelExists(int levelId) => levelId >= 1 && levelId <= LastLevel;
}

public sealed class DebugViewTests : IDisposable
{
    /// <summary>
    /// The level cases count from this start: "4" asks for a jump of 1 and "6" for 3. "3" and "2"
    /// are refused because they do not lead forward, and "7" because it lies past LastLevel.
    /// </summary>
    private readonly MainHarness h = new(level: 3);
    private readonly FakeMover mover = new();

    public DebugViewTests() => h.C.RegisterUtility<IDebugLevelMover>(mover);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// NaN and the infinities parse as doubles in .NET, so a parse check alone would let them into
    /// the coin balance; their cases expect 100 coins unchanged. A null toast means Tap returned
    /// nothing, and a null jump means the mover must not be called.
    /// </summary>
    public static TheoryData<string, string[], string?, double, int?> Fields => new()
    {
        // button, field texts, toast, coins after (from 100), level jump asked
        { "changeCoinBtn", ["12.5"], DebugView.Done, 112.5, null },
        { "changeCoinBtn", ["abc"], null, 100, null },
        { "changeCoinBtn", ["NaN"], null, 100, null },
        { "changeCoinBtn", ["Infinity"], null, 100, null },
        { "changeCoinBtn", ["-Infinity"], null, 100, null },
        { "changeCoinBtn", [""], null, 100, null },
        { "changeLevelBtn", ["3"], DebugView.LevelRefused, 100, null },
        { "changeLevelBtn", ["2"], DebugView.LevelRefused, 100, null },
        { "changeLevelBtn", ["4"], null, 100, 1 },
        { "changeLevelBtn", ["6"], null, 100, 3 },
        { "changeLevelBtn", ["7"], DebugView.LevelRefused, 100, null },
        { "changeLevelBtn", ["x"], null, 100, null },
        { "changeIdleLevelBtn", [], null, 100, 1 },
        { "getIdleEquipmentBtn", ["3002:1006:5"], DebugView.Done, 100, null },
        { "getIdleEquipmentBtn", ["3002:1002:5"], DebugView.Done, 100, null },
        { "getIdleEquipmentBtn", ["1:2"], DebugView.Done, 100, null },
        { "craftExpBtn", ["10"], "Not in this build", 100, null },
        { "scienceExpBtn", ["10"], "Not in this build", 100, null },
        { "fastFinishCraftTaskButton", [], "Not in this build", 100, null },
    };

    /// <summary>
    /// Texts go straight to Tap here, past the input fields. Coins are set to 100 before opening,
    /// so "12.5" ends at 112.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void AFieldTextMakesItsCallAndToast(string button, string[] texts, string? toast, double coins, int? jump)
    {
        h.Coins = 100;
        var view = h.Open<DebugView>();
        Assert.Equal(toast, view.Tap(button, texts));
        Assert.Equal(coins, h.Wallet.User.GetUserData().Coin, 6);
        Assert.Equal(jump is null ? [] : [jump.Value], mover.Moves);
    }

    /// <summary>
    /// Takes the route a player takes: the text goes into the field and the click handler has to
    /// read it from there.
    /// </summary>
    [Fact]
    public void ThePanelButtonsReadTheirFields()
    {
        h.Coins = 0;
        var view = h.Open<DebugView>();
        view.fields["coinInputField"].Value = "1000";
        view.buttons["changeCoinBtn"].OnClick.Invoke();
        Assert.Equal(1000, h.Wallet.User.GetUserData().Coin, 6);
        Assert.Equal(DebugView.Done, view.LastToast);
        Assert.StartsWith("Code: ", view.codeInfoTxt!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void TheClockEditorMovesTheGameClockAndKeepsItForTheNextStart()
    {
        var store = new Dictionary<string, string>();
        var now = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        // Local time stands still, so a difference between two readings comes from the debug
        // offset alone. Each call makes a new clock over the same store.
        ServerTime Clock() => new(localClock: () => now) { PrefRead = k => store.GetValueOrDefault(k), PrefWrite = (k, v) => store[k] = v };
        var view = h.Open<DebugView>();
        view.Tap("changeTimeBtn", []);
        var panel = view.GetComponentInChildren<TimePanel>()!;
        var clock = Clock();
        // The panel is given this clock before the first tap, because the checks below read the
        // offset from it.
        panel.Clock = clock;
        var before = clock.UtcNow;
        panel.addDayBtn!.OnClick.Invoke();
        Assert.Equal(86400, (clock.UtcNow - before).TotalSeconds, 3);
        Assert.Contains("2026-03-11", panel.timeText!.Value, StringComparison.Ordinal);

        // a restart reads the kept offset
        var restarted = Clock();
        // The new clock takes up the kept offset through this call. Its reading can be compared
        // with the first clock's because both share the same fixed local time.
        restarted.LoadDebugOffset();
        Assert.Equal(86400, (restarted.UtcNow - before).TotalSeconds, 3);

        panel.addHourBtn!.OnClick.Invoke();
        // Steps add up: a day and then an hour make 86400 + 3600 = 90000 seconds.
        Assert.Equal(86400 + 3600, clock.DebugOffsetSeconds, 3);
        panel.resetBtn!.OnClick.Invoke();
        Assert.Equal(0, clock.DebugOffsetSeconds);
    }
}
