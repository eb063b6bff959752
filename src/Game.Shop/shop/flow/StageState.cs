using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Which stage one container shows (the shop floor, the street-fight stage or the arena lobby) and the scene flow's
/// other flags of that container. The scene flow's stage switches set the stage; the idle events, the enemy floor,
/// the battle and the arena read it from their own container, so a second container (a test's, a showcase's) has a
/// stage of its own. <see cref="GameSceneController.currentStage"/> is this state in the game's container.
/// </summary>
public sealed class StageState
{
    /// <summary>True from the start of a level change until the new scene has loaded (the save system writes nothing).</summary>
    public bool isChangeLevel;

    /// <summary>True while a level starts under the opening animation or a held start dialogue.</summary>
    public bool isDialogueAnimation;

    /// <summary>The argument of the last <see cref="GameSceneController.DoAfterLevelLoad"/>: the level was already the player's at start.</summary>
    public bool isCurrentScene;

    /// <summary>The arena lobby's sorting order when the lobby was entered; given back to it when an arena fight ends.</summary>
    public int pvpMainViewLayer;

    /// <summary>Debug switch of the developer panel: a rewarded video counts as watched at once (only with the developer setting on).</summary>
    public bool debugNoAds;

    /// <summary>
    /// The flow's hold on every actor of the container (the opening, a held start dialogue, an event tree's actor
    /// control); each character system's own <see cref="CharacterSystem.banActorBehavior"/> holds its actors too.
    /// </summary>
    public bool banActorBehavior;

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
