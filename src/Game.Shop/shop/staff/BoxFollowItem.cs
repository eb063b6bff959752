using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.Shop;

/// <summary>
/// An edge marker set in the scene: it sits on its root (plus an offset) turned upside down while the root is inside
/// a vertical band of the main camera's view, and otherwise is pinned to the band's edge: upright at the upper edge,
/// upside down at the lower one, so it points to a root out of sight.
/// </summary>
public sealed class BoxFollowItem : Component
{
    /// <summary>The local Euler angles of the marker turned upside down.</summary>
    public static readonly Vector3 ReversePos = new(0f, 0f, 180f);

    public Transform? followRoot;
    public Vector3 offset2Root;

    /// <summary>The band in viewport y: x the lower limit, y the upper one.</summary>
    public Vector2 viewBorder;

    /// <summary>The camera looked through; the main camera unless set.</summary>
    public Camera? ViewCamera { get; set; }

    protected override void LateUpdate() => Follow();

    /// <summary>One placement (each late frame).</summary>
    public void Follow()
    {
        var cam = ViewCamera ?? Camera.Main;
        if (followRoot is null || followRoot.IsDestroyed || cam is null)
            return;
        var p = followRoot.Position + offset2Root;
        var v = cam.WorldToViewportPoint(p);
        if (v.Y > viewBorder.X && v.Y < viewBorder.Y)
        {
            Transform.Position = p;
            Transform.LocalEulerAngles = ReversePos;
            return;
        }
        var y = Math.Clamp(v.Y, viewBorder.X, viewBorder.Y);
        var w = cam.ViewportToWorldPoint(new Vector2(v.X, y));
        Transform.Position = new Vector3(w.X, w.Y, p.Z);
        Transform.LocalEulerAngles = y <= viewBorder.X ? ReversePos : Vector3.Zero;
    }
}
