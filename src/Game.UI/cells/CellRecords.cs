using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>What a level bonus does when bought (the level-bonus table's upgradeType).</summary>
public enum BounsUpgradeType
{
    None = 0,
    AddCustomer = 1,
    AddWaiter = 2,
    FurnitureProduceTime = 3,
    CharacterSpeed = 4,
    FurnitureProfit = 5,
    GlobalProfit = 6,
    AddAmmo = 7,
    AddWorker = 8,
    WorkerLimit = 9,
}

/// <summary>Argument of the level bonus view: the kind to scroll to.</summary>
public sealed class LevelBounsViewData : BasePanelData
{
    public BounsUpgradeType jumpType;
}

/// <summary>The tracks of the battle pass.</summary>
public enum EPassRank
{
    Free = 1,
    Pro = 2,
    Elite = 3,
}

/// <summary>Argument of the pass purchase view: the track to offer.</summary>
public sealed class PassBuyRankData : BasePanelData
{
    public EPassRank rank;
}

/// <summary>Argument of the reward show view: the rewards and their kind.</summary>
public sealed class RewardShowViewData : BasePanelData
{
    public List<RewardItem> rewardItemList = [];
    public int RewardType;

    /// <summary>Described rewards (sprite name, text, scale) shown for <see cref="RewardType"/> 2.</summary>
    public List<(string Sprite, string Text, float Scale)> rewardDescList = [];
}
