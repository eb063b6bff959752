using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>What a customer's hit asks of the shop.</summary>
public interface ICustomerCombatEconomy
{
    /// <summary>The customers' attack ability as a factor (1 without it).</summary>
    float CustomerAttackFactor();

    /// <summary>Whether furniture <paramref name="furnitureId"/> is at its highest level.</summary>
    bool IsFurnitureAtTop(string furnitureId);

    /// <summary>The scene's factor for a weapon whose furniture is at its top.</summary>
    float MaxLevelWeaponRate { get; }
}

/// <summary>The game's answers: the boost system's attack ability, the furniture system and the level scene.</summary>
public sealed class ContainerCustomerCombatEconomy(IArchitecture architecture) : ICustomerCombatEconomy
{
    private AdditionSystem? addition;
    private FurnitureSystem? furniture;

    public float CustomerAttackFactor()
    {
        var value = (addition ??= architecture.GetSystem<AdditionSystem>(autoCreate: false))?.GetIdleAbilityValue(EIdleAbilityType.CustomerAtk) ?? 1f;
        return value > 0f ? value : 1f;
    }

    public bool IsFurnitureAtTop(string furnitureId) =>
        (furniture ??= architecture.GetSystem<FurnitureSystem>(autoCreate: false))?.CheckFurnitureLevelMax(furnitureId) ?? false;

    public float MaxLevelWeaponRate => SceneStaticObjectController.Of(architecture)?.maxFurnitureLevelWeaponRate ?? 2f;
}
