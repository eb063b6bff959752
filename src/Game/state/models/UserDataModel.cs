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
    private double _tempCoin;
    private long _tempDiamond;
    private long _tempSkipRvItem;

    public override string GetModelName() => DataSaveString.SAVE_USER_DATA;

    protected override SaveRecordFormat<UserDataT> Format => SaveRecordFormats.UserData;


    public UserDataT GetUserData() => Data;

    /// <summary>The coins including changes not applied yet.</summary>
    public double TempCoin => _tempCoin;

    public long TempDiamond => _tempDiamond;

    public long TempSkipRvItem => _tempSkipRvItem;

    public override void ResetData()
    {
        base.ResetData();
        _tempCoin = Data.Coin;
        _tempDiamond = Data.Diamond;
        _tempSkipRvItem = Data.SkipRvItem;
    }

    protected override void OnRecordLoaded()
    {
        _tempCoin = Data.Coin;
        _tempDiamond = Data.Diamond;
        _tempSkipRvItem = Data.SkipRvItem;
    }

    // PERF: the coin event carries nothing; one instance serves every change (a coin change allocates nothing)
    private static readonly CoinChangeEvent CoinChanged = new();

    /// <summary>Adds to the working coins (never below 0); with <paramref name="applyChange"/> the record takes them at once.</summary>
    public void ChangeCoin(double deltaCoin, bool applyChange)
    {
        _tempCoin += deltaCoin;
        if (_tempCoin <= 0)
            _tempCoin = 0;
        if (applyChange)
            ApplyCoin();
        else
            Save();
    }

    public void ApplyCoin()
    {
        Data.Coin = _tempCoin;
        SendEvent(new ResourcesChangeEvent(ResourcesType.Coin));
        SendEvent(CoinChanged);
        Save();
    }

    /// <summary>Changes the coins in the record at once and sends the coin events.</summary>
    public void ChangeCoinAutoSave(double deltaCoin)
    {
        _tempCoin += deltaCoin;
        if (_tempCoin <= 0)
            _tempCoin = 0;
        Data.Coin = _tempCoin;
        SendEvent(new ResourcesChangeEvent(ResourcesType.Coin));
        SendEvent(CoinChanged);
        Save();
    }

    public void SetTempCoin(double coin)
    {
        _tempCoin = coin;
        Save();
    }

    public void ChangeDiamond(int deltaDiamond, bool applyChange)
    {
        _tempDiamond = Math.Max(_tempDiamond + deltaDiamond, 0L);
        if (applyChange)
            ApplyDiamond();
        Save();
    }

    public void ApplyDiamond()
    {
        Data.Diamond = _tempDiamond;
        SendEvent(new ResourcesChangeEvent(ResourcesType.Diamond));
    }

    public void ChangeSkipRvItem(int delta, bool applyChange)
    {
        _tempSkipRvItem = Math.Max(_tempSkipRvItem + delta, 0L);
        if (applyChange)
            ApplySkipRvItem();
        Save();
    }

    public void ApplySkipRvItem()
    {
        Data.SkipRvItem = _tempSkipRvItem;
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
        Data.Coin = _tempCoin;
        Data.Diamond = _tempDiamond;
        Data.SkipRvItem = _tempSkipRvItem;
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
