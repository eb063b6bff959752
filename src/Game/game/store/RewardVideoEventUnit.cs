using IdleGarrow.App;
using IdleGarrow.Tables;

namespace IdleGarrow.Store;

/// <summary>
/// The timer of one offer kind: cooling down (counting to <c>cd</c>), ready, shown (counting to <c>duration</c>),
/// then cooling down again. A kind without its table row never becomes ready.
/// </summary>
public sealed class RewardVideoEventUnit
{
    private readonly RewardVideoType _rewardVideoType;
    private readonly RewardVideoShowInfoTemplate? _config;
    private bool _isReady;
    private float _currentTime;

    public RewardVideoEventUnit(RewardVideoType type, RewardVideoShowInfoTemplate? config)
    {
        _rewardVideoType = type;
        _config = config;
    }

    public RewardVideoEventUnit(RewardVideoType type)
        : this(type, RewardVideoShowInfoTemplateByte.Instance?.Tem(((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture)))
    {
    }

    public float CurrentTime => _currentTime;

    /// <summary>The cooldown step: while not ready the time counts up to <c>cd</c>, then the unit is ready.</summary>
    public void TickCooldown(float dt)
    {
        if (_isReady || _config is null)
            return;
        _currentTime += dt;
        if (_currentTime >= _config.cd)
        {
            _isReady = true;
            _currentTime = 0;
        }
    }

    /// <summary>The display step: true once the display time is over (the unit is then cooling down).</summary>
    public bool CheckHide(float dt)
    {
        _currentTime += dt;
        if (_currentTime < (_config?.duration ?? 0))
            return false;
        _isReady = false;
        _currentTime = 0;
        return true;
    }

    /// <summary>The elapsed fraction of the display time.</summary>
    public float GetDownTimeProgress() => _config is { duration: > 0 } c ? _currentTime / c.duration : 0f;

    public void SetReady(bool ready)
    {
        _isReady = ready;
        _currentTime = 0;
    }

    public int GetPriority() => _config?.priority ?? 0;

    public RewardVideoShowInfoTemplate? GetConfig() => _config;

    public RewardVideoType GetRewardVideoType() => _rewardVideoType;

    public bool CheckIsReady() => _isReady;
}
