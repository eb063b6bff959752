using System.Globalization;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The autoplay's roll seed: "--game-autoplay-seed N" picks the seed of the floor's rolls (customers, employees and
/// the customers' wishes), so play-throughs can be repeated with several seeds.
/// </summary>
public sealed partial class ShopAutoPlay
{
    public const string SeedOption = "--game-autoplay-seed";

    private IRandomSource? wishRolls;
    private FurnitureSystem? seededFurniture;

    /// <summary>Sets <see cref="RollSeed"/> from the run's arguments when they give "--game-autoplay-seed N" (a bad number is logged and ignored).</summary>
    public static void ReadSeed(ShopAutoPlay auto, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(auto);
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] != SeedOption)
                continue;
            if (int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                auto.RollSeed = seed;
            else
                TaggedLog.Error(nameof(ShopAutoPlay), SeedOption + " needs a whole number; the seed stays " + auto.RollSeed);
        }
    }

    // the wishes are drawn by the furniture system, which exists only once the game's container is up
    private void SeedWishes(IArchitecture arch)
    {
        if (rolls is null || seededFurniture is not null || arch.GetSystem<FurnitureSystem>(autoCreate: false) is not { } furniture)
            return;
        seededFurniture = furniture;
        wishRolls = furniture.Random;
        furniture.Random = rolls;
    }

    private void RestoreWishes()
    {
        if (seededFurniture is not null && ReferenceEquals(seededFurniture.Random, rolls))
            seededFurniture.Random = wishRolls!;
        seededFurniture = null;
    }
}
