/*
 * Each public method other than the IsRunning check records the start state of one animation and
 * enables the component; nothing moves until Update next runs. Update then advances the recorded
 * runs by the frame's delta time, writes the new fill, text, scale, alpha or position, and retires
 * those that have reached their end. It finishes by setting Enabled from whether any run is left,
 * so the start methods and Update share that flag as their switch. Different kinds of animation
 * can overlap, since each has its own fields.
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
    /// <summary>
    /// One fill animation; a null Fill marks the slot as free. It is a mutable struct, so it has to
    /// be passed by ref for its Time to advance.
    /// </summary>
    private struct BarRun
    {
        public Image? Fill;
        public float From, To, Time, Duration;
    }

    private BarRun _totalBar;
    private BarRun _cardBar;
    private Text? _countText;
    /// <summary>
    /// int.MinValue in _countShown means nothing is written yet, which makes the first step set the
    /// text even when the value equals the start.
    /// </summary>
    private int _countFrom, _countTo, _countTarget, _countShown = int.MinValue;
    private float _countTime, _countDuration;
    private Transform? _pop;
    /// <summary>
    /// A negative time means idle, here and for the burst, slide and fade clocks.
    /// </summary>
    private float _popTime = -1;
    private GameObject? _burst;
    private float _burstTime = -1;
    private RectTransform? _slide;
    private Vector3 _slideFrom, _slideTo;
    private float _slideTime = -1, _slideDuration;
    private Action? _slideDone;
    private CanvasGroup? _fade;
    private float _fadeTime = -1, _fadeHalf;

    public bool IsRunning => Enabled;

    public void Bar(Image fill, float to, float duration)
    {
        // The first slot is used when it is free or already drives this image, otherwise the
        // second, so two images can fill at once. Starting from the current FillAmount lets a
        // retargeted bar continue without a jump.
        ref var run = ref (_totalBar.Fill == fill || _totalBar.Fill is null ? ref _totalBar : ref _cardBar);
        run = new BarRun { Fill = fill, From = fill.FillAmount, To = to, Time = 0, Duration = duration };
        Enabled = true;
    }

    public void Count(Text text, int from, int to, int target, float duration)
    {
        _countText = text;
        _countFrom = from;
        _countTo = to;
        _countTarget = target;
        _countTime = 0;
        _countDuration = duration;
        _countShown = int.MinValue;
        Enabled = true;
    }

    public void Pop(Transform target)
    {
        _pop = target;
        _popTime = 0;
        Enabled = true;
    }

    public void Burst(GameObject? burst)
    {
        if (burst is null)
            return;
        _burst = burst;
        _burst.SetActive(true);
        _burstTime = 0;
        Enabled = true;
    }

    /// <summary>
    /// A new call replaces a running slide together with its callback; done runs from Update on the
    /// step that reaches the end.
    /// </summary>
    public void Slide(RectTransform node, Vector3 from, Vector3 to, float duration, Action done)
    {
        _slide = node;
        _slideFrom = from;
        _slideTo = to;
        _slideTime = 0;
        _slideDuration = duration;
        _slideDone = done;
        Enabled = true;
    }

    /// <summary>
    /// The alpha drops from 1 to 0 over half seconds and climbs back over the next half: with 0.2
    /// it is 0.5 at 0.1 s, 0 at 0.2 s and 0.5 again at 0.3 s.
    /// </summary>
    public void FadeInOut(CanvasGroup group, float half)
    {
        _fade = group;
        _fadeHalf = half;
        _fadeTime = 0;
        Enabled = true;
    }

    protected override void Update()
    {
        var dt = EngineTime.DeltaTime;
        // The single | evaluates both calls; with || a running first bar would keep the second
        // from stepping.
        var busy = StepBar(ref _totalBar, dt) | StepBar(ref _cardBar, dt);
        if (_countText is not null)
        {
            _countTime += dt;
            var t = _countDuration <= 0 ? 1 : Math.Min(1, _countTime / _countDuration);
            // Halfway from 2 to 5 gives 3.5, shown as 4. The text is rebuilt only when this whole
            // number changes.
            var value = (int)MathF.Round(_countFrom + (_countTo - _countFrom) * t);
            if (value != _countShown)
            {
                _countShown = value;
                _countText.Value = value.ToString(CultureInfo.InvariantCulture) + "/" + _countTarget.ToString(CultureInfo.InvariantCulture);
            }
            if (t >= 1)
                _countText = null;
            else
                busy = true;
        }
        if (_pop is not null && _popTime >= 0)
        {
            _popTime += dt;
            // up to 1.15 over 0.15 s, back to 1 over the next 0.15 s
            var s = _popTime < 0.15f ? 1 + 0.15f * (_popTime / 0.15f) : Math.Max(1, 1.15f - 0.15f * ((_popTime - 0.15f) / 0.15f));
            _pop.LocalScale = new Vector3(s, s, 1);
            if (_popTime >= 0.3f)
            {
                _pop.LocalScale = Vector3.One;
                _popTime = -1;
            }
            else
            {
                busy = true;
            }
        }
        if (_burst is not null && _burstTime >= 0)
        {
            _burstTime += dt;
            // The scale grows from 1 to about 2 in the half second before the object is hidden.
            var s = 1 + _burstTime * 2;
            _burst.Transform.LocalScale = new Vector3(s, s, 1);
            if (_burstTime >= 0.5f)
            {
                _burst.SetActive(false);
                _burstTime = -1;
            }
            else
            {
                busy = true;
            }
        }
        if (_fade is not null && _fadeTime >= 0)
        {
            _fadeTime += dt;
            _fade.Alpha = _fadeTime < _fadeHalf ? 1 - _fadeTime / _fadeHalf : Math.Min(1, (_fadeTime - _fadeHalf) / _fadeHalf);
            if (_fadeTime >= 2 * _fadeHalf)
            {
                _fade.Alpha = 1;
                _fadeTime = -1;
            }
            else
            {
                busy = true;
            }
        }
        if (_slide is not null && _slideTime >= 0)
        {
            _slideTime += dt;
            var t = _slideDuration <= 0 ? 1 : Math.Min(1, _slideTime / _slideDuration);
            _slide.LocalPosition = Vector3.Lerp(_slideFrom, _slideTo, t);
            if (t >= 1)
            {
                _slideTime = -1;
                var done = _slideDone;
                _slideDone = null;
                done?.Invoke();
            }
            else
            {
                busy = true;
            }
        }
        Enabled = busy;
    }

    private static bool StepBar(ref BarRun run, float dt)
    {
        if (run.Fill is null)
            return false;
        run.Time += dt;
        var t = run.Duration <= 0 ? 1 : Math.Min(1, run.Time / run.Duration);
        run.Fill.FillAmount = run.From + (run.To - run.From) * t;
        if (t < 1)
            return true;
        // Dropping the image frees the slot for the next Bar call.
        run.Fill = null;
        return false;
    }
}
