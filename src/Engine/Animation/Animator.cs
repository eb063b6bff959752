namespace Garrow.Engine.Animation;

/// <summary>
/// Plays the states of the <see cref="SpriteRig"/> on its object: each state shows a clip (looped or not, at its own
/// speed; states may share a clip), triggers move from any state or from listed states, and a state whose clip does
/// not loop moves to its next state when the clip ends. <see cref="Speed"/> scales everything (0 holds the pose).
/// A state or trigger name the rig does not know is logged once and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    private SpriteRig? rig;
    private RigState? state;
    private RigClip? clip;
    private float time;
    private string? pendingTrigger;
    private HashSet<string> warned = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or null.</summary>
    public string? CurrentState => state?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => time;

    /// <summary>Time over the clip's length (grows past 1 for loops).</summary>
    public float NormalizedTime => clip is null ? 0f : time / clip.Length;

    public SpriteRig? Rig => rig ??= GetComponent<SpriteRig>();

    /// <summary>Raised when a state starts (its name).</summary>
    public event Action<string>? StateStarted;

    protected internal override void Start()
    {
        if (state is null && Rig?.Data?.EntryState is { } entry)
            Play(entry);
    }

    /// <summary>
    /// Starts a state at <paramref name="normalizedTime"/> of its clip (0 restarts it). Without a time, playing the
    /// state already playing keeps its time.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        var data = Rig?.Data;
        if (data is null || !data.States.TryGetValue(stateName, out var next))
        {
            WarnOnce($"animator on '{GameObject.Name}' has no state '{stateName}'");
            return;
        }
        if (ReferenceEquals(next, state) && float.IsNegativeInfinity(normalizedTime))
            return;
        Enter(next, data.Clips[next.Clip], float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
    }

    /// <summary>Sets a trigger; it fires at the next step from a state it applies to, and stays set until then.</summary>
    public void SetTrigger(string name)
    {
        var data = Rig?.Data;
        if (data is null || Array.TrueForAll(data.Triggers, t => t.Name != name))
        {
            WarnOnce($"animator on '{GameObject.Name}' has no trigger '{name}'");
            return;
        }
        pendingTrigger = name;
    }

    public void ResetTrigger(string name)
    {
        if (pendingTrigger == name)
            pendingTrigger = null;
    }

    /// <summary>The length in seconds of a clip, or 0 (logged once) when the rig has no such clip.</summary>
    public float GetClipLength(string clipName)
    {
        if (Rig?.Data is { } data && data.Clips.TryGetValue(clipName, out var c))
            return c.Length;
        WarnOnce($"animator on '{GameObject.Name}' has no clip '{clipName}'");
        return 0f;
    }

    public bool IsInState(string name) => state?.Name == name;

    protected internal override void Update() => Advance(EngineTime.DeltaTime);

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (times the speeds).</summary>
    public void Advance(float dt)
    {
        var data = Rig?.Data;
        if (data is null)
            return;
        if (pendingTrigger is not null)
            ApplyTrigger(data);
        if (state is null || clip is null)
            return;
        var step = dt * Speed * state.Speed;
        if (step > 0f)
        {
            var from = time;
            var to = time + step;
            if (!state.Loop && to >= clip.Length)
                to = clip.Length;
            rig!.FireEvents(clip, from, to);
            time = to;
            if (!state.Loop && time >= clip.Length && state.Next is { } next && data.States.TryGetValue(next, out var ns))
            {
                // the rest of the step, in seconds, goes on in the next state
                var leftover = (from + step - clip.Length) / (Speed * state.Speed);
                Enter(ns, data.Clips[ns.Clip], 0f);
                if (leftover > 1e-6f)
                    Advance(leftover);
                return;
            }
        }
        rig!.Sample(clip, state.Loop ? time % clip.Length : MathF.Min(time, clip.Length));
    }

    private void ApplyTrigger(RigData data)
    {
        foreach (var t in data.Triggers)
        {
            if (t.Name != pendingTrigger)
                continue;
            if (t.From is null || (state is not null && Array.IndexOf(t.From, state.Name) >= 0))
            {
                pendingTrigger = null;
                var next = data.States[t.To];
                Enter(next, data.Clips[next.Clip], 0f);
                return;
            }
        }
    }

    private void Enter(RigState next, RigClip nextClip, float normalizedTime)
    {
        state = next;
        clip = nextClip;
        time = normalizedTime * nextClip.Length;
        // events at the very start of the clip fire on entry
        if (time == 0f)
            rig!.FireStartEvents(nextClip);
        rig!.Sample(nextClip, next.Loop ? time % nextClip.Length : MathF.Min(time, nextClip.Length));
        try
        {
            StateStarted?.Invoke(next.Name);
        }
        catch (Exception e)
        {
            Log.Error($"animator state handler on '{GameObject.Name}' threw: {e}");
        }
    }

    private void WarnOnce(string message)
    {
        if (warned.Add(message))
            Log.Warning(message);
    }
}
