namespace IdleGarrow.Shop;

/// <summary>A tip that hides itself after a number of seconds of being updated.</summary>
public abstract class AutoHideTip : FloatBase
{
    protected float _showTime;
    protected bool _isFinished;

    /// <summary>Shows the tip for <paramref name="seconds"/>.</summary>
    protected void ShowTimed(float seconds)
    {
        ShowTip();
        _showTime = seconds;
        _isFinished = false;
    }

    /// <summary>Shows the tip until it is hidden or returned (no timer).</summary>
    protected void ShowUntimed()
    {
        ShowTip();
        _showTime = 0f;
        _isFinished = true;
    }

    public float ShowTimeLeft => _showTime;

    protected override void Logic()
    {
        if (_isFinished)
            return;
        _showTime -= DeltaTime;
        if (_showTime <= 0f)
        {
            _isFinished = true;
            Hide();
        }
    }
}
