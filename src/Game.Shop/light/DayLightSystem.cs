using Custom2DLightRenderFeature;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The shop's day clock: one real second is one game minute of a 1,440-minute day; day (minutes 480-1019), evening
/// (1020-1199) and night (the rest). Each change of the part of the day sends <see cref="DayChangeEvent"/>. The clock
/// runs only between <see cref="AfterSceneInit"/> and <see cref="ClearDataAfterChangeLevel"/>.
/// </summary>
public sealed class DayLightSystem : AbstractSystem
{
    public const int MinutesPerDay = 1440;
    public const int StartMinute = 480;

    private int currentDayType = 1;
    private float currentTime = StartMinute;
    private float checkTime;
    private IUnRegister? ticking;

    /// <summary>1 day, 2 evening, 3 night.</summary>
    public int CurrentDayType => currentDayType;

    /// <summary>The minute of the day, 0 to 1439.</summary>
    public float CurrentTime => currentTime;

    public bool IsRunning => ticking is not null;

    /// <summary>
    /// The clock starts once a level has started: after the scene-start hooks of the app start
    /// (<see cref="LoadCurrentSceneEvent"/>) and of a level change (<see cref="LevelChangedEvent"/>); the change itself
    /// stops it.
    /// </summary>
    protected override void OnInit()
    {
        RegisterEvent<LoadCurrentSceneEvent>(_ => AfterSceneInit());
        RegisterEvent<LevelChangedEvent>(_ => AfterSceneInit());
    }

    /// <summary>Starts the clock at 08:00 in the day.</summary>
    public void AfterSceneInit()
    {
        ticking?.UnRegister();
        ticking = RegisterEvent<UpdateEvent>(_ => CheckDayTime((float)EngineTime.DeltaTime));
        currentDayType = 1;
        currentTime = StartMinute;
        checkTime = 0;
    }

    /// <summary>Stops the clock.</summary>
    public void ClearDataAfterChangeLevel()
    {
        ticking?.UnRegister();
        ticking = null;
    }

    /// <summary>One frame of <paramref name="deltaSeconds"/>: whole seconds gathered become minutes, the fraction of a long frame is dropped.</summary>
    public void CheckDayTime(float deltaSeconds)
    {
        checkTime += deltaSeconds;
        if (checkTime < 1f)
            return;
        currentTime = (MathF.Floor(checkTime) + currentTime) % MinutesPerDay;
        checkTime = 0;
        var type = DayTypeOf(currentTime);
        if (type == currentDayType)
            return;
        currentDayType = type;
        SendEvent(new DayChangeEvent(type));
    }

    /// <summary>The part of the day of a minute: 1 day, 2 evening, 3 night.</summary>
    public static int DayTypeOf(float minute) => minute switch
    {
        >= 480 and < 1020 => 1,
        >= 1020 and < 1200 => 2,
        _ => 3,
    };
}

/// <summary>
/// The scene's day colours: on its first frame the global light colour becomes <see cref="day"/>; each
/// <see cref="DayChangeEvent"/> tweens it to the new part of the day's colour over <see cref="ChangeTime"/> seconds.
/// </summary>
public sealed class DayLight : AbstractComponentController
{
    /// <summary>Seconds a colour change takes.</summary>
    public const float ChangeTime = 2f;

    [SerializeField] public Color day = new(1f, 1f, 1f, 1f);
    [SerializeField] public Color afternoon = new(0.95f, 0.75f, 0.6f, 1f);
    [SerializeField] public Color night = new(0.45f, 0.5f, 0.75f, 1f);

    private IUnRegister? changes;
    private Tween? tween;

    protected override void Awake()
    {
        if (Architecture.CurrentArchitecture is null)
            return;
        changes = RegisterEvent<DayChangeEvent>(OnChangeDay);
    }

    /// <summary>Lights the scene's main camera with the game's light feature (created from its settings on first use).</summary>
    [SerializeField] public bool lightMainCamera = true;

    /// <summary>"--game-light-off": the scene's camera is left unlit (the shop as drawn without the light pass).</summary>
    public const string LightOffOption = "--game-light-off";

    protected override void Start()
    {
        if (Environment.GetCommandLineArgs().Contains(LightOffOption, StringComparer.Ordinal))
            return;
        var feature = Light2DRenderFeature.Instance;
        if (feature is null && lightMainCamera)
        {
            feature = Light2DRenderFeature.Load(Light2DRenderFeature.BloomAsked(Environment.GetCommandLineArgs()));
            feature.Create();
        }
        if (feature is null)
            return;
        if (lightMainCamera && Camera.Main is { } cam)
        {
            feature.SetupRenderPasses(cam);
            feature.AddRenderPasses(cam);
        }
        feature.globalLightColor = day;
    }

    protected override void OnDestroy()
    {
        changes?.UnRegister();
        changes = null;
        tween?.Kill();
    }

    public void OnChangeDay(DayChangeEvent e) => Change(e.type);

    /// <summary>Tweens the global light colour to the colour of day type <paramref name="type"/> (anything but 1 and 2 is night).</summary>
    public void Change(int type)
    {
        var feature = Light2DRenderFeature.Instance;
        if (feature is null)
            return;
        var target = TargetColor(type);
        tween?.Kill();
        tween = Tweens.To(() => feature.globalLightColor, c => feature.globalLightColor = c, target, ChangeTime);
    }

    /// <summary>The colour day type <paramref name="type"/> tints towards.</summary>
    public Color TargetColor(int type) => type switch
    {
        1 => day,
        2 => afternoon,
        _ => night,
    };

    /// <summary>Sets the night colour at once (a test hook).</summary>
    public void LightTest()
    {
        if (Light2DRenderFeature.Instance is { } feature)
            feature.globalLightColor = night;
    }
}
