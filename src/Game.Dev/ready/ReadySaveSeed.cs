using IdleGarrow.Battle;
using IdleGarrow.Daily;
using IdleGarrow.Shop;
using Keelwork;

namespace IdleGarrow.Dev;

/// <summary>
/// The ready saves' part before the first level loads: a fresh save moves to the level the street fight's or the
/// daily features' ready save asked for. Each of them puts this one seed in the container when it is installed.
/// </summary>
public sealed class ReadySaveSeed : IShopStartSeed
{
    /// <summary>Puts the seed in <paramref name="architecture"/> unless one is there already.</summary>
    public static void Install(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        if (architecture.GetUtility<IShopStartSeed>() is null)
            architecture.RegisterUtility<IShopStartSeed>(new ReadySaveSeed());
    }

    public void BeforeFirstLoad(IArchitecture architecture)
    {
        BattleReadySave.SeedLevel(architecture);
        DailyReadySave.SeedLevel(architecture);
    }
}
