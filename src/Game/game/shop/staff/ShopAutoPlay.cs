/*
 * Plays the shop by itself through the handlers that taps reach. Update waits out the action
 * interval, gives a level change the first claim on the turn, then tries a fixed chain of handlers
 * and stops at the first that reports success. Each handler looks its system up without creating
 * it, so a system that is not there simply makes the handler answer false and the next one gets
 * the turn. Every success raises one of the counters, which other code can read but not set.
 */
using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The developer option "--game-autoplay": plays the shop as a new player would, one action every half second,
/// through the handlers taps reach: opens packed parts and packed hires, collects tip piles, buys the cheapest
/// unlock or level of a piece when the coin covers it, and buys affordable level bonuses.
/// </summary>
public sealed partial class ShopAutoPlay : Component
{
    public const string Option = "--game-autoplay";
    public const float ActionSeconds = 0.5f;

    private float _clock;

    /// <summary>The actions taken so far, by kind (the closing log line and tests read them).</summary>
    public int Unpacked { get; private set; }
    public int Hired { get; private set; }
    public int Collected { get; private set; }
    public int Upgrades { get; private set; }
    public int Bonuses { get; private set; }

    /// <summary>The container played; the game's unless set.</summary>
    public IArchitecture? Architecture { get; set; }

    protected override void Update()
    {
        // The clock restarts from zero and drops the overshoot, so the real pace depends on the
        // frame time: with frames of 0.2 s the clock reads 0.2, 0.4, 0.6 and an action comes every
        // 0.6 s.
        _clock += EngineTime.DeltaTime;
        if (_clock < ActionSeconds)
            return;
        _clock = 0f;
        var arch = Architecture ?? GameArchitecture.Interface;
        // Asked before the furniture check, so a level change can take the turn even while no
        // scene controller is current.
        if (arch is not null && PlayLevelChange(arch))
            return;
        if (arch is null || SceneFurnituresController.Current is not { } furnitures)
            return;
        try
        {
            // Short-circuiting makes this one action per turn, and the order is the priority:
            // unpacking, hiring and collecting come before anything that spends coin.
            _ = TapPackedPart(arch, furnitures) || TapPackedStaff(arch) || CollectPile(arch) || BuyCheapestPiece(arch, furnitures) || BuyBonus(arch);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(ShopAutoPlay), "an autoplay action failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private bool TapPackedPart(IArchitecture arch, SceneFurnituresController furnitures)
    {
        foreach (var piece in furnitures.furnitures)
        {
            if (piece is null)
                continue;
            foreach (var part in piece.furnitureParts)
            {
                // The part is tapped only after its own check passes, and only an Unpacked result
                // counts; any other result moves on to the next part.
                if (part is not null && part.CheckCanUnPack() && ShopEconomy.For(arch).DoFurniturePartSelected(part) == PartPickResult.Unpacked)
                {
                    Unpacked++;
                    return true;
                }
            }
        }
        return false;
    }

    private bool TapPackedStaff(IArchitecture arch)
    {
        if (arch.GetSystem<CharacterSystem>(autoCreate: false) is not { } characters)
            return false;
        foreach (var c in characters.GetEmployeeList())
        {
            if (c is EmployeeController { IsClickable: true } e && e.OnClick())
            {
                Hired++;
                return true;
            }
        }
        // Reached only when no employee accepted a tap; carriers add to the same counter.
        foreach (var c in characters.GetCarryNpcList())
        {
            if (c is CarryNpcController { IsClickable: true } carrier && carrier.OnClick())
            {
                Hired++;
                return true;
            }
        }
        return false;
    }

    private bool CollectPile(IArchitecture arch)
    {
        if (arch.GetSystem<ZombieDropSystem>(autoCreate: false) is not { } drops)
            return false;
        foreach (var pile in drops.GetDropList())
        {
            // Returning right after a tap that worked also ends the walk over the list, which the
            // tap may have changed.
            if (pile.OnClick())
            {
                Collected++;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Finds the lowest price first and checks the coin once, for that price alone: if the cheapest
    /// piece is too dear, so are the others.
    /// </summary>
    private bool BuyCheapestPiece(IArchitecture arch, SceneFurnituresController furnitures)
    {
        var economy = ShopEconomy.For(arch);
        string? cheapest = null;
        var best = double.MaxValue;
        foreach (var piece in furnitures.furnitures)
        {
            // Pieces without a record or already at the top level are no candidates; if none is
            // left, cheapest stays null and nothing is bought.
            if (piece is null || economy.GetFurnitureData(piece.furnitureId) is not { } record || record.Level >= economy.MaxLevel)
                continue;
            var price = economy.GetFurnitureLevelUpCost(piece.furnitureId, out _);
            // The strict comparison keeps the first of equal prices: with 50, 30, 30 the second
            // piece wins.
            if (price < best)
            {
                best = price;
                cheapest = piece.furnitureId;
            }
        }
        // Comparing with true makes a missing user data system count as not enough coin.
        if (cheapest is null || arch.GetSystem<UserDataSystem>(autoCreate: false)?.CheckCoin(best) != true)
            return false;
        // Level 0 is a piece not yet unlocked, which takes the unlock call instead of the upgrade
        // call.
        if (economy.GetFurnitureData(cheapest)!.Level == 0)
            economy.DoFurnitureUnlock(cheapest);
        else if (!economy.DoFurnitureUpgrade(cheapest))
            return false;
        Upgrades++;
        // The record is looked up again here, so the line gives the level after the purchase.
        TaggedLog.Info(nameof(ShopAutoPlay), "bought piece " + cheapest + " level " + economy.GetFurnitureData(cheapest)!.Level + " for " + best);
        return true;
    }

    private bool BuyBonus(IArchitecture arch)
    {
        if (arch.GetSystem<SceneSystem>(autoCreate: false) is not { } values || arch.GetSystem<SceneBounsUpgradeSystem>(autoCreate: false) is not { } bonuses)
            return false;
        // Offers are tried in list order, not by price; a refused one is passed over and the first
        // accepted one ends the turn.
        foreach (var offer in values.GetAllUnboughtBouns())
        {
            if (bonuses.BuyBouns(offer.Id))
            {
                Bonuses++;
                TaggedLog.Info(nameof(ShopAutoPlay), "bought level bonus " + offer.Id);
                return true;
            }
        }
        return false;
    }
}
