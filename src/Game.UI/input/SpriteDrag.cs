/*
 * Polls the pointer in Update and turns it into a small state machine held by isDown and
 * isDraggingValue. A press on this object's own collider only sets isDown; later held frames go to
 * DragStep, which calls BeginDrag until a drag starts, and the first frame that is not held goes
 * to Release. BeginDrag caches the target's position, scale and rotation and raises the sprites'
 * sorting, and Release and BackPosition rely on that cache to undo it. FindUnder fills one shared
 * list that SendToUnder then reads, so the search comes first. Tweened back effects switch the
 * component off through Pause until they finish.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace IdleGarrow.UI;

/// <summary>
/// How BackPosition ends a drag. None and Immediately behave the same there, and the three Destroy
/// kinds remove the target's game object instead of returning it.
/// </summary>
public enum DragBackEffect
{
    None = 0,
    Immediately = 1,
    TweenPosition = 2,
    TweenScale = 3,
    ScaleDestroy = 4,
    FadeOutDestroy = 5,
    Destroy = 6,
}

/// <summary>
/// The shape FindUnder tests around triggerPos: Circle uses triggerRadius, Range uses triggerRange,
/// and Point uses neither.
/// </summary>
public enum TriggerType
{
    Point = 0,
    Circle = 1,
    Range = 2,
}

public delegate bool DragValidCheck();

/// <summary>
/// Drags a world object of sprites with the pointer: a press on its collider starts the drag, the object follows
/// with a damping that grows each frame, lifts while dragged, reports what lies under its trigger (hover and drop
/// messages) and on release goes back, stays or disappears by its back effect.
/// </summary>
public sealed class SpriteDrag : Component
{
    /// <summary>
    /// Share of the gap closed per frame. From 0.3 in steps of 0.01 it takes about 70 frames to
    /// reach 1, a little over a second at 60 frames a second.
    /// </summary>
    public const float StartDamp = 0.3f;
    public const float DampStep = 0.01f;

    public Transform? dragTarget;
    public Camera? rayCastCamera;
    /// <summary>
    /// A layer mask of -1 has every bit set, so by default no layer is filtered out.
    /// </summary>
    public int dragRayCastMask = -1;
    public int dropRayCastMask = -1;
    public bool dragCheckGui = true;
    public bool dragIgnoreTop = true;
    public bool dropIgnoreBottom = true;
    public bool isDragOriginPoint;
    public Vector2 dragOffset;
    public float dragOffsetZ;
    public float dragChangeScale = 1;
    public float dragChangeRotate;
    public string dragSortLayerName = string.Empty;
    public int dragChangeOrder;
    public Transform? triggerPos;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 0.5f;
    /// <summary>
    /// Half the box's width and height: FindUnder doubles it, so (0.5, 0.5) tests a box of 1 by 1.
    /// </summary>
    public Vector2 triggerRange = new(0.5f, 0.5f);
    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";
    public bool releaseAutoBack;
    public DragBackEffect backEffect = DragBackEffect.None;
    public float backDuring = 0.5f;
    public Ease tweenEase = Ease.Linear;

    public event Action<SpriteDrag>? OnPrevBeginDragAction;
    public event Action<SpriteDrag>? OnBeginDragAction;
    public event Action<SpriteDrag>? OnDragAction;
    public event Action<SpriteDrag>? OnEndDragAction;
    public event Action<SpriteDrag>? OnTweenStartAction;
    /// <summary>
    /// Raised when a tweened back effect completes. None, Immediately and Destroy finish without
    /// it, though OnTweenStartAction is raised for them too.
    /// </summary>
    public event Action<SpriteDrag>? OnTweenBackAction;
    /// <summary>
    /// With several handlers, a C# delegate call returns the answer of the last one subscribed, so
    /// only that one decides.
    /// </summary>
    public event DragValidCheck? DragValidCheckEvent;

    private float dragMoveDamp;
    /// <summary>
    /// State at the start of the latest drag, written by BeginDrag. The default values below are
    /// taken once in Start and serve only the SetDefault methods.
    /// </summary>
    private Vector3 cachePosition;
    private Vector3 cacheScale;
    private Vector3 cacheRotation;
    private Vector3 defaultPosition;
    private Vector3 defaultScale;
    private Vector3 defaultRotation;
    private Vector3 dragOffsetValue;
    private Vector3 screenPosition;
    private Vector3 currentPosition;
    private Vector2 mousePressPositionValue;
    private double downTime;
    private bool isDown;
    private bool isDraggingValue;
    private bool canDragValue = true;
    private string sortLayerName = SortingLayer.DefaultName;
    private readonly List<Collider2D> hits = [];
    private readonly List<Collider2D> under = [];

    public double mouseDownTime => downTime;

    public Vector2 mousePressPosition => mousePressPositionValue;

    public bool isDragging => isDraggingValue && isDown;

    public bool isPressed => isDown;

    public float Damp => dragMoveDamp;

    /// <summary>
    /// Setting false drops the press and the drag at once without passing through Release, so no
    /// drop message, back effect or OnEndDragAction follows.
    /// </summary>
    public bool canDrag
    {
        get => canDragValue;
        set
        {
            canDragValue = value;
            if (!value)
                isDown = isDraggingValue = false;
        }
    }

    /// <summary>
    /// Vector from the trigger to the target, zero while both are the same transform. Added to a
    /// spot meant for the trigger, it gives the target's position.
    /// </summary>
    public Vector3 orginToTriggerOffset => Target.Position - (triggerPos ?? Target).Position;

    private Transform Target => dragTarget ??= Transform;

    protected override void Start()
    {
        dragTarget ??= Transform;
        triggerPos ??= dragTarget;
        rayCastCamera ??= Camera.Main;
        defaultPosition = dragTarget.Position;
        defaultScale = dragTarget.LocalScale;
        defaultRotation = dragTarget.LocalEulerAngles;
        if (dragTarget.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } first)
            sortLayerName = first.SortingLayerName;
        // An empty name means the sprites keep their own layer, so BeginDrag can assign the name
        // without a check.
        if (string.IsNullOrEmpty(dragSortLayerName))
            dragSortLayerName = sortLayerName;
    }

    protected override void OnEnable() => isDown = isDraggingValue = false;

    protected override void OnDisable() => isDown = isDraggingValue = false;

    public void SetDefaultPosition() => Target.Position = defaultPosition;

    public void SetDefaultRotation() => Target.LocalEulerAngles = defaultRotation;

    public void SetDefaultScale() => Target.LocalScale = defaultScale;

    protected override void Update()
    {
        var input = InputSystem.Current;
        // A second finger freezes the drag: it neither moves nor ends until at most one touch is
        // left.
        if (input.TouchCount > 1)
            return;
        var pointer = input.Pointer;
        if (pointer.IsDown)
        {
            if (isDown || InputTool.isOnUI || (dragCheckGui && InputTool.CheckMouseOnGui()))
                return;
            var w = World(pointer.Position, 0);
            Physics2D.OverlapPointAll(new Vector2(w.X, w.Y), hits, dragRayCastMask);
            foreach (var hit in hits)
            {
                // The collider must sit on this component's object, even when dragTarget names
                // another transform to move.
                if (ReferenceEquals(hit.GameObject, GameObject))
                {
                    isDown = true;
                    downTime = EngineTime.RealtimeSinceStartup;
                    mousePressPositionValue = pointer.Position;
                    break;
                }
                // With dragIgnoreTop only the first collider in the list may start a drag; without
                // it the search goes on to those behind.
                if (dragIgnoreTop)
                    break;
            }
            // The press frame only records the press. Dragging begins on a later held frame, so a
            // quick tap raises no drag events.
            return;
        }
        if (!isDown)
            return;
        // Not being held is enough to release, so a pointer that went up while two touches were
        // skipped above still ends the drag.
        if (pointer.IsHeld)
            DragStep(pointer.Position);
        else if (pointer.IsUp || !pointer.IsHeld)
            Release();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // The pointer's release may never arrive once focus is lost, so a running drag ends here.
        if (!focused && isDraggingValue && canDragValue)
            Release();
    }

    private Vector3 World(Vector2 screen, float z)
    {
        var cam = rayCastCamera ??= Camera.Main;
        // Without a camera the screen coordinates are used as world coordinates; the depth is the
        // caller's in both cases.
        var w = cam?.ScreenToWorldPoint(screen) ?? new Vector3(screen, 0);
        return new Vector3(w.X, w.Y, z);
    }

    private void BeginDrag(Vector2 screen)
    {
        if (!IsActiveAndEnabled || !isDown)
            return;
        // A refusal leaves isDown set, so the check is asked again on each held frame until it
        // passes or the press ends.
        if (DragValidCheckEvent is { } check && !check())
        {
            canDragValue = false;
            return;
        }
        // Raised before the cache is filled, so a transform change made by a handler becomes part
        // of the state the object returns to.
        OnPrevBeginDragAction?.Invoke(this);
        dragMoveDamp = StartDamp;
        isDraggingValue = true;
        canDragValue = true;
        var t = Target;
        // A tween left from the last release would keep changing the transform under the new drag.
        Tweens.Kill(t);
        cachePosition = t.Position;
        cacheScale = t.LocalScale;
        cacheRotation = t.LocalEulerAngles;
        if (dragChangeScale != 1)
            t.TweenScale(cacheScale * dragChangeScale, 0.25f);
        if (dragChangeRotate != 0)
            t.TweenLocalRotate(cacheRotation + new Vector3(0, 0, dragChangeRotate), 0.4f);
        // The depth is shifted after cachePosition was read, so the cache keeps the resting depth,
        // while the position read below carries the lifted one.
        t.Position += new Vector3(0, 0, dragOffsetZ);
        currentPosition = cachePosition;
        dragOffsetValue = Vector3.Zero;
        foreach (var r in t.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            r.SortingLayerName = dragSortLayerName;
            r.SortingOrder += dragChangeOrder;
        }
        var p = t.Position;
        screenPosition = new Vector3(p.X, p.Y, p.Z);
        // Keeps the grabbed point under the pointer. Object at x 2 pressed at 1.5 gives an offset
        // of 0.5; with the pointer at 3 the goal is 3.5, and the first step moves the object to
        // 2.465.
        if (!isDragOriginPoint)
            dragOffsetValue = p - World(screen, p.Z);
        OnBeginDragAction?.Invoke(this);
    }

    private void DragStep(Vector2 screen)
    {
        if (!isDraggingValue)
            BeginDrag(screen);
        // Tested again because BeginDrag may have refused, or one of its handlers may have
        // disabled the component or cleared canDrag.
        if (!IsActiveAndEnabled || !isDraggingValue)
            return;
        // the first step closes 31 % of the gap, each later one a point more, until the object follows exactly
        if (dragMoveDamp < 1)
            dragMoveDamp = MathF.Min(1, dragMoveDamp + DampStep);
        var t = Target;
        var w = World(screen, screenPosition.Z);
        currentPosition = isDragOriginPoint ? w + new Vector3(dragOffset, 0) : w + dragOffsetValue;
        t.Position += (currentPosition - t.Position) * Math.Clamp(dragMoveDamp, 0, 1);
        if (sendHoverEvent)
        {
            if (FindUnder() > 0)
            {
                SendToUnder(onHoverMethodName);
                GameObject.SendMessage(onHoverMethodName, under);
            }
            else
            {
                // Sent on each step that finds nothing, not just when leaving something, so the
                // receiver must accept repeats.
                GameObject.SendMessage(onHoverOutMethodName);
            }
        }
        OnDragAction?.Invoke(this);
    }

    private void Release()
    {
        isDown = false;
        // A press that never became a drag stops here, since there is nothing cached to restore.
        if (!IsActiveAndEnabled || !isDraggingValue)
            return;
        isDraggingValue = false;
        var t = Target;
        Tweens.Kill(t);
        if (dragChangeScale != 1)
            t.TweenScale(cacheScale, 0.25f);
        if (dragChangeRotate != 0)
            t.TweenLocalRotate(cacheRotation, 0.25f);
        if (releaseAutoBack)
        {
            BackPosition();
        }
        else
        {
            // The object stays where it was dropped and only gives back the depth added by
            // BeginDrag.
            t.Position -= new Vector3(0, 0, dragOffsetZ);
            RestoreSorting(t.GameObject);
        }
        if (sendHoverEvent && FindUnder() > 0)
        {
            SendToUnder(onDropMethodName);
            GameObject.SendMessage(onDropMethodName, under);
        }
        // Comes after the drop messages, and with a tweened back effect while that tween is still
        // to finish.
        OnEndDragAction?.Invoke(this);
    }

    private void SendToUnder(string method)
    {
        // Each receiver gets the dragged object as argument, whereas this object's own message
        // carries the list. With dropIgnoreBottom the loop ends after the first collider.
        foreach (var c in under)
        {
            if (!ReferenceEquals(c.GameObject, GameObject))
                c.GameObject.SendMessage(method, Target.GameObject);
            if (dropIgnoreBottom)
                break;
        }
    }

    /// <summary>The colliders under the trigger, between depths -100 and 100.</summary>
    public int FindUnder()
    {
        var at = triggerPos ?? Target;
        var p = at.Position;
        var c = new Vector2(p.X, p.Y);
        return triggerType switch
        {
            TriggerType.Circle => Physics2D.OverlapCircleAll(c, triggerRadius, under, dropRayCastMask, -100, 100),
            TriggerType.Range => Physics2D.OverlapBoxAll(c, triggerRange * 2, at.LocalEulerAngles.Z, under, dropRayCastMask, -100, 100),
            _ => Physics2D.OverlapPointAll(c, under, dropRayCastMask, -100, 100),
        };
    }

    /// <summary>
    /// The live list, not a copy: it shows the last FindUnder search and changes with the next one.
    /// </summary>
    public IReadOnlyList<Collider2D> Under => under;

    /// <summary>
    /// Subtracts what BeginDrag added, so it must run once per drag; order 5 raised by 10 comes
    /// back from 15 to 5. The layer is the one Start read from the first sprite, applied to all.
    /// </summary>
    private void RestoreSorting(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            r.SortingLayerName = sortLayerName;
            r.SortingOrder -= dragChangeOrder;
        }
    }

    /// <summary>
    /// Needs an earlier BeginDrag, which alone fills the cached values used here.
    /// </summary>
    public void BackPosition()
    {
        OnTweenStartAction?.Invoke(this);
        var t = Target;
        switch (backEffect)
        {
            case DragBackEffect.None:
            case DragBackEffect.Immediately:
                RestoreSorting(GameObject);
                t.Position = cachePosition;
                t.LocalEulerAngles = cacheRotation;
                t.LocalScale = cacheScale;
                break;
            case DragBackEffect.TweenPosition:
                Pause();
                t.TweenLocalRotate(cacheRotation, backDuring).SetEase(tweenEase);
                t.TweenScale(cacheScale, backDuring).SetEase(tweenEase);
                // The flight keeps the dragged depth and sorting, and the completion step then
                // sets the resting ones.
                var end = new Vector3(cachePosition.X, cachePosition.Y, t.Position.Z);
                t.TweenMove(end, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    Resume();
                    t.Position = cachePosition;
                    RestoreSorting(GameObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.TweenScale:
                Pause();
                RestoreSorting(GameObject);
                t.Position = cachePosition;
                // The object is placed home at zero size and grows back there, so no travel is
                // seen.
                t.LocalScale = Vector3.Zero;
                t.LocalEulerAngles = cacheRotation;
                t.TweenScale(cacheScale, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    Resume();
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.ScaleDestroy:
                Pause();
                t.TweenScale(Vector3.Zero, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    EngineObject.Destroy(t.GameObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.FadeOutDestroy:
                Pause();
                // sprites ignore a UI canvas group: fade their own colours
                var sprites = t.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
                // Each sprite fades from its own alpha: one that starts at 0.8 is at 0.4 when the
                // factor reaches 0.5.
                var starts = Array.ConvertAll(sprites, s => s.Color.A);
                Tweens.To(() => 1f, f =>
                {
                    for (var i = 0; i < sprites.Length; i++)
                        sprites[i].Color = sprites[i].Color with { A = starts[i] * f };
                }, 0f, backDuring).SetTarget(t).SetEase(tweenEase).OnComplete(() =>
                {
                    EngineObject.Destroy(t.GameObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.Destroy:
                EngineObject.Destroy(t.GameObject);
                break;
        }
    }

    private void Pause()
    {
        // Stops input handling during the tween, so the object cannot be grabbed halfway. The
        // destroying effects never call Resume.
        Enabled = false;
        canDragValue = false;
    }

    private void Resume()
    {
        Enabled = true;
        canDragValue = true;
    }
}
