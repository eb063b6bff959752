using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// The plain full-screen blocker of a running guide: it takes every touch. Its speed button (time scale 3) is never
/// shown by the game.
/// </summary>
public sealed class GuideMaskView : AbstractBasePanel
{
    public GameObject? TipGO, SpeedGO;
    public Text? SpeedText;
    private bool created;

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? GameArchitecture.Interface;

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (!created)
        {
            created = true;
            if (SpeedGO is not null)
                EventHandle.RegistEvent<EventHandle.Click>(SpeedGO.Transform, OnSpeed);
        }
        SetShowTip(true);
        SetShowSpeedTip(false);
    }

    private void OnSpeed(GameObject _)
    {
        EngineTime.TimeScale = 3f;
        SetShowSpeedTip(false);
    }

    public void SetShowTip(bool isShow) => TipGO?.SetActive(isShow);

    public void SetShowSpeedTip(bool isShow) => SpeedGO?.SetActive(isShow);
}

/// <summary>The skip button of a guide model that may be skipped.</summary>
public sealed class GuideSkipView : AbstractBasePanel
{
    public CustomButton? skipBtn;
    private bool created;

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? GameArchitecture.Interface;

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (created)
            return;
        created = true;
        skipBtn?.OnClick.AddListener(() => GetSystem<GuideManager>(autoCreate: false)?.SkipCurGuideModel());
    }

    /// <summary>True while the button stands in the upper-left corner, out of the way of a hole in the upper right.</summary>
    public bool OnTheLeft { get; private set; }

    // the button's home is the upper right, where the panels' close buttons also sit: a hole there would have its
    // target under the button, so the button crosses to the upper left while it would cover the hole
    protected override void Update()
    {
        if (Transform is not RectTransform rect)
            return;
        var hole = GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<GuideClickView>() is { Shape: not GuideHoleShape.None } click
            && click.GameObject.ActiveInHierarchy ? click.HoleScreen : (Rect?)null;
        Place(rect, false);
        var left = hole is { } h && RectTransformUtility.GetScreenRect(rect).Overlaps(h);
        if (left)
        {
            Place(rect, true);
            // a hole that reaches both corners keeps the button home
            left = !RectTransformUtility.GetScreenRect(rect).Overlaps(hole!.Value);
        }
        Place(rect, left);
        OnTheLeft = left;
    }

    private static void Place(RectTransform rect, bool left)
    {
        var corner = new Vector2(left ? 0 : 1, 1);
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.Pivot = corner;
        rect.AnchoredPosition = new Vector2(left ? Inset : -Inset, -Top);
    }

    /// <summary>The button's distance from the screen's side and top (reference pixels).</summary>
    public const float Inset = 24f, Top = 160f;
}

/// <summary>The click view's argument: the language id of its tip.</summary>
public sealed class GuideClickViewData : BasePanelData
{
    public string tipTextId = "";
}

/// <summary>How the click view's hole is drawn.</summary>
public enum GuideHoleShape
{
    None,
    Rect,
    Circle,
    Ring,
}

/// <summary>
/// Darkens the screen around one highlighted object and lets only the touch the guide asks for through. The dark is
/// four quads round the hole (a circle or ring outline marks round holes); a full-screen overlay above them takes
/// every touch: a tap inside the hole is handed on (to a UI target through <see cref="EventPermeate"/>, or as the
/// shop camera's tap to a scene target), a tap anywhere else does nothing. A hand points at the hole and a tip
/// text explains it. The hole shrinks onto its target and then pulses.
/// </summary>
public sealed class GuideClickView : AbstractBasePanel
{
    /// <summary>The radius, in screen pixels, of the hole round a scene target.</summary>
    public const float SceneRadius = 75f;

    /// <summary>The padding a UI target's hole keeps round its rectangle (pixels).</summary>
    public const float RectPadding = 8f;

    public RectTransform? maskObj;
    public RectTransform? top, bottom, left, right;
    public RectTransform? circle, ring;
    public RectTransform? handObj;
    public Text? tipText;
    public EventPermeate? permeate;

