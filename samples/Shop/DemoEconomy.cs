/*
 * Answers the shop's economy questions from tables that the caller fills, with furniture ids as
 * the common key between wishes, pieces, the self-service set, profits and times.
 * TryGetRequirement deals the wishes in a fixed cycle, and GetRandomFurniturePart then finds a
 * free work place for an id. Payments come back through ChangeCoin, which only adds them up, so a
 * check can compare Coin and Payments with the figures it set.
 */
using IdleGarrow.Shop;

namespace Garrow.Samples.Shop;

/// <summary>
/// An economy of fixed numbers for the demo floor and the headless checks: wishes drawn from a list, a profit and a
/// time per furniture id, abilities and attributes by value, and a wallet that only counts.
/// </summary>
public sealed class DemoEconomy : NoShopEconomy
{
    /// <summary>
    /// Only ever counts up; the remainder by Wishes.Count turns it into a list index, so wishes may
    /// be added between calls.
    /// </summary>
    private int nextWish;

    public override string CurrentLevelKey => "1";

    /// <summary>The customers the scene brings in at once.</summary>
    public int Budget { get; init; } = 2;

    public override int SceneCustomerCount => Budget;

    /// <summary>The wishes handed out in turn (id, count).</summary>
    public List<(string Id, int Count)> Wishes { get; } = new();

    public Dictionary<string, DemoFurniture> Pieces { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Auto { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Weapons { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, double> Profit { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> ProfitTime { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Abilities missing here read as 0, so the two that start at 1 have to be listed.
    /// </summary>
    public Dictionary<CustomerAbility, float> Abilities { get; } = new()
    {
        [CustomerAbility.CustomerHp] = 1f,
        [CustomerAbility.ExtraMakePerfect] = 0f,
        [CustomerAbility.FinishWeapon] = 0f,
        [CustomerAbility.ProbabilityOfTip] = 0f,
        [CustomerAbility.RateOfGivingTip] = 1f,
    };

    public Dictionary<EIdleEquipmentAttribute, int> Attributes { get; } = new();

    public double SecondProfit { get; set; } = 10;

    public override float DropCoinCountFactor => 0.6f;

    public double Coin { get; private set; }

    public int Payments { get; private set; }

    public override bool TryGetRequirement(bool ignoreAuto, out string furnitureId, out int count)
    {
        // Tries each wish at most once, so a list that is empty or all self-service ends in false
        // instead of looping. A skipped wish is used up: with wishes "1", "3", "1", "3" in Auto
        // and nextWish at 1, a call with ignoreAuto passes over index 1, returns index 2 and
        // leaves nextWish at 3.
        for (var tries = 0; tries < Wishes.Count; tries++)
        {
            var (id, n) = Wishes[nextWish++ % Wishes.Count];
            if (ignoreAuto && Auto.Contains(id))
                continue;
            (furnitureId, count) = (id, n);
            return true;
        }
        (furnitureId, count) = (string.Empty, 0);
        return false;
    }

    /// <summary>
    /// Not random: the first unused part in list order, or null for an unknown id or a fully
    /// occupied piece. The part is not marked as used here.
    /// </summary>
    public override IFurniturePart? GetRandomFurniturePart(string furnitureId)
    {
        if (!Pieces.TryGetValue(furnitureId, out var piece))
            return null;
        foreach (var part in piece.Parts)
        {
            if (!part.IsUsed)
                return part;
        }
        return null;
    }

    public override bool IsAuto(string furnitureId) => Auto.Contains(furnitureId);

    public override bool IsWeapon(string furnitureId) => Weapons.Contains(furnitureId);

    /// <summary>
    /// An id without an entry earns 1, and likewise takes a time of 1 below, so a forgotten id
    /// still gives plausible figures.
    /// </summary>
    public override double GetFurnitureProfit(string id) => Profit.GetValueOrDefault(id, 1);

    public override float GetFurnitureProfitTime(string id, bool isProtagonis) => ProfitTime.GetValueOrDefault(id, 1f);

    public override double GetAllFurnitureSecondProfit() => SecondProfit;

    public override float GetIdleAbilityValue(CustomerAbility ability) => Abilities.GetValueOrDefault(ability);

    public override int GetTotalAttributeByType(EIdleEquipmentAttribute attribute) => Attributes.GetValueOrDefault(attribute);

    /// <summary>
    /// Payments counts calls, whatever the sign or size of delta, and Coin may go below zero.
    /// </summary>
    public override void ChangeCoin(double delta)
    {
        Coin += delta;
        Payments++;
    }
}
