using IdleGarrow.App;
using IdleGarrow.Tables;

namespace IdleGarrow.Store;

/// <summary>
/// The timer of one offer kind: cooling down (counting to <c>cd</c>), ready, shown (counting to <c>duration</c>),
/// then cooling down again. A kind without its table row never becomes ready.
/// </summary>
public sealed class RewardVideoEventUnit
{
    private readonly RewardVideoType rewardVideoType;
    private readonly RewardVideoShowInfoTemplate? config;
    private bool isReady;
    private float currentTime;

    public RewardVideoEventUnit(RewardVideoType type, RewardVideoShowInfoTemplate? config)
    {
        rewardVideoType = type;
        this.config = config;
    }

    public RewardVideoEventUnit(RewardVideoType type)
        : this(type, RewardVideoShowInfoTemplateByte.Instance?.Tem(((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture)))
    {
    }

    public float CurrentTime => currentTime;

    /// <summary>The cooldown step: while not ready the time counts up to <c>cd</c>, then the unit is ready.</summary>
    public void TickCooldown(float dt)
    {
        if (isReady || config is null)
            return;
        currentTime += dt;
        if (currentTime >= config.cd)
        {
            isReady = true;
            currentTime = 0;
        }
    }

    /// <summary>The display step: true once the display time is over (the unit is then cooling down).</summary>
    public bool CheckHide(float dt)
    {
        currentTime += dt;
        if (currentTime < (config?.duration ?? 0))
            return false;
        isReady = false;
        currentTime = 0;
        return true;
    }

    /// <summary>The elapsed fraction of the display time.</summary>
    public float GetDownTimeProgress() => config is { duration: > 0 } c ? currentTime / c.duration : 0f;

    public void SetReady(bool ready)
    {
        isReady = ready;
        currentTime = 0;
    }

    public int GetPriority() => config?.priority ?? 0;

    public RewardVideoShowInfoTemplate? GetConfig() => config;

    public RewardVideoType GetRewardVideoType() => rewardVideoType;

    public bool CheckIsReady() => isReady;
}
