using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.State;

/// <summary>The level progress, the store's free items and the lucky wheel of the player's profile.</summary>
public partial class UserDataModel
{
    /// <summary>Spins the wheel holds at most.</summary>
    public const int LuckyWheelMaxCount = 5;

    /// <summary>Seconds the wheel takes to regain one spin.</summary>
    public const int LuckyWheelRegenSeconds = 300;

    private List<RewardItem?>? luckyWheelrewardList;

    /// <summary>The random draws of the wheel (tests script them).</summary>
    public IRandomSource Random { get; set; } = SharedRandomSource.Instance;

    /// <summary>The big-map rows the next level is looked up in; the loaded table by default.</summary>
    internal Func<IReadOnlyList<BigMapTemplate>> BigMapRows { get; set; } = static () => BigMapTemplateByte.Instance?.Data ?? [];

    /// <summary>The wheel's rows; the loaded table by default.</summary>
    internal Func<IReadOnlyList<RollerTemplate>> RollerRows { get; set; } = static () => RollerTemplateByte.Instance?.Data ?? [];

    /// <summary>The (map, level) pair <paramref name="deltaLevel"/> levels on: the first map at or after the current one that lists that level.</summary>
    public (int MapId, int LevelId) GetNextLevel(int deltaLevel) => NextLevelIn(BigMapRows(), Data.MapId, Data.LevelId + deltaLevel);

