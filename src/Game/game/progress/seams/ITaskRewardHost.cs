using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>The level and the reward grant as the task features use them (the wallet and reward features own them).</summary>
public interface ITaskRewardHost
{
    /// <summary>The current level id.</summary>
    int GetCurrentLevelId(IArchitecture architecture);

    /// <summary>Grants <paramref name="reward"/> from source <paramref name="source"/> (task reward: 4) for <paramref name="taskId"/>.</summary>
    void Grant(IArchitecture architecture, RewardItem reward, int source, string taskId);
}

/// <summary>
/// The host until the wallet and reward features land: the level from the user record, diamonds straight into the
/// user record's wallet; other reward kinds are logged and not granted.
/// </summary>
public sealed class UserRecordRewardHost : ITaskRewardHost
{
    public const int TaskRewardSource = 4;

    public int GetCurrentLevelId(IArchitecture architecture) =>
        architecture.GetModel<UserDataModel>()?.GetUserData().LevelId ?? 0;

    public void Grant(IArchitecture architecture, RewardItem reward, int source, string taskId)
    {
        if (reward.type == RewardItem.DiamondType && architecture.GetModel<UserDataModel>() is { } user)
        {
            user.ChangeDiamond(reward.GetIntegerCount(), true);
            return;
        }
        Log.Warning("[TaskReward] reward " + reward + " of task " + taskId + " not granted: no grant for its kind in this build");
    }
}
