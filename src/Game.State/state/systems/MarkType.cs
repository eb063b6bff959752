/*
 * Badge kinds whose values index RedMarkSystem's arrays, sized by member count, so they must run
 * from 0 without gaps.
 */
namespace IdleGarrow.UI;

/// <summary>The kinds of red-mark badge.</summary>
public enum MarkType
{
    ShopFreeDiamond = 0,
    ShopFreeBox = 1,
    SignInAward = 2,
    TarotOpen = 3,
    CanUpgradeTalentOnlyDiamond = 4,
    CanUpgradeTalentByChips = 5,
    ShopRvPower = 6,
    ShopRvBox = 7,
    GetPowerInProfitView = 8,
}
