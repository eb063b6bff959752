namespace Garrow.Engine.UI;

/// <summary>Receives a call when a held pointer moves past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
