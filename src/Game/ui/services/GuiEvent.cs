/*
 * Receives the toolkit's handler calls and passes each one on in two steps, first to the
 * EventTrigger on the same object and then to the C# event of the matching name. Both steps are
 * null-conditional, so a missing trigger or an event without subscribers is skipped. The same data
 * object goes to both, and nothing is kept between calls except the subscriber lists.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// A catch-all relay: the seventeen toolkit events, each as an event with one event-data argument, raised after the
/// event trigger's own entries (set by the template) have run.
/// </summary>
public sealed class GuiEvent : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Typed to the base class so that one delegate fits pointer, axis and plain event data. A
    /// subscriber that needs a pointer's or an axis's own fields has to cast the argument.
    /// </summary>
    public delegate void EventParam(BaseEventData data);

    public event EventParam? onBeginDrag;
    public event EventParam? onCancel;
    public event EventParam? onDeselect;
    public event EventParam? onDrag;
    public event EventParam? onDrop;
    public event EventParam? onEndDrag;
    public event EventParam? onInitializePotentialDrag;
    public event EventParam? onMove;
    public event EventParam? onPointerClick;
    public event EventParam? onPointerDown;
    public event EventParam? onPointerEnter;
    public event EventParam? onPointerExit;
    public event EventParam? onPointerUp;
    public event EventParam? onScroll;
    public event EventParam? onSelect;
    public event EventParam? onSubmit;
    public event EventParam? onUpdateSelected;

    // the trigger entries of the template; the engine's trigger is a sealed component, so it sits beside this one
    private EventTrigger? Trigger => GetComponent<EventTrigger>();

    /// <summary>
    /// The order matters here and in the handlers below: subscribers see whatever the trigger's
    /// entries have already changed, and an exception from the trigger keeps the event from being
    /// raised.
    /// </summary>
    public void OnBeginDrag(PointerEventData d) { Trigger?.OnBeginDrag(d); onBeginDrag?.Invoke(d); }

    public void OnCancel(BaseEventData d) { Trigger?.OnCancel(d); onCancel?.Invoke(d); }

    public void OnDeselect(BaseEventData d) { Trigger?.OnDeselect(d); onDeselect?.Invoke(d); }

    /// <summary>
    /// The Trigger property looks the component up again on each call, so a trigger added or
    /// removed at run time is respected, at the cost of one lookup per drag call.
    /// </summary>
    public void OnDrag(PointerEventData d) { Trigger?.OnDrag(d); onDrag?.Invoke(d); }

    public void OnDrop(PointerEventData d) { Trigger?.OnDrop(d); onDrop?.Invoke(d); }

    public void OnEndDrag(PointerEventData d) { Trigger?.OnEndDrag(d); onEndDrag?.Invoke(d); }

    public void OnInitializePotentialDrag(PointerEventData d) { Trigger?.OnInitializePotentialDrag(d); onInitializePotentialDrag?.Invoke(d); }

    /// <summary>
    /// Passes AxisEventData, unlike the pointer handlers around it.
    /// </summary>
    public void OnMove(AxisEventData d) { Trigger?.OnMove(d); onMove?.Invoke(d); }

    public void OnPointerClick(PointerEventData d) { Trigger?.OnPointerClick(d); onPointerClick?.Invoke(d); }

    public void OnPointerDown(PointerEventData d) { Trigger?.OnPointerDown(d); onPointerDown?.Invoke(d); }

    public void OnPointerEnter(PointerEventData d) { Trigger?.OnPointerEnter(d); onPointerEnter?.Invoke(d); }

    public void OnPointerExit(PointerEventData d) { Trigger?.OnPointerExit(d); onPointerExit?.Invoke(d); }

    public void OnPointerUp(PointerEventData d) { Trigger?.OnPointerUp(d); onPointerUp?.Invoke(d); }

    public void OnScroll(PointerEventData d) { Trigger?.OnScroll(d); onScroll?.Invoke(d); }

    public void OnSelect(BaseEventData d) { Trigger?.OnSelect(d); onSelect?.Invoke(d); }

    public void OnSubmit(BaseEventData d) { Trigger?.OnSubmit(d); onSubmit?.Invoke(d); }

    public void OnUpdateSelected(BaseEventData d) { Trigger?.OnUpdateSelected(d); onUpdateSelected?.Invoke(d); }
}
