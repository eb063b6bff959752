/*
 * Checks that a fight worked out ahead as a list of steps is repeatable and is what the player
 * then sees. One theory compares the steps, as text, with golden files. The other two run the
 * attack command, let it collect the steps it shows in shownSteps, and compare those with
 * GetAttackDataList: one sweeps the seeds on a manual clock, the other runs single seeds on the
 * engine's frame loop. The constructor sets a static config and static tables, which Dispose puts
 * back along with the LogFinish switch.
 */
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Battle;

/// <summary>Whole fights: the pre-computed step lists against golden files, and the shown fight against its pre-computation.</summary>
[CasesSideBySide]
public sealed class FightTests : IDisposable
{
    private readonly ManualRoutineHost host = new();
    private readonly BattleSystem battle;

    public FightTests()
    {
        BattleConfig.Override = new GameConfig();
        BattleTables.Equipment();
        // One source serves a whole test case, so in the sweep its draws run on from fight to
        // fight. A seed that fails there may meet other shared rolls when it is run alone.
        battle = new BattleSystem { Routines = host, ChanceSource = new SeededSource(11) };
        // Nothing in this class reads the presentation's calls, so recording is off.
        battle.Presentation = new HeadlessBattlePresentation(host) { Record = false };
        new Architecture().RegisterSystem(battle);
    }

    public void Dispose()
    {
        BattleConfig.Override = null;
        BattleSimulator.LogFinish = true;
        BattleTables.Forget();
    }

    /// <summary>The two line-ups: plain HP and attack, or every chance property on both sides and a pet each.</summary>
    internal static (BattleFighter Actor, BattleFighter Enemy) LineUp(string name)
    {
        // Any name other than "plain" yields the full line-up.
        if (name == "plain")
            return (Fighters.Make(BattleSideType.Actor, 400, 42), Fighters.Make(BattleSideType.Enemy, 700, 25, (CharacterProperty.Speed, 1)));
        // The anti properties are split between the sides: the actor holds those against stun,
        // combo and critical, the enemy those against block, steal and regen. The golden files are
        // made from these numbers, so changing one can call for rewriting them.
        var actor = Fighters.Make(BattleSideType.Actor, 900, 60,
            (CharacterProperty.Speed, 2), (CharacterProperty.Stun, 0.15f), (CharacterProperty.Combo, 0.35f), (CharacterProperty.Steal, 0.2f),
            (CharacterProperty.Poison, 0.2f), (CharacterProperty.Block, 0.15f), (CharacterProperty.Regen, 0.04f), (CharacterProperty.Critical, 0.25f),
            (CharacterProperty.AntiStun, 0.05f), (CharacterProperty.AntiCombo, 0.1f), (CharacterProperty.AntiCritical, 0.05f));
        actor.pet = new BattlePetInfo { _atk = 30, attackProbability = 40 };
        actor.meleeWeapon = BattleConfig.EquipmentRow("1032");
        actor.longRangeWeapon = BattleConfig.EquipmentRow("1022");
        actor.longRangeRate = 50;
        var enemy = Fighters.Make(BattleSideType.Enemy, 1600, 45,
            (CharacterProperty.Speed, 2), (CharacterProperty.Stun, 0.1f), (CharacterProperty.Combo, 0.2f), (CharacterProperty.Steal, 0.1f),
            (CharacterProperty.Poison, 0.15f), (CharacterProperty.Block, 0.1f), (CharacterProperty.Regen, 0.05f), (CharacterProperty.Critical, 0.2f),
            (CharacterProperty.AntiBlock, 0.05f), (CharacterProperty.AntiSteal, 0.1f), (CharacterProperty.AntiRegen, 0.02f));
        enemy.pet = new BattlePetInfo { _atk = 20, attackProbability = 60, isMelee = true };
        return (actor, enemy);
    }

    /// <summary>
    /// The path starts at the repository root, so a rewrite lands in the source tree: "full" with
    /// seed 8764 gives full-8764.txt in the Golden folder.
    /// </summary>
    private static string Golden(string lineUp, int seed) =>
        Path.Combine(Tables.ShippedContent.RepoRoot, "tests", "Game.Tests", "Battle", "Golden", lineUp + "-" + seed + ".txt");

    private string Precompute(string lineUp, int seed)
    {
        var (actor, enemy) = LineUp(lineUp);
        battle.PlaceFighters(actor, enemy);
        // The fight's generator and the shared source both start from the seed, so the step list
        // depends on the line-up and the seed alone, not on the source set in the constructor.
        battle.ChanceSource = new SeededSource(seed);
        battle.attackController = actor;
        battle.hitController = enemy;
        battle.GenerateAttackData(new Random(seed));
        // Lines are joined with a bare line feed on every platform and the text ends with one, so
        // a golden file checked out with other line ends would not match.
        return string.Join("\n", battle.GetAttackDataList().Select(s => s.ToString())) + "\n";
    }

