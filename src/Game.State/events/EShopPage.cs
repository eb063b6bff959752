/*
 * Selects the store page a ToShopByFromViewEvent asks for, None by default.
 */
namespace IdleGarrow.App;

/// <summary>The store's pages.</summary>
public enum EShopPage
{
    None = 0,
    PvpPack = 1,
    CyclePack = 2,
    Box = 3,
    Resources = 4,
}
