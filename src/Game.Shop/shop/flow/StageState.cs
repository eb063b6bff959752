using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Which stage one container shows: the shop floor, the street-fight stage or the arena lobby. The scene flow's
/// stage switches set it; the idle events, the enemy floor, the battle and the arena read it from their own
/// container, so a second container (a test's, a showcase's) has a stage of its own.
/// <see cref="GameSceneController.currentStage"/> is this state in the game's container.
/// </summary>
public sealed class StageState
{
    /// <summary>The stage on screen; <see cref="StageType.None"/> until the first scene load starts.</summary>
    public StageType Current { get; private set; }

    /// <summary>
    /// The shop floor is what the player sees: the main stage, or no stage yet (a container whose scene flow never
    /// started, where the shop is all there is). The idle events' detail view and the capture toast show only then.
    /// </summary>
    public bool ShopShown => Current is StageType.Main or StageType.None;

    /// <summary>The street-fight stage is what the player sees, or no stage yet (headless fights count as shown).</summary>
    public bool BattleShown => Current is StageType.Battle or StageType.None;

    /// <summary>Moves to <paramref name="stage"/>.</summary>
    public void Set(StageType stage) => Current = stage;

    /// <summary>The state of <paramref name="architecture"/>, made on first ask; without a container, a state that stays at <see cref="StageType.None"/>.</summary>
    public static StageState Of(IArchitecture? architecture) =>
        architecture is null ? new StageState() : architecture.GetOrRegisterUtility(static () => new StageState());
}
