using Garrow.Engine;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The developer option <c>--game-combat-rush</c>: from the level start, an armed customer with a strong shipped
/// weapon walks in from the door every 2 s until every area is captured, so a whole fight (captures, the boss and
/// its bar, flags and guards) plays out within a minute. It changes no save rule; the captures are saved as usual.
/// </summary>
public sealed class CombatRush : Component
{
    public const string Option = "--game-combat-rush";
    public const float Interval = 2f;
    public const string Weapon = "1013";
    public const int Health = 300;
    public const string Template = "Customer_Man";

    private float clock = Interval;

    /// <summary>Starts the rush in every level's start of <paramref name="architecture"/> (the developer host installs it for the option).</summary>
    public static void Install(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        if (architecture.GetUtility<IShopLevelStartExtra>() is null)
            architecture.RegisterUtility<IShopLevelStartExtra>(new LevelStart());
    }

    // the level start's part: the rush on the level scene's static objects, once per scene
    private sealed class LevelStart : IShopLevelStartExtra
    {
        public void LevelStarted(SceneStaticObjectController scene)
        {
            ArgumentNullException.ThrowIfNull(scene);
            if (scene.GetComponent<CombatRush>() is null)
                scene.GameObject.AddComponent<CombatRush>();
        }
    }

    protected override void Update()
    {
        clock += EngineTime.DeltaTime;
        if (clock < Interval)
            return;
        clock = 0f;
        if (IdleEnemySystem.Of(ArchitectureScope.Of(this)) is not { } enemies || enemies.GetSystem<CharacterSystem>(autoCreate: false) is not { } characters)
            return;
        if (enemies.GetTotalAreaCount() == 0 || enemies.Floor.GetCurrentAreaIndex() >= enemies.GetTotalAreaCount())
            return;
        if (IdleEquipmentTemplateByte.Instance?.Tem(Weapon) is not { } gun || GetComponent<SceneStaticObjectController>() is not { } scene || scene.customerBornPoints.Count == 0)
            return;
        var door = scene.customerBornPoints[characters.Random.Range(0, scene.customerBornPoints.Count)].Position;
        characters.AddArmedCustomer(Template, door, gun, Health);
    }
}
