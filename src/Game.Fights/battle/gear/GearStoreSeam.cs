using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// What the fights, the gear and the arena ask of the store, which sits above them: the packs offered after a fight
/// or with the hammer, the box purchase and the VIP level. The store answers (<c>StoreFights</c>, registered with the
/// game's roots); without it no pack is offered, a box buy answers "no info" and the VIP level reads 0.
/// </summary>
public interface IFightsStore
{
    /// <summary>The gear pack offered after a lost fight ("" for none).</summary>
    string GearPackId();

    /// <summary>The hammer-level pack on offer ("" for none).</summary>
    string HammerLevelPackId();

    /// <summary>Opens the gear pack's detail after a lost fight.</summary>
    void OpenDefeatPack(string packId);

    /// <summary>Opens the hammer-level pack's detail.</summary>
    void OpenHammerLevelPack(string packId);

    /// <summary>Shows the hammer-level pack <paramref name="packId"/> in the hammer upgrade view's pack slot (the store's widget).</summary>
    void ShowHammerLevelPack(Garrow.Engine.GameObject slot, string packId);

    /// <summary>The arena pack on offer ("" for none).</summary>
    string ArenaPackId();

    /// <summary>Opens the arena pack's detail for a quick buy (after a lost duel).</summary>
    void OpenArenaPack(string packId);

    /// <summary>Buys a box with diamonds: the store's buy result (an <c>EBuyItemDiamondResult</c>).</summary>
    int BuyBox(string boxId);

    int VipLevel();
}

/// <summary>Finds the store's answers to the fights in a container.</summary>
public static class FightsStore
{
    public static IFightsStore? Of(IArchitecture? architecture) => architecture?.GetUtility<IFightsStore>();
}