    private string tipTextId = "";
    private RectTransform? uiTarget;
    private GameObject? sceneTarget;
    private Rect holeScreen;
    private float current; // extra half-size while the hole shrinks onto its target
    private float pulseClock;
    private bool focused;
    private float tipOffsetY, handOffsetY;
    private bool followUi;

    /// <summary>The shape shown now.</summary>
    public GuideHoleShape Shape { get; private set; }

    /// <summary>The hole's rectangle on the screen (pixels, y down), its target size without the pulse.</summary>
    public Rect HoleScreen => holeScreen;

    /// <summary>The hole's centre on the screen, where a tap reaches the target.</summary>
    public Vector2 HoleCentre => holeScreen.Center;

    /// <summary>True while taps anywhere are handed to the mask object (a tip's "tap anywhere").</summary>
    public bool TapAnywhere { get; private set; }

    /// <summary>True while the hole is an open area: touches inside the target's rectangle reach what lies below.</summary>
    public bool AreaMode { get; private set; }

    /// <summary>Runs on a tap inside the hole over a scene target (the handler acts as the camera's tap).</summary>
    public Action? OnSceneTap { get; set; }

    /// <summary>Runs on any tap while the tip is shown over the whole screen.</summary>
    public Action? OnMaskTap { get; set; }

    /// <summary>Runs on a tap inside the hole over a UI target after the tap was handed on (the step decides whether it reached).</summary>
    public Action? OnUiHoleTap { get; set; }

    // the frame the current highlight was set: the tap that ended the step before must not count for this one
    private int targetFrame = -1;

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? GameArchitecture.Interface;

    public override void InitWithPanelData(BasePanelData? data)
    {
        tipTextId = (data as GuideClickViewData)?.tipTextId ?? "";
        maskObj?.GameObject.SetActive(true);
        Shape = GuideHoleShape.None;
        uiTarget = null;
        sceneTarget = null;
        followUi = false;
        TapAnywhere = false;
        AreaMode = false;
        OnSceneTap = null;
        OnMaskTap = null;
        OnUiHoleTap = null;
        if (permeate is not null)
            permeate.target = null;
        circle?.GameObject.SetActive(false);
        ring?.GameObject.SetActive(false);
        handObj?.GameObject.SetActive(false);
        if (tipText is not null)
            tipText.Value = "";
        // no hole yet: the whole screen is dark
        holeScreen = default;
        SetQuadsVisible(true);
        PlaceQuads(Rect.Zero, whole: true);
        if (maskObj is not null)
            EventHandle.RegistEvent<EventHandle.Click>(maskObj.Transform, OnOverlayClick);
    }

    /// <summary>A UI rectangle in a rectangular hole, the hand on it; taps in the hole reach it.</summary>
    public void SetUITarget(RectTransform target, float offsetY)
    {
        uiTarget = target;
        sceneTarget = null;
        followUi = true;
        Shape = GuideHoleShape.Rect;
        AreaMode = false;
        if (permeate is not null)
            permeate.target = target.GameObject;
        Focus(ScreenRectOf(target));
        ShowTipText(0);
        AdjustHand(offsetY);
    }

    /// <summary>A scene object in a round hole of <see cref="SceneRadius"/>; the blocker below goes away.</summary>
    public void SetSceneTarget(GameObject target, float offsetY)
    {
        CloseMaskView();
        sceneTarget = target;
        uiTarget = null;
        followUi = false;
        AreaMode = false;
        Shape = GuideHoleShape.Circle;
        if (permeate is not null)
            permeate.target = null;
        var c = SceneScreenPoint(target);
        Focus(new Rect(c.X - SceneRadius, c.Y - SceneRadius, SceneRadius * 2, SceneRadius * 2));
        ShowTipText(0);
        AdjustHand(offsetY);
    }

