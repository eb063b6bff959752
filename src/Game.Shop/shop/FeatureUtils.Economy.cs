using IdleGarrow.Shop;
using Keelwork;

namespace IdleGarrow.State;

public static partial class FeatureUtils
{
    /// <summary>The coin the coin video offer pays now (0 before the game's boost system exists).</summary>
    public static double GetRewardCoinCount() =>
        GameArchitecture.Exists && GameArchitecture.Interface.GetSystem<AdditionSystem>(autoCreate: false) is { } addition
            ? addition.GetRewardCoinCount()
            : 0;
}
