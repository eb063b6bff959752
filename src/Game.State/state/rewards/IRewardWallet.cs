namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the player's wallet (the user data system).</summary>
public interface IRewardWallet
{
    /// <summary>The shop income the wallet's coins are paid from (income-seconds rewards).</summary>
    IShopIncome Income { get; }

    void ChangeDiamond(long delta);

    double GetDiamondCount();

    void ChangeCoin(double delta);

    double GetCoinCount();

    void ChangeSkipRvItem(int delta);

    int GetSkipRvItemCount();

    /// <summary>Stores one unopened box of that id.</summary>
    void AddSaveBox(string boxId);

    int GetBoxCountById(string boxId);
}
