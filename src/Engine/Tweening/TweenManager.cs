namespace Garrow.Engine.Tweening;

/// <summary>
/// The list of playing tweens of one engine runtime, advanced once per frame after the update pass
/// (scaled or unscaled time per tween).
/// </summary>
public sealed class TweenManager
{
    // PERF: finished tweens leave null holes that are compacted after the pass; no allocation per frame
    private readonly List<Tween?> tweens = new();
    private readonly EngineRuntime runtime;
    private bool updating;
    private int holes;

    internal TweenManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AfterUpdate += Update;
    }

    internal EngineRuntime Runtime => runtime;

    /// <summary>Playing tweens (nested ones excluded).</summary>
    public int Count => tweens.Count - holes;

    internal void Add(Tween tween) => tweens.Add(tween);

    internal void Remove(Tween tween)
    {
        var i = tweens.IndexOf(tween);
        if (i < 0)
            return;
        if (updating)
        {
            tweens[i] = null;
            holes++;
        }
        else
        {
            tweens.RemoveAt(i);
        }
    }

    /// <summary>Advances every tween by this frame's time; also callable directly by tests and tools.</summary>
    public void Update() => Update((float)runtime.Clock.DeltaTime, (float)runtime.Clock.UnscaledDeltaTime);

    public void Update(float scaledDelta, float unscaledDelta)
    {
        updating = true;
        try
        {
            // tweens created during the pass wait for the next frame
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t is null)
                    continue;
                bool keep;
                try
                {
                    keep = t.Advance(t.IsIndependentUpdate ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    // a throwing setter (its target destroyed, usually) ends that tween only
                    Log.Error($"Tween failed and was killed: {e.Message}");
                    t.Kill();
                    keep = false;
                }
                if (!keep && ReferenceEquals(tweens[i], t))
                {
                    if (t.IsActive && t.IsComplete && t.AutoKill)
                        t.Kill();
                    tweens[i] = null;
                    holes++;
                    if (!t.IsActive)
                        t.OnDropped();
                }
            }
        }
        finally
        {
            updating = false;
        }
        if (holes > 0)
        {
            tweens.RemoveAll(static t => t is null);
            holes = 0;
        }
    }

    /// <summary>Kills every tween animating <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || !t.IsActive || !t.HasTarget(target))
                continue;
            t.Kill(complete);
            killed++;
        }
        Compact();
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < tweens.Count; i++)
            tweens[i]?.Kill(complete);
        Compact();
    }

    private void Compact()
    {
        if (updating)
        {
            for (var i = 0; i < tweens.Count; i++)
            {
                if (tweens[i] is { IsActive: false } t)
                {
                    tweens[i] = null;
                    holes++;
                    t.OnDropped();
                }
            }
            return;
        }
        // PERF: in place, no predicate: the dropped tweens are told (a reused tween goes back to its pool)
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null)
                continue;
            if (!t.IsActive)
            {
                t.OnDropped();
                continue;
            }
            tweens[kept++] = t;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
        holes = 0;
    }

    internal void Detach() => runtime.AfterUpdate -= Update;
}
