using Garrow.Engine;
using Garrow.Engine.Audio;
using IdleGarrow.Content;
using Keelwork;

namespace VARNIX.Sound;

/// <summary>The per-frame component on the sound host "QZ_Audio_2D": runs the driver's frame step, reports its own end.</summary>
public sealed class QZSoundSystemScript : Component
{
    public Action? OnUpdate;
    public Action? SelfDestroy;

    protected override void Update() => OnUpdate?.Invoke();

    protected override void OnDestroy() => SelfDestroy?.Invoke();
}

/// <summary>
/// The sound library's per-frame driver. It owns the hidden persistent host "QZ_Audio_2D" and every frame runs,
/// in this order, the waiting sub-events, the playing containers with their value changes, and the game-sync
/// tweens; it hands out voices from the pool and reloads the bank whenever the content loader reports a launch.
/// </summary>
public sealed class QZSoundSystem : AbstractSystem
{
    public const string HostName = "QZ_Audio_2D";

    private static readonly HostValue<QZSoundSystem?> instanceValue = new();
    private static QZSoundSystem? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private QZSoundSystemScript? qzSoundSystemScript;
    private ISoundFrameStep? subEvents;
    private ISoundFrameStep? playContainers;
    private ISoundFrameStep? gameSyncs;
    private IUnRegister? launchRegistration;

    public static QZSoundSystem? Instance => instance;

    /// <summary>The game's language when the driver started; voice containers update it when they see a change.</summary>
    public QZLanguage VoiceLanguage { get; private set; }

    /// <summary>How many frame steps ran (the developer listing and tests read it).</summary>
    public long FrameCount { get; private set; }

    public void SetVoiceLanguage(QZLanguage language) => VoiceLanguage = language;

    /// <summary>The voice pool from the container, else none (nothing sounds).</summary>
    public ISoundVoicePool VoicePool => GetUtility<ISoundVoicePool>() ?? EmptySoundVoicePool.Instance;

    protected override void OnInit()
    {
        instance = this;
        VoiceLanguage = RuntimeUtils.GetNowLanguage();
        SetBehaviour(GetBehaviour());
        launchRegistration = GetArchitecture().RegisterEvent<LaunchEvents.SucceedEvent>(OnLaunchSuccess);
    }

    protected override void OnReset()
    {
        launchRegistration?.UnRegister();
        launchRegistration = null;
    }

    /// <summary>
    /// The three steps, in frame order. The sound engine installs its sub-event schedule, its container players
    /// and its game-sync tweens here; a missing step is skipped.
    /// </summary>
    public void SetFrameSteps(ISoundFrameStep? subEventSystem, ISoundFrameStep? playContainerSystem, ISoundFrameStep? gameSyncsModel)
    {
        subEvents = subEventSystem;
        playContainers = playContainerSystem;
        gameSyncs = gameSyncsModel;
    }

    /// <summary>The per-frame component; a destroyed host is made again (and wired) first.</summary>
    public QZSoundSystemScript? Behaviour
    {
        get
        {
            if (qzSoundSystemScript is null || qzSoundSystemScript.IsDestroyed)
                SetBehaviour(GetBehaviour());
            return qzSoundSystemScript;
        }
        set => qzSoundSystemScript = value;
    }

    /// <summary>The component while its host lives, without making a new one (the curve smoothing asks).</summary>
    public QZSoundSystemScript? BehaviourIfAlive => qzSoundSystemScript is { IsDestroyed: false } s ? s : null;

    /// <summary>A new persistent host with a (disabled) audio source and the per-frame component.</summary>
    public static QZSoundSystemScript? GetBehaviour()
    {
        if (EngineRuntime.CurrentOrNull is null)
            return null;
        var go = new GameObject(HostName);
        EngineObject.DontDestroyOnLoad(go);
        // the source keeps the host's audio clock company on platforms that need one; it never sounds
        var source = go.AddComponent<AudioSource>();
        source.Enabled = false;
        return go.AddComponent<QZSoundSystemScript>();
    }

    public void SetBehaviour(QZSoundSystemScript? script)
    {
        if (script is null)
            return;
        qzSoundSystemScript = script;
        script.OnUpdate = OnUpdate;
        script.SelfDestroy = OnDestroy;
    }

    /// <summary>The frame step: waiting sub-events first, then playing containers, then game-sync tweens.</summary>
    public void OnUpdate()
    {
        FrameCount++;
        subEvents?.OnUpdate();
        playContainers?.OnUpdate();
        gameSyncs?.OnUpdate();
    }

    /// <summary>The host went: the voice pool's lists are emptied (the voices are not destroyed here).</summary>
    public void OnDestroy() => VoicePool.Clear();

    public void OnLaunchSuccess(LaunchEvents.SucceedEvent e) => SoundManager.ResetQzSoundResources();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "the sound library throws a null reference for a missing parent, and its callers always pass one")]
    public ISoundVoice? SpawnAudioObject(Transform? parent, bool otherParent)
    {
        if (parent is null)
            throw new NullReferenceException("Parent is null ");
        var voice = VoicePool.Spawn();
        voice?.SetParent(parent, otherParent);
        return voice;
    }

    public void UnSpawnAudioObject(ISoundVoice voice) => VoicePool.UnSpawn(voice);

    public void ReleaseAllInactiveClips() => VoicePool.ReleaseAllInactiveClips();
}
