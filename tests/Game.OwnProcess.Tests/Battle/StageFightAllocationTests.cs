using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Battle;

/// <summary>
/// A fight drawn on the stage, counted byte by byte on the main thread once its pools are filled. It runs in a test
/// process of its own (see this project's AssemblyInfo.cs): beside the game tests, a pool the whole process shares
/// could be emptied by another test's collection and refilled inside a measured frame (one run in several saw 7 KB).
/// The fighters' damage numbers and HP bars are shown and counted with the rest.
/// </summary>
public sealed class StageFightAllocationTests : IDisposable
{
    public StageFightAllocationTests()
    {
        BattleConfig.Override = new GameConfig();
        BattleTables.Equipment();
        Tables.ShippedContent.UseShippedAssets();
        TableLoader.LoadLanguageTable(); // the labels' words
        BattleSimulator.LogFinish = false;
    }

    public void Dispose()
    {
        BattleConfig.Override = null;
        BattleSimulator.LogFinish = true;
        BattleTables.Forget();
        Architecture.CurrentArchitecture = null;
    }

    [Fact]
    public void AFightDrawnOnTheStageAllocatesNothingFromItsThirdTurnUntilItsEnd()
    {
        using var engine = new HeadlessHost(1.0 / 30);
        var container = new Architecture();
        // the damage numbers and HP bars over the fighters, as the game shows them: the floor's tip system and the
        // tip templates (without them the stage shows neither, and their bytes went uncounted)
        Architecture.CurrentArchitecture = container;
        container.GetSystem<FloatTipSystem>();
        IdleGarrow.Shop.FloatTipTemplates.FillPreloadStore();
        var labels = BattleJumpLabels.Of(container)!;
        var routines = new HostLoopRoutineHost(container.GetSystem<HostLoopSystem>());
        var stage = new BattleStagePresentation();
        var battle = new BattleSystem { Routines = routines, ChanceSource = new SeededSource(0), Presentation = stage };
        container.RegisterSystem(battle);
        Assert.True(stage.LoadStage("street_1"));
        stage.Show(true);
        var ended = 0;
        container.RegisterEvent<IdleGarrow.App.EndFightEvent>(_ => ended++);
        var attack = battle.GetCommand<AttackCmd>(BattleCommandType.Attack)!;
        var allocating = new List<string>();

        // the bytes of the frames a fight's turns run in, from its third turn to the frame before it is decided
        (long Bytes, int Frames, int Turns, int Labels) Fight(int seed)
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
            var shown = 0;
            for (var i = 0; ended == before && i < 200_000; i++)
            {
                var turn = attack.CurrentTurnCount;
                var labelsBefore = labels.Shown;
                var start = GC.GetAllocatedBytesForCurrentThread();
                engine.Step();
                var spent = GC.GetAllocatedBytesForCurrentThread() - start;
                if (turn >= 3 && ReferenceEquals(battle.CurrentCommand, attack))
                {
                    bytes += spent;
                    frames++;
                    shown += labels.Shown - labelsBefore;
                    if (spent > 0)
                        allocating.Add($"{spent} B ({labels.Shown - labelsBefore} numbers)");
                }
            }
            Assert.Equal(before + 1, ended);
            return (bytes, frames, attack.CurrentTurnCount, shown);
        }

        // the first fights fill the pools (tweens, bursts, bullets, task states, hand materials, state names); the
        // presentation's draws go on from there, so the measured fights are not the same fights again
        // and the numbers' texts are each made once: the whole numbers below 1000 these line-ups hit and heal for
        for (var n = 1; n < 1000; n++)
        {
            IdleGarrow.Shop.BattleJumpTip.SignedText(n);
            IdleGarrow.Shop.BattleJumpTip.SignedText(-n);
        }
        int[] seeds = [0, 1, 8764];
        foreach (var seed in seeds)
            Fight(seed);
        foreach (var seed in seeds)
        {
            allocating.Clear();
            var (bytes, frames, turns, shown) = Fight(seed);
            Assert.True(turns > 10 && frames > 300, $"seed {seed}: a fight of {turns} turns in {frames} frames is too short to tell");
            Assert.True(shown > 10, $"seed {seed}: {shown} damage numbers shown in the measured frames");
            Assert.True(bytes == 0, $"seed {seed}: {bytes} B in the frames " + string.Join(", ", allocating));
        }
        stage.UnloadStage();
    }
}
