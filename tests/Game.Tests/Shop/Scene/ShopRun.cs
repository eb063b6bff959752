using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.App.Startup;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>
/// One start of the game into the shop over a data folder: the start-up as the executable runs it, with the shop's
/// start hook, headless. <see cref="Seed"/> writes a save for the next start over the same folder.
/// </summary>
internal sealed class ShopRun : IDisposable
{
    private readonly Func<string, Type, object?>? previousResolver = EngineServices.Current.AssetResolver;

    /// <summary>A start over <paramref name="dataDir"/> with the shop's start hook, or <paramref name="startHook"/> (a showcase that runs the shop's own start); with the shipped guides when <paramref name="withGuides"/>.</summary>
    public ShopRun(string dataDir, IGameStartHook? startHook = null, bool withGuides = false, IdleGarrow.Progress.GuideConfig? guides = null)
    {
        ResetShopStatics();
        Run = new StartupRun(dataDir, startHook: startHook ?? new ShopStartHook(), withGuides: withGuides, guides: guides);
        // as the executable's entry does: the start-up's object outlives the level scene's single load
        EngineObject.DontDestroyOnLoad(Run.Controller.GameObject);
        ShopStartHook.InstallScenePlaces(Run.Container);
        ShopStartHook.InstallAssetResolver();
    }

    public StartupRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public IArchitecture Container => Run.Container;

    public GameSceneController Flow => GameSceneController.Of(Container)!;

    /// <summary>The scene flow's stage and flags in this start's container.</summary>
    public StageState Stage => StageState.Of(Container);

    public SceneFurnituresController Furnitures => SceneFurnituresController.Of(Container)!;

    public CameraController CameraController => CameraController.Of(Container)!;

    public Camera Camera => CameraController.TouchCamera!;

    public FloatView? Panel => Container.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<FloatView>();

    public UserDataSystem User => Container.GetSystem<UserDataSystem>();

    public FurnitureDataT Record(string id) => ShopEconomy.For(Container).GetFurnitureData(id)!;

    /// <summary>The wall clock of a run at its own pace: fixed at the start and moved by game time.</summary>
    public static readonly DateTime OwnPaceClockStart = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Makes the run the same play on every machine, before <see cref="StartShop"/>: as the executable's headless runs,
    /// a frame that waits for work on a worker (the start-up's folder steps, a record's write, a bundle read) holds
    /// until it is done, so the start-up spends the same frames however busy the machine is; every frame counts as
    /// calm (a frame the machine makes slow would put a repeat task off); the wall clock moves with game time; the
    /// floor's rolls follow <paramref name="seed"/> instead of the process's shared generator, which the other tests
    /// of the process draw from too.
    /// </summary>
    public void PlayAtItsOwnPace(int seed)
    {
        Host.Runtime.HoldsFramesForWork = true;
        Container.GetSystem<Keelwork.TimerSystem>().FrameElapsedSource = static () => 0;
        ServerTime.Instance.LocalClock = static () => OwnPaceClockStart.AddSeconds(EngineRuntime.CurrentOrNull is null ? 0 : EngineTime.Time);
        ShopRolls.Of(Container).Reseed(seed);
    }

    /// <summary>Runs the start-up and the shop's start to the first free frame (the loading view closed).</summary>
    public void StartShop()
    {
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        var stage = Host.Runtime.HoldsFramesForWork ? RunToEndAtItsOwnPace() : Run.RunToEnd();
        Assert.True(stage == GameStartStage.GameReady, "start-up ended at " + stage + ":\n" + string.Join("\n", log.Lines.TakeLast(25).Select(l => l.Text)));
        Assert.True(GameSceneController.Of(Container) is not null, "no scene flow");
        Assert.True(Flow.LevelStarted, "the level did not start");
        // the loading view closes a second after the level start; the first drawn frame follows
        Host.RunFrames(70);
    }

    /// <summary>The most frames a start-up at its own pace may take (it takes under 200).</summary>
    public const int OwnPaceStartFrames = 3000;

    // a start-up whose frames wait for their work ends at the same frame however slow the machine: it is bounded by
    // its frames, not by the wall clock, which a loaded machine would run out before the start-up ends
    private GameStartStage RunToEndAtItsOwnPace()
    {
        for (var frame = 0; frame < OwnPaceStartFrames && Run.Controller.Stage is not (GameStartStage.GameReady or GameStartStage.Stopped); frame++)
        {
            Host.Step();
            if (Run.Controller.Stage is GameStartStage.SigningIn)
                Thread.Yield();
        }
        Host.RunFrames(3);
        return Run.Controller.Stage;
    }

    /// <summary>Changes the saved state of the running level and writes every model, for the next start.</summary>
    public void Seed(double coin, params (string Id, int Level, int[] States)[] pieces)
    {
        var user = Container.GetModel<UserDataModel>()!;
        user.ChangeCoin(coin - user.GetUserData().Coin);
        foreach (var (id, level, states) in pieces)
        {
            var record = Record(id);
            record.Level = level;
            for (var i = 0; i < states.Length; i++)
                record.Parts[i].State = states[i];
        }
        Container.GetModel<SceneModel>()!.Save();
        Container.GetSystem<SaveDataSystem>().ForceUploadData();
        Host.RunFrames(3);
    }

    /// <summary>A press and release at a world point, as a finger would (two frames).</summary>
    public void Tap(Vector3 world)
    {
        var screen = Camera.WorldToScreenPoint(world);
        Host.Input.MoveTo(screen);
        Host.Input.Press(screen);
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public FurnitureController Piece(string id) => Furnitures.GetFurnitureController(id)!;

    public void Dispose()
    {
        Run.Dispose();
        EngineServices.Current.AssetResolver = previousResolver;
        ResetShopStatics();
    }

    private static void ResetShopStatics()
    {
        // each start preloads as a new process would
        IdleGarrow.Tables.PreloadResourceData._isInit = false;
    }
}