    internal static (int MapId, int LevelId) NextLevelIn(IReadOnlyList<BigMapTemplate> maps, int mapId, int target)
    {
        foreach (var row in maps)
        {
            if (!int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) || m < mapId)
                continue;
            if (LargestLevel(row.levelId) >= target)
                return (m, target);
        }
        return (mapId, target);
    }

    private static int LargestLevel(string levels)
    {
        var max = int.MinValue;
        foreach (var part in levels.Split(','))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > max)
                max = v;
        return max;
    }

    public void ToNextLevel(int deltaLevel)
    {
        (Data.MapId, Data.LevelId) = GetNextLevel(deltaLevel);
        Save();
    }

    public void ResetFreeDiamond()
    {
        if (Data.LastGetFreeDiamondTime == 0)
            return;
        Data.LastGetFreeDiamondTime = 0;
        RedMarkSystem.TriggerType(MarkType.ShopFreeDiamond);
        Save();
    }

    public void ResetFreeHammer()
    {
        if (Data.LastGetFreeHammerTime == 0)
            return;
        Data.LastGetFreeHammerTime = 0;
        RedMarkSystem.TriggerType(MarkType.ShopRvPower);
        Save();
    }

    public void ResetFreeCharacterVoucher()
    {
        if (Data.LastGetFreeCharacterVoucherTime == 0)
            return;
        Data.LastGetFreeCharacterVoucherTime = 0;
        Save();
    }

    public void SetLastGetFreeDiamondTime()
    {
        Data.LastGetFreeDiamondTime = CustomExtensions.NowSeconds();
        Save();
    }

    public void SetLastGetFreeHammerTime()
    {
        Data.LastGetFreeHammerTime = CustomExtensions.NowSeconds();
        Save();
    }

    public void SetLastGetFreeCharacterVoucherTime()
    {
        Data.LastGetFreeCharacterVoucherTime = CustomExtensions.NowSeconds();
        Save();
    }

    public int GetLuckyWheelCount() => Data.LuckyWheelCount;

    /// <summary>
    /// One spin: the first spin ever gives slot 1, later ones a slot drawn by the wheel's weights; the slot's reward
    /// is granted. (-1, null) when refused: no spin left, no slot with a weight, or the slot has no reward.
    /// </summary>
    public (int Index, RewardItem? Reward) DoLuckyWheel()
    {
        var before = Data.LuckyWheelCount;
        if (before <= 0)
        {
            LogWarning("lucky wheel: no spin left");
            return (-1, null);
        }
        var first = Data.FirstLuckyWheel;
        var slot = first ? 1 : DrawSlot();
        if (slot <= 0)
            return (-1, null);
        var reward = RewardOfSlot(slot);
        if (reward is null)
        {
            LogError("lucky wheel: slot " + slot + " has no reward");
            return (-1, null);
        }
        var now = CustomExtensions.NowSeconds();
        Data.LuckyWheelCount = before - 1;
        if (first)
        {
            Data.FirstLuckyWheel = false;
            Data.LastGetLuckyWheelTime = now;
        }
        if (before == LuckyWheelMaxCount)
        {
            // the counter leaves its cap: regeneration counts from now
            Data.LastGetLuckyWheelTime = now;
            GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetFixedDurationRefreshByType<LuckyWheelFixedDurationRefresh>()?.SetToNextTime();
        }
        Grant(reward);
        SendEvent(new LuckyWheelCountChangeEvent(Data.LuckyWheelCount));
        Save();
        return (slot - 1, reward);
    }

    private int DrawSlot()
    {
        var rows = RollerRows();
        long total = 0;
        foreach (var row in rows)
            total += Math.Max(WeightOf(row), 0);
        if (total <= 0 || total > int.MaxValue)
        {
            LogError("lucky wheel: the wheel's total weight is " + total + ", no slot can be drawn");
            return -1;
        }
        var r = Random.Range(0, (int)total);
        long sum = 0;
        foreach (var row in rows)
        {
            sum += Math.Max(WeightOf(row), 0);
            if (r < sum)
                return int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : -1;
        }
        return -1;
    }

    private int WeightOf(RollerTemplate row)
    {
        if (int.TryParse(row.weight, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w))
            return w;
        LogError("lucky wheel: row " + row.key + " has the weight \"" + row.weight + "\", counted as 0");
        return 0;
    }

    private RewardItem? RewardOfSlot(int slot)
    {
        luckyWheelrewardList ??= BuildRewardList(RollerRows());
        return slot - 1 < luckyWheelrewardList.Count ? luckyWheelrewardList[slot - 1] : null;
    }

    // element i is the reward of the row whose key is i + 1
    private static List<RewardItem?> BuildRewardList(IReadOnlyList<RollerTemplate> rows)
    {
        var list = new List<RewardItem?>();
        foreach (var row in rows)
        {
            if (!int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) || k < 1 || string.IsNullOrWhiteSpace(row.rewardString))
                continue;
            while (list.Count < k)
                list.Add(null);
            var item = GameUtils.FullCommonItemData(row.rewardString);
            list[k - 1] = item.type != 0 ? item : null;
        }
        return list;
    }

    /// <summary>Forgets the wheel's rewards so they are read again from the table (after a table reload).</summary>
    public void ClearLuckyWheelRewards() => luckyWheelrewardList = null;

    /// <summary>
    /// A wheel reward reaches the player through the reward grant (with the wheel's source) once this container's
    /// wallet owns rewards; before that, coins and diamonds are credited here and any other item is logged as not
    /// granted.
    /// </summary>
    private void Grant(RewardItem reward)
    {
        var container = GetArchitecture();
        if (RewardOwners.Of(container).Wallet is not null)
        {
            GameUtils.GetItemByCommonData(container, reward, EResourceFromType.LuckWheel);
            return;
        }
        switch (reward.type)
        {
            case RewardItem.CoinType:
                ChangeCoin(reward.GetFinalCount(ShopIncome.Of(GetArchitecture())));
                break;
            case RewardItem.DiamondType:
                ChangeDiamond((int)Math.Min(reward.GetFinalCount(ShopIncome.Of(GetArchitecture())), int.MaxValue), true);
                break;
            default:
                LogWarning("lucky wheel: no reward grant for " + reward.Key + " yet; not granted");
                break;
        }
    }

    /// <summary>Regains the spins due since the last one (at least one per call), up to the cap.</summary>
    public void GetNewLuckyWheel()
    {
        if (Data.LuckyWheelCount > LuckyWheelMaxCount - 1)
            return;
        var now = CustomExtensions.NowSeconds();
        var elapsed = now - Data.LastGetLuckyWheelTime;
        var gained = (int)MathF.Floor(Math.Max(elapsed, LuckyWheelRegenSeconds) / (float)LuckyWheelRegenSeconds);
        Data.LuckyWheelCount = (int)Math.Min((long)Data.LuckyWheelCount + gained, LuckyWheelMaxCount);
        SendEvent(new LuckyWheelCountChangeEvent(Data.LuckyWheelCount));
        Data.LastGetLuckyWheelTime = now;
        Save();
    }
}
