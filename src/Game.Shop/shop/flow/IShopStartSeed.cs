using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A change to the save made before the first level scene loads, after the start-up has read it (the developer
/// host's ready saves move a fresh save to the level they need). The shop's start asks the container for one; without
/// one (the player's game) it loads the save as it is.
/// </summary>
public interface IShopStartSeed
{
    /// <summary>Runs once, right before the first load of the main scene.</summary>
    void BeforeFirstLoad(IArchitecture architecture);
}
