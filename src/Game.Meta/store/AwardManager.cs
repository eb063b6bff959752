/*
 * Pays rewards out through GameUtils before showing them, so the panel opens after the grant has
 * been made; both overloads follow this order, and a null subFrom becomes an empty string.
 */
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>Grants a reward or a list of rewards and opens the reward panel with them.</summary>
public static class AwardManager
{
    public static void Get(IArchitecture architecture, RewardItem award, int rewardType, EResourceFromType from, string subFrom)
    {
        GameUtils.GetItemByCommonData(architecture, award, from, subFrom ?? "");
        Screen(architecture).ShowRewards(new RewardShowViewData { RewardType = rewardType, rewardItemList = [award] });
    }

    public static void Get(IArchitecture architecture, List<RewardItem> awards, int rewardType, EResourceFromType from, string subFrom)
    {
        GameUtils.GetItemsByCommonData(architecture, awards, from, subFrom ?? "");
        Screen(architecture).ShowRewards(new RewardShowViewData { rewardItemList = awards, RewardType = rewardType });
    }

    /// <summary>
    /// Prefers the screen registered as a utility; without one, a new UIStoreScreen serves this
    /// call and is not registered.
    /// </summary>
    private static IStoreScreen Screen(IArchitecture architecture) => architecture.GetUtility<IStoreScreen>() ?? new UIStoreScreen(architecture);
}