    /// <summary>A ring round a scene or UI object; the tip text moves by <paramref name="offsetY"/>.</summary>
    public void SetRingTaret(GameObject target, float offsetY)
    {
        CloseMaskView();
        sceneTarget = target;
        uiTarget = target.Transform as RectTransform;
        Shape = GuideHoleShape.Ring;
        AreaMode = false;
        followUi = uiTarget is not null && GuideTargets.IsUi(target);
        var r = followUi ? ScreenRectOf(uiTarget!) : RoundRect(SceneScreenPoint(target));
        Focus(r);
        ShowTipText(offsetY);
        AdjustHand(0);
    }

    /// <summary>A UI rectangle shown as a tip: a tap anywhere is handed to the mask object; no hand.</summary>
    public void SetUITipTarget(RectTransform target, float offsetY)
    {
        CloseMaskView();
        uiTarget = target;
        sceneTarget = null;
        followUi = true;
        Shape = GuideHoleShape.Rect;
        AreaMode = false;
        TapAnywhere = true;
        if (permeate is not null)
            permeate.target = null;
        Focus(ScreenRectOf(target));
        handObj?.GameObject.SetActive(false);
        ShowTipText(offsetY);
    }

    /// <summary>
    /// An area left open: the dark goes round <paramref name="target"/>'s rectangle (no padding, no hand) and the
    /// overlay lets every touch inside that rectangle through to what lies below; touches outside are swallowed.
    /// </summary>
    public void SetAreaTarget(RectTransform target)
    {
        CloseMaskView();
        uiTarget = target;
        sceneTarget = null;
        followUi = true;
        Shape = GuideHoleShape.Rect;
        TapAnywhere = false;
        AreaMode = true;
        if (permeate is not null)
            permeate.target = null;
        handObj?.GameObject.SetActive(false);
        Focus(RectTransformUtility.GetScreenRect(target));
    }

    /// <summary>
    /// Whether a touch at <paramref name="screen"/> passes the overlay: only in area mode, inside the target's
    /// rectangle, the left and bottom edges in and the right and top edges out.
    /// </summary>
    public bool LetsThrough(Vector2 screen)
    {
        if (!AreaMode || uiTarget is not { IsDestroyed: false } target
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(target, screen, null, out var local))
            return false;
        var r = target.Rect;
        return local.X >= r.XMin && local.X < r.XMax && local.Y >= r.YMin && local.Y < r.YMax;
    }

    public void ShowTipText(float offsetY)
    {
        if (tipTextId.Length == 0 || tipText is null)
            return;
        tipOffsetY = offsetY;
        tipText.Value = GameUtils.GetText(tipTextId);
        PlaceTip();
    }

    /// <summary>Moves the hand by <paramref name="offsetY"/>; a hand low on the screen turns by 90 degrees.</summary>
    public void AdjustHand(float offsetY)
    {
        handOffsetY = offsetY;
        if (handObj is null)
            return;
        handObj.GameObject.SetActive(true);
        PlaceHand();
    }

    private void CloseMaskView() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<GuideMaskView>();

    private static Rect RoundRect(Vector2 c) => new(c.X - SceneRadius, c.Y - SceneRadius, SceneRadius * 2, SceneRadius * 2);

    private static Rect ScreenRectOf(RectTransform rect)
    {
        var r = RectTransformUtility.GetScreenRect(rect);
        return new Rect(r.X - RectPadding, r.Y - RectPadding, r.Width + 2 * RectPadding, r.Height + 2 * RectPadding);
    }

    private Vector2 SceneScreenPoint(GameObject target)
    {
        var world = target.Transform.Position;
        if (Shop.CameraController.Of(GetArchitecture())?.TouchCamera is { } cam)
            return cam.WorldToScreenPoint(world);
        return new Vector2(world.X, world.Y);
    }

    private void Focus(Rect screen)
    {
        targetFrame = EngineTime.FrameCount;
        holeScreen = screen;
        // the hole starts as large as the screen and shrinks onto its target
        current = Math.Max(Garrow.Engine.Input.Screen.Width, Garrow.Engine.Input.Screen.Height);
        focused = false;
        pulseClock = 0f;
        circle?.GameObject.SetActive(Shape == GuideHoleShape.Circle);
        ring?.GameObject.SetActive(Shape == GuideHoleShape.Ring);
        Redraw();
    }

