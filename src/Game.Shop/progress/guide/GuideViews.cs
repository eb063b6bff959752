using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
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

    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size) home;

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (Transform is RectTransform t)
        {
            // each showing starts from the top right; a hole moves it on from there
            if (!created)
                home = (t.AnchorMin, t.AnchorMax, t.Pivot, t.AnchoredPosition, t.SizeDelta);
            else
                (t.AnchorMin, t.AnchorMax, t.Pivot, t.AnchoredPosition, t.SizeDelta) = home;
        }
        if (created)
            return;
        created = true;
        skipBtn?.OnClick.AddListener(() => GetSystem<GuideManager>(autoCreate: false)?.SkipCurGuideModel());
    }

    /// <summary>Where the button lies on the screen now (pixels, y down).</summary>
    public Rect ScreenRect => Transform is RectTransform t ? RectTransformUtility.GetScreenRect(t) : default;

    /// <summary>
    /// Moves the button to the first free place (<see cref="GuideLayout.Skip"/>): off the hole, the hand, the tip
    /// and the controls below, covering as little text as it can.
    /// </summary>
    public void PlaceClear(IReadOnlyList<Rect> mustAvoid, IReadOnlyList<Rect> controls, IReadOnlyList<Rect> texts)
    {
        if (Transform is not RectTransform t || t.Parent is not RectTransform parent)
            return;
        var screen = RectTransformUtility.GetScreenRect(parent);
        if (screen.Width <= 0 || parent.Rect.Width <= 0)
            return;
        var scale = screen.Width / parent.Rect.Width;
        var size = t.SizeDelta * scale;
        var place = GuideLayout.Skip(screen, size, TopInset * scale, mustAvoid, controls, texts);
        GuideClickView.PlaceAtScreen(t, parent, place);
    }

    /// <summary>How far below the screen's top the first place is (panel units): under the top bar's counters.</summary>
    public const float TopInset = 160f;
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
    /// <summary>The smallest side of a scene target's hole, as a share of the screen's width (a finger's size).</summary>
    public const float SceneHoleShare = 0.14f;

    /// <summary>The padding round the tip's text on its plate (panel units).</summary>
    public const float TipPadding = 18f;

    /// <summary>The tip plate's colour: dark enough that the white tip keeps 4.5:1 over anything below it.</summary>
    public static readonly Color TipPlateColor = new(0.08f, 0.09f, 0.13f, 0.9f);

    public RectTransform? maskObj;
    public RectTransform? top, bottom, left, right;
    public RectTransform? circle, ring;
    public RectTransform? handObj;
    public Text? tipText;
    public RectTransform? tipPlate;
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
    private Rect handScreen, tipScreen;
    private Rect placedFor;
    private int placeClock;

    /// <summary>The shape shown now.</summary>
    public GuideHoleShape Shape { get; private set; }

    /// <summary>The hole's rectangle on the screen (pixels, y down): the target's own rectangle.</summary>
    public Rect HoleScreen => holeScreen;

    /// <summary>The hand's rectangle on the screen (pixels, y down); empty while no hand shows.</summary>
    public Rect HandScreen => handObj is { GameObject.ActiveSelf: true } ? handScreen : default;

    /// <summary>The tip's plate on the screen (pixels, y down); empty while no tip shows.</summary>
    public Rect TipScreen => tipText is { Value.Length: > 0 } ? tipScreen : default;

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
        tipPlate?.GameObject.SetActive(false);
        handScreen = tipScreen = placedFor = default;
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

    /// <summary>A scene object in a round hole on its tap area (<see cref="SceneRect"/>); the blocker below goes away.</summary>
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
        Focus(SceneRect(target));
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
        var r = followUi ? ScreenRectOf(uiTarget!) : SceneRect(target);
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
        // one tip at a time: the mask's "follow the hand" line gives way to the step's own
        if (tipText.Value.Length > 0)
            GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<GuideMaskView>()?.SetShowTip(false);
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

    // a UI target's hole is its own rectangle on the screen
    private static Rect ScreenRectOf(RectTransform rect) => RectTransformUtility.GetScreenRect(rect);

    /// <summary>
    /// A scene target's hole: the screen rectangle of its tap area (its collider, else its picture), grown about its
    /// centre to a finger's size when smaller.
    /// </summary>
    public Rect SceneRect(GameObject target)
    {
        var cam = Shop.CameraController.Of(GetArchitecture())?.TouchCamera;
        Rect? world = null;
        if ((target.GetComponent<Garrow.Engine.Physics.Collider2D>() ?? target.GetComponentInChildren<Garrow.Engine.Physics.Collider2D>()) is { } collider)
            world = collider.Bounds;
        else if ((target.GetComponent<Garrow.Engine.Rendering.SpriteRenderer>() ?? target.GetComponentInChildren<Garrow.Engine.Rendering.SpriteRenderer>()) is { } sprite)
            world = sprite.WorldBounds;
        var min = Garrow.Engine.Input.Screen.Width * SceneHoleShare;
        if (cam is null || world is not { } w)
        {
            var c = SceneScreenPoint(target);
            return new Rect(c.X - min * 0.5f, c.Y - min * 0.5f, min, min);
        }
        var a = cam.WorldToScreenPoint(new Vector3(w.XMin, w.YMin, target.Transform.Position.Z));
        var b = cam.WorldToScreenPoint(new Vector3(w.XMax, w.YMax, target.Transform.Position.Z));
        var r = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        var width = MathF.Max(r.Width, min);
        var height = MathF.Max(r.Height, min);
        return new Rect(r.Center.X - width * 0.5f, r.Center.Y - height * 0.5f, width, height);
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

    // after the other objects' updates and layouts of the frame (a card placed over its piece in its own late
    // update, a column laid out): the hole is where its target is drawn this frame
    protected override void LateUpdate() => Tick(EngineTime.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="dt"/> real seconds: the hole closes in and follows its target; the hand bobs.</summary>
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
            holeScreen = ScreenRectOf(uiTarget);
        // a scene target moves with the camera: follow it
        else if (sceneTarget is { IsDestroyed: false } && uiTarget is null)
            holeScreen = SceneRect(sceneTarget);
        Redraw();
    }

    /// <summary>The extra half-size the hole shows now: while it closes in, then none (the hole is its target's rectangle).</summary>
    public float CurrentGrow => focused ? 0f : current;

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
        if (focused)
            RefreshBelow();
        PlaceHand();
        PlaceTip();
        if (focused)
            PlaceSkip();
    }

    // what lies below is looked at again when the hole moved, and twice a second for panels that fill in below
    private void RefreshBelow()
    {
        if (placedFor == holeScreen && ++placeClock % 30 != 0)
            return;
        placedFor = holeScreen;
        if (GetSystem<UISystem>(autoCreate: false) is { } ui)
            CollectBelow(ui);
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

    private static float ScreenScale(RectTransform root)
    {
        var screen = RectTransformUtility.GetScreenRect(root);
        return root.Rect.Width > 0 && screen.Width > 0 ? screen.Width / root.Rect.Width : 1f;
    }

    // the hand beside the hole (never on it), bobbing a little
    private void PlaceHand()
    {
        if (handObj is null || !handObj.GameObject.ActiveSelf || Transform is not RectTransform root || Shape == GuideHoleShape.None)
            return;
        var screen = RectTransformUtility.GetScreenRect(root);
        var scale = ScreenScale(root);
        var bob = focused ? 3f * (1f + MathF.Sin(pulseClock * 6f)) * scale : 0f;
        // the small hand keeps off the letters themselves (a label laid over a whole button leaves room beside its word)
        var place = GuideLayout.Hand(screen, holeScreen, handObj.SizeDelta * scale, tipLetters);
        var moved = new Rect(place.X, place.Y + handOffsetY * scale * -1f, place.Width, place.Height);
        if (!moved.Overlaps(holeScreen))
            place = moved;
        handScreen = place;
        var shown = place.YMin >= holeScreen.YMax ? new Rect(place.X, place.Y + bob, place.Width, place.Height)
            : new Rect(place.X, place.Y - bob, place.Width, place.Height);
        PlaceAtScreen(handObj, root, shown);
        handObj.LocalRotation = Quaternion.Identity;
    }

    // the tip on its plate beyond the hand, clear of the hole
    private void PlaceTip()
    {
        if (tipText?.Transform is not RectTransform t || Transform is not RectTransform root || tipText.Value.Length == 0)
        {
            tipPlate?.GameObject.SetActive(false);
            return;
        }
        var scale = ScreenScale(root);
        var screen = RectTransformUtility.GetScreenRect(root);
        // the text's own size, wrapped to the screen's width
        var maxWidth = root.Rect.Width - 2 * (GuideLayout.Gap / scale + TipPadding);
        t.SizeDelta = new Vector2(MathF.Min(MathF.Ceiling(tipText.PreferredWidth) + 2, maxWidth), t.SizeDelta.Y);
        t.SizeDelta = new Vector2(t.SizeDelta.X, MathF.Ceiling(tipText.PreferredHeight) + 2);
        var plateSize = (t.SizeDelta + new Vector2(2 * TipPadding, 2 * TipPadding)) * scale;
        Rect place;
        if (Shape == GuideHoleShape.None || holeScreen.Width <= 0)
            place = new Rect(screen.Center.X - plateSize.X * 0.5f, screen.Center.Y - plateSize.Y * 0.5f, plateSize.X, plateSize.Y);
        else
        {
            var hand = HandScreen.Width > 0 ? HandScreen : holeScreen;
            place = GuideLayout.Tip(screen, holeScreen, hand, plateSize, tipTexts, tipControls);
            // a step's own offset moves the tip along, as long as it stays off the hole
            var moved = new Rect(place.X, place.Y - tipOffsetY * scale, place.Width, place.Height);
            if (!moved.Overlaps(GuideLayout.Grown(holeScreen, GuideLayout.Gap)) && moved.YMin >= screen.YMin && moved.YMax <= screen.YMax)
                place = moved;
        }
        tipScreen = place;
        if (tipPlate is not null)
        {
            tipPlate.GameObject.SetActive(true);
            PlaceAtScreen(tipPlate, root, place);
        }
        PlaceAtScreen(t, root, new Rect(place.X + TipPadding * scale, place.Y + TipPadding * scale, place.Width - 2 * TipPadding * scale, place.Height - 2 * TipPadding * scale));
    }

    // the texts and controls of the panels below, on the screen: what the skip button and the tip keep off
    private readonly List<Rect> tipTexts = [], tipLetters = [], tipControls = [], belowTexts = [], belowLetters = [], belowControls = [];

    // the pictures below (an icon, a badge) and what the skip button covers as little of as it can: texts and pictures;
    // the pictures the guide's words speak of, which the tip keeps off as it does the texts
    private readonly List<Rect> belowPictures = [], skipCovers = [], belowKeepClear = [];

    private void PlaceSkip()
    {
        if (GetSystem<UISystem>(autoCreate: false) is not { } ui || ui.GetOpenedPanel<GuideSkipView>() is not { } skip)
            return;
        var avoid = new List<Rect>(3) { GuideLayout.Grown(holeScreen, GuideLayout.Gap) };
        if (HandScreen.Width > 0)
            avoid.Add(HandScreen);
        if (TipScreen.Width > 0)
            avoid.Add(TipScreen);
        skipCovers.Clear();
        skipCovers.AddRange(belowTexts);
        skipCovers.AddRange(belowPictures);
        skip.PlaceClear(avoid, belowControls, skipCovers);
    }

    private void CollectBelow(UISystem ui)
    {
        belowTexts.Clear();
        belowLetters.Clear();
        belowControls.Clear();
        belowPictures.Clear();
        belowKeepClear.Clear();
        if (ui.UIRoot is not { } rootTransform)
            return;
        var screen = Transform is RectTransform r ? RectTransformUtility.GetScreenRect(r) : default;
        var big = screen.Width * screen.Height * 0.4f;
        CollectBelow(rootTransform, big);
        tipTexts.Clear();
        tipTexts.AddRange(belowTexts);
        tipTexts.AddRange(belowKeepClear);
        tipLetters.Clear();
        tipLetters.AddRange(belowLetters);
        tipControls.Clear();
        tipControls.AddRange(belowControls);
    }

    /// <summary>
    /// The screen rectangles of the shown texts and controls outside the guide's own panels: a part faded out shows
    /// nothing, and under a mask (a list's viewport) only what the mask lets show counts, so the cells scrolled out of
    /// a list do not push the tip and the hand away from where they would sit.
    /// </summary>
    public static void CollectTextsAndControls(Transform root, float tooBig, List<Rect> texts, List<Rect> controls) =>
        Collect(root, tooBig, texts, controls, null, null, null, null);

    /// <summary>
    /// As <see cref="CollectTextsAndControls"/>, with the pictures too: the shown images of a whole picture (an icon, a
    /// badge's disc), not of a sliced panel, plate or bar, which only frame what lies on them.
    /// </summary>
    public static void CollectTextsControlsAndPictures(Transform root, float tooBig, List<Rect> texts, List<Rect> controls, List<Rect> pictures) =>
        Collect(root, tooBig, texts, controls, null, pictures, null, null);

    // with letters, the boxes of the texts' letters too (a text not drawn yet: its rectangle)
    private static void Collect(Transform root, float tooBig, List<Rect> texts, List<Rect> controls, List<Rect>? letters, List<Rect>? pictures, List<Rect>? keepClear, Rect? clip)
    {
        if (!root.GameObject.ActiveInHierarchy)
            return;
        var go = root.GameObject;
        if (go.GetComponent<GuideClickView>() is not null || go.GetComponent<GuideSkipView>() is not null
            || go.GetComponent<GuideMaskView>() is not null || go.GetComponent<SystemDialogView>() is not null)
            return;
        // a part faded out (a panel before its fade-in, a page kept for later) shows nothing to keep clear of
        if (go.GetComponent<CanvasGroup>() is { Alpha: < 0.05f })
            return;
        if (root is RectTransform rect)
        {
            var r = RectTransformUtility.GetScreenRect(rect);
            if (clip is { } c)
                r = r.Overlaps(c) ? r.Intersect(c) : default;
            if (go.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0 && text.Color.A > 0.05f)
            {
                Add(texts, r, tooBig);
                if (letters is not null)
                    Add(letters, Letters(rect, text, clip) ?? r, tooBig);
            }
            if (go.GetComponent<Selectable>() is { Enabled: true, Interactable: true })
                Add(controls, r, tooBig);
            if (pictures is not null && go.GetComponent<Image>() is { Enabled: true, ActiveSprite.HasBorder: false } picture && picture.Color.A > 0.05f)
                Add(pictures, r, tooBig);
            if (keepClear is not null && go.GetComponent<GuideKeepsClear>() is not null)
                Add(keepClear, r, tooBig);
            if (go.GetComponent<RectMask2D>() is { Enabled: true } || go.GetComponent<Mask>() is { Enabled: true })
            {
                if (r.Width <= 0 || r.Height <= 0)
                    return;
                clip = r;
            }
        }
        foreach (var child in root.Children)
            Collect(child, tooBig, texts, controls, letters, pictures, keepClear, clip);

        static void Add(List<Rect> list, Rect r, float tooBig)
        {
            if (r.Width > 0 && r.Height > 0 && r.Width * r.Height < tooBig)
                list.Add(r);
        }
    }

    // where a text's letters are on the screen (a button's label is laid out over the whole button, its word in the
    // middle): what the hand and the tip keep off; none before the text first drew
    private static Rect? Letters(RectTransform rect, Text text, Rect? clip)
    {
        var local = rect.Rect;
        var drawn = text.DrawnBounds;
        if (drawn.Width <= 0 || drawn.Height <= 0 || local.Width <= 0 || local.Height <= 0)
            return null;
        var screen = RectTransformUtility.GetScreenRect(rect);
        var sx = screen.Width / local.Width;
        var sy = screen.Height / local.Height;
        // screen y grows down, local y up
        var letters = new Rect(screen.X + (drawn.XMin - local.XMin) * sx, screen.Y + (local.YMax - drawn.YMax) * sy, drawn.Width * sx, drawn.Height * sy);
        if (clip is { } c)
            return letters.Overlaps(c) ? letters.Intersect(c) : default(Rect);
        return letters;
    }

    private void CollectBelow(Transform root, float tooBig) => Collect(root, tooBig, belowTexts, belowControls, belowLetters, belowPictures, belowKeepClear, null);

    /// <summary>Puts <paramref name="t"/> (centre anchors and pivot) on the screen rectangle <paramref name="screen"/> inside <paramref name="parent"/>.</summary>
    public static void PlaceAtScreen(RectTransform t, RectTransform parent, Rect screen)
    {
        if (!Local(parent, new Vector2(screen.XMin, screen.YMin), out var a) || !Local(parent, new Vector2(screen.XMax, screen.YMax), out var b))
            return;
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        var centreOfParent = parent.Rect.Center;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.Pivot = new Vector2(0.5f, 0.5f);
        var p = (lo + hi) * 0.5f - centreOfParent;
        if (Vector2.DistanceSquared(t.AnchoredPosition, p) > 0.01f)
            t.AnchoredPosition = p;
        var size = hi - lo;
        if (Vector2.DistanceSquared(t.SizeDelta, size) > 0.01f)
            t.SizeDelta = size;
    }

    private static bool Local(RectTransform root, Vector2 screen, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screen, null, out local);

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
