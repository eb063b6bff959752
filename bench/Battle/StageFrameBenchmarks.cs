using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Battle;

/// <summary>
/// The street fight as drawn from the shipped content on a headless host (the renderer off, so the figures are the
/// CPU's: scene walk, rigs, tweens, HP bars, jump tips, the HUD's layout and draw list): a whole engine frame while
/// the fight runs on the stage with the HUD open, and loading the stage of a level and unloading it again. The fight
/// frame has the stage a long run shows: hero with pet and vehicle, enemy, the current treasure guard, three graves
/// and two guards' bodies over the four scrolling layers; graves and bodies that scrolled off are laid again.
/// </summary>
[MemoryDiagnoser]
public class StageFrameBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private BattleSystem battle = null!;
    private BattleStagePresentation stage = null!;
    private BattleFighter actor = null!;
    private BattleFighter enemy = null!;
    private int fights;
    private long frames;
    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost(1.0 / 60);
        host.Runtime.Rendering.Renderer = null;
        ContentServices.Current.LoadAssetAtPath = BuiltContentAssets.Load;
        ContentAssets.ClearLoadCache();
        TableLoader.LoadLaunchTablesNow();
        TableLoader.LoadLanguageTable();
        BattleSimulator.LogFinish = false;
        container = BenchArchive.NewContainer();
        Architecture.CurrentArchitecture = container; // the stage's HP bars and tips find their systems through it
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        // the fight's jump tips are shown by the floor's tip system, which the game has made by then
        container.GetSystem<FloatTipSystem>();
        var ui = new UISystem();
        container.RegisterSystem(ui);
        // the tip templates (HP bars, jump tips) are code, registered before the preload store is filled, as the
        // game's start does (without them the fight showed neither)
        IdleGarrow.Shop.FloatTipTemplates.EnsureRegistered();
        IdleGarrow.Battle.PreloadTemplates.RegisterAll();
        PreloadResourceData.InitData();
        if (PreloadResourceData.battleJumpItemPrefab is null || PreloadResourceData.battleHpBarItemPrefab is null)
            throw new InvalidOperationException("the fight's tip templates are not registered");
        stage = new BattleStagePresentation();
        battle = new BattleSystem { Presentation = stage };
        container.RegisterSystem(battle);
        var gear = container.GetSystem<BattleGearSystem>();
        gear.ChangeCurrentBattlePet(gear.AddBattlePet("1", 1));
        gear.AddVehicles("1");
        gear.ChangeCurrentVehiclesId("1");
        container.RegisterEvent<IdleGarrow.App.EndFightEvent>(_ => fights++);
        if (!stage.LoadStage("street_1"))
            throw new InvalidOperationException("the street stage does not load from the content build (run the test build first)");
        stage.Show(true);
        BattleViewTemplates.EnsureRegistered();
        if (ui.OpenPanel<BattleView>() is null)
            throw new InvalidOperationException("the fight's HUD did not open");
        StartFight();
        if (stage.Actor?.GetPetController() is null || stage.Actor.GetVehiclesController() is null)
            throw new InvalidOperationException("the hero's pet or vehicle is not on the stage");
        LayGravesAndBodies();
        host.RunFrames(120);
    }

    // what a run leaves on the street: two looted guards' bodies, three graves and the next guard
    private void LayGravesAndBodies()
    {
        while (stage.Bodies.Count < 2)
        {
            battle.GenerateTreasureEnemy();
            battle.ShowTreasureEnemyDead();
        }
        while (stage.Graves.Count < 3)
            stage.Stage(BattleStageObject.Grave);
        if (stage.CurrentTreasureEnemy is null)
            battle.GenerateTreasureEnemy();
    }

    private static BattleFighter Fighter(BattleSideType side, float hp, float atk)
    {
        var data = new PropertyData();
        data.SetPropertyValue(CharacterProperty.Hp, hp);
        data.SetPropertyValue(CharacterProperty.Atk, atk);
        data.SetPropertyValue(CharacterProperty.Critical, 0.2f);
        data.SetPropertyValue(CharacterProperty.Combo, 0.2f);
        return new BattleFighter(side, data);
    }

    // fresh fighters at full health on the stage, and the fight started
    private void StartFight()
    {
        actor = Fighter(BattleSideType.Actor, 1_000_000, 40);
        enemy = Fighter(BattleSideType.Enemy, 1_000_000, 30);
        battle.PlaceFighters(actor, enemy);
        stage.PlaceActor(actor, null);
        stage.Stage(BattleStageObject.RemoveEnemy);
        stage.Stage(BattleStageObject.Enemy, enemy);
        battle.attackController = actor;
        battle.hitController = enemy;
        var s = seed++;
        battle.NowMilliseconds = () => s;
        battle.ExecuteCommand(BattleCommandType.Attack, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// fights ended during the run: " + fights + " in " + frames + " frames; state " + battle.currentBattleState);
        stage.UnloadStage();
        Architecture.CurrentArchitecture = null;
        BattleSimulator.LogFinish = true;
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>One engine frame of a running fight: ten stage objects, HP bars, tips and the HUD (target under 0.5 ms, 0 B).</summary>
    [Benchmark]
    public void FightFrameWithTheHud()
    {
        var before = fights;
        frames++;
        host.Step();
        if (fights != before)
            StartFight(); // a fight ends every few hundred frames; the next starts at once (that frame places two fighters)
        if (stage.Graves.Count < 3 || stage.Bodies.Count < 2)
            LayGravesAndBodies();
    }

    /// <summary>
    /// Not a benchmark (<c>--fight-frame-allocations [frames]</c>): the bytes each frame of the running fight allocates
    /// on the main thread, the frames that start a fight apart, as a count of frames by size.
    /// </summary>
    public static void PrintFrameAllocations(int frameCount)
    {
        var b = new StageFrameBenchmarks();
        b.Setup();
        try
        {
            var steady = new SortedDictionary<long, int>();
            var starts = new SortedDictionary<long, int>();
            var allocating = new List<(int Frame, long Bytes)>();
            long steadyBytes = 0, steadyFrames = 0;
            for (var i = 0; i < frameCount; i++)
            {
                // the engine frame alone: the next fight's start and the graves laid again are the benchmark's staging
                var fightsBefore = b.fights;
                var before = GC.GetAllocatedBytesForCurrentThread();
                b.host.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var into = b.fights != fightsBefore ? starts : steady;
                if (b.fights != fightsBefore)
                    b.StartFight();
                if (b.stage.Graves.Count < 3 || b.stage.Bodies.Count < 2)
                    b.LayGravesAndBodies();
                into[bytes] = into.GetValueOrDefault(bytes) + 1;
                if (bytes > 0)
                    allocating.Add((i, bytes));
                if (into == steady)
                {
                    steadyBytes += bytes;
                    steadyFrames++;
                }
            }
            Console.WriteLine($"frames of a running fight: {steadyFrames}, {steadyBytes} B in all ({(double)steadyBytes / Math.Max(1, steadyFrames):0.##} B a frame)");
            foreach (var (bytes, n) in steady)
                Console.WriteLine($"  {bytes,8} B: {n} frames");
            Console.WriteLine("frames that ended a fight:");
            foreach (var (bytes, n) in starts)
                Console.WriteLine($"  {bytes,8} B: {n} frames");
            Console.WriteLine("allocating frames (frame: bytes): " + string.Join(", ", allocating.Select(a => a.Frame + ": " + a.Bytes)));
        }
        finally
        {
            b.Cleanup();
        }
    }

    /// <summary>
    /// The frame that starts the next fight: two fighters placed, the fight planned, the first attack begun, and that
    /// frame stepped (so the HP bars and tips it shows are stepped too, as in the game, and do not pile up).
    /// </summary>
    [Benchmark]
    public void StartTheNextFight()
    {
        StartFight();
        host.Step();
    }

    /// <summary>A level's stage built from its template and destroyed again (target under 150 ms).</summary>
    [Benchmark]
    public bool LoadAndUnloadTheStage()
    {
        var loaded = stage.LoadStage("street_2");
        stage.UnloadStage();
        return loaded;
    }
}
