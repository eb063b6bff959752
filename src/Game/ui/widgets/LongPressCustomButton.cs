/*
 * Times a hold between OnPointerDown and OnPointerUp and turns it into OnPress calls.
 * OnPointerDown zeroes the timer and sets _isClick, Update advances the timer and raises the
 * repeats, and OnPointerUp raises the single press of a short tap. Leaving the button or disabling
 * it ends the hold without a press. Apart from that, the class swaps the image's override sprite
 * for the disabled and grey looks.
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
    private Sprite? _originalSprite;
    private bool _isClick;

    /// <summary>Hold time before repeating starts (seconds); 0 turns pressing off altogether.</summary>
    public float waitTime;

    /// <summary>Repeat period (seconds).</summary>
    public float loopTime;

    private float _curWaitTime;
    public bool isGery;

    public UIEvent OnPress { get; } = new();
    public UIEvent OnDown { get; } = new();
    public UIEvent OnUp { get; } = new();
    public UIEvent OnExit { get; } = new();

    /// <summary>The button is held.</summary>
    public bool IsHeld => _isClick;

    protected override void Awake()
    {
        base.Awake();
        _originalSprite = GetComponent<Image>()?.Sprite;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            _isClick = false;
            return;
        }
        base.OnPointerDown(eventData);
        _curWaitTime = 0;
        _isClick = true;
        OnDown.Invoke();
    }

    protected override void Update()
    {
        if (waitTime == 0 || !_isClick)
            return;
        _curWaitTime += (float)EngineTime.DeltaTime;
        // With waitTime 0.5 and loopTime 0.1 the first repeat comes at 0.6; the timer then drops
        // to 0.5 and needs another 0.1. A loopTime of 0 gives no repeats.
        if (loopTime != 0 && _curWaitTime >= waitTime + loopTime)
        {
            _curWaitTime = waitTime;
            OnPress.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        // A button disabled during the hold drops the press without OnUp; the timer may stay as it
        // is, since the next OnPointerDown zeroes it.
        if (!IsInteractable())
        {
            _isClick = false;
            return;
        }
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
            es.SetSelectedGameObject(null, eventData);
        base.OnPointerUp(eventData);
        // After a repeat the timer is at least waitTime, so the release does not add one more
        // press.
        if (_isClick && _curWaitTime < waitTime)
            OnPress.Invoke();
        _isClick = false;
        OnUp.Invoke();
        _curWaitTime = 0;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        InstantClearState();
        base.OnPointerExit(eventData);
        // Clearing the flag here means a release outside the button raises no OnPress.
        _isClick = false;
        _curWaitTime = 0;
        OnExit.Invoke();
    }

    protected override void OnDisable()
    {
        InstantClearState();
        base.OnDisable();
        _isClick = false;
        _curWaitTime = 0;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (Image is not { } img || disableSprite is null)
            return;
        // A button greyed by SetGrey keeps its grey sprite when it returns to Normal; SetOriginal
        // has to lift it.
        if (state == SelectionState.Normal && !isGery)
            img.OverrideSprite = _originalSprite;
        else if (state == SelectionState.Disabled)
            img.OverrideSprite = disableSprite;
    }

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
            img.OverrideSprite = _originalSprite;
    }
}
