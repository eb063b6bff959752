using System.Globalization;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The autoplay's roll seed: "--game-autoplay-seed N" picks the seed of the floor's rolls (every stream of
/// <see cref="ShopRolls"/>), so play-throughs can be repeated with several seeds.
/// </summary>
public sealed partial class ShopAutoPlay
{
    public const string SeedOption = "--game-autoplay-seed";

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
}
