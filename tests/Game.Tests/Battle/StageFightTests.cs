/*
 * Runs the same fight twice, once on the drawn stage and once headless, and holds both against a
 * stored golden text. Fight builds a fresh engine, container and battle for each run, so the two
 * differ only in the presentation given to the battle. It steps the engine until the end-of-fight
 * event and returns the shown steps, the frame count and the remaining hit points. The static
 * battle config and tables are set up in the constructor and cleared in Dispose.
 */
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Battle;

/// <summary>
/// Fights shown on the drawn stage against the same fights shown headless: for each golden seed and line-up the
/// stage shows exactly the pre-computed steps of the golden file, ends on the same frame and leaves both fighters
/// with the same hit points, so what a player watches is the fight that was scored.
/// </summary>
[CasesSideBySide]
public sealed class StageFightTests : IDisposable
{
    public StageFightTests()
    {
        BattleConfig.Override = new GameConfig();
        BattleTables.Equipment();
        Tables.ShippedContent.UseShippedAssets();
        BattleSimulator.LogFinish = false;
    }

    public void Dispose()
    {
        BattleConfig.Override = null;
        BattleSimulator.LogFinish = true;
        BattleTables.Forget();
    }

    /// <summary>
    /// What one run leaves behind to compare. Frames counts the engine steps up to the end event,
    /// and StageDrawn stays false for a headless run.
    /// </summary>
    private sealed record Shown(string Steps, int Frames, float ActorHp, float EnemyHp, bool StageDrawn);

    private static Shown Fight(string lineUp, int seed, bool onStage)
    {
        // Each step is a thirtieth of a second of game time whatever the machine's speed, which is
        // what makes the frame counts comparable.
        using var engine = new HeadlessHost(1.0 / 30);
        var container = new Architecture();
        var routines = new HostLoopRoutineHost(container.GetSystem<HostLoopSystem>());
        var stage = onStage ? new BattleStagePresentation() : null;
        var battle = new BattleSystem
        {
            Routines = routines,
            ChanceSource = new SeededSource(seed),
            Presentation = stage ?? (IBattlePresentation)new HeadlessBattlePresentation(routines) { Record = false },
        };
        container.RegisterSystem(battle);
        var drawn = false;
        var (actor, enemy) = FightTests.LineUp(lineUp);
        battle.PlaceFighters(actor, enemy);
        if (stage is not null)
        {
            // The stage has to be loaded before fighters are placed on it. The flag also needs
            // both fighters to be present afterwards, so a half-loaded stage cannot pass as drawn.
            drawn = stage.LoadStage("street_1");
            stage.Show(true);
            stage.PlaceActor(actor, null);
            stage.Stage(BattleStageObject.Enemy, enemy);
            drawn &= stage.Actor is not null && stage.Enemy is not null;
        }
        // The hero opens here regardless of speed, because the roles are set by hand and
        // StartFight is not used.
        battle.attackController = actor;
        battle.hitController = enemy;
        var attack = battle.GetCommand<AttackCmd>(BattleCommandType.Attack)!;
        var shown = new List<BattleAttackDataBase>();
        // The attack command adds each step to this list as it shows it, so the text reflects what
        // was played and in which order.
        attack.shownSteps = shown;
        var ended = 0;
        // The handler is in place before the command starts, so an end raised early is still
        // counted.
        container.RegisterEvent<IdleGarrow.App.EndFightEvent>(_ => ended++);
        // The seeds used are below 8765, so the clock rule maps each one to itself and the case's
        // number is the fight's seed.
        battle.NowMilliseconds = () => seed;
        battle.ExecuteCommand(BattleCommandType.Attack, null);
        var frames = 0;
        // The limit is about 6,667 seconds of game time. A fight that never ends then fails on the
        // count below and does not hang.
        while (ended == 0 && frames < 200_000)
        {
            engine.Step();
            frames++;
        }
        Assert.Equal(1, ended);
        // Steps are joined with a bare line feed and closed with one, so the golden text must use
        // the same line endings.
        var text = string.Join("\n", shown.Select(s => s.ToString())) + "\n";
        stage?.UnloadStage();
        return new Shown(text, frames, actor.Hp, enemy.Hp, drawn);
    }

    [Theory]
    [InlineData("plain", 0)]
    [InlineData("plain", 1)]
    [InlineData("plain", 8764)]
    [InlineData("full", 0)]
    [InlineData("full", 1)]
    [InlineData("full", 8764)]
    public void TheStageShowsTheGoldenFightFrameForFrameAsHeadlessDoes(string lineUp, int seed)
    {
        // The name is built from the case, as in full-8764.txt, so a new case needs its own golden
        // file.
        var golden = File.ReadAllText(Path.Combine(Tables.ShippedContent.RepoRoot, "tests", "Game.Tests", "Battle", "Golden", lineUp + "-" + seed + ".txt"));
        var headless = Fight(lineUp, seed, onStage: false);
        Shown staged;
        using (var log = new Framework.LogCapture())
        {
            staged = Fight(lineUp, seed, onStage: true);
            // the fighters' hands, skins and tips come from the shipped content without a missing picture
            Assert.DoesNotContain(log.Lines, l => l.Level == Garrow.Engine.LogLevel.Error);
        }
        Assert.True(staged.StageDrawn, "the stage or its fighters did not load from the shipped content");
        // The headless run is compared first: a failure here points to the fight itself, a failure
        // only on the next line to the stage.
        Assert.Equal(golden, headless.Steps);
        Assert.Equal(golden, staged.Steps);
        Assert.Equal(headless.Frames, staged.Frames);
        Assert.Equal((headless.ActorHp, headless.EnemyHp), (staged.ActorHp, staged.EnemyHp));
    }
}
