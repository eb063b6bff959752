using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// Relays that turn the toolkit's pointer and selection events into one plain callback each, so a view can react to
/// a touch on any object without a button. A relay holds one callback: registering again replaces it.
/// </summary>
public static class EventHandle
{
    public abstract class EventBase : Component
    {
        public Action<GameObject>? callBack;

        protected void Fire() => callBack?.Invoke(GameObject);
    }

    public abstract class Event2Base : Component
    {
        public Action<GameObject, PointerEventData>? callBack;

        protected void Fire(PointerEventData data) => callBack?.Invoke(GameObject, data);
    }

    public sealed class Click : EventBase, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => Fire();
    }

    public sealed class Up : EventBase, IPointerUpHandler
    {
        // a release at the end of a drag is not a tap
        public void OnPointerUp(PointerEventData eventData)
        {
            if (!eventData.Dragging)
                Fire();
        }
    }

    public sealed class Down : EventBase, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Fire();
    }

    public sealed class Exit : EventBase, IPointerExitHandler
    {
        public void OnPointerExit(PointerEventData eventData) => Fire();
    }

    public sealed class Submit : EventBase, ISubmitHandler
    {
        public void OnSubmit(BaseEventData eventData) => Fire();
    }

    public sealed class Select : EventBase, ISelectHandler
    {
        public void OnSelect(BaseEventData eventData) => Fire();
    }

    public sealed class Deselect : EventBase, IDeselectHandler
    {
        public void OnDeselect(BaseEventData eventData) => Fire();
    }

    public sealed class PointerDown : Event2Base, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Fire(eventData);
    }

    public sealed class PointerUp : Event2Base, IPointerUpHandler
    {
        public void OnPointerUp(PointerEventData eventData) => Fire(eventData);
    }

    public sealed class Drag : Event2Base, IDragHandler
    {
        public void OnDrag(PointerEventData eventData) => Fire(eventData);
    }

    public sealed class BeginDrag : Event2Base, IBeginDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => Fire(eventData);
    }

    public sealed class EndDrag : Event2Base, IEndDragHandler
    {
        public void OnEndDrag(PointerEventData eventData) => Fire(eventData);
    }

    public sealed class Hover : Event2Base, IPointerEnterHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => Fire(eventData);
    }

    /// <summary>Puts relay <typeparamref name="T"/> on the object (adding it when missing) with the callback.</summary>
    public static T RegistEvent<T>(Transform transform, Action<GameObject> callBack) where T : EventBase, new()
    {
        var relay = transform.GameObject.GetOrAddComponent<T>();
        relay.callBack = callBack;
        return relay;
    }

    /// <summary>Puts relay <typeparamref name="T"/> on the object (adding it when missing) with the callback.</summary>
    public static T RegistEvent<T>(Transform transform, Action<GameObject, PointerEventData> callBack) where T : Event2Base, new()
    {
        var relay = transform.GameObject.GetOrAddComponent<T>();
        relay.callBack = callBack;
        return relay;
    }
}