    protected override void Update() => Tick(EngineTime.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="dt"/> real seconds: the hole closes in or pulses and follows its target.</summary>
    public void Tick(float dt)
    {
        if (Shape == GuideHoleShape.None)
            return;
        if (!focused)
        {
            // about a tenth of a second to close in, whatever the game's time scale
            current *= MathF.Max(0f, 1f - dt * 30f);
            if (current < 2f)
            {
                current = 0f;
                focused = true;
            }
        }
        else
        {
            pulseClock += dt;
        }
        // a UI target may still be laid out or animated in (a column coming back, a panel opening): follow it
        if (followUi && uiTarget is { IsDestroyed: false })
            holeScreen = AreaMode ? RectTransformUtility.GetScreenRect(uiTarget) : ScreenRectOf(uiTarget);
        // a scene target moves with the camera: follow it
        else if (sceneTarget is { IsDestroyed: false } && uiTarget is null)
        {
            var c = SceneScreenPoint(sceneTarget);
            holeScreen = new Rect(c.X - holeScreen.Width * 0.5f, c.Y - holeScreen.Height * 0.5f, holeScreen.Width, holeScreen.Height);
        }
        Redraw();
    }

    /// <summary>The extra half-size the hole shows now: shrinking, then a pulse of up to 25 pixels.</summary>
    public float CurrentGrow => focused ? 12.5f * (1f - MathF.Cos(pulseClock * MathF.PI / 0.65f)) : current;

    private void Redraw()
    {
        var g = CurrentGrow;
        var r = new Rect(holeScreen.X - g, holeScreen.Y - g, holeScreen.Width + 2 * g, holeScreen.Height + 2 * g);
        PlaceQuads(r, whole: false);
        var root = Transform as RectTransform;
        if (root is null)
            return;
        if (circle is not null && Shape == GuideHoleShape.Circle)
            PlaceOver(circle, root, r);
        if (ring is not null && Shape == GuideHoleShape.Ring)
            PlaceOver(ring, root, r);
        PlaceHand();
        PlaceTip();
    }

    private void SetQuadsVisible(bool visible)
    {
        top?.GameObject.SetActive(visible);
        bottom?.GameObject.SetActive(visible);
        left?.GameObject.SetActive(visible);
        right?.GameObject.SetActive(visible);
    }

    // the four dark quads round the hole, in the panel's local space (screen y grows down, local y up)
    private void PlaceQuads(Rect screen, bool whole)
    {
        if (Transform is not RectTransform root || top is null || bottom is null || left is null || right is null)
            return;
        var full = root.Rect;
        if (whole || !Local(root, screen, out var lo, out var hi))
        {
            Set(top, full.XMin, full.YMin, full.XMax, full.YMax);
            Set(bottom, 0, 0, 0, 0);
            Set(left, 0, 0, 0, 0);
            Set(right, 0, 0, 0, 0);
            return;
        }
        var x0 = Math.Clamp(lo.X, full.XMin, full.XMax);
        var x1 = Math.Clamp(hi.X, full.XMin, full.XMax);
        var y0 = Math.Clamp(lo.Y, full.YMin, full.YMax);
        var y1 = Math.Clamp(hi.Y, full.YMin, full.YMax);
        Set(top, full.XMin, y1, full.XMax, full.YMax);
        Set(bottom, full.XMin, full.YMin, full.XMax, y0);
        Set(left, full.XMin, y0, x0, y1);
        Set(right, x1, y0, full.XMax, y1);
    }

    private static bool Local(RectTransform root, Rect screen, out Vector2 lo, out Vector2 hi)
    {
        lo = hi = default;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(screen.XMin, screen.YMin), null, out var a)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(screen.XMax, screen.YMax), null, out var b))
            return false;
        lo = Vector2.Min(a, b);
        hi = Vector2.Max(a, b);
        return true;
    }

    private static void PlaceOver(RectTransform child, RectTransform root, Rect screen)
    {
        if (!Local(root, screen, out var lo, out var hi))
            return;
        Set(child, lo.X, lo.Y, hi.X, hi.Y);
    }

    // places a child with centre anchors and pivot 0,0 at a local rectangle of the panel
    private static void Set(RectTransform t, float x0, float y0, float x1, float y1)
    {
        t.AnchorMin = new Vector2(0.5f, 0.5f);
        t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = new Vector2(x0, y0);
        t.SizeDelta = new Vector2(MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void PlaceHand()
    {
        if (handObj is null || !handObj.GameObject.ActiveSelf || Transform is not RectTransform root || Shape == GuideHoleShape.None)
            return;
        if (!Local(root, holeScreen, out var lo, out var hi))
            return;
        var centre = (lo + hi) * 0.5f;
        // the hand sits below-right of the hole's centre and bobs with the pulse
        var bob = focused ? 6f * MathF.Sin(pulseClock * 6f) : 0f;
        var pos = new Vector2(centre.X + 40f, lo.Y - 50f + handOffsetY + bob);
        var low = pos.Y < root.Rect.YMin + root.Rect.Height * 0.2f;
        var turn = 0f;
        if (low)
        {
            // low on the screen the hand points in from the side: the right one, or the left when the right edge
            // would cut it
            var half = MathF.Max(handObj.SizeDelta.X, handObj.SizeDelta.Y) * 0.5f;
            var right = hi.X + 50f + half <= root.Rect.XMax;
            pos = new Vector2(right ? hi.X + 50f : lo.X - 50f, centre.Y + handOffsetY + bob);
            turn = right ? MathF.PI / 2 : -MathF.PI / 2;
        }
        handObj.AnchorMin = handObj.AnchorMax = new Vector2(0.5f, 0.5f);
        handObj.Pivot = new Vector2(0.5f, 0.5f);
        handObj.AnchoredPosition = pos;
        handObj.LocalRotation = low ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) : Quaternion.Identity;
    }

    private void PlaceTip()
    {
        if (tipText?.Transform is not RectTransform t || Transform is not RectTransform root || tipText.Value.Length == 0)
            return;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.Pivot = new Vector2(0.5f, 0.5f);
        var y = 0f;
        if (Shape != GuideHoleShape.None && Local(root, holeScreen, out var lo, out var hi))
        {
            // above the hole when it sits in the lower half, below it otherwise
            y = (lo.Y + hi.Y) * 0.5f < 0 ? hi.Y + 120f : lo.Y - 120f;
        }
        t.AnchoredPosition = new Vector2(0, y + tipOffsetY);
    }

    /// <summary>Whether a screen point lies inside the hole as it is drawn now.</summary>
    public bool InHole(Vector2 screen) => Shape != GuideHoleShape.None && holeScreen.Width > 0 && holeScreen.Contains(screen);

    // the overlay's tap: handed on inside the hole, or to the tip's listener, else swallowed
    private void OnOverlayClick(GameObject _)
    {
        var pos = Garrow.Engine.Input.InputSystem.Current.Pointer.Position;
        if (EngineTime.FrameCount == targetFrame)
            return;
        if (TapAnywhere)
        {
            OnMaskTap?.Invoke();
            return;
        }
        if (!InHole(pos))
            return;
        if (uiTarget is null && sceneTarget is not null)
            OnSceneTap?.Invoke();
        else if (uiTarget is not null)
            OnUiHoleTap?.Invoke();
    }

    public override void ClearOnHide()
    {
        OnUiHoleTap = null;
        OnSceneTap = null;
        OnMaskTap = null;
        Shape = GuideHoleShape.None;
        AreaMode = false;
        if (permeate is not null)
            permeate.target = null;
    }
}

/// <summary>On the click view's overlay: refuses the overlay's hits inside an open area, so they reach what lies below.</summary>
public sealed class GuideAreaPassage : Component, ICanvasRaycastFilter
{
    public GuideClickView? view;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Canvas canvas) => view is null || !view.LetsThrough(screenPoint);
}
