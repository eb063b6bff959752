namespace Garrow.Engine.Tweening;

/// <summary>
/// Something that plays over time: a <see cref="Tweener{T}"/> changing one value, or a <see cref="Sequence"/> of them.
/// A new tween starts playing on the next tween update; configure it with the fluent setters right after creating it.
/// </summary>
public abstract class Tween
{
    private float delayElapsed;
    private float position;
    private bool started;
    private bool completeFired;

    /// <summary>Counts the times its manager let go of it: a <see cref="TweenHandle"/> of an earlier run is stale.</summary>
    internal int Generation;

    /// <summary>The object this tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; set; }

    /// <summary>Seconds of one round, without delay and loops.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds to wait before the first round starts.</summary>
    public float Delay { get; set; }

    /// <summary>Number of rounds; -1 plays for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    public Ease Ease { get; set; } = Tweens.DefaultEase;

    /// <summary>A keyframe curve used instead of <see cref="Ease"/> when set.</summary>
    public AnimationCurve? EaseCurve { get; set; }

    public float EaseOvershootOrAmplitude { get; set; } = EaseFunctions.DefaultOvershoot;
    public float EasePeriod { get; set; }

    /// <summary>Runs on unscaled time (keeps playing while the game's time scale is 0).</summary>
    public bool IsIndependentUpdate { get; set; }

    /// <summary>Removed when complete (the default); otherwise kept and can be restarted.</summary>
    public bool AutoKill { get; set; } = true;

    public bool IsPlaying { get; private set; } = true;

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Rounds finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>True while inside a sequence, which then drives it.</summary>
    public bool IsNested { get; internal set; }

    public event Action? Started;
    public event Action? Updated;
    public event Action? StepCompleted;
    public event Action? Completed;
    public event Action? Killed;

    /// <summary>Seconds into the current round.</summary>
    public float Elapsed => position;

