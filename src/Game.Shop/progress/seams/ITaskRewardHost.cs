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
/// The game's host: the level from the wallet's system, rewards through the shared reward grant (source: task
/// reward), which credits each kind to its owner and logs a kind whose owner is not in this build.
/// </summary>
public sealed class GrantRewardHost : ITaskRewardHost
{
    public const int TaskRewardSource = (int)EResourceFromType.TaskReward;

    public static readonly GrantRewardHost Instance = new();

    /// <summary>The host of <paramref name="architecture"/>: one registered there (a test's), else the game's grant.</summary>
    public static ITaskRewardHost Of(IArchitecture architecture) =>
        architecture.GetUtility<ITaskRewardHost>() ?? Instance;

    public int GetCurrentLevelId(IArchitecture architecture) =>
        architecture.GetSystem<UserDataSystem>(false)?.GetCurrentLevelId()
        ?? architecture.GetModel<UserDataModel>()?.GetUserData().LevelId ?? 0;

    public void Grant(IArchitecture architecture, RewardItem reward, int source, string taskId) =>
        GameUtils.GetItemByCommonData(architecture, reward, (EResourceFromType)source, taskId);
}
