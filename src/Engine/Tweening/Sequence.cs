/*
 * Keeps a list of items, each a tween or callback with a start time, and grows Duration as they
 * are added. ApplyAt receives the sequence's time, fires callbacks that lie between the previous
 * time and this one, and hands each tween its own local time. lastTime and lastRound carry the
 * position between calls, so OnRestart and a change of round must reset them. Adding a tween takes
 * it over from the manager.
 */
namespace Garrow.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append(Tween)"/> adds after everything so far,
/// <see cref="Join"/> plays alongside the tween, interval or callback added last, <see cref="AppendInterval"/> waits.
/// The sequence drives its tweens itself; they leave the tween engine's own list.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastAppendStart;
    /// <summary>
    /// -1 means nothing has been played in this round, so callbacks at time 0 still count as ahead.
    /// </summary>
    private float lastTime = -1;
    private int lastRound;

    public Sequence() => Ease = Ease.Linear;

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Starts <paramref name="tween"/> together with the tween appended last.</summary>
    public Sequence Join(Tween tween)
    {
        // lastAppendStart is left unchanged, so several Joins in a row share one start.
        var at = lastAppendStart;
        Adopt(tween);
        items.Add(new Item(at, tween, null));
        Duration = MathF.Max(Duration, at + tween.FullDuration + tween.Delay);
        return this;
    }

    /// <summary>
    /// The end counts delay and loops: a tween at 1 with delay 0.5 and full duration 2 stretches
    /// Duration to at least 3.5.
    /// </summary>
    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        lastAppendStart = at;
        items.Add(new Item(at, tween, null));
        Duration = MathF.Max(Duration, at + tween.Delay + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendStart = Duration; // a later Join starts with the interval
        Duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        // Negative waits count as 0. Items, Duration and lastAppendStart must shift together, or a
        // later Join would start too early.
        seconds = MathF.Max(0, seconds);
        for (var i = 0; i < items.Count; i++)
            items[i] = items[i] with { At = items[i].At + seconds };
        Duration += seconds;
        lastAppendStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        lastAppendStart = at;
        items.Add(new Item(at, null, callback));
        Duration = MathF.Max(Duration, at);
        return this;
    }

    /// <summary>
    /// Both checks run before anything changes, so a rejected tween stays with its manager. Endless
    /// loops would make Duration infinite.
    /// </summary>
    private static void Adopt(Tween tween)
    {
        if (tween.IsNested)
            throw new InvalidOperationException("A tween can be in one sequence only.");
        if (float.IsInfinity(tween.FullDuration))
            throw new InvalidOperationException("A tween with endless loops cannot be nested in a sequence.");
        tween.IsNested = true;
        // Otherwise the manager would advance the tween as well as the sequence.
        Tweens.Manager.Remove(tween);
    }

    protected override void OnRestart()
    {
        lastTime = -1;
        lastRound = 0;
        // Backwards, so the item added first is reset last and has the final say where several
        // tweens write the same value.
        for (var i = items.Count - 1; i >= 0; i--)
            items[i].Tween?.ResetNested();
    }

    protected override void ApplyAt(float time, int round)
    {
        if (round != lastRound)
        {
            // a new round of a looping sequence replays every child and callback
            lastRound = round;
            lastTime = -1;
            if (LoopType != LoopType.Yoyo)
            {
                for (var i = items.Count - 1; i >= 0; i--)
                    items[i].Tween?.ResetNested();
            }
        }
        var forward = time >= lastTime;
        // PERF: index loops, no allocation per frame
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Callback is not null)
            {
                // The previous time is excluded and the new one included, in both directions, so
                // landing exactly on a callback fires it once: at 1.0, the step 0.9 to 1.0 fires
                // it and 1.0 to 1.1 does not.
                var crossed = forward
                    ? (item.At > lastTime || (lastTime < 0 && item.At <= 0)) && item.At <= time
                    : item.At < lastTime && item.At >= time;
                if (crossed)
                    item.Callback();
                continue;
            }
            var tween = item.Tween!;
            var local = time - item.At - tween.Delay;
            // A tween not yet reached is left alone. One that has started still gets a negative
            // local time, so stepping back past its start reaches it.
            if (local < 0 && !tween.HasStarted)
                continue;
            tween.SetNestedTime(local);
        }
        lastTime = time;
    }

    public override string ToString() => $"Sequence ({items.Count} items, {Duration:0.###} s)";

    internal override bool HasTarget(object target)
    {
        if (ReferenceEquals(Target, target))
            return true;
        // Nested sequences search their own children through the same override.
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Tween is { } t && t.HasTarget(target))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Just one of Tween and Callback is set; ApplyAt relies on that.
    /// </summary>
    private readonly record struct Item(float At, Tween? Tween, Action? Callback);
}
