/*
 * Keeps the coin video count and the quick-product end time in the saved record, and lends the end
 * time's accessors to RefreshPlaces.
 */
using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class RewardVideoModel
{
    protected override void OnInit()
    {
        // Runs first because it loads the record that both delegates below read through Data.
        base.OnInit();
        var places = RefreshPlaces.Of(GetArchitecture());
        places.GetQuickProductEndTime.Call = GetQuickProductEndTime;
        places.SetQuickProductEndTime.Call = SetQuickProductEndTime;
    }

    public int GetCoinRvCount() => Data.WatchCoinRvCount;

    public void AddCoinRvCount()
    {
        Data.WatchCoinRvCount++;
        Save();
    }

    /// <summary>
    /// Restoring means back to zero, not to an earlier count.
    /// </summary>
    public void RestoreCoinRvCount()
    {
        Data.WatchCoinRvCount = 0;
        Save();
    }

    public long GetQuickProductEndTime() => Data.QuickProductEndTime;

    public void SetQuickProductEndTime(long time)
    {
        Data.QuickProductEndTime = time;
        Save();
    }
}