    [Theory]
    [InlineData("plain", 0)]
    [InlineData("plain", 1)]
    [InlineData("plain", 8764)]
    [InlineData("full", 0)]
    [InlineData("full", 1)]
    [InlineData("full", 8764)]
    public void PrecomputedFightsMatchTheirGoldenStepLists(string lineUp, int seed)
    {
        var text = Precompute(lineUp, seed);
        var file = Golden(lineUp, seed);
        // GARROW_WRITE_GOLDEN=1 rewrites the files after a deliberate change of the rules or their draw order
        if (Environment.GetEnvironmentVariable("GARROW_WRITE_GOLDEN") == "1")
            File.WriteAllText(file, text);
        // After a rewrite this reads back the text just written, so such a run passes whatever the
        // steps are.
        Assert.Equal(File.ReadAllText(file), text);
    }

    // the seeds are swept in this many interleaved parts, side by side
    private const int SeedParts = 6;

    /// <summary>
    /// Part 2 takes seeds 2, 8, 14 and so on below the modulus. The inline values must run from 0
    /// to SeedParts - 1, or some seeds would be left out.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EverySeedsShownFightEqualsItsPrecomputation(int part)
    {
        var attack = battle.GetCommand<AttackCmd>(BattleCommandType.Attack)!;
        var shown = new List<BattleAttackDataBase>();
        attack.shownSteps = shown;
        var victories = 0;
        BattleSimulator.LogFinish = false;
        var fights = 0;
        for (var seed = part; seed < (int)AttackRules.SeedModulus; seed += SeedParts)
        {
            fights++;
            var (actor, enemy) = LineUp("full");
            battle.PlaceFighters(actor, enemy);
            // The attack command is run without the order check before it, so the test itself
            // names who strikes and who is hit first.
            battle.attackController = actor;
            battle.hitController = enemy;
            // The fight takes its seed from this clock, so a fixed answer picks the fight to run.
            battle.NowMilliseconds = () => seed;
            battle.ExecuteCommand(BattleCommandType.Attack, null);
            Assert.True(host.RunUntilIdle(), "seed " + seed + " did not end");
            var pre = battle.GetAttackDataList();
            // Steps are compared by their text. The number in the failure message counts the equal
            // steps before the first difference, which is that step's index from zero.
            if (pre.Count != shown.Count || !pre.Select(s => s.ToString()).SequenceEqual(shown.Select(s => s.ToString())))
                Assert.Fail("seed " + seed + ": the shown fight differs from its pre-computation at step " +
                    pre.Zip(shown).TakeWhile(p => p.First.ToString() == p.Second.ToString()).Count());
            var result = battle.GetCommand<ResultCmd>(BattleCommandType.Result)!;
            var last = (Result)pre[^1];
            // The list must end in a Result step, or the cast above throws; the result command has
            // to reach the same outcome.
            Assert.Equal((last.isVictory, last.isAllDead), (result.IsVictory, result.AllDead));
            victories += last.isVictory ? 1 : 0;
            // The list serves every fight of the part, so its steps are released only once the
            // comparison and the failure message have read them.
            BattleAttackDataBase.ReleaseAll(shown);
        }
        // the line-up is a close fight: both results occur, in every part of the sweep
        Assert.InRange(victories, 1, fights - 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4242)]
    public void OnTheHostLoopTheShownFightAlsoEqualsItsPrecomputation(int seed)
    {
        // the game's routine host: engine tasks stepped once per frame, each turn stopping itself to start the next
        using var engine = new HeadlessHost(1.0 / 30);
        var container = new Architecture();
        var loop = container.GetSystem<HostLoopSystem>();
        var routines = new HostLoopRoutineHost(loop);
        var onLoop = new BattleSystem { Routines = routines, ChanceSource = new SeededSource(11) };
        onLoop.Presentation = new HeadlessBattlePresentation(routines) { Record = false };
        container.RegisterSystem(onLoop);
        var attack = onLoop.GetCommand<AttackCmd>(BattleCommandType.Attack)!;
        var shown = new List<BattleAttackDataBase>();
        attack.shownSteps = shown;
        var ended = 0;
        container.RegisterEvent<IdleGarrow.App.EndFightEvent>(_ => ended++);
        var (actor, enemy) = LineUp("full");
        onLoop.PlaceFighters(actor, enemy);
        onLoop.attackController = actor;
        onLoop.hitController = enemy;
        onLoop.NowMilliseconds = () => seed;
        onLoop.ExecuteCommand(BattleCommandType.Attack, null);
        // The wait ends with the first end event, or gives up after 200,000 frames, about 6,667
        // seconds of game time at 30 frames a second.
        Assert.True(engine.RunUntil(() => ended == 1, maxFrames: 200_000));
        Assert.Equal(onLoop.GetAttackDataList().Select(s => s.ToString()), shown.Select(s => s.ToString()));
    }
}
