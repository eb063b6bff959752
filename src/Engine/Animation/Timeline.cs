namespace Garrow.Engine.Animation;

/// <summary>What a timeline clip does while the timeline plays it.</summary>
public interface IPlayableBehaviour
{
    void OnPlayableCreate();

    void OnGraphStart();

    /// <summary>The clip starts playing (the timeline reached it, or resumed inside it).</summary>
    void OnBehaviourPlay();

    /// <summary>The clip stops playing (the timeline left it, paused or stopped).</summary>
    void OnBehaviourPause();

    void PrepareFrame(float localTime);

    void ProcessFrame(float localTime);

    void OnGraphStop();

    void OnPlayableDestroy();
}

/// <summary>A clip's content: makes the behaviour the timeline drives.</summary>
public abstract class PlayableAsset
{
    public abstract IPlayableBehaviour CreatePlayable();
}

/// <summary>One clip of a timeline: its start, its length and its content.</summary>
public sealed class TimelineClip
{
    public float Start { get; init; }

    public float Duration { get; init; }

    public required PlayableAsset Asset { get; init; }

    internal IPlayableBehaviour? Behaviour { get; set; }

    internal bool Playing { get; set; }
}

/// <summary>
/// A minimal timeline player: clips on one track, played on scaled time. Playing creates each clip's behaviour and
/// starts the graph; every frame a clip under the playhead prepares and processes the frame, entering and leaving
/// clips play and pause them; the end (or <see cref="Stop"/>) stops the graph and destroys the behaviours.
/// </summary>
public sealed class TimelinePlayer : Component
{
    private readonly List<TimelineClip> clips = [];
    private bool playing;

    public IList<TimelineClip> Clips => clips;

    public float Time { get; private set; }

    public bool IsPlaying => playing;

    /// <summary>The end of the last clip.</summary>
    public float Duration => clips.Count == 0 ? 0 : clips.Max(c => c.Start + c.Duration);

    public void Play()
    {
        if (playing)
            return;
        playing = true;
        Time = 0;
        foreach (var clip in clips)
        {
            clip.Behaviour = clip.Asset.CreatePlayable();
            clip.Behaviour.OnPlayableCreate();
        }
        foreach (var clip in clips)
            clip.Behaviour!.OnGraphStart();
        Evaluate();
    }

    public void Stop()
    {
        if (!playing)
            return;
        playing = false;
        foreach (var clip in clips)
        {
            if (clip.Playing)
            {
                clip.Playing = false;
                clip.Behaviour?.OnBehaviourPause();
            }
            clip.Behaviour?.OnGraphStop();
        }
        foreach (var clip in clips)
        {
            clip.Behaviour?.OnPlayableDestroy();
            clip.Behaviour = null;
        }
    }

    protected internal override void Update()
    {
        if (!playing)
            return;
        Time += EngineTime.DeltaTime;
        Evaluate();
        if (Time >= Duration)
            Stop();
    }

    protected internal override void OnDestroy() => Stop();

    private void Evaluate()
    {
        foreach (var clip in clips)
        {
            var inside = Time >= clip.Start && Time < clip.Start + clip.Duration;
            if (inside && !clip.Playing)
            {
                clip.Playing = true;
                clip.Behaviour!.OnBehaviourPlay();
            }
            else if (!inside && clip.Playing)
            {
                clip.Playing = false;
                clip.Behaviour!.OnBehaviourPause();
            }
            if (inside)
            {
                var local = Time - clip.Start;
                clip.Behaviour!.PrepareFrame(local);
                clip.Behaviour.ProcessFrame(local);
            }
        }
    }
}
