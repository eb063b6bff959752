/*
 * Tracks hover, press and selection as three flags and turns them, with the interactable settings,
 * into one state shown by tint or sprite swap. Event handlers record their flag first, then ask
 * for a transition, which reads CurrentSelectionState and passes it to DoStateTransition. Changes
 * to Interactable, the target graphic or the canvas groups take a second route, OnSetProperty,
 * which also runs when the widget has just become disabled. OnEnable rebuilds the cached group
 * result and the selection flag before drawing, and OnDisable clears the flags and the look.
 */
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Base of the widgets a player presses: tracks hover, press and selection, honours <see cref="Interactable"/> and
/// the interactable flag of canvas groups above, and shows its state on its target graphic. Subclasses override
/// <see cref="DoStateTransition"/> and the pointer handlers to change how states look or behave.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    /// <summary>
    /// Cached result of the walk up the parents, refreshed on enable, on a canvas group change and
    /// on a parent change, so IsInteractable stays cheap.
    /// </summary>
    private bool groupsAllowInteraction = true;
    private Graphic? targetGraphic;
    private SelectionState lastState = SelectionState.Normal;

    /// <summary>Whether the widget takes input; off shows the disabled state.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            // A widget that stops taking input also gives up the selection. The field is already
            // false here, so a deselect handler run by this call clears HasSelection without
            // starting a transition; OnSetProperty then shows Disabled.
            if (!value && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
                es.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    /// <summary>The graphic that shows the state (the image on the same object when none is set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        // The new graphic takes on the current state at once; the previous one keeps whatever tint
        // or sprite it last had.
        set { targetGraphic = value; OnSetProperty(); }
    }

    /// <summary>The target graphic as an image (for sprite swaps).</summary>
    public Image? Image => targetGraphic as Image;

    /// <summary>
    /// Setting Transition, Colors or SpriteState redraws nothing by itself; the new value is used
    /// from the next transition on.
    /// </summary>
    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order of these tests is the priority when several flags are set. A selected
            // widget under the pointer shows Selected, not Highlighted, and shows Pressed while
            // held.
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown)
                return SelectionState.Pressed;
            if (HasSelection)
                return SelectionState.Selected;
            if (IsPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public virtual bool IsInteractable() => interactable && groupsAllowInteraction;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // Keeps a graphic that was assigned explicitly, and searches again if Awake found none.
        targetGraphic ??= GetComponent<Graphic>();
        // Has to come before CurrentSelectionState is read below, because IsInteractable uses this
        // cached value.
        groupsAllowInteraction = ComputeGroupsAllowInteraction();
        // Disabling cleared the flag, so it is restored from the event system if this object is
        // the selected one.
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
            HasSelection = true;
        IsPointerDown = false;
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected internal override void OnDisable()
    {
        InstantClearState();
    }

    protected internal override void OnCanvasGroupChanged()
    {
        var allow = ComputeGroupsAllowInteraction();
        if (allow != groupsAllowInteraction)
        {
            groupsAllowInteraction = allow;
            OnSetProperty();
        }
    }

    /// <summary>
    /// A new parent can bring different canvas groups, so the cached result is worked out again.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    /// <summary>
    /// Walks from this object up to the root, so a group on the widget itself counts too. The
    /// nearest deciding group wins: if the parent's group is interactable and ignores its parents,
    /// the result is true even when a group higher up is switched off. With no active groups the
    /// result is true.
    /// </summary>
    private bool ComputeGroupsAllowInteraction()
    {
        for (var t = (Transform?)Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    // Tested before IgnoreParentGroups, so a group that is switched off blocks
                    // input even if it ignores its parents.
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    /// <summary>Clears hover, press and selection at once (on disable, or when a subclass leaves a state early).</summary>
    protected virtual void InstantClearState()
    {
        // The flags are reset directly, without a transition, and LastShownState keeps its value.
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        switch (Transition)
        {
            case Transition.ColorTint:
                // Tints to white rather than to the normal colour, and does so without the active
                // check that DoStateTransition makes, so the look is reset while the object is
                // being deactivated.
                StartColorTween(Color.White, instant: true);
                break;
            case Transition.SpriteSwap:
                DoSpriteSwap(null);
                break;
        }
    }

    /// <summary>Shows a state on the target graphic. Subclasses call the base and add their own look.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Recorded before the active check, so LastShownState changes even when nothing is drawn.
        lastState = state;
        if (!GameObject.ActiveInHierarchy)
            return;
        var colors = Colors;
        switch (Transition)
        {
            case Transition.ColorTint:
                var tint = state switch
                {
                    SelectionState.Highlighted => colors.HighlightedColor,
                    SelectionState.Pressed => colors.PressedColor,
                    SelectionState.Selected => colors.SelectedColor,
                    SelectionState.Disabled => colors.DisabledColor,
                    _ => colors.NormalColor,
                };
                // The multiplier scales alpha as well: a tint of (1, 0.5, 0.5, 1) with a
                // multiplier of 0.5 becomes (0.5, 0.25, 0.25, 0.5).
                var m = colors.ColorMultiplier;
                StartColorTween(new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m), instant);
                break;
            case Transition.SpriteSwap:
                var sprites = SpriteState;
                DoSpriteSwap(state switch
                {
                    SelectionState.Highlighted => sprites.HighlightedSprite,
                    SelectionState.Pressed => sprites.PressedSprite,
                    SelectionState.Selected => sprites.SelectedSprite,
                    SelectionState.Disabled => sprites.DisabledSprite,
                    _ => null,
                });
                break;
        }
    }

    /// <summary>The state last shown.</summary>
    public SelectionState LastShownState => lastState;

    private void StartColorTween(Color target, bool instant)
    {
        if (targetGraphic is null)
            return;
        // Ignoring the time scale lets the fade run while game time is slowed or stopped.
        targetGraphic.CrossFadeColor(target, instant ? 0 : Colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    private void DoSpriteSwap(Sprite? sprite)
    {
        if (Image is { } img)
            img.OverrideSprite = sprite;
    }

    /// <summary>
    /// Unlike EvaluateAndTransitionToSelectionState, this doesn't require the widget to be
    /// interactable; otherwise the Disabled state could not be shown after a property change.
    /// </summary>
    private void OnSetProperty()
    {
        if (IsActiveAndEnabled)
            DoStateTransition(CurrentSelectionState, instant: false);
    }

    /// <summary>
    /// Skips the transition when the widget isn't interactable, as it would only show Disabled
    /// again. The handlers have stored their flags by then, so the right state appears once input
    /// is allowed.
    /// </summary>
    protected void EvaluateAndTransitionToSelectionState()
    {
        if (IsActiveAndEnabled && IsInteractable())
            DoStateTransition(CurrentSelectionState, instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
            return;
        // Selection comes before the press flag, so the transition at the end is the last one and
        // shows Pressed, which outranks Selected.
        if (IsInteractable() && eventData.EventSystem is { } es)
            es.SetSelectedGameObject(GameObject, eventData);
        IsPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
            return;
        // After release the state falls back to Selected, Highlighted or Normal, depending on the
        // remaining flags.
        IsPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // The press flag is left alone, so a widget held down while the pointer leaves still shows
        // Pressed.
        IsPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>Makes this the selected object.</summary>
    public virtual void Select()
    {
        // Does nothing without a current event system or while one is already changing the
        // selection, which avoids a nested change from a select handler.
        if (EventSystem.Current is { AlreadySelecting: false } es)
            es.SetSelectedGameObject(GameObject);
    }
}
