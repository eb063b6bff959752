using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Shop;

/// <summary>The stage each container shows, and what its readers (the capture toast, the battle, the hammer level-up) make of it.</summary>
public sealed class StageStateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<StageType, bool, bool, bool> Stages => new()
    {
        // stage, capture toast and sound (shop floor shown), battle stage shown, hammer level-up opens on the stage
        { StageType.None, true, true, false },
        { StageType.Main, true, false, false },
        { StageType.Battle, false, true, true },
        { StageType.PvpBattle, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void EachReaderAsksTheStageOfItsOwnContainer(StageType stage, bool toast, bool battleShown, bool inBattleScene)
    {
        var arch = new Architecture();
        // a second container on the opposite stage must not leak into the first
        var other = new Architecture();
        StageState.Of(other).Set(stage == StageType.Battle ? StageType.Main : StageType.Battle);
        StageState.Of(arch).Set(stage);
        Assert.Same(StageState.Of(arch), StageState.Of(arch));

        var sounds = new SoundSpy(arch);
        arch.RegisterUtility<IShopFloorServices>(sounds);
        var area = new GameObject("area").AddComponent<EnemyAreaController>();
        new ShopEnemyFloor(arch).OnAreaCaptured(area, 0);
        Assert.Equal(toast ? [EnemyAreaController.CaptureSound] : [], sounds.Played);

        var battle = new BattleSystem { Routines = new ManualRoutineHost() };
        arch.RegisterSystem(battle);
        Assert.Equal(battleShown, battle.IsBattleStageShown());

        GearViewServices.Register(arch);
        Assert.Equal(inBattleScene, RefreshPlaces.Of(arch).IsInBattleScene.Get());
        Assert.Equal(stage, StageState.Of(arch).Current);
    }

    [Fact]
    public void WithoutAContainerTheStateStaysAtNone()
    {
        var detached = StageState.Of(null);
        detached.Set(StageType.Battle);
        Assert.Equal(StageType.None, StageState.Of(null).Current);
    }

    private sealed class SoundSpy(IArchitecture arch) : ContainerShopFloorServices(arch)
    {
        public List<string> Played { get; } = [];

        public override void PlaySound(string name, Vector3 position) => Played.Add(name);
    }
}
