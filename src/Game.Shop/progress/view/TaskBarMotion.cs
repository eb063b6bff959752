/*
 * Steps up to two fill bars, a counting text, a scale pop, a burst, a fade and a slide by the
 * frame's delta time. Each start method stores its target and times in fields and enables the
 * component; Update then advances whatever is running, and the frame in which nothing is left busy
 * disables it again. An animation counts as stopped when its target is null or its time is -1.
 * Starting one of a kind that already runs overwrites the stored state, so callers decide whether
 * a restart is acceptable.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Progress;

/// <summary>
/// The task bar's small animations (bars, the counting text, the card pop, the finish burst, the strip scroll),
/// stepped by hand. The component is enabled only while one runs, so an idle bar costs nothing per frame.
/// </summary>
public sealed class TaskBarMotion : Component
{
    private struct BarRun
    {
        /// <summary>
        /// Null means the slot is free; StepBar clears it when the run ends.
        /// </summary>
        public Image? Fill;
        public float From, To, Time, Duration;
    }

    private BarRun totalBar;
    private BarRun cardBar;
    private Text? countText;
    /// <summary>
    /// countShown is the number last written to the text, so the string is rebuilt only when the
    /// rounded value changes.
    /// </summary>
    private int countFrom, countTo, countTarget, countShown = int.MinValue;
    private float countTime, countDuration;
    private Transform? pop;
    private float popTime = -1;
    private GameObject? burst;
    private float burstTime = -1;
    private RectTransform? slide;
    private Vector3 slideFrom, slideTo;
    private float slideTime = -1, slideDuration;
    private Action? slideDone;
    private CanvasGroup? fade;
    private float fadeTime = -1, fadeHalf;

    public bool IsRunning => Enabled;

    public void Bar(Image fill, float to, float duration)
    {
        // The first slot is taken by the fill it already drives or by whichever fill comes while
        // it is free; otherwise the second is used. A card fill can therefore sit in totalBar,
        // which is why Settle looks in both slots.
        ref var run = ref (totalBar.Fill == fill || totalBar.Fill is null ? ref totalBar : ref cardBar);
        run = new BarRun { Fill = fill, From = fill.FillAmount, To = to, Time = 0, Duration = duration };
        Enabled = true;
    }

    public void Count(Text text, int from, int to, int target, float duration)
    {
        countText = text;
        countFrom = from;
        countTo = to;
        countTarget = target;
        countTime = 0;
        countDuration = duration;
        // A value no normal count reaches, so the first step writes the text even when from equals
        // to.
        countShown = int.MinValue;
        Enabled = true;
    }

    /// <summary>
    /// Ends a count running on <paramref name="text"/> and a bar running on <paramref name="fill"/> where they stand:
    /// a value written straight away (a card that turned claimable) is not overwritten by a count from before.
    /// </summary>
    public void Settle(Text? text, Image? fill)
    {
        if (text is not null && ReferenceEquals(countText, text))
            countText = null;
        if (fill is not null && ReferenceEquals(cardBar.Fill, fill))
            cardBar = default;
        if (fill is not null && ReferenceEquals(totalBar.Fill, fill))
            totalBar = default;
    }

    public void Pop(Transform target)
    {
        pop = target;
        popTime = 0;
        Enabled = true;
    }

    public void Burst(GameObject? burst)
    {
        if (burst is null)
            return;
        this.burst = burst;
        this.burst.SetActive(true);
        burstTime = 0;
        Enabled = true;
    }

    /// <summary>
    /// Moves the node from one local position to the other and then calls done. A second Slide
    /// before the end replaces the first together with its callback, which is then not called.
    /// </summary>
    public void Slide(RectTransform node, Vector3 from, Vector3 to, float duration, Action done)
    {
        slide = node;
        slideFrom = from;
        slideTo = to;
        slideTime = 0;
        slideDuration = duration;
        slideDone = done;
        Enabled = true;
    }

    /// <summary>
    /// Alpha goes from 1 to 0 in half seconds and back to 1 in the next half: with 0.25 it is 0.5
    /// at 0.125 s, 0 at 0.25 s and 1 again at 0.5 s.
    /// </summary>
    public void FadeInOut(CanvasGroup group, float half)
    {
        fade = group;
        fadeHalf = half;
        fadeTime = 0;
        Enabled = true;
    }

    protected override void Update()
    {
        var dt = EngineTime.DeltaTime;
        // The single | is needed: || would skip the second bar while the first is still running.
        var busy = StepBar(ref totalBar, dt) | StepBar(ref cardBar, dt);
        if (countText is not null)
        {
            countTime += dt;
            var t = countDuration <= 0 ? 1 : Math.Min(1, countTime / countDuration);
            // Going from 2 to 10 in 0.5 s, the step at 0.25 s gives 2 + 8 * 0.5 = 6, shown as "6/"
            // and the target.
            var value = (int)MathF.Round(countFrom + (countTo - countFrom) * t);
            if (value != countShown)
            {
                countShown = value;
                countText.Value = value.ToString(CultureInfo.InvariantCulture) + "/" + countTarget.ToString(CultureInfo.InvariantCulture);
            }
            if (t >= 1)
                countText = null;
            else
                busy = true;
        }
        if (pop is not null && popTime >= 0)
        {
            popTime += dt;
            // up to 1.15 over 0.15 s, back to 1 over the next 0.15 s
            var s = popTime < 0.15f ? 1 + 0.15f * (popTime / 0.15f) : Math.Max(1, 1.15f - 0.15f * ((popTime - 0.15f) / 0.15f));
            pop.LocalScale = new Vector3(s, s, 1);
            if (popTime >= 0.3f)
            {
                // The last step can land anywhere past 0.3 s, so the scale is set to exactly one.
                pop.LocalScale = Vector3.One;
                popTime = -1;
            }
            else
            {
                busy = true;
            }
        }
        if (burst is not null && burstTime >= 0)
        {
            burstTime += dt;
            // Grows from 1 to about 2 in half a second, after which the object is switched off.
            var s = 1 + burstTime * 2;
            burst.Transform.LocalScale = new Vector3(s, s, 1);
            if (burstTime >= 0.5f)
            {
                burst.SetActive(false);
                burstTime = -1;
            }
            else
            {
                busy = true;
            }
        }
        if (fade is not null && fadeTime >= 0)
        {
            fadeTime += dt;
            fade.Alpha = fadeTime < fadeHalf ? 1 - fadeTime / fadeHalf : Math.Min(1, (fadeTime - fadeHalf) / fadeHalf);
            if (fadeTime >= 2 * fadeHalf)
            {
                fade.Alpha = 1;
                fadeTime = -1;
            }
            else
            {
                busy = true;
            }
        }
        if (slide is not null && slideTime >= 0)
        {
            slideTime += dt;
            var t = slideDuration <= 0 ? 1 : Math.Min(1, slideTime / slideDuration);
            slide.LocalPosition = Vector3.Lerp(slideFrom, slideTo, t);
            if (t >= 1)
            {
                slideTime = -1;
                // The slide is marked as ended and the callback is taken out before the call, so
                // one Slide calls it once.
                var done = slideDone;
                slideDone = null;
                done?.Invoke();
            }
            else
            {
                busy = true;
            }
        }
        Enabled = busy;
    }

    /// <summary>
    /// Takes the slot by reference because BarRun is a struct: a copy would lose the advanced time
    /// and the cleared Fill. Returns true while the bar still has way to go; a duration of zero or
    /// less jumps to the end value.
    /// </summary>
    private static bool StepBar(ref BarRun run, float dt)
    {
        if (run.Fill is null)
            return false;
        run.Time += dt;
        var t = run.Duration <= 0 ? 1 : Math.Min(1, run.Time / run.Duration);
        run.Fill.FillAmount = run.From + (run.To - run.From) * t;
        if (t < 1)
            return true;
        run.Fill = null;
        return false;
    }
}
