namespace IdleGarrow.Battle;

/// <summary>
/// The least shop level the street fight's HUD takes for its buttons' rules (the developer host's auto-loot run lifts
/// it to show the automatic-loot button at once). Without one in the container (the player's game) the HUD takes the
/// save's level.
/// </summary>
public interface IBattleHudShopLevel
{
    int AtLeast { get; }
}
