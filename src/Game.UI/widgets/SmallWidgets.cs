using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>An image that is its own on/off switch: a click flips it and it shows the sprite of its state.</summary>
public class ToggleImage : Image, IPointerClickHandler
{
    private bool isOn;

    public Action<bool>? OnValueChanged { get; set; }

    public Sprite? OffSprite { get; set; }

    public Sprite? OnSprite { get; set; }

    /// <summary>Setting raises <see cref="OnValueChanged"/> every time, changed or not.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            OnValueChanged?.Invoke(value);
            Sprite = value ? OnSprite : OffSprite;
            SetMaterialDirty();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => IsOn = !isOn;

    protected override void OnEnable()
    {
        base.OnEnable();
        Sprite = isOn ? OnSprite : OffSprite;
    }
}

/// <summary>An invisible graphic that only catches pointer events over its rect.</summary>
public sealed class RaycastTarget : Graphic
{
    public override void SetMaterialDirty() { }

    public override void SetVerticesDirty() { }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}

/// <summary>
/// Fits its panel into the screen's safe area. A phone screen longer than 1.9 × its width also loses the notch cut
/// (<see cref="NotchCut.CutPixels"/>, half each side); a desktop window is never cut, however it is shaped.
/// </summary>
public sealed class SafeAreaGui : UIBehaviour
{
    public const float NotchRatio = 1.9f;

    public RectTransform? Panel { get; private set; }

    public Rect LastSafeArea { get; private set; }

    public bool ConformX { get; set; } = true;

    public bool ConformY { get; set; } = true;

    /// <summary>The screen size and platform safe area; the real screen unless a test sets it.</summary>
    public Func<(int Width, int Height, Rect Safe)> ScreenSource { get; set; } = () => (Screen.Width, Screen.Height, Screen.SafeArea);

    protected override void Awake()
    {
        Panel = RectTransform;
        if (Panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + GameObject.Name);
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (Panel is null)
            return;
        var r = GetSafeArea();
        if (r != LastSafeArea)
            ApplySafeArea(r);
    }

    public Rect GetSafeArea()
    {
        var (w, h, safe) = ScreenSource();
        if (safe.Width <= 0 || safe.Height <= 0)
            safe = new Rect(0, 0, w, h);
        if (!IsNotchScreen(w, h))
            return safe;
        var cut = NotchCut.CutPixels;
        return h < w ? safe with { X = cut / 2, Width = safe.Width - cut } : safe with { Y = cut / 2, Height = safe.Height - cut };
    }

    /// <summary>A phone whose longer side is more than 1.9 × the shorter; never a desktop window.</summary>
    public static bool IsNotchScreen(int width, int height)
    {
        if (NotchCut.IsDesktop || width <= 0 || height <= 0)
            return false;
        return (float)Math.Max(width, height) / Math.Min(width, height) > NotchRatio;
    }

    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        var (w, h, _) = ScreenSource();
        if (Panel is null || w <= 0 || h <= 0)
            return;
        if (!ConformX)
            r = r with { X = 0, Width = w };
        if (!ConformY)
            r = r with { Y = 0, Height = h };
        Panel.AnchorMin = new Vector2(r.X / w, r.Y / h);
        Panel.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            GameObject.Name, r.X, r.Y, r.Width, r.Height, w, h));
    }
}

/// <summary>An image that takes its sprite by name from an atlas; a name the atlas lacks draws nothing.</summary>
public class AtlasImage : Image
{
    private string spriteNameValue = "";
    private SpriteAtlas? spriteAtlasValue;
    private string lastSpriteName = "";

    public string spriteName
    {
        get => spriteNameValue;
        set { if (spriteNameValue != value) { spriteNameValue = value ?? ""; SetAllDirty(); } }
    }

    public SpriteAtlas? spriteAtlas
    {
        get => spriteAtlasValue;
        set { if (!ReferenceEquals(spriteAtlasValue, value)) { spriteAtlasValue = value; lastSpriteName = "\0"; SetAllDirty(); } }
    }

    public override void SetMaterialDirty()
    {
        if (lastSpriteName == spriteNameValue && Sprite is { } s)
            spriteNameValue = s.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        if (lastSpriteName != spriteNameValue)
        {
            lastSpriteName = spriteNameValue;
            Sprite = spriteAtlasValue?.GetSprite(spriteNameValue);
        }
        base.SetMaterialDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (ActiveSprite is null)
        {
            vh.Clear();
            return;
        }
        base.OnPopulateMesh(vh);
    }
}

