namespace IdleGarrow.Shop;

/// <summary>
/// Something a host adds to each level's start, once the level scene's static objects are there (the developer
/// host's combat rush). The zombie areas' start asks the container for one; without one (the player's game) nothing
/// is added.
/// </summary>
public interface IShopLevelStartExtra
{
    /// <summary>Called in each level's start, after the combat view is in place and before the areas are drawn.</summary>
    void LevelStarted(SceneStaticObjectController scene);
}
