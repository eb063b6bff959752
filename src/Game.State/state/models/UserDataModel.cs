using Google.FlatBuffers;
using IdleGarrow.App;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>
/// The player's profile and wallet. Coins, diamonds and skip-ad items change through working copies that the
/// record takes when a change is applied; every change marks the model, and the file always gets the working
/// values, so a change not yet applied on screen is not lost on a crash.
/// </summary>
public partial class UserDataModel : SaveDataModel<UserDataT>
{
    private double tempCoin;
    private long tempDiamond;
    private long tempSkipRvItem;

    public override string GetModelName() => DataSaveString.SAVE_USER_DATA;

    protected override SaveRecordFormat<UserDataT> Format => SaveRecordFormats.UserData;


    public UserDataT GetUserData() => Data;

    /// <summary>The coins including changes not applied yet.</summary>
    public double TempCoin => tempCoin;

    public long TempDiamond => tempDiamond;

    public long TempSkipRvItem => tempSkipRvItem;

    public override void ResetData()
    {
        base.ResetData();
        tempCoin = Data.Coin;
        tempDiamond = Data.Diamond;
        tempSkipRvItem = Data.SkipRvItem;
    }

    protected override void OnRecordLoaded()
    {
        tempCoin = Data.Coin;
        tempDiamond = Data.Diamond;
        tempSkipRvItem = Data.SkipRvItem;
    }

    // PERF: the coin event carries nothing; one instance serves every change (a coin change allocates nothing)
    private static readonly CoinChangeEvent coinChanged = new();

    /// <summary>
    /// Earns or spends coins now: the working coins change (never below 0), the record takes them, the coin events are
    /// sent and the model is marked, so the next frame's save writes them.
    /// </summary>
    public void ChangeCoin(double deltaCoin)
    {
        AddToWorkingCoin(deltaCoin);
        ApplyCoin();
    }

    /// <summary>
    /// Changes the working coins only (never below 0) and marks the model, so the file holds them; the record and the
    /// coin events wait for <see cref="ApplyCoin"/>.
    /// </summary>
    public void ChangeWorkingCoin(double deltaCoin)
    {
        AddToWorkingCoin(deltaCoin);
        Save();
    }

    private void AddToWorkingCoin(double deltaCoin)
    {
        tempCoin += deltaCoin;
        if (tempCoin <= 0)
            tempCoin = 0;
    }

    /// <summary>The record takes the working coins; sends the coin events and marks the model.</summary>
    public void ApplyCoin()
    {
        Data.Coin = tempCoin;
        SendEvent(new ResourcesChangeEvent(ResourcesType.Coin));
        SendEvent(coinChanged);
        Save();
    }

    public void SetTempCoin(double coin)
    {
        tempCoin = coin;
        Save();
    }

    public void ChangeDiamond(int deltaDiamond, bool applyChange)
    {
        tempDiamond = Math.Max(tempDiamond + deltaDiamond, 0L);
        if (applyChange)
            ApplyDiamond();
        Save();
    }

    public void ApplyDiamond()
    {
        Data.Diamond = tempDiamond;
        SendEvent(new ResourcesChangeEvent(ResourcesType.Diamond));
    }

    public void ChangeSkipRvItem(int delta, bool applyChange)
    {
        tempSkipRvItem = Math.Max(tempSkipRvItem + delta, 0L);
        if (applyChange)
            ApplySkipRvItem();
        Save();
    }

    public void ApplySkipRvItem()
    {
        Data.SkipRvItem = tempSkipRvItem;
        SendEvent(new ResourcesChangeEvent(ResourcesType.SkipRvItem));
    }

    public void ChangePlayerName(string newName)
    {
        Data.PlayerName = newName;
        Save();
    }

    public void ResetTarotBeginTime(long lastFinishTime)
    {
        Data.LastTarotBeginTime = lastFinishTime;
        Save();
    }

    /// <summary>The file holds the working currencies, applied on screen or not.</summary>
    public override byte[]? ToBytes()
    {
        if (serializer is null)
            return null;
        var (coin, diamond, skip) = (Data.Coin, Data.Diamond, Data.SkipRvItem);
        Data.Coin = tempCoin;
        Data.Diamond = tempDiamond;
        Data.SkipRvItem = tempSkipRvItem;
        try
        {
            return base.ToBytes();
        }
        finally
        {
            (Data.Coin, Data.Diamond, Data.SkipRvItem) = (coin, diamond, skip);
        }
    }
}
