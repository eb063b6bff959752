/*
 * Explicit members adapt the wallet's own methods and user data to the reward grant, which reaches
 * them through the wallet that OnInit installs in RewardOwners.
 */
namespace IdleGarrow.State;

/// <summary>The wallet as the reward grant sees it: every change applied at once.</summary>
public sealed partial class UserDataSystem : IRewardWallet
{
    IShopIncome IRewardWallet.Income => Income;

    /// <summary>
    /// Clamped because the wallet takes an int: 3,000,000,000 pays 2,147,483,647 instead of
    /// wrapping negative.
    /// </summary>
    void IRewardWallet.ChangeDiamond(long delta) => ChangeDiamond((int)Math.Clamp(delta, int.MinValue, int.MaxValue), true);

    double IRewardWallet.GetDiamondCount() => GetDiamond();

    void IRewardWallet.ChangeCoin(double delta) => ChangeCoin(delta);

    double IRewardWallet.GetCoinCount() => Data.Coin;

    void IRewardWallet.ChangeSkipRvItem(int delta) => ChangeSkipRvItem(delta, true);

    int IRewardWallet.GetSkipRvItemCount() => (int)Data.SkipRvItem;

    /// <summary>
    /// An id that does not parse as an integer is logged and adds no box.
    /// </summary>
    void IRewardWallet.AddSaveBox(string boxId) => AddSaveBox(boxId);

    int IRewardWallet.GetBoxCountById(string boxId) => GetBoxCountById(boxId);
}