/// <summary>
/// Keeps a camera's view wide enough on screens narrower than the target aspect. The field-of-view maths is kept
/// for perspective use; our cameras are orthographic, so a narrower screen grows the orthographic size by
/// target aspect / aspect (the horizontal extent stays as at the target aspect).
/// </summary>
public sealed class PerfectFOV : Component
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;
    private float baseSize = -1;

    public Camera? Camera { get; private set; }

    public float targetAspectRatio { get; set; } = 0.5625f;

    public float targetVerticalFieldOfView { get; set; } = 30f;

    public float targetHorizontalFieldOfView { get; private set; }

    /// <summary>The vertical field of view the camera should use (degrees), from the last update.</summary>
    public float fieldOfView { get; private set; } = 30f;

    protected override void Start()
    {
        Camera = GameObject.GetComponent<Camera>();
        UpdateFOV();
    }

    public void UpdateFOV()
    {
        var aspect = Camera is { } c ? c.Aspect : (float)Screen.Width / Math.Max(1, Screen.Height);
        UpdateFOV(aspect);
    }

    public void UpdateFOV(float aspect)
    {
        var narrower = aspect > 0 && aspect < targetAspectRatio;
        if (narrower)
        {
            targetHorizontalFieldOfView = VerticalFOVtoHorizontalFOV(targetVerticalFieldOfView, targetAspectRatio);
            fieldOfView = HorizontalFOVtoVerticalFOV(targetHorizontalFieldOfView, aspect);
        }
        else
        {
            fieldOfView = targetVerticalFieldOfView;
        }
        if (Camera is { } cam)
        {
            if (baseSize < 0)
                baseSize = cam.OrthographicSize;
            cam.OrthographicSize = narrower ? baseSize * targetAspectRatio / aspect : baseSize;
        }
    }

    public static float VerticalFOVtoHorizontalFOV(float verticalFOV, float aspectRatio) =>
        2 * MathF.Atan(MathF.Tan(verticalFOV * Deg2Rad * 0.5f) * aspectRatio) * Rad2Deg;

    public static float HorizontalFOVtoVerticalFOV(float horizontalFOV, float aspectRatio) =>
        2 * MathF.Atan(MathF.Tan(horizontalFOV * Deg2Rad * 0.5f) / aspectRatio) * Rad2Deg;
}

/// <summary>A toggle that shows <see cref="Menu"/> when on and <see cref="Panel"/> when off.</summary>
public sealed class SwitchPanels : Component
{
    public GameObject? Menu { get; set; }

    public GameObject? Panel { get; set; }

    protected override void Awake() => GameObject.GetComponent<Toggle>()?.OnValueChanged.AddListener(OnToggleClick);

    public void OnToggleClick(bool isActive)
    {
        Menu?.SetActive(isActive);
        Panel?.SetActive(!isActive);
    }
}

/// <summary>Sprites by name from the game's atlases, each registered (or loaded) once.</summary>
public static class GuiAtlas
{
    public enum AtlasType
    {
        Game = 0,
    }

    public const string Folder = "UI/Atlas/";

    private static readonly HostValue<Dictionary<AtlasType, SpriteAtlas>> atlasValue = HostValue.Made<Dictionary<AtlasType, SpriteAtlas>>(static () => []);
    private static Dictionary<AtlasType, SpriteAtlas> atlas => atlasValue.Value;

    public static void Register(AtlasType type, SpriteAtlas value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (atlas)
            atlas[type] = value;
    }

    public static void Clear()
    {
        lock (atlas)
            atlas.Clear();
    }

    /// <summary>The named sprite, or null (a missing atlas is logged once).</summary>
    public static Sprite? GetSprite(AtlasType type, string name)
    {
        SpriteAtlas? a;
        lock (atlas)
            atlas.TryGetValue(type, out a);
        if (a is null)
        {
            Graphics.GraphicLog.Once("gui-atlas:" + type, $"The sprite atlas \"{Folder}{type}\" is missing; its sprites are not shown.");
            return null;
        }
        return a.GetSprite(name);
    }
}

/// <summary>Plays sprites as a frame animation on the image of its object, on real (unscaled) time.</summary>
public sealed class GuiSpriteAnimation : Component
{
    private Action? onceCompleted;
    private int mCurFrame;
    private float mDelta;

    public Image? ImageSource { get; private set; }

    public float FPS { get; set; } = 5;

    public List<Sprite> SpriteFrames { get; } = [];

    public bool IsPlaying { get; private set; }

    public bool Foward { get; private set; } = true;

    public bool AutoPlay { get; set; }

    public bool Loop { get; set; }

    public int FrameCount => SpriteFrames.Count;

    public int CurrentFrame => mCurFrame;

    protected override void Awake() => ImageSource = GameObject.GetComponent<Image>();

    protected override void Start()
    {
        if (IsPlaying)
            return;
        if (AutoPlay)
            Play();
        else
            IsPlaying = false;
    }

    public void Play() => (IsPlaying, Foward) = (true, true);

    public void PlayOnce(Action completed)
    {
        onceCompleted = completed;
        mCurFrame = 0;
        (IsPlaying, Foward) = (true, true);
    }

    public void PlayReverse() => (IsPlaying, Foward) = (true, false);

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    public void Stop()
    {
        mCurFrame = 0;
        SetSprite(0);
        IsPlaying = false;
    }

    public void Rewind()
    {
        mCurFrame = 0;
        SetSprite(0);
        Play();
    }

    public void SetSprite(int idx)
    {
        if (ImageSource is null || idx < 0 || idx >= SpriteFrames.Count)
            return;
        ImageSource.Sprite = SpriteFrames[idx];
        ImageSource.SetNativeSize();
    }

    protected override void Update() => Step(EngineTime.UnscaledDeltaTime);

    /// <summary>Moves the animation on by <paramref name="deltaTime"/> real seconds (at most one frame per call).</summary>
    public void Step(float deltaTime)
    {
        if (!IsPlaying || FrameCount == 0)
            return;
        mDelta += deltaTime;
        if (!(mDelta > 1 / FPS))
            return;
        mDelta = 0;
        mCurFrame += Foward ? 1 : -1;
        if (mCurFrame >= FrameCount)
        {
            var done = onceCompleted;
            onceCompleted = null;
            done?.Invoke();
            if (Loop)
            {
                mCurFrame = 0;
                SetSprite(0);
            }
            else
            {
                IsPlaying = false;
            }
        }
        else if (mCurFrame < 0)
        {
            if (Loop)
            {
                mCurFrame = FrameCount - 1;
                SetSprite(mCurFrame);
            }
            else
            {
                IsPlaying = false;
            }
        }
        else
        {
            SetSprite(mCurFrame);
        }
    }
}
