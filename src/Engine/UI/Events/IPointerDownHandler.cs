namespace Garrow.Engine.UI;

/// <summary>Receives a call when a press starts on the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
