using IdleGarrow.UI;

namespace IdleGarrow.Store;

/// <summary>The pass changed as a whole (a round or day rolled, a track was bought): its panels redraw.</summary>
public readonly record struct RefreshPassEvent;

/// <summary>A pass task was claimed; <paramref name="lastExp"/> is the exp before the claim.</summary>
public readonly record struct GetPassTaskReward(string taskKey, int lastExp);

/// <summary>A level reward of one track was claimed.</summary>
public readonly record struct GetPassLevelReward(int level, EPassRank rank);

/// <summary>Pass exp was bought (video or diamonds).</summary>
public readonly record struct GetPassExp;

/// <summary>A Pro or Elite track purchase completed.</summary>
public readonly record struct GetPassRank;

/// <summary>The VIP spend changed.</summary>
public readonly record struct OnUpdateConsumeValueEvent;

/// <summary>A subscription term started.</summary>
public readonly record struct GetNewSubscribeEvent;

/// <summary>The subscription's daily reward was claimed.</summary>
public readonly record struct GetSubscribeDayRewardEvent;

/// <summary>A subscription term ended.</summary>
public readonly record struct EndSubscribeEvent;

/// <summary>
/// A tracked action of the offers ("battlePass" with kind, reward, exp, rank, exp source; "vipStatus" with kind and
/// the spend in <see cref="A"/>); the analytics feature sends it on.
/// </summary>
public readonly record struct OfferTrackEvent(string Name, int Action, string A = "", string B = "", string C = "", string D = "")
{
    public const string BattlePass = "battlePass";
    public const string VipStatus = "vipStatus";
}
