/*
 * Checks the gate that decides whether the player can move to the next level, and that its view
 * values agree with the wallet's own answer. Set puts level, coins, furniture, tasks and enemies
 * into one state; Gate then evaluates that state from raw values, and the table test compares it
 * with the result taken from the systems. The remaining tests cover the container's task answer, a
 * change in coins, the missing next level and the coloured cost text.
 */
using Garrow.Game.Tests.State;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop.LevelChange;

public sealed class LevelChangeGateTests : IDisposable
{
    private readonly WalletHarness w = new();
    private readonly WalletTests.Features features = new();
    private IShopIncome income = new WalletTests.Income(true);
    private bool hasNext = true;

    public LevelChangeGateTests()
    {
        UserDataFeaturePlace.Of(w.Container).Features = features;
        w.Container.ReplaceUtility(income);
        // The wallet asks this class for level rows, so each level costs 100 and switching hasNext
        // off takes away the rows above level 2.
        w.System.LevelRow = Row;
    }

    public void Dispose()
    {
        w.Dispose();
    }

    // level 2's row has no next row when hasNext is off
    private LevelTemplate? Row(int id) => id <= 2 || hasNext ? new LevelTemplate { toNextLevelCost = "100", furnitureMaxLevel = 20 } : null;

    /// <summary>
    /// Works the inputs out by hand as an independent check on the overload that reads the systems.
    /// A next level equal to the current one counts as none, and level 1 passes its tasks as done
    /// whatever is open.
    /// </summary>
    private LevelChangeGateState Gate()
    {
        var next = w.System.GetNextLevel().LevelId;
        return LevelChangeGate.Evaluate(hasNext && next != w.User.GetUserData().LevelId, w.User.GetUserData().Coin, 100,
            income.CheckFurnituresLevel(), w.User.GetUserData().LevelId == 1 || !features.OpenTask, features.Enemies);
    }

    private void Set(int level, double coin, bool atCap, bool openTask, float enemies)
    {
        // The field and the container must hold the same income object, because Gate reads the
        // field while the wallet reads the container.
        w.Container.ReplaceUtility(income = new WalletTests.Income(atCap));
        features.OpenTask = openTask;
        features.Enemies = enemies;
        w.User.GetUserData().LevelId = level;
        w.User.SetTempCoin(coin);
        w.User.ApplyCoin();
    }

    /// <summary>
    /// Coins and conditions are judged apart: 99 of 100 coins leaves the button interactable, while
    /// a missing condition disables it even when the coins suffice. With several conditions
    /// missing, the furniture text 8 wins over 403 and 407. Enemy progress has to reach 1, so 0.9
    /// still blocks.
    /// </summary>
    public static TheoryData<string, int, double, bool, bool, float, string?, bool, bool> Cases => new()
    {
        // name, level, coin, furniture at cap, open task, enemy progress -> condition text, interactable, coin enough
        { "ready", 2, 100, true, false, 1f, null, true, true },
        { "furniture below its cap", 2, 100, false, false, 1f, "8", false, true },
        { "an open task", 2, 100, true, true, 1f, "403", false, true },
        { "enemies left", 2, 100, true, false, 0.5f, "407", false, true },
        { "furniture named before tasks and enemies", 2, 100, false, true, 0f, "8", false, true },
        { "level 1 ignores tasks", 1, 100, true, true, 1f, null, true, true },
        { "coin short by 1", 2, 99, true, false, 1f, null, true, false },
        { "a missing condition and coin short", 2, 99, true, false, 0.9f, "407", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachMissingConditionNamesItsTextAndTheViewAgreesWithTheWallet(
        string name, int level, double coin, bool atCap, bool openTask, float enemies, string? text, bool interactable, bool coinEnough)
    {
        Set(level, coin, atCap, openTask, enemies);
        var gate = Gate();
        Assert.True((text, interactable, coinEnough) == (gate.ConditionTextId, gate.ButtonInteractable, gate.CoinEnough), name);
        Assert.Equal(coinEnough ? LevelChangeGate.CostWhite : LevelChangeGate.CostRed, gate.CostColor);
        // The red point needs both halves: a row with 99 coins and no missing condition keeps the
        // button interactable but shows no point.
        Assert.Equal(interactable && coinEnough, gate.RedPoint);
        Assert.Equal(w.System.CheckCanGoNextLevel(), gate.CanGoNextLevel);
        // the gate from the systems gives the same answer
        Assert.Equal(gate, LevelChangeGate.Evaluate(w.System, Row));
    }

    private sealed class OpenTasks(bool open) : ILevelTaskGate
    {
        /// <summary>
        /// Can be set during a test, so the same registered object changes its answer without a new
        /// registration.
        /// </summary>
        public bool Open { get; set; } = open;

        public bool HasOpenMainTask() => Open;
    }

    [Fact]
    public void TheTaskSystemsAnswerHoldsTheChangeWithText403AndOutlivesTheEnemyWrapper()
    {
        // All other conditions are met and the coins suffice, so only the registered task answer
        // can hold the change back.
        Set(2, 100, atCap: true, openTask: false, enemies: 1f);
        var tasks = new OpenTasks(true);
        w.Container.RegisterUtility<ILevelTaskGate>(tasks);
        // the later features say nothing is open: the container's task answer holds the change
        Assert.Equal(-1, w.System.CheckCanGoNextLevel());
        Assert.Equal("403", LevelChangeGate.Evaluate(w.System, Row).ConditionTextId);
        // the enemy system wraps the later features on each level start; the task answer is not part of them
        UserDataFeaturePlace.Of(w.Container).Features = new EnemyProgressFeatures(features, new IdleEnemySystem());
        Assert.Equal(-1, w.System.CheckCanGoNextLevel());
        tasks.Open = false;
        // Closing the task turns the wallet's answer from -1 to 0, the value for a change that may
        // go ahead.
        Assert.Equal(0, w.System.CheckCanGoNextLevel());
        Assert.Null(LevelChangeGate.Evaluate(w.System, Row).ConditionTextId);
        // level 1 never waits for its tasks
        tasks.Open = true;
        w.User.GetUserData().LevelId = 1;
        Assert.Equal(0, w.System.CheckCanGoNextLevel());
    }

    [Fact]
    public void NewCoinReEvaluatesTheGate()
    {
        Set(2, 99, true, false, 1f);
        // 99 of 100 coins with the rest met: one more coin is the only thing missing, and adding
        // it makes the gate ready.
        Assert.True(Gate().OnlyCoinShort);
        w.User.ChangeCoin(1);
        Assert.True(Gate().Ready);
        Assert.Equal(0, w.System.CheckCanGoNextLevel());
    }

    [Fact]
    public void WithoutANextLevelTheButtonIsHiddenWithText23()
    {
        // Coins and conditions are all more than met, so the hidden button can only come from the
        // missing next level.
        var gate = LevelChangeGate.Evaluate(false, 1000, 100, true, true, 1f);
        Assert.Equal((false, "23", false), (gate.ButtonShown, gate.ConditionTextId, gate.Ready));
    }

    [Fact]
    public void TheCostShowsItsShortNumberInTheGatesColour()
    {
        // One coin against a cost of 2000 is short, which selects the red colour expected in the
        // markup.
        var shortOf = LevelChangeGate.Evaluate(true, 1, 2000, true, true, 1f);
        Assert.Equal("<color=#FF0000>" + Tools.GetNumberSampleStr("2000") + "</color>", LevelChangeGate.CostText(shortOf, "2000"));
    }
}
