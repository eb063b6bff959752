/*
 * Keeps a scene object at a chosen point of the usable screen area, as seen through a camera. Each
 * Update calls Refresh, which works out the area with GetSafeArea and compares it, the anchor, the
 * screen size and the object's scale with the values of the last application. When something
 * differs, ApplySafeArea stores the new values, turns the anchor into a fraction of the screen and
 * moves the object there through the camera.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>
/// The numbers follow no grid order, so ApplySafeArea maps them by a switch, where Center shares
/// the default case.
/// </summary>
public enum GameViewAnchorPos
{
    Top_Left = 0,
    Top_Right = 1,
    Top = 2,
    Left = 3,
    Right = 4,
    Bottom = 5,
    Bottom_Left = 6,
    Bottom_Right = 7,
    Center = 8,
}

/// <summary>Pins a scene object to an anchor point of the screen's safe area, seen through a camera.</summary>
public sealed class GameViewAnchor : Component
{
    /// <summary>The height-to-width ratio above which a phone screen loses the notch cut.</summary>
    public const float NotchAspect = 1.8277777f;

    /// <summary>
    /// When off, the area spans the full screen width, so left and right anchors go to the screen's
    /// edges; ConformY does the same for height. Both are read when an area is applied.
    /// </summary>
    public bool ConformX = true;
    public bool ConformY = true;
    public Camera? followCamera;
    public GameViewAnchorPos anchorPostion = GameViewAnchorPos.Top_Left;
    private Rect lastSafeArea;
    private GameViewAnchorPos lastAnchorPos;
    private int lastScreenWidth;
    private int lastScreenHeight;
    private Vector3 lastLossyScale;
    /// <summary>
    /// Forces the first application, even if the starting conditions equal the fields' default
    /// values.
    /// </summary>
    private bool applied;

    /// <summary>How many times a new safe area was applied (a refresh in unchanged conditions does not count).</summary>
    public int AppliedCount { get; private set; }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var s = GetSafeArea();
        var input = InputSystem.Current;
        // The scale is compared with a tolerance of about 0.00001 in distance, so rounding noise
        // does not cause a new application.
        if (applied && s == lastSafeArea && anchorPostion == lastAnchorPos && input.ScreenWidth == lastScreenWidth
            && input.ScreenHeight == lastScreenHeight && Vector3.DistanceSquared(Transform.LossyScale, lastLossyScale) < 1e-10f)
            return;
        ApplySafeArea(s);
    }

    /// <summary>The platform's safe area, less the notch cut on an elongated phone screen.</summary>
    public Rect GetSafeArea()
    {
        var input = InputSystem.Current;
        var r = input.SafeArea;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var longSide = Math.Max(w, h);
        // At least 1, so a screen reporting a zero side does not pass a zero short side on.
        var shortSide = Math.Max(1, Math.Min(w, h));
        var cut = NotchCut.PixelsFor(shortSide, longSide, NotchAspect);
        if (cut <= 0)
            return r;
        // The cut is taken from the long side, half at each end: a cut of 100 on a full 2000 wide
        // landscape area gives x 50 and width 1900.
        return w > h
            ? new Rect(cut / 2, r.Y, r.Width - cut, r.Height)
            : new Rect(r.X, cut / 2, r.Width, r.Height - cut);
    }

    /// <summary>
    /// Judges by the screen's shape alone, in either orientation: 2400 by 1080 is about 2.22 and
    /// passes, 1920 by 1080 is about 1.78 and does not. A zero side gives false before any
    /// division.
    /// </summary>
    public static bool IsIphoneXSeries()
    {
        var input = InputSystem.Current;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        return w > 0 && h > 0 && (w < h ? (float)h / w : (float)w / h) > NotchAspect;
    }

    public void ApplySafeArea(Rect r)
    {
        followCamera ??= Camera.Main;
        var input = InputSystem.Current;
        float sw = input.ScreenWidth, sh = input.ScreenHeight;
        applied = true;
        // Stored before the conform switches change r, because Refresh compares it with the plain
        // result of GetSafeArea.
        lastSafeArea = r;
        lastAnchorPos = anchorPostion;
        lastScreenWidth = input.ScreenWidth;
        lastScreenHeight = input.ScreenHeight;
        lastLossyScale = Transform.LossyScale;
        AppliedCount++;
        if (!ConformX)
            r = new Rect(0, r.Y, sw, r.Height);
        if (!ConformY)
            r = new Rect(r.X, 0, r.Width, sh);
        // Fractions of the screen with y growing upwards: on a 2000 high screen, an area from y
        // 100 with height 1800 gives bottom 0.05 and top 0.95.
        float left = r.X / sw, right = (r.X + r.Width) / sw, bottom = r.Y / sh, top = (r.Y + r.Height) / sh;
        float cx = (left + right) / 2, cy = (bottom + top) / 2;
        var (x, y) = anchorPostion switch
        {
            GameViewAnchorPos.Top_Left => (left, top),
            GameViewAnchorPos.Top_Right => (right, top),
            GameViewAnchorPos.Top => (cx, top),
            GameViewAnchorPos.Left => (left, cy),
            GameViewAnchorPos.Right => (right, cy),
            GameViewAnchorPos.Bottom => (cx, bottom),
            GameViewAnchorPos.Bottom_Left => (left, bottom),
            GameViewAnchorPos.Bottom_Right => (right, bottom),
            _ => (cx, cy),
        };
        if (followCamera is not null)
        {
            // viewport y grows upwards; the camera's screen points grow downwards
            var world = followCamera.ScreenToWorldPoint(new Vector2(x * followCamera.PixelWidth, (1 - y) * followCamera.PixelHeight));
            // The world position goes first, since the local one is derived from it; zeroing the
            // local z then keeps the object in its parent's plane.
            Transform.Position = world;
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            GameObject.Name, r.X, r.Y, r.Width, r.Height, sw, sh));
    }
}
