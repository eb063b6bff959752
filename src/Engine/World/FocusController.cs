using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.World;

/// <summary>
/// Glides the camera on its object onto a transform (kind 1), a position (kind 2) or a position with a size to fit
/// (kind 3), over <see cref="GlideTime"/> seconds (unscaled), and reports the kind once through
/// <see cref="FocusFinished"/> when it arrives. <see cref="Cancel"/> (a drag or zoom calls it) stops silently.
/// </summary>
public sealed class FocusController : Component
{
    private Camera? cam;
    private Transform? target;
    private Vector3 from;
    private Vector3 to;
    private float fromSize;
    private float toSize;
    private float elapsed;
    private int kind;

    public float GlideTime { get; set; } = 0.5f;

    public bool IsFocusing => kind != 0;

    /// <summary>Raised once per finished glide with its kind (1 transform, 2 position, 3 position and size).</summary>
    public event Action<int>? FocusFinished;

    public void FocusOn(Transform transform)
    {
        target = transform;
        Begin(1, transform.Position, null);
    }

    public void FocusOn(Vector3 position)
    {
        target = null;
        Begin(2, position, null);
    }

    /// <summary>Glides to <paramref name="position"/> and zooms so a box of <paramref name="size"/> (world units) fills the view.</summary>
    public void FocusOn(Vector3 position, Vector2 size)
    {
        target = null;
        Begin(3, position, size);
    }

    public void Cancel()
    {
        kind = 0;
        target = null;
    }

    private void Begin(int k, Vector3 position, Vector2? size)
    {
        cam ??= GetComponent<Camera>();
        if (cam is null)
        {
            Log.Error($"focus on '{GameObject.Name}' has no camera to move");
            return;
        }
        kind = k;
        elapsed = 0f;
        from = Transform.Position;
        to = position with { Z = from.Z };
        fromSize = cam.OrthographicSize;
        toSize = fromSize;
        if (size is { } s)
            toSize = MathF.Max(s.Y * 0.5f, s.X * 0.5f / MathF.Max(1e-4f, cam.Aspect));
        var touch = GetComponent<TouchCamera>();
        if (touch is not null)
            toSize = Math.Clamp(toSize, touch.MinSize, touch.MaxSize);
    }

    protected internal override void Update()
    {
        if (kind == 0 || cam is null)
            return;
        elapsed += EngineTime.UnscaledDeltaTime;
        var t = GlideTime <= 0f ? 1f : Math.Clamp(elapsed / GlideTime, 0f, 1f);
        var e = t * t * (3f - 2f * t);
        if (target is not null && !target.GameObject.IsDestroyed)
            to = target.Position with { Z = from.Z };
        cam.OrthographicSize = fromSize + (toSize - fromSize) * e;
        Transform.Position = Vector3.Lerp(from, to, e);
        GetComponent<TouchCamera>()?.ClampToBounds();
        if (t >= 1f)
        {
            var done = kind;
            kind = 0;
            target = null;
            try
            {
                FocusFinished?.Invoke(done);
            }
            catch (Exception ex)
            {
                Log.Error($"focus handler on '{GameObject.Name}' threw: {ex}");
            }
        }
    }
}