    /// <summary>Total length with every round, or infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end state and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Complete();
        IsActive = false;
        IsPlaying = false;
        Killed?.Invoke();
    }

    /// <summary>Jumps to the end state (the end of the last round; the current round for endless loops) and fires completion.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
            return;
        EnsureStarted();
        var rounds = Loops < 0 ? CompletedLoops + 1 : Math.Max(1, Loops);
        CompletedLoops = rounds - 1;
        position = Duration;
        ApplyRound(Duration, CompletedLoops);
        CompletedLoops = rounds;
        MarkComplete();
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (IsActive)
            IsPlaying = true;
    }

    /// <summary>Rewinds to the start (delay included unless <paramref name="includeDelay"/> is false) and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
            return;
        delayElapsed = includeDelay ? 0 : Delay;
        position = 0;
        CompletedLoops = 0;
        IsComplete = false;
        completeFired = false;
        IsPlaying = true;
        if (started)
            ApplyRound(0, 0);
        OnRestart();
    }

    /// <summary>Moves to a point in time (seconds from the start of the first round, delay excluded) and applies it.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive)
            return;
        delayElapsed = Delay;
        EnsureStarted();
        SetTime(time);
        IsPlaying = andPlay;
    }

    /// <summary>Sets the state of a tween inside a sequence to <paramref name="time"/> seconds of its own timeline.</summary>
    internal void SetNestedTime(float time)
    {
        if (!IsActive)
            return;
        EnsureStarted();
        SetTime(Math.Clamp(time, 0, FullDuration));
    }

    /// <summary>Forgets completion so a sequence can play this tween again in its next round.</summary>
    internal void ResetNested()
    {
        IsComplete = false;
        completeFired = false;
        CompletedLoops = 0;
        position = 0;
        OnRestart();
    }

    /// <summary>Whether <see cref="OnStart"/> ran.</summary>
    internal bool HasStarted => started;

    /// <summary>Advances by <paramref name="delta"/> seconds. Returns false once the tween is done (killed or complete).</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive)
            return false;
        if (!IsPlaying || IsComplete)
            return IsActive && !(IsComplete && AutoKill);
        if (delayElapsed < Delay)
        {
            delayElapsed += delta;
            if (delayElapsed < Delay)
                return true;
            delta = delayElapsed - Delay;
        }
        EnsureStarted();
        SetTime(CompletedLoops * Duration + position + delta);
        return !(IsComplete && AutoKill);
    }

    private void SetTime(float time)
    {
        if (Duration <= 0)
        {
            CompletedLoops = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
            position = 0;
            ApplyRound(0, CompletedLoops);
            if (Loops >= 0)
            {
                CompletedLoops++;
                MarkComplete();
            }
            return;
        }
        var full = FullDuration;
        if (time >= full)
        {
            var rounds = Math.Max(1, Loops);
            for (var r = CompletedLoops; r < rounds - 1; r++)
                StepCompleted?.Invoke();
            CompletedLoops = rounds - 1;
            position = Duration;
            ApplyRound(Duration, CompletedLoops);
            CompletedLoops = rounds;
            StepCompleted?.Invoke();
            MarkComplete();
            return;
        }
        var round = (int)(time / Duration);
        var before = CompletedLoops;
        for (var r = before; r < round; r++)
        {
            // finish the passed round exactly, so callbacks and end values of that round are seen
            ApplyRound(Duration, r);
            StepCompleted?.Invoke();
        }
        CompletedLoops = Math.Max(0, round);
        position = time - round * Duration;
        ApplyRound(position, CompletedLoops);
        Updated?.Invoke();
    }

    private void MarkComplete()
    {
        IsComplete = true;
        if (completeFired)
            return;
        completeFired = true;
        Updated?.Invoke();
        OnCompleted();
        Completed?.Invoke();
    }

    private void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        OnStart();
        Started?.Invoke();
    }

    /// <summary>Applies the state at <paramref name="roundTime"/> seconds into round <paramref name="round"/>.</summary>
    private void ApplyRound(float roundTime, int round)
    {
        var backwards = LoopType == LoopType.Yoyo && (round & 1) == 1;
        var t = backwards ? Duration - roundTime : roundTime;
        ApplyAt(t, round);
    }

    /// <summary>The eased fraction at <paramref name="time"/> seconds of a round.</summary>
    protected float EasedFraction(float time)
    {
        if (Duration <= 0)
            return 1;
        if (EaseCurve is not null)
            return EaseCurve.Evaluate(time / Duration);
        return EaseFunctions.Evaluate(Ease, time, Duration, EaseOvershootOrAmplitude, EasePeriod);
    }

    /// <summary>Called once before the first applied frame: tweeners read their start value here.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnRestart() { }

    /// <summary>Called on completion, before the <see cref="Completed"/> listeners.</summary>
    protected virtual void OnCompleted() { }

    /// <summary>Its manager dropped it from the playing list (it was killed or completed): handles of this run go stale.</summary>
    internal virtual void OnDropped() => Generation++;

    /// <summary>Back to a new tween's state, for a tween that is reused.</summary>
    private protected void ResetForReuse()
    {
        delayElapsed = 0;
        position = 0;
        started = false;
        completeFired = false;
        Target = null;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tweens.DefaultEase;
        EaseCurve = null;
        EaseOvershootOrAmplitude = EaseFunctions.DefaultOvershoot;
        EasePeriod = 0;
        IsIndependentUpdate = false;
        AutoKill = true;
        IsPlaying = true;
        IsActive = true;
        IsComplete = false;
        CompletedLoops = 0;
        IsNested = false;
        Started = null;
        Updated = null;
        StepCompleted = null;
        Completed = null;
        Killed = null;
    }

    /// <summary>Applies the state at <paramref name="time"/> seconds into a round (already mirrored for yoyo rounds).</summary>
    protected abstract void ApplyAt(float time, int round);

    /// <summary>Whether this tween (or a tween inside it) animates <paramref name="target"/>.</summary>
    internal virtual bool HasTarget(object target) => ReferenceEquals(Target, target);
}
