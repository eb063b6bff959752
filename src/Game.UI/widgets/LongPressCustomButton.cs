/*
 * Turns pointer events and frame time into press events for a button that repeats while held. A
 * pointer down starts the hold and zeroes a timer, Update advances the timer and raises the
 * repeats, and pointer up decides whether the hold was short enough to count as a tap. Leaving the
 * button or disabling it cancels the hold, so a later release presses nothing. Separately, the
 * grey methods and the state transition choose which sprite overrides the image.
 */
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// A button that repeats its press while held: the first repeat comes <see cref="waitTime"/> +
/// <see cref="loopTime"/> after the press, then one every <see cref="loopTime"/>; a short tap presses once on release.
/// </summary>
public class LongPressCustomButton : Button
{
    public Sprite? disableSprite;
    private Sprite? originalSprite;
    private bool isClick;

    /// <summary>Hold time before repeating starts (seconds); 0 turns pressing off altogether.</summary>
    public float waitTime;

    /// <summary>Repeat period (seconds).</summary>
    public float loopTime;

    private float curWaitTime;
    public bool isGery;

    public UIEvent OnPress { get; } = new();
    public UIEvent OnDown { get; } = new();
    public UIEvent OnUp { get; } = new();
    public UIEvent OnExit { get; } = new();

    /// <summary>The button is held.</summary>
    public bool IsHeld => isClick;

    protected override void Awake()
    {
        base.Awake();
        originalSprite = GetComponent<Image>()?.Sprite;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            isClick = false;
            return;
        }
        base.OnPointerDown(eventData);
        curWaitTime = 0;
        isClick = true;
        OnDown.Invoke();
    }

    protected override void Update()
    {
        if (waitTime == 0 || !isClick)
            return;
        curWaitTime += (float)EngineTime.DeltaTime;
        if (loopTime != 0 && curWaitTime >= waitTime + loopTime)
        {
            // Falls back to waitTime, not 0, so later repeats need just loopTime more. With
            // waitTime 0.5 and loopTime 0.1 the presses come at about 0.6, 0.7 and 0.8 seconds.
            curWaitTime = waitTime;
            OnPress.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            isClick = false;
            return;
        }
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
            es.SetSelectedGameObject(null, eventData);
        base.OnPointerUp(eventData);
        // After a repeat the timer is at least waitTime, so releasing adds no extra press. A
        // release between waitTime and the first repeat presses nothing either.
        if (isClick && curWaitTime < waitTime)
            OnPress.Invoke();
        isClick = false;
        OnUp.Invoke();
        curWaitTime = 0;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        InstantClearState();
        base.OnPointerExit(eventData);
        isClick = false;
        curWaitTime = 0;
        OnExit.Invoke();
    }

    protected override void OnDisable()
    {
        InstantClearState();
        base.OnDisable();
        isClick = false;
        curWaitTime = 0;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (Image is not { } img || disableSprite is null)
            return;
        // While isGery is set, a return to Normal must not bring the original sprite back over the
        // grey one.
        if (state == SelectionState.Normal && !isGery)
            img.OverrideSprite = originalSprite;
        else if (state == SelectionState.Disabled)
            img.OverrideSprite = disableSprite;
    }

    /// <summary>
    /// Changes the look alone: the button stays interactable and still raises its events.
    /// </summary>
    public void SetGrey()
    {
        isGery = true;
        if (disableSprite is not null && Image is { } img)
            img.OverrideSprite = disableSprite;
    }

    public void SetOriginal()
    {
        isGery = false;
        if (disableSprite is not null && Image is { } img)
            img.OverrideSprite = originalSprite;
    }
}
