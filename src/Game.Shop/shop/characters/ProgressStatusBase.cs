/*
 * Runs a timed job and fills a progress bar from the same clock. Entering takes the total from the
 * arguments and asks for a tip, each step advances the clock and the bar, and ProgressFinish is
 * called once the total is reached. Exiting hides the tip.
 */
using Garrow.Engine;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// Work that takes a while, shown as a progress bar over the owner. A total of 0 s or less shows a full bar and
/// finishes on the first frame.
/// </summary>
public abstract class ProgressStatusBase<T> : StatusBase<T> where T : NpcBase<T>
{
    protected float _progressTotalTime;
    protected float _currentTime;
    protected ProgressTip? _progressTip;

    protected ProgressStatusBase(CharacterState type, T owner) : base(type, owner) { }

    public override void OnEnter(in StateArgs args)
    {
        _currentTime = 0f;
        _progressTotalTime = args.Seconds;
        _progressTip = null;
        // Without a template or a tip the work still takes its time, only without a bar.
        if (PreloadResourceData.progressItemPrefab is { } template && CharacterController!.GetSystem<FloatTipSystem>().GetTip<ProgressTip>(template) is { } tip)
        {
            _progressTip = tip;
            var node = GetFloatTipNode();
            if (node is not null)
                tip.SetPosNode(node);
            else
                tip.SetWorldPos(CharacterController.GetPosition());
            tip.ShowTip();
        }
    }

    public override void OnUpdate(in StateArgs args)
    {
        _currentTime += DeltaTime;
        if (_progressTip is { IsDestroyed: false } tip)
            tip.SetProgress(ProgressTip.Fill(_currentTime, _progressTotalTime));
        // No flag marks the end, so ProgressFinish repeats each frame until the state changes: 2 s
        // at 0.5 s frames first fires on the fourth. A state change there runs OnExit, which drops
        // the tip.
        if (_progressTotalTime <= _currentTime)
            ProgressFinish();
    }

    public override void OnExit(in StateArgs args)
    {
        if (_progressTip is { IsDestroyed: false } tip)
            tip.Hide();
        _progressTip = null;
    }

    public virtual void ProgressFinish() { }

    public virtual Transform? GetFloatTipNode() => null;

    public float TotalTime => _progressTotalTime;
}
