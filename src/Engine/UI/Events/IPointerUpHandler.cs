namespace Garrow.Engine.UI;

/// <summary>Receives a call when a press that started on the object ends (wherever the pointer is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
