/*
 * Hands pointer down, up and click events that land on this object to the target, provided the
 * target also lies under the pointer. The three handlers differ only in the handler they give to
 * Pass, which does the raycast.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>Lets a touch on an overlay (a guide mask) reach one chosen object underneath it.</summary>
public sealed class EventPermeate : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public GameObject? target;
    private readonly List<RaycastResult> hits = new();

    public void OnPointerDown(PointerEventData eventData) => Pass(eventData, ExecuteEvents.PointerDownHandler);

    public void OnPointerUp(PointerEventData eventData) => Pass(eventData, ExecuteEvents.PointerUpHandler);

    public void OnPointerClick(PointerEventData eventData) => Pass(eventData, ExecuteEvents.PointerClickHandler);

    private void Pass<T>(PointerEventData data, Action<T, BaseEventData> handler) where T : class, IEventSystemHandler
    {
        if (target is null || EventSystem.Current is not { } es)
            return;
        hits.Clear();
        EventSystem.RaycastAll(data, hits);
        // The overlay itself can be among the hits, so the walk skips whatever is not the target.
        // A hit on a child of the target does not count.
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.GameObject, target))
            {
                ExecuteEvents.Execute(target, data, handler);
                return;
            }
        }
    }
}
