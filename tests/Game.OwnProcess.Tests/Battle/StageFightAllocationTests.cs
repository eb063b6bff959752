using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Battle;

/// <summary>
/// A fight drawn on the stage, counted byte by byte on the main thread once its pools are filled. It runs in a test
/// process of its own (see this project's AssemblyInfo.cs): beside the game tests, a pool the whole process shares
/// could be emptied by another test's collection and refilled inside a measured frame (one run in several saw 7 KB).
/// </summary>
public sealed class StageFightAllocationTests : IDisposable
{
    public StageFightAllocationTests()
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

    [Fact]
    public void AFightDrawnOnTheStageAllocatesNothingFromItsThirdTurnUntilItsEnd()
    {
        using var engine = new HeadlessHost(1.0 / 30);
        var container = new Architecture();
        var routines = new HostLoopRoutineHost(container.GetSystem<HostLoopSystem>());
        var stage = new BattleStagePresentation();
        var battle = new BattleSystem { Routines = routines, ChanceSource = new SeededSource(0), Presentation = stage };
        container.RegisterSystem(battle);
        Assert.True(stage.LoadStage("street_1"));
        stage.Show(true);
        var ended = 0;
        container.RegisterEvent<IdleGarrow.App.EndFightEvent>(_ => ended++);
        var attack = battle.GetCommand<AttackCmd>(BattleCommandType.Attack)!;

        // the bytes of the frames a fight's turns run in, from its third turn to the frame before it is decided
        (long Bytes, int Frames, int Turns) Fight(int seed)
        {
            var (actor, enemy) = FightTests.LineUp("full");
            battle.PlaceFighters(actor, enemy);
            stage.PlaceActor(actor, null);
            stage.Stage(BattleStageObject.RemoveEnemy);
            stage.Stage(BattleStageObject.Enemy, enemy);
            battle.attackController = actor;
            battle.hitController = enemy;
            battle.NowMilliseconds = () => seed;
            var before = ended;
            battle.ExecuteCommand(BattleCommandType.Attack, null);
            long bytes = 0;
            var frames = 0;
            for (var i = 0; ended == before && i < 200_000; i++)
            {
                var turn = attack.CurrentTurnCount;
                var start = GC.GetAllocatedBytesForCurrentThread();
                engine.Step();
                var spent = GC.GetAllocatedBytesForCurrentThread() - start;
                if (turn >= 3 && ReferenceEquals(battle.CurrentCommand, attack))
                {
                    bytes += spent;
                    frames++;
                }
            }
            Assert.Equal(before + 1, ended);
            return (bytes, frames, attack.CurrentTurnCount);
        }

        // the first fights fill the pools (tweens, bursts, bullets, task states, hand materials, state names); the
        // presentation's draws go on from there, so the measured fights are not the same fights again
        int[] seeds = [0, 1, 8764];
        foreach (var seed in seeds)
            Fight(seed);
        foreach (var seed in seeds)
        {
            var (bytes, frames, turns) = Fight(seed);
            Assert.True(turns > 10 && frames > 300, $"seed {seed}: a fight of {turns} turns in {frames} frames is too short to tell");
            Assert.Equal((seed, 0L), (seed, bytes));
        }
        stage.UnloadStage();
    }
}
