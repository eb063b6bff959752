/*
 * Republishes the toolkit's callbacks on this object as C# events, so other code can subscribe
 * without implementing the handler interfaces. The event system calls an On method, which raises
 * the event of the same name with the data it received. No state is kept between calls, and an
 * event without subscribers does nothing.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// A catch-all relay: the seventeen toolkit events, each as an event with one event-data argument. The template's
/// trigger entries sit in an <see cref="EventTrigger"/> placed before this component, so the event system runs
/// them first (the engine's trigger is sealed, hence beside this relay rather than below it).
/// </summary>
public sealed class GuiEvent : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// One signature serves all the events, so the argument is typed as the base class. A listener
    /// that needs a position or a drag state must cast to PointerEventData, which the pointer,
    /// drag, drop and scroll events pass.
    /// </summary>
    public delegate void EventParam(BaseEventData data);

    /// <summary>
    /// These are multicast, unlike the single callback of the EventHandle relays: a second
    /// subscription adds to the first, and the same method added twice runs twice until it is
    /// removed twice.
    /// </summary>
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

    public void OnBeginDrag(PointerEventData d) => onBeginDrag?.Invoke(d);

    public void OnCancel(BaseEventData d) => onCancel?.Invoke(d);

    public void OnDeselect(BaseEventData d) => onDeselect?.Invoke(d);

    public void OnDrag(PointerEventData d) => onDrag?.Invoke(d);

    public void OnDrop(PointerEventData d) => onDrop?.Invoke(d);

    public void OnEndDrag(PointerEventData d) => onEndDrag?.Invoke(d);

    public void OnInitializePotentialDrag(PointerEventData d) => onInitializePotentialDrag?.Invoke(d);

    /// <summary>
    /// The one event whose data is an AxisEventData, so a cast to PointerEventData fails here.
    /// </summary>
    public void OnMove(AxisEventData d) => onMove?.Invoke(d);

    public void OnPointerClick(PointerEventData d) => onPointerClick?.Invoke(d);

    public void OnPointerDown(PointerEventData d) => onPointerDown?.Invoke(d);

    public void OnPointerEnter(PointerEventData d) => onPointerEnter?.Invoke(d);

    public void OnPointerExit(PointerEventData d) => onPointerExit?.Invoke(d);

    public void OnPointerUp(PointerEventData d) => onPointerUp?.Invoke(d);

    public void OnScroll(PointerEventData d) => onScroll?.Invoke(d);

    /// <summary>
    /// From select to update-selected the toolkit supplies only BaseEventData, as it does for
    /// cancel and deselect, so listeners should not count on pointer details.
    /// </summary>
    public void OnSelect(BaseEventData d) => onSelect?.Invoke(d);

    public void OnSubmit(BaseEventData d) => onSubmit?.Invoke(d);

    public void OnUpdateSelected(BaseEventData d) => onUpdateSelected?.Invoke(d);
}
